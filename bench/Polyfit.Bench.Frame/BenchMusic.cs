using System.Diagnostics;
using Polyfit.App.Scenes;
using Polyfit.Engine.Services;
using Polyfit.Framework.Audio;
using Polyfit.Framework.Economy;

namespace Polyfit.Bench.Frame;

/// <summary>
/// The run's music as the benchmarks meet it. Its tracks are rendered on worker threads at the start: until they are
/// in, the music player looks at its folder every few seconds and the workers compete for the cores, which a player
/// never sees in the middle of a game. Later, a track ending starts the next, which reads the folder again (a few
/// hundred bytes once every two minutes of play): an event of the run like a button press, not a cost of the frame.
/// </summary>
internal static class BenchMusic
{
    /// <summary>Runs frames until every track is rendered (two minutes at most); the time it took.</summary>
    public static TimeSpan WaitForTracks(MainSceneParts parts, Func<bool> frame)
    {
        var tracks = parts.Music?.GetComponent<MusicTracks>();
        var clock = Stopwatch.StartNew();
        while (tracks is { Pending: > 0 } && clock.Elapsed < TimeSpan.FromSeconds(120) && frame())
        {
            Thread.Sleep(10);
        }

        return clock.Elapsed;
    }

    /// <summary>The track playing now, to compare with the one after a frame.</summary>
    public static AudioClip? Track(MainSceneParts parts) => parts.Music?.Source?.Clip;

    /// <summary>The note on a figures line for the frames that started the next track, or nothing.</summary>
    public static string Note(int frames, long bytes) =>
        frames > 0 ? $"  (next music track started in {frames} frame(s): {bytes} B, counted apart)" : "";
}
