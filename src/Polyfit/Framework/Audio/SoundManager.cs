using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Framework.Core;

namespace Polyfit.Framework.Audio;

/// <summary>
/// Plays the game's sounds by id: every playback gets its own child object with an audio source, one-shots
/// are dropped once they have finished. The music and sound-effect switches gate what may play and are kept
/// in the "sound_manager" section of the save file.
/// </summary>
public sealed class SoundManager : SingletonComponent<SoundManager>, ISaveable
{
    public enum SoundType
    {
        SoundEffect = 0,
        Music = 1,
    }

    /// <summary>One known sound; the first record with a matching id wins.</summary>
    public sealed class SoundInfo
    {
        public string id = string.Empty;
        public AudioClip? audioClip;
        public SoundType type = SoundType.SoundEffect;

        /// <summary>Loop it from the start, and again whenever its kind is switched on.</summary>
        public bool playAndLoopOnStart;

        public float clipVolume = 1f;
    }

    /// <summary>One playback and the audio source made for it.</summary>
    public sealed class PlayingSound
    {
        public SoundInfo soundInfo;
        public AudioSource audioSource;

        public PlayingSound(SoundInfo soundInfo, AudioSource audioSource)
        {
            this.soundInfo = soundInfo;
            this.audioSource = audioSource;
        }
    }

    [Setting] public List<SoundInfo> soundInfos = [];

    private List<PlayingSound> playingAudioSources = [];
    private List<PlayingSound> loopingAudioSources = [];

    public bool IsMusicOn { get; private set; }

    public bool IsSoundEffectsOn { get; private set; }

    /// <summary>One-shot playbacks, oldest first.</summary>
    public IReadOnlyList<PlayingSound> PlayingAudioSources => playingAudioSources;

    /// <summary>Looping playbacks, oldest first.</summary>
    public IReadOnlyList<PlayingSound> LoopingAudioSources => loopingAudioSources;

    public string SaveId => SaveSectionIds.SoundManager;

    protected override void Awake()
    {
        base.Awake();
        var saveManager = SaveManager.Instance;
        saveManager?.Register(this);
        playingAudioSources = [];
        loopingAudioSources = [];
        if (!LoadSave(saveManager))
        {
            IsMusicOn = true;
            IsSoundEffectsOn = true;
        }
    }

    protected override void Start() => PlayLoopsOnStart(null);

    protected override void Update()
    {
        for (var i = 0; i < playingAudioSources.Count;)
        {
            var source = playingAudioSources[i].audioSource;
            if (!source.IsPlaying)
            {
                source.SceneObject.Destroy();
                playingAudioSources.RemoveAt(i);
            }
            else
            {
                i++;
            }
        }
    }

    public Dictionary<string, object> Save() => new()
    {
        ["is_music_on"] = IsMusicOn,
        ["is_sound_effects_on"] = IsSoundEffectsOn,
    };

    public void Play(string id) => Play(id, false, 0f);

    /// <summary>Plays the sound once or looping, after <paramref name="playDelay"/> seconds, if its kind is switched on.</summary>
    public void Play(string id, bool loop, float playDelay)
    {
        var info = GetSoundInfo(id);
        if (info == null)
        {
            Logger.LogError("SoundManager", "There is no Sound Info with the given id: " + id);
            return;
        }

        if (!IsOn(info.type))
        {
            return;
        }

        var child = new SceneObject("sound_" + id, SceneObject);
        var source = child.AddComponent<AudioSource>();
        source.Clip = info.audioClip;
        source.Loop = loop;
        source.Time = 0f;
        source.Volume = info.clipVolume;
        if (playDelay > 0f)
        {
            source.PlayDelayed(playDelay);
        }
        else
        {
            source.Play();
        }

        (loop ? loopingAudioSources : playingAudioSources).Add(new PlayingSound(info, source));
    }

    /// <summary>Stops every playback of the id, one-shot and looping.</summary>
    public void Stop(string id) => StopWhere(p => p.soundInfo.id == id);

    /// <summary>Stops every playback of the kind.</summary>
    public void Stop(SoundType type) => StopWhere(p => p.soundInfo.type == type);

    /// <summary>Switches a kind on (restarting its start-up loops) or off (silencing all its playbacks).</summary>
    public void SetSoundTypeOnOff(SoundType type, bool isOn)
    {
        if (IsOn(type) == isOn)
        {
            return;
        }

        if (type == SoundType.Music)
        {
            IsMusicOn = isOn;
        }
        else
        {
            IsSoundEffectsOn = isOn;
        }

        if (isOn)
        {
            PlayLoopsOnStart(type);
        }
        else
        {
            Stop(type);
        }
    }

    private bool IsOn(SoundType type) => type == SoundType.Music ? IsMusicOn : IsSoundEffectsOn;

    private SoundInfo? GetSoundInfo(string id)
    {
        foreach (var info in soundInfos)
        {
            if (info.id == id)
            {
                return info;
            }
        }

        return null;
    }

    private void PlayLoopsOnStart(SoundType? only)
    {
        foreach (var info in soundInfos)
        {
            if (info.playAndLoopOnStart && (only == null || info.type == only))
            {
                Play(info.id, true, 0f);
            }
        }
    }

    private void StopWhere(Predicate<PlayingSound> match)
    {
        StopWhere(playingAudioSources, match);
        StopWhere(loopingAudioSources, match);
    }

    private static void StopWhere(List<PlayingSound> list, Predicate<PlayingSound> match)
    {
        for (var i = 0; i < list.Count;)
        {
            var playing = list[i];
            if (match(playing))
            {
                playing.audioSource.Stop();
                playing.audioSource.SceneObject.Destroy();
                list.RemoveAt(i);
            }
            else
            {
                i++;
            }
        }
    }

    /// <summary>
    /// Restores the two switches; false when there is no section. A key missing from a present section reads
    /// as off; a value that is not a boolean is reported and leaves that switch on.
    /// </summary>
    private bool LoadSave(SaveManager? saveManager)
    {
        var section = saveManager?.LoadSave(this);
        if (section == null)
        {
            return false;
        }

        if (!section.IsObject)
        {
            Logger.LogError("SoundManager", "LoadSave | The saved section is not an object; music and sound effects start on");
            return false;
        }

        IsMusicOn = ReadSwitch(section, "is_music_on");
        IsSoundEffectsOn = ReadSwitch(section, "is_sound_effects_on");
        return true;
    }

    private static bool ReadSwitch(JsonValue section, string key)
    {
        var value = section[key];
        if (value.IsMissing)
        {
            return false;
        }

        if (value.Kind != JsonKind.Bool)
        {
            Logger.LogError("SoundManager", "LoadSave | \"" + key + "\" is not true or false: " + value + "; it starts on");
            return true;
        }

        return value.AsBool;
    }
}
