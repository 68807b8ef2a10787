using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;

namespace Polyfit.Engine.Services;

/// <summary>
/// Plays one clip at a time through the runtime's audio backend: clip, loop, volume, mute (keeps playing
/// silently), play position, play, play delayed, stop, is playing. A delayed start counts as playing while it
/// waits. Destroying or disabling the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    [Setting] public AudioClip? clip;
    [Setting] public bool loop;
    [Setting] public float volume = 1f;
    [Setting] public bool mute;

    /// <summary>Starts the clip when the object first becomes active (before its first frame), and again on every re-enable.</summary>
    [Setting] public bool playOnAwake;

    private int voice;
    private float startPosition;
    private AudioClip? playingClip;

    public AudioClip? Clip { get => clip; set => clip = value; }
    public bool Loop { get => loop; set => loop = value; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolume();
        }
    }

    private static IAudioBackend Backend => EngineServices.Current.Audio;

    /// <summary>True from Play (or PlayDelayed) until the clip ends or Stop; always true while looping.</summary>
    public bool IsPlaying => voice != 0 && Backend.IsPlaying(voice);

    /// <summary>Seconds into the clip. Setting it before Play starts the clip there; while playing it restarts there.</summary>
    public float Time
    {
        get => voice != 0 && Backend.IsPlaying(voice) ? Backend.GetPosition(voice) : startPosition;
        set
        {
            startPosition = Math.Max(0f, value);
            if (clip != null)
            {
                startPosition = Math.Min(startPosition, clip.Length);
            }

            if (IsPlaying)
            {
                Play();
            }
        }
    }

    public void Play() => Start(0f);

    public void PlayDelayed(float delaySeconds) => Start(Math.Max(0f, delaySeconds));

    /// <summary>Plays a clip once without changing <see cref="Clip"/> (each call its own voice, not tracked).</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        if (!IsActiveAndEnabled)
        {
            return;
        }

        Backend.Play(oneShot, mute ? 0f : Math.Clamp(volume * volumeScale, 0f, 1f), false, 0f);
    }

    public void Stop()
    {
        if (voice != 0)
        {
            Backend.Stop(voice);
        }

        voice = 0;
        playingClip = null;
        startPosition = 0f;
    }

    private void Start(float delay)
    {
        if (voice != 0)
        {
            Backend.Stop(voice);
        }

        voice = 0;
        if (clip == null)
        {
            Log.Warning($"[AudioSource] Play | {SceneObject.Name} has no clip");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"[AudioSource] Play | {SceneObject.Name} is inactive");
            return;
        }
        var v = mute ? 0f : volume;
        var from = Math.Min(startPosition, clip.Length);
        voice = from > 0 && Backend is IAudioSeek seek
            ? seek.Play(clip, v, loop, delay, from)
            : Backend.Play(clip, v, loop, delay);
        startPosition = 0f;
        playingClip = clip;
    }

    private void ApplyVolume()
    {
        if (voice != 0)
        {
            Backend.SetVolume(voice, mute ? 0f : volume);
        }
    }

    /// <summary>The clip of the current playback, or null when stopped.</summary>
    public AudioClip? PlayingClip => IsPlaying ? playingClip : null;

    private bool startedOnce;

    protected internal override void Start()
    {
        startedOnce = true;
        if (playOnAwake && clip != null)
        {
            Play();
        }
    }

    protected internal override void OnEnable()
    {
        if (startedOnce && playOnAwake && clip != null)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}

/// <summary>A backend that can start a clip part-way through; its GetPosition then counts from the clip's start.</summary>
public interface IAudioSeek
{
    int Play(AudioClip clip, float volume, bool loop, float delaySeconds, float startSeconds);
}
