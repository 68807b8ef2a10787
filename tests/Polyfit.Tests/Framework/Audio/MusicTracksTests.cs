/*
 * Runs the component that makes the music tracks on a worker and keeps them as wave files, and
 * checks what ends up in the audio library, the cache file and the log. Each call of Run is a
 * separate start of the program: it clears the library, opens a host on the same data folder and
 * steps until nothing is pending. Calling it twice, or putting something at the cache path first,
 * shows how a start treats what it finds there. Expected content comes from rendering the same
 * short track directly.
 */
using System.Diagnostics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Framework.Audio;
using Polyfit.Framework.Economy;

namespace Polyfit.Tests.Framework.Audio;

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

    /// <summary>
    /// One folder for the whole test, so a second Run finds the cache left by the first.
    /// </summary>
    private readonly string dataPath = TestHost.NewDataPath();
    private readonly LogCapture log = new();

    public MusicTracksTests() => AudioLibrary.Clear();

    private string CachePath => MusicTracks.CachePath(dataPath, Short);

    /// <summary>A run with the tracks component, stepped until its worker reported; the folder's clips.</summary>
    private AudioClip[] Run(params MusicSynth.Track[] tracks)
    {
        AudioLibrary.Clear();
        using var host = new TestHost(dataPath);
        var holder = new SceneObject("music_player");
        holder.SetActive(false);
        // The track list is set while the object is inactive, ahead of the creation hooks; a call
        // without arguments means the short track alone.
        holder.AddComponent<MusicTracks>().tracks = tracks.Length == 0 ? [Short] : [.. tracks];
        holder.SetActive(true);
        host.Step();

        // Start-up went on while the track was being made.
        var clock = Stopwatch.StartNew();
        // The time limit turns a worker that never finishes into a failed assertion instead of a
        // hung test run.
        while (holder.GetComponent<MusicTracks>()!.Pending > 0 && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            // Stepping lets the host take in finished work, and the short sleep leaves the
            // processor to the worker.
            host.Step();
            Thread.Sleep(2);
        }

        // The folder is read before the host is disposed, which happens as the method returns.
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
        Assert.True(cached.IsStreamed);
        // The first clip comes from the render and the second from the file, so equal samples show
        // that the cache loses nothing.
        Assert.Equal(rendered.Samples, cached.Samples);
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("not a wave file", "is not this track's render")]
    [InlineData("truncated", "is not this track's render")]
    [InlineData("a chunk size that overflows", "is not this track's render")]
    [InlineData("empty", "is not this track's render")]
    [InlineData("a link to /dev/zero", "is a device or a FIFO, not a file")]
    [InlineData("a FIFO", "is a device or a FIFO, not a file")]
    public void ACacheFileThatIsNotTheRender_IsReported_AndReplacedByANewRender(string damage, string report)
    {
        var good = MusicSynth.RenderWav(Short);
        Directory.CreateDirectory(Path.GetDirectoryName(CachePath)!);
        switch (damage)
        {
            case "truncated":
                // The header survives but promises more data than the file holds.
                File.WriteAllBytes(CachePath, good[..(good.Length / 2)]);
                break;
            case "a chunk size that overflows":
                // The range makes a copy, so the damage does not reach the good render that is
                // compared at the end.
                var bad = good[..4096];
                // In a wave file bytes 16 to 19 hold the size of the format chunk. Adding
                // 2147483643 to the position after it, 20, passes the largest int, 2147483647.
                System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(bad.AsSpan(16), int.MaxValue - 4);
                File.WriteAllBytes(CachePath, bad);
                break;
            case "empty":
                File.WriteAllBytes(CachePath, []);
                break;
            case "a link to /dev/zero":
                // Reading this device never reaches an end, so a reader that took it for a file
                // would not come back.
                File.CreateSymbolicLink(CachePath, "/dev/zero");
                break;
            case "a FIFO":
                // Opening a FIFO for reading normally blocks until someone writes to it. The
                // command has to finish first so that the path exists when Run starts.
                using (var mkfifo = Process.Start("mkfifo", CachePath))
                {
                    mkfifo.WaitForExit();
                }

                break;
            default:
                // These 160 bytes are longer than a usual 44-byte wave header, so the length alone
                // does not give the file away.
                File.WriteAllText(CachePath, string.Concat(Enumerable.Repeat("not a wave file ", 10)));
                break;
        }

        var clip = Assert.Single(Run());

        Assert.Contains(log.Errors, e => e.StartsWith("[MusicTracks] The cached " + CachePath + " " + report, StringComparison.Ordinal));
        // For the link and the FIFO this also shows that the path itself was replaced by a regular
        // file, not written through.
        Assert.Equal(good, File.ReadAllBytes(CachePath));
        Assert.Equal(Short.Frames, clip.Frames);
        Assert.True(clip.IsStreamed); // from the new file, not held in memory
    }

    [Fact]
    public void ACacheThatCannotBeWritten_LeavesNoTemporaryFile_AndTheTrackPlaysFromMemory()
    {
        Directory.CreateDirectory(CachePath); // a folder where the file should go: the move into place fails
        var leftover = CachePath + ".tmp";
        File.WriteAllBytes(leftover, new byte[1000]); // what a killed run left

        var clip = Assert.Single(Run());

        Assert.Contains(log.Errors, e => e.StartsWith("[MusicTracks] Cannot cache short at " + CachePath, StringComparison.Ordinal));
        Assert.False(File.Exists(leftover));
        // GetFiles does not list folders, so the folder standing at the cache path is not counted.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(CachePath)!));
        Assert.False(clip.IsStreamed);
        Assert.Equal(Wav.Decode("short", MusicSynth.RenderWav(Short), out _)!.Samples, clip.Samples);
    }

    [Fact]
    public void SeveralTracks_AreMadeOneAfterAnother_AndJoinTheFolderInTheirOrder()
    {
        // A new seed with the same notes and tempo must be enough to change the samples.
        var other = Short with { Name = "other", Seed = 99 };

        var clips = Run(Short, other);

        Assert.Equal(["short", "other"], clips.Select(c => c.Name));
        // The second word of each log line is the track's name, so the order of the lines is the
        // order in which the tracks were finished.
        Assert.Equal(["short", "other"], log.Infos.Where(l => l.StartsWith("[MusicTracks] ", StringComparison.Ordinal)).Select(l => l.Split(' ')[1]));
        Assert.NotEqual(clips[0].Samples, clips[1].Samples);
    }
}
