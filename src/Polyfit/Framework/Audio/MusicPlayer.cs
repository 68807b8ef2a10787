using Polyfit.Engine;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Framework.Core;

namespace Polyfit.Framework.Audio;

/// <summary>
/// Plays the background music: random tracks of the built-in folder "Music", one after another, muted while the
/// sound manager's music setting is off (the track keeps running silently). One player lives for the whole run:
/// it is kept across scene loads and a later copy removes itself.
/// </summary>
public sealed class MusicPlayer : Component
{
    public const string MusicFolder = "Music";
    public const float FirstCheckSeconds = 2f;
    public const float CheckIntervalSeconds = 6f;

    /// <summary>The sound manager whose music setting the player follows; looked up again whenever it is gone.</summary>
    [Setting] public SoundManager? soundManager;

    private static MusicPlayer? instance;

    private AudioClip[] clips = [];
    private AudioSource? audioSource;
    private bool isCopy;
    private bool warnedNoTracks;
    private bool checkedOnce;
    private SceneState? scenes;

    /// <summary>The one music player of the run, or null.</summary>
    public static MusicPlayer? Instance => IsLive(instance) ? instance : null;

    /// <summary>The tracks the player draws from.</summary>
    public IReadOnlyList<AudioClip> Clips => clips;

    public AudioSource? Source => audioSource;

    /// <summary>Draws the next track; seeded in tests.</summary>
    public Random Random { get; set; } = new();

    protected override void Awake()
    {
        if (IsLive(instance) && !ReferenceEquals(instance, this))
        {
            isCopy = true;
            SceneObject.Destroy();
            return;
        }

        instance = this;
        SceneObject.KeepAcrossLoads();
        audioSource = GetComponent<AudioSource>();
    }

    protected override void Start()
    {
        if (isCopy)
        {
            return;
        }

        clips = AudioLibrary.LoadFolder(MusicFolder);
        audioSource = GetComponent<AudioSource>();
        if (audioSource == null)
        {
            Logger.LogError(nameof(MusicPlayer), "There is no AudioSource on " + SceneObject.Name + "; the music stays silent");
            return;
        }

        audioSource.Loop = false;
        if (audioSource.Clip != null)
        {
            audioSource.Play();
        }

        InvokeRepeating(CheckForMusic, FirstCheckSeconds, CheckIntervalSeconds);

        // A scene load can bring (or take away) the sound manager: follow its setting from the first frame.
        scenes = Runtime.Current.Scenes;
        scenes.SceneLoaded += OnSceneLoaded;
        MusicToggleCheck();
    }

    protected override void OnDestroy()
    {
        if (scenes != null)
        {
            scenes.SceneLoaded -= OnSceneLoaded;
            scenes = null;
        }

        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>Mutes the music exactly while the sound manager's music setting is off (or there is no sound manager).</summary>
    public void MusicToggleCheck()
    {
        if (audioSource == null || !IsLive(audioSource))
        {
            return;
        }

        var manager = FindSoundManager();
        audioSource.Mute = manager == null || !manager.IsMusicOn;
    }

    public void MuteMusicForAd()
    {
        if (audioSource != null && IsLive(audioSource))
        {
            audioSource.Mute = true;
        }
    }

    public void UnMuteMusicForAd() => MusicToggleCheck();

    /// <summary>
    /// Starts a random track other than the last one when nothing plays. With one track that track plays again;
    /// with none the player stays silent (one warning). Tracks built in the background join as they arrive.
    /// </summary>
    internal void CheckForMusic()
    {
        checkedOnce = true;
        if (audioSource == null || !IsLive(audioSource) || audioSource.IsPlaying)
        {
            return;
        }

        var found = AudioLibrary.LoadFolder(MusicFolder);
        if (found.Length != clips.Length)
        {
            clips = found;
        }

        if (clips.Length == 0)
        {
            // Tracks still being built on this object arrive through TracksChanged; only a folder that stays empty is worth a warning.
            if (!warnedNoTracks && GetComponent<MusicTracks>() is not { Pending: > 0 })
            {
                warnedNoTracks = true;
                Logger.LogWarning("MusicPlayer", "There are no tracks in the folder \"" + MusicFolder + "\"; the music stays silent");
            }

            return;
        }

        var current = audioSource.Clip;
        AudioClip next;
        if (clips.Length == 1)
        {
            next = clips[0];
        }
        else
        {
            do
            {
                next = clips[Random.Next(clips.Length)];
            }
            while (ReferenceEquals(next, current));
        }

        audioSource.Clip = next;
        audioSource.Play();
    }

    /// <summary>A track joined the folder, or the last one failed: once the first check has passed, look again at once.</summary>
    public void TracksChanged()
    {
        if (checkedOnce)
        {
            CheckForMusic();
        }
    }

    private void OnSceneLoaded(Scene scene) => MusicToggleCheck();

    // The sound manager may live in another scene than the player: a reference a scene load destroyed is dropped.
    private SoundManager? FindSoundManager()
    {
        if (!IsLive(soundManager))
        {
            soundManager = SoundManager.Exists() ? SoundManager.Instance : SceneManager.Find<SoundManager>();
        }

        return soundManager;
    }
}
