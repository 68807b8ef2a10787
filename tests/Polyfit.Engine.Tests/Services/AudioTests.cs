/*
 * Checks playback timing of audio sources, reading and writing of WAV data, the clip library and
 * clips whose samples are made on demand. The playback tests attach a source to an object, step
 * the host and count frames or read the source's position. The WAV tests encode a clip to bytes
 * and read it back, whole or as a stream from a file. AudioLibrary is static, so the test that
 * uses it must put its state back.
 */
using Polyfit.Engine.Core;
using Polyfit.Engine.Hosts;
using Polyfit.Engine.Services;
using Polyfit.Engine.Tests.Core;

namespace Polyfit.Engine.Tests.Services;

/// <summary>The headless host has no device: the silent backend keeps each playback's timing at 60 frames a second.</summary>
public class AudioTests
{
    /// <summary>
    /// Makes a mono clip of silence, since only its length matters here: 1 s at the default rate is
    /// 600 samples.
    /// </summary>
    private static AudioClip Clip(float seconds, int rate = 600) => new("tone", new float[(int)(seconds * rate)], rate);

    /// <summary>
    /// Counts the steps after which the source still plays, so the step that ends it is left out.
    /// The cap keeps a source that does not end from hanging the test.
    /// </summary>
    private static int FramesPlaying(HeadlessHost host, AudioSource source, int max = 1000)
    {
        var frames = 0;
        while (source.IsPlaying && frames < max)
        {
            host.Step();
            if (source.IsPlaying)
            {
                frames++;
            }
        }
        return frames;
    }

    /// <summary>
    /// Delay and length add up: 0.5 s + 0.25 s is 45 frames, the starting one and 44 more; 0.05 s
    /// is 3 frames, so 2 more. After the end the position is back at 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 59)]     // playing on the frame it starts and 59 more: exactly one second
    [InlineData(0.5f, 0.25f, 44)]
    [InlineData(0.05f, 0f, 2)]
    public void ASourcePlaysForItsDelayPlusTheClipLength(float length, float delay, int moreFrames)
    {
        using var f = new EngineFixture();
        f.Host.Step();
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.Clip = Clip(length);
        if (delay > 0)
        {
            source.PlayDelayed(delay);
        }
        else
        {
            source.Play();
        }

        Assert.True(source.IsPlaying);
        Assert.Equal(moreFrames, FramesPlaying(f.Host, source));
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void PositionAdvances_WithTime_AndWaitsDuringTheDelay()
    {
        using var f = new EngineFixture();
        f.Host.Step();
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.Clip = Clip(2f);
        source.PlayDelayed(0.5f);
        // A quarter second into the half-second delay the source counts as playing but its
        // position has not moved. After 60 frames in all, the 30 beyond the delay give 0.5 s.
        f.Host.RunFrames(15);
        Assert.Equal(0f, source.Time, 1e-4f);
        Assert.True(source.IsPlaying);
        f.Host.RunFrames(45);
        Assert.Equal(0.5f, source.Time, 1e-3f);
    }

    [Fact]
    public void LoopingPlays_UntilStopped_AndMuteKeepsPlayingSilently()
    {
        using var f = new EngineFixture();
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.Clip = Clip(0.1f);
        source.Loop = true;
        source.Play();
        source.Mute = true;
        // Ten times the clip's length, so the source only still plays if it loops, and its
        // position must stay within one pass.
        f.Host.Advance(1f);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0f, 0.1f);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Starting halfway leaves 0.5 s, which is 30 frames: the starting one and 29 more.
    /// </summary>
    [Fact]
    public void PlayPositionSet_BeforePlayingShortensThePlayback()
    {
        using var f = new EngineFixture();
        f.Host.Step();
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.Clip = Clip(1f);
        source.Time = 0.5f;
        source.Play();
        Assert.Equal(0.5f, source.Time, 1e-4f);
        Assert.Equal(29, FramesPlaying(f.Host, source));
    }

    /// <summary>
    /// Deactivation stops the source at once, without a step. Play is called again after
    /// reactivation so that Destroy has a running playback to end.
    /// </summary>
    [Fact]
    public void Destroying_OrDeactivatingTheObjectStopsTheSource()
    {
        using var f = new EngineFixture();
        var obj = new SceneObject("s");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Clip(5f);
        source.Play();
        obj.SetActive(false);
        Assert.False(source.IsPlaying);
        obj.SetActive(true);
        source.Play();
        Assert.True(source.IsPlaying);
        obj.Destroy();
        f.Host.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayOnAwakeStarts_BeforeTheFirstFrame_AndOnReEnable()
    {
        using var f = new EngineFixture();
        var obj = new SceneObject("s");
        var source = obj.AddComponent<AudioSource>();
        source.playOnAwake = true; // set after AddComponent, as scene builders do
        source.Clip = Clip(5f);
        Assert.False(source.IsPlaying);
        f.Host.Step();
        Assert.True(source.IsPlaying);
        // Switching the object off and on starts playback again at once; unlike the first start,
        // this needs no Step.
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Playing_WithoutAClipWarns_AndPlaysNothing()
    {
        using var f = new EngineFixture();
        using var warnings = new LogCapture();
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Single(warnings.Warnings, w => w.StartsWith("[AudioSource] Play |", StringComparison.Ordinal));
    }

    /// <summary>
    /// Six interleaved samples in two channels make three frames. Storing as 16 bits rounds each
    /// value by far less than the 0.001 allowed.
    /// </summary>
    [Fact]
    public void WavFilesRoundTripAs16BitPcm()
    {
        var samples = new[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f };
        var clip = new AudioClip("beep", samples, 22050, channels: 2);
        var decoded = Wav.Decode("beep", Wav.Encode16(clip), out var error);
        Assert.NotNull(decoded);
        Assert.Equal("", error);
        Assert.Equal(22050, decoded.SampleRate);
        Assert.Equal(2, decoded.Channels);
        Assert.Equal(3, decoded.Frames);
        for (var i = 0; i < samples.Length; i++)
        {
            Assert.Equal(samples[i], decoded.Samples[i], 1e-3f);
        }
    }

    /// <summary>
    /// Three bytes are too short for a header. The second row has a valid RIFF WAVE header but no
    /// chunks after it, so it fails later, with the other message.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "not a RIFF WAVE file")]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' }, "missing format or data")]
    public void BadWavDataIsRefused(byte[] data, string error)
    {
        Assert.Null(Wav.Decode("x", data, out var message));
        Assert.Equal(error, message);
    }

    // A 16-bit stereo file of four frames whose chunk sizes are damaged: a size near 2^31 or 2^32 used to overflow
    // the walk over the chunks and throw.
    [Theory]
    [InlineData("fmt size near 2^32", 16, 0xFFFF_FFF0u, 4)]
    [InlineData("data size near 2^31", 40, 0x7FFF_FFF8u, 4)]
    [InlineData("data size near 2^32", 40, 0xFFFF_FFFFu, 4)]
    [InlineData("data size too short", 40, 8u, 2)]
    public void DamagedChunkSizesAreReadSafely(string damage, int at, uint size, int frames)
    {
        // Encode16 puts the size of the format chunk at byte 16 and that of the data chunk at byte
        // 40. Four stereo frames of 16 bits fill 16 bytes.
        var bytes = Wav.Encode16(new AudioClip("x", [0.1f, -0.1f, 0.2f, -0.2f, 0.3f, -0.3f, 0.4f, -0.4f], 8000, channels: 2));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(at), size);

        var clip = Wav.Decode("x", bytes, out var error);

        // A damaged format size gives no clip, so the frame count in that row is not used. A data
        // size that is too large is cut to the four frames present, while a size of 8 bytes is
        // believed and gives two.
        Assert.True(damage == "fmt size near 2^32" ? clip == null : clip?.Frames == frames, damage + ": " + error);
    }

    [Fact]
    public void AnOpenedWavFilePlaysFromTheFile_FrameForFrameAsDecoded()
    {
        var path = TempFolder.NewPath("polyfit-wav") + ".wav";
        var samples = Enumerable.Range(0, 2000).Select(i => MathF.Sin(i * 0.01f) * 0.5f).ToArray();
        var bytes = Wav.Encode16(new AudioClip("tone", samples, 8000, channels: 2));
        File.WriteAllBytes(path, bytes);
        try
        {
            var streamed = Wav.Open(path, "tone", out var error);
            var decoded = Wav.Decode("tone", bytes, out _)!;

            Assert.NotNull(streamed);
            Assert.Equal("", error);
            Assert.True(streamed.IsStreamed);
            Assert.Equal((1000, 2, 8000), (streamed.Frames, streamed.Channels, streamed.SampleRate));
            // Read counts in frames and the buffer in floats: 600 floats hold 300 stereo frames,
            // and frame 100 begins at sample 200.
            var part = new float[2 * 300];
            Assert.Equal(300, streamed.Read(100, part));
            Assert.Equal(decoded.Samples.AsSpan(200, 600).ToArray(), part);
            // Only 150 of the 1000 frames lie beyond 850, so just the first half of the buffer is
            // compared.
            Assert.Equal(150, streamed.Read(850, part)); // up to the end: what is there
            Assert.Equal(decoded.Samples.AsSpan(1700, 300).ToArray(), part.AsSpan(0, 300).ToArray());

            File.Delete(path); // gone while playing: silence, one error line
            using var log = new LogCapture();
            Assert.Equal(0, streamed.Read(0, part));
            Assert.Single(log.Errors, e => e.StartsWith("[Wav] Cannot read " + path, StringComparison.Ordinal));
        }
        finally
        {
            // Deleting a file that is already gone does not throw, so this serves both the normal
            // path and an early failure.
            File.Delete(path);
        }
    }

    /// <summary>
    /// Files are written as b, then a, but must come back sorted by name behind the registered
    /// clip. The unreadable one is left out without spoiling the rest, and a folder that is unknown
    /// or reached through ".." gives an empty list.
    /// </summary>
    [Fact]
    public void AFolderHoldsItsRegisteredClips_ThenItsWavFiles()
    {
        var root = TempFolder.NewPath("polyfit-audio");
        var previous = AudioLibrary.RootDirectory;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Music"));
            File.WriteAllBytes(Path.Combine(root, "Music", "b.wav"), Wav.Encode16(new AudioClip("b", new float[10], 8000)));
            File.WriteAllBytes(Path.Combine(root, "Music", "a.wav"), Wav.Encode16(new AudioClip("a", new float[20], 8000)));
            File.WriteAllText(Path.Combine(root, "Music", "broken.wav"), "nope");
            AudioLibrary.RootDirectory = root;
            AudioLibrary.Clear();
            var made = new AudioClip("made", new float[5], 8000);
            AudioLibrary.Register("Music", made);

            var clips = AudioLibrary.LoadFolder("Music");
            Assert.Equal(["made", "a", "b"], clips.Select(c => c.Name));
            Assert.Equal(20, clips[1].Frames);
            Assert.Same(clips[1], AudioLibrary.LoadFolder("Music")[1]); // files are read once
            Assert.Empty(AudioLibrary.LoadFolder("Sfx"));
            Assert.Empty(AudioLibrary.LoadFolder("../Music"));
        }
        finally
        {
            // The root and the registered clips are shared by the whole process, so they are reset
            // even when an assert fails.
            AudioLibrary.RootDirectory = previous;
            AudioLibrary.Clear();
            Directory.Delete(root, recursive: true);
        }
    }
}

/// <summary>
/// Checks that a clip given a sample factory runs it on first use, once, and holds it to the
/// promised length.
/// </summary>
public class DeferredClipTests
{
    [Fact]
    public void ADeferredClipKnowsItsLength_BeforeItIsMade_AndIsMade_Once()
    {
        var made = 0;
        var clip = new AudioClip("tone", 4410, 44100, () =>
        {
            made++;
            return new float[4410];
        });
        // The length comes from the counts alone, 4410 / 44100 = 0.1 s, so asking for it must not
        // run the factory.
        Assert.Equal(0.1f, clip.Length, 5);
        Assert.False(clip.IsMade);
        Assert.Equal(0, made);
        Assert.Equal(4410, clip.Samples.Length);
        Assert.Same(clip.Samples, clip.Samples);
        Assert.Equal(1, made);
    }

    /// <summary>
    /// The constructor cannot see the mismatch of 99 against 100; it comes to light, as an
    /// exception, when the samples are first read.
    /// </summary>
    [Fact]
    public void ADeferredClipMade_WithTheWrongLengthIsRefused()
    {
        var clip = new AudioClip("tone", 100, 44100, () => new float[99]);
        Assert.Throws<InvalidOperationException>(() => clip.Samples);
    }
}
