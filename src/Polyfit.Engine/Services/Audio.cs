using Polyfit.Engine.Basics;

namespace Polyfit.Engine.Services;

/// <summary>
/// PCM audio: interleaved samples in -1..1, held as floats, as 16-bit integers (half the memory), or not at all: a
/// clip of a WAV file reads its frames from the file as they are played (<see cref="Read"/>).
/// </summary>
public sealed class AudioClip
{
    private float[]? samples;
    private short[]? pcm16;
    private readonly WavFile? file;
    private Func<float[]>? synthesise;
    private readonly int frames;

    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        Name = name;
        this.samples = samples;
        frames = samples.Length / channels;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>
    /// A clip of a known length whose samples are made the first time they are read (a synthesised sound then
    /// costs nothing at start-up). <paramref name="synthesise"/> must give exactly frames × channels samples.
    /// </summary>
    public AudioClip(string name, int frames, int sampleRate, Func<float[]> synthesise, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(synthesise);
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        Name = name;
        this.frames = frames;
        this.synthesise = synthesise;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>A clip of 16-bit samples, interleaved (a 16-bit WAV file's own form).</summary>
    public AudioClip(string name, short[] samples, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        Name = name;
        pcm16 = samples;
        frames = samples.Length / channels;
        SampleRate = sampleRate;
        Channels = channels;
    }

    internal AudioClip(string name, WavFile source)
    {
        Name = name;
        file = source;
        frames = source.Frames;
        SampleRate = source.SampleRate;
        Channels = source.Channels;
    }

    public string Name { get; }

    /// <summary>True when the frames stay in a file and are read as they play.</summary>
    public bool IsStreamed => file != null;

    /// <summary>
    /// Copies the frames from <paramref name="frame"/> on into <paramref name="destination"/> (interleaved, as many
    /// whole frames as fit) and returns how many frames it wrote; past the end, or when a file cannot be read, fewer.
    /// A streamed clip reads them from its file without holding the clip in memory.
    /// </summary>
    public int Read(int frame, Span<float> destination)
    {
        var count = Math.Min(destination.Length / Channels, frames - frame);
        if (frame < 0 || count <= 0)
        {
            return 0;
        }

        var span = destination[..(count * Channels)];
        if (file != null && samples == null)
        {
            return file.Read(frame, span);
        }

        if (pcm16 != null && samples == null)
        {
            var from = pcm16.AsSpan(frame * Channels, span.Length);
            for (var i = 0; i < from.Length; i++)
            {
                span[i] = from[i] / 32768f;
            }

            return count;
        }

        Samples.AsSpan(frame * Channels, span.Length).CopyTo(span);
        return count;
    }

    /// <summary>
    /// The samples as floats, interleaved: made now when the clip was created deferred, and converted (and kept) from
    /// 16-bit samples or a file on first use. Players stream long clips through <see cref="Read"/> instead.
    /// </summary>
    public float[] Samples
    {
        get
        {
            if (samples != null)
            {
                return samples;
            }

            if (pcm16 != null || file != null)
            {
                var all = new float[frames * Channels];
                var read = Read(0, all);
                if (read < frames)
                {
                    Log.Error($"[AudioClip] {Name}: only {read} of {frames} frames could be read");
                }

                pcm16 = null;
                return samples = all;
            }

            var made = synthesise!();
            if (made.Length != frames * Channels)
            {
                throw new InvalidOperationException($"The clip {Name} was made with {made.Length} samples instead of {frames * Channels}");
            }

            synthesise = null;
            return samples = made;
        }
    }

    /// <summary>Whether the samples exist yet (in memory, or in a file).</summary>
    public bool IsMade => synthesise == null;

    public int SampleRate { get; }
    public int Channels { get; }
    public int Frames => frames;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Frames / SampleRate;
}

/// <summary>Plays clips. A voice is a handle for one playback.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when sound reaches a real device.</summary>
    bool IsRealDevice { get; }

    int Play(AudioClip clip, float volume, bool loop, float delaySeconds);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);

    /// <summary>Seconds played into the clip (0 while delayed).</summary>
    float GetPosition(int voice);

    /// <summary>Called once a frame with the unscaled seconds since start.</summary>
    void Update(double now);
}

/// <summary>
/// The backend where no device exists: nothing is heard, but every playback keeps its timing, so a voice is
/// playing for exactly its delay plus the clip's length (forever when looping) until stopped.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend, IAudioSeek
{
    private sealed class Voice
    {
        public required AudioClip Clip;
        public double StartAt;
        public bool Loop;
        public float Offset;
    }

    private readonly Dictionary<int, Voice> voices = [];
    private readonly List<int> finished = [];
    private int nextVoice;
    private double now;

    public bool IsRealDevice => false;

    public int Play(AudioClip clip, float volume, bool loop, float delaySeconds) => Play(clip, volume, loop, delaySeconds, 0f);

    public int Play(AudioClip clip, float volume, bool loop, float delaySeconds, float startSeconds)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var id = ++nextVoice;
        var offset = Math.Clamp(startSeconds, 0f, clip.Length);
        voices[id] = new Voice { Clip = clip, StartAt = now + Math.Max(0f, delaySeconds), Loop = loop, Offset = offset };
        return id;
    }

    public void Stop(int voice) => voices.Remove(voice);

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && Alive(v);

    public void SetVolume(int voice, float volume) { }

    public float GetPosition(int voice)
    {
        if (!voices.TryGetValue(voice, out var v))
        {
            return 0f;
        }

        if (now < v.StartAt)
        {
            return v.Offset;
        }

        var t = now - v.StartAt + v.Offset;
        return (float)(v.Loop && v.Clip.Length > 0 ? t % v.Clip.Length : Math.Min(t, v.Clip.Length));
    }

    public void Update(double time)
    {
        now = time;
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            if (!Alive(v))
            {
                finished.Add(id);
            }
        }

        foreach (var id in finished)
        {
            voices.Remove(id);
        }
    }

    private bool Alive(Voice v) => v.Loop || now < v.StartAt + (v.Clip.Length - v.Offset);

    public void Dispose() => voices.Clear();
}
