namespace Polyfit.Engine;

/// <summary>PCM audio: interleaved float samples in -1..1.</summary>
public sealed class AudioClip
{
    private float[]? samples;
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

    public string Name { get; }

    /// <summary>The samples, interleaved; made now when the clip was created deferred.</summary>
    public float[] Samples
    {
        get
        {
            if (samples != null)
            {
                return samples;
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

    /// <summary>Whether the samples exist yet.</summary>
    public bool IsMade => samples != null;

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
