using Polyfit.Engine.Basics;
using Polyfit.Engine.Services;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Polyfit.Engine.Raylib.Audio;

/// <summary>
/// Plays clips on raylib's audio device. A one-shot voice is an alias of the clip's sound (so one clip can
/// sound several times at once); a looping voice is a stream fed from the window thread, so the loop has no gap.
/// A one-shot started part-way through is a stream too, and so is a long one (music), which would otherwise be
/// copied whole into the device's format; a stream reads its clip a chunk at a time (<see cref="AudioClip.Read"/>), so
/// a clip of a file stays in the file. The streams are fed once a frame, and the engine runs its frames whether or not
/// it draws them.
/// A voice counts as playing while the device plays it and at least for the clip's length from its start, so
/// game logic sees the same timing as on the silent backend even when the device starts late.
/// Window thread only; disposed before the audio device closes.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IAudioSeek
{
    /// <summary>Frames per stream buffer (two are queued): about 93 ms at 44.1 kHz, enough for a slow frame.</summary>
    private const int StreamChunk = 4096;

    /// <summary>One-shots longer than this are streamed.</summary>
    private const float StreamLongerThanSeconds = 10f;

    private sealed class Voice
    {
        public required AudioClip Clip;
        public bool Loop;
        public float Volume;
        public double StartAt;
        public bool Started;
        public double StartedAt;
        public float Offset;
        public bool HasSound;
        public Sound Alias;
        public bool HasStream;
        public AudioStream Stream;
        public int StreamFrame;
    }

    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = [];
    private readonly List<int> finished = [];
    private float[] chunk = [];
    private int nextVoice;
    private double now;
    private bool paused;

    public RaylibAudioBackend() => RL.SetAudioStreamBufferSizeDefault(StreamChunk);

    public bool IsRealDevice => true;

    public int Play(AudioClip clip, float volume, bool loop, float delaySeconds) => Play(clip, volume, loop, delaySeconds, 0f);

    public int Play(AudioClip clip, float volume, bool loop, float delaySeconds, float startSeconds)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var id = ++nextVoice;
        var v = new Voice
        {
            Clip = clip,
            Loop = loop,
            Volume = Math.Clamp(volume, 0f, 1f),
            StartAt = now + Math.Max(0f, delaySeconds),
            Offset = Math.Clamp(startSeconds, 0f, clip.Length),
        };
        voices[id] = v;
        if (delaySeconds <= 0f)
        {
            Start(v);
        }

        return id;
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v))
        {
            return;
        }

        Release(v);
    }

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && Alive(v);

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v))
        {
            return;
        }

        v.Volume = Math.Clamp(volume, 0f, 1f);
        if (v.HasSound)
        {
            RL.SetSoundVolume(v.Alias, v.Volume);
        }

        if (v.HasStream)
        {
            RL.SetAudioStreamVolume(v.Stream, v.Volume);
        }
    }

    public float GetPosition(int voice)
    {
        if (!voices.TryGetValue(voice, out var v))
        {
            return 0f;
        }

        if (!v.Started)
        {
            return v.Offset;
        }

        var t = now - v.StartedAt + v.Offset;
        var length = v.Clip.Length;
        return (float)(v.Loop && length > 0 ? t % length : Math.Min(t, length));
    }

    public void Update(double time)
    {
        now = time;
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            if (!v.Started && now >= v.StartAt)
            {
                Start(v);
            }

            if (v.HasStream)
            {
                Feed(v);
            }

            if (!Alive(v))
            {
                finished.Add(id);
            }
        }
        foreach (var id in finished)
        {
            if (voices.Remove(id, out var v))
            {
                Release(v);
            }
        }
    }

    /// <summary>Holds every voice while the app is minimised; <see cref="ResumeAll"/> lets them go on.</summary>
    public void PauseAll()
    {
        if (paused)
        {
            return;
        }

        paused = true;
        foreach (var v in voices.Values)
        {
            if (v.HasSound)
            {
                RL.PauseSound(v.Alias);
            }

            if (v.HasStream)
            {
                RL.PauseAudioStream(v.Stream);
            }
        }
    }

    public void ResumeAll()
    {
        if (!paused)
        {
            return;
        }

        paused = false;
        foreach (var v in voices.Values)
        {
            if (v.HasSound)
            {
                RL.ResumeSound(v.Alias);
            }

            if (v.HasStream)
            {
                RL.ResumeAudioStream(v.Stream);
            }
        }
    }

    private bool Alive(Voice v)
    {
        if (!v.Started || v.Loop)
        {
            return true;
        }

        if (now < v.StartedAt + (v.Clip.Length - v.Offset))
        {
            return true;
        }

        return v.HasSound && RL.IsSoundPlaying(v.Alias);
    }

    private void Start(Voice v)
    {
        v.Started = true;
        v.StartedAt = now;
        if (v.Clip.Frames == 0)
        {
            return; // nothing to hear; the clock alone says when it ends
        }

        if (v.Loop || v.Offset > 0f || v.Clip.IsStreamed || v.Clip.Length > StreamLongerThanSeconds)
        {
            v.StreamFrame = Math.Min((int)(v.Offset * v.Clip.SampleRate), v.Clip.Frames - 1);
            v.Stream = RL.LoadAudioStream((uint)v.Clip.SampleRate, 32, (uint)v.Clip.Channels);
            if (!RL.IsAudioStreamValid(v.Stream))
            {
                Log.Error($"[RaylibAudioBackend] Could not open a stream for {v.Clip.Name}");
                return;
            }
            v.HasStream = true;
            Feed(v);
            RL.SetAudioStreamVolume(v.Stream, v.Volume);
            RL.PlayAudioStream(v.Stream);
            if (paused)
            {
                RL.PauseAudioStream(v.Stream);
            }

            return;
        }
        var sound = SoundOf(v.Clip);
        if (sound.FrameCount == 0)
        {
            return;
        }

        v.Alias = RL.LoadSoundAlias(sound);
        v.HasSound = true;
        RL.SetSoundVolume(v.Alias, v.Volume);
        RL.PlaySound(v.Alias);
        if (paused)
        {
            RL.PauseSound(v.Alias);
        }
    }

    /// <summary>
    /// Refills the free buffers of every playing stream, between engine ticks: a resting loop ticks seldom, and a
    /// buffer played out meanwhile would otherwise leave a gap.
    /// </summary>
    public void FeedStreams()
    {
        foreach (var v in voices.Values)
        {
            if (v.HasStream)
            {
                Feed(v);
            }
        }
    }

    /// <summary>Refills the stream's free buffers from the clip: wrapping at its end when looping, silence after it otherwise.</summary>
    private void Feed(Voice v)
    {
        var channels = v.Clip.Channels;
        var frames = v.Clip.Frames;
        if (frames == 0)
        {
            return;
        }

        if (chunk.Length < StreamChunk * channels)
        {
            chunk = new float[StreamChunk * channels];
        }

        for (var buffers = 0; buffers < 2 && RL.IsAudioStreamProcessed(v.Stream); buffers++)
        {
            // Read from the clip, which for music is its file: nothing of it needs to stay in memory.
            var f = 0;
            while (f < StreamChunk)
            {
                if (v.StreamFrame >= frames)
                {
                    if (!v.Loop)
                    {
                        chunk.AsSpan(f * channels, (StreamChunk - f) * channels).Clear();
                        v.StreamFrame += StreamChunk - f;
                        break;
                    }

                    v.StreamFrame = 0;
                }

                var n = Math.Min(StreamChunk - f, frames - v.StreamFrame);
                var got = v.Clip.Read(v.StreamFrame, chunk.AsSpan(f * channels, n * channels));
                chunk.AsSpan((f + got) * channels, (n - got) * channels).Clear();
                v.StreamFrame += n;
                f += n;
            }

            fixed (float* p = chunk)
            {
                RL.UpdateAudioStream(v.Stream, p, StreamChunk);
            }
        }
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound))
        {
            return sound;
        }

        fixed (float* p = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Frames,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = p,
            };
            sound = RL.LoadSoundFromWave(wave);
        }
        if (sound.FrameCount == 0)
        {
            Log.Error($"[RaylibAudioBackend] Could not load the clip {clip.Name}");
        }

        sounds[clip] = sound;
        return sound;
    }

    private static void Release(Voice v)
    {
        if (v.HasSound)
        {
            RL.StopSound(v.Alias);
            RL.UnloadSoundAlias(v.Alias);
            v.HasSound = false;
        }
        if (v.HasStream)
        {
            RL.StopAudioStream(v.Stream);
            RL.UnloadAudioStream(v.Stream);
            v.HasStream = false;
        }
    }

    public void Dispose()
    {
        foreach (var v in voices.Values)
        {
            Release(v);
        }

        voices.Clear();
        foreach (var s in sounds.Values)
        {
            if (s.FrameCount != 0)
            {
                RL.UnloadSound(s);
            }
        }

        sounds.Clear();
    }
}
