using System.Reflection;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Audio;
using Polyfit.Framework.Core;
using Polyfit.Framework.Economy;
using Polyfit.Framework.Localisation;
using Polyfit.Framework.Ui;
using Polyfit.Game.Board;

namespace Polyfit.Game.Screens;

/// <summary>
/// The popup "settings": switches for music and sound effects, the colour-vision choice (a button that steps
/// through normal, red-weak, green-weak and blue-weak), a button that opens the publisher's support page,
/// and the game's version. The switches show the sound manager's settings, without a slide, whenever the popup
/// opens; switching one changes the setting and has the music player follow it at once.
/// </summary>
public sealed class SettingsPopup : Popup
{
    [Setting] public ToggleSlider? musicToggle;
    [Setting] public ToggleSlider? soundToggle;

    /// <summary>The support page; configuration, opened only when it is an http or https address.</summary>
    [Setting] public string contactUrl = "";

    /// <summary>Shows the colour-vision setting's caption.</summary>
    [Setting] public TextLabel? colorVisionText;

    /// <summary>Shows "Version {0}".</summary>
    [Setting] public TextLabel? versionText;

    /// <summary>Shows the language in use, by its own name.</summary>
    [Setting] public TextLabel? languageText;

    /// <summary>Set when a change of language rebuilds the scene, so the rebuilt popup opens again at once.</summary>
    public static bool ReopenAfterReload { get; set; }

    private bool chained;

    /// <summary>The game's version: the informational version of its assembly, without a build suffix.</summary>
    public static string GameVersion
    {
        get
        {
            var assembly = typeof(SettingsPopup).Assembly;
            var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? assembly.GetName().Version?.ToString(3);
            if (string.IsNullOrEmpty(version))
            {
                return "0";
            }

            var plus = version.IndexOf('+', StringComparison.Ordinal);
            return plus >= 0 ? version[..plus] : version;
        }
    }

    protected override void Start()
    {
        ShowSettings();
        if (!chained)
        {
            chained = true;
            if (musicToggle != null)
            {
                musicToggle.OnValueChanged += OnMusicToggleChanged;
            }

            if (soundToggle != null)
            {
                soundToggle.OnValueChanged += OnSoundToggleChanged;
            }
        }
    }

    protected override void OnShowing(object?[]? inData)
    {
        if (versionText != null)
        {
            versionText.Text = Texts.Format("settings.version", GameVersion);
        }

        ShowSettings();
    }

    /// <summary>Bound to the colour-vision button: the next kind of colour vision, kept in the preferences; the board follows.</summary>
    public void OnColorVisionClicked()
    {
        PiecePalette.Mode = (ColorVisionMode)(((int)PiecePalette.Mode + 1) % ColorVision.Keys.Count);
        ShowColorVision();
    }

    /// <summary>
    /// Bound to the language button: the next language, kept in the preferences. Every text of the scene is made
    /// when the scene is built, so the scene is built again (the save is written as the old one goes) and this
    /// popup opens again over it.
    /// </summary>
    public void OnLanguageClicked()
    {
        var all = Languages.All;
        var next = all[(IndexOf(Texts.Language) + 1) % all.Count];
        Texts.Use(next);
        Texts.Keep(next);
        ReopenAfterReload = true;
        SceneManager.Load(SceneManager.ActiveScene.Name);
    }

    private static int IndexOf(Language language)
    {
        for (var i = 0; i < Languages.All.Count; i++)
        {
            if (Languages.All[i] == language)
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>Bound to the contact button: opens the support page in the browser.</summary>
    public bool OnClickContactUs() => AppInfo.OpenUrl(contactUrl);

    private void OnMusicToggleChanged(bool isOn) => Switch(SoundManager.SoundType.Music, isOn);

    private void OnSoundToggleChanged(bool isOn) => Switch(SoundManager.SoundType.SoundEffect, isOn);

    private static void Switch(SoundManager.SoundType type, bool isOn)
    {
        var sounds = SoundManager.Instance;
        if (sounds != null && (type == SoundManager.SoundType.Music ? sounds.IsMusicOn : sounds.IsSoundEffectsOn) != isOn)
        {
            Logger.Log("SettingsPopup", (type == SoundManager.SoundType.Music ? "Music " : "Sound effects ") + (isOn ? "on" : "off"));
        }

        sounds?.SetSoundTypeOnOff(type, isOn);
        MusicPlayer.Instance?.MusicToggleCheck();
    }

    // The sliders may not have started yet: their own first set-up applies defaultIsOn, so that is set too.
    private void ShowSettings()
    {
        ShowColorVision();
        if (languageText != null)
        {
            languageText.Text = Texts.Language.NativeName;
        }

        var sounds = SoundManager.Instance;
        if (sounds == null)
        {
            return;
        }

        Set(musicToggle, sounds.IsMusicOn);
        Set(soundToggle, sounds.IsSoundEffectsOn);
    }

    private void ShowColorVision()
    {
        if (colorVisionText != null)
        {
            colorVisionText.Text = ColorVision.Captions[(int)PiecePalette.Mode];
        }
    }

    private static void Set(ToggleSlider? toggle, bool on)
    {
        if (toggle == null)
        {
            return;
        }

        toggle.defaultIsOn = on;
        toggle.SetToggle(on, false);
    }
}
