/*
 * Checks that music tracks are rendered in the background on the first run, cached on disk and
 * read back on the next. Run starts a fresh host on the same data folder each time, steps it until
 * no track is pending and returns the clips in the music folder. What outlives a run is therefore
 * the cache file, and the log tells whether a track was rendered or read. Dispose deletes the data
 * folder.
 */
using System.Diagnostics;
using Polyfit.Engine;
using Polyfit.Framework.Economy;
using Polyfit.Tests.Framework;

namespace Polyfit.Tests.Economy;

public sealed class MusicTracksTests : IDisposable
{
    // A quick track: one bar of verse and bridge at 240 beats a minute, about 16 s.
    private static readonly MusicSynth.Track Short = MusicSynth.Tracks[0] with
    {
        Name = "short",
        Tempo = 240f,
        Verse = [MusicSynth.Tracks[0].Verse[0]],
        Bridge = [MusicSynth.Tracks[0].Bridge[0]],
    };

    private readonly string dataPath = TestHost.NewDataPath();
    private readonly LogCapture log = new();

    public MusicTracksTests() => AudioLibrary.Clear();

    private string CachePath => MusicTracks.CachePath(dataPath, Short);

    /// <summary>A run with the tracks component, stepped until its worker reported; the folder's clips.</summary>
    private AudioClip[] Run(params MusicSynth.Track[] tracks)
    {
        // Drops the clips of an earlier run, so whatever is returned was put there by this one.
        AudioLibrary.Clear();
        using var host = new TestHost(dataPath);
        var holder = new SceneObject("music_player");
        holder.SetActive(false);
        // The list is set while the object is inactive, so it is in place before the component
        // starts its work.
        holder.AddComponent<MusicTracks>().tracks = tracks.Length == 0 ? [Short] : [.. tracks];
        holder.SetActive(true);
        host.Step();

        // Start-up went on while the track was being made.
        var clock = Stopwatch.StartNew();
        // The worker runs in real time, so the host keeps stepping with short sleeps between.
        // After 60 s the loop gives up, and a track that never arrived shows as a failed assertion
        // instead of a hang.
        while (holder.GetComponent<MusicTracks>()!.Pending > 0 && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            host.Step();
            Thread.Sleep(2);
        }

        return AudioLibrary.LoadFolder(MusicPlayer.MusicFolder);
    }

    public void Dispose()
    {
        log.Dispose();
        AudioLibrary.Clear();
        TestHost.DeleteData(dataPath);
    }

    [Fact]
    public void TheFirstRun_RendersAndCachesTheTrack_TheNextReadsTheSameSamplesBack()
    {
        var rendered = Assert.Single(Run());
        Assert.Contains(log.Infos, l => l.StartsWith("[MusicTracks] short rendered and cached", StringComparison.Ordinal));
        Assert.Equal(MusicSynth.RenderWav(Short), File.ReadAllBytes(CachePath));
        Assert.Equal((Short.Frames, 2), (rendered.Frames, rendered.Channels));

        var cached = Assert.Single(Run());

        Assert.Contains(log.Infos, l => l.StartsWith("[MusicTracks] short read from the cache", StringComparison.Ordinal));
        Assert.Equal(rendered.Samples, cached.Samples);
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("not a wave file")]
    [InlineData("truncated")]
    public void ACacheFileThatIsNotTheRender_IsReported_AndRenderedAgain(string damage)
    {
        var good = MusicSynth.RenderWav(Short);
        Directory.CreateDirectory(Path.GetDirectoryName(CachePath)!);
        // One case keeps the first half of a genuine render, the other has no wave data at all;
        // both must end with the full render back on disk.
        File.WriteAllBytes(CachePath, damage == "truncated" ? good[..(good.Length / 2)] : "not a wave file"u8.ToArray());

        var clip = Assert.Single(Run());

        Assert.Contains(log.Errors, e => e.StartsWith("[MusicTracks] The cached " + CachePath + " is not this track's render", StringComparison.Ordinal));
        Assert.Equal(good, File.ReadAllBytes(CachePath));
        Assert.Equal(Short.Frames, clip.Frames);
    }

    [Fact]
    public void SeveralTracks_AreMadeOneAfterAnother_AndJoinTheFolderInTheirOrder()
    {
        // Only the name and the seed differ, so the unequal samples below show that the tracks do
        // not share one render.
        var other = Short with { Name = "other", Seed = 99 };

        var clips = Run(Short, other);

        Assert.Equal(["short", "other"], clips.Select(c => c.Name));
        // The second word of each log line is the track name, as in "[MusicTracks] short rendered
        // and cached", so this checks both the order and that each track is logged once.
        Assert.Equal(["short", "other"], log.Infos.Where(l => l.StartsWith("[MusicTracks] ", StringComparison.Ordinal)).Select(l => l.Split(' ')[1]));
        Assert.NotEqual(clips[0].Samples, clips[1].Samples);
    }
}
