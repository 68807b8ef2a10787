/*
 * Drives the settings popup of a built main scene with clicks and key presses, then reads the
 * outcome from the sound manager, the music source, the saved preferences and the popup's own
 * labels. The constructor puts one track in the static audio library, Scene builds and remembers
 * the scenes, and Dispose tears them down and empties the library. A typical test calls Open, then
 * Press or a click, then asserts. Restart tests close the first host, register the track again and
 * build a second scene on the same data folder. Link tests swap the runtime's link opener before
 * they click.
 */
using System.Numerics;
using Polyfit.App.Scenes;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Audio;
using Polyfit.Framework.Economy;
using Polyfit.Framework.Localisation;
using Polyfit.Framework.Ui;
using Polyfit.Game.Board;
using Polyfit.Game.Flow;
using Polyfit.Game.Screens;
using UiPopup = Polyfit.Framework.Ui.Popup;

namespace Polyfit.App.Tests.Scenes;

/// <summary>A link opener that only records.</summary>
internal sealed class RecordingLinkOpener : ILinkOpener
{
    /// <summary>
    /// Holds the addresses in the order they were requested, and stays empty when one is refused
    /// before it gets to the opener.
    /// </summary>
    public List<Uri> Opened { get; } = [];

    public bool Open(Uri uri)
    {
        // Returning true reports success, so the button that asked keeps its normal caption.
        Opened.Add(uri);
        return true;
    }
}

/// <summary>The settings popup of the "Main" scene, opened and used with the pointer as a player does.</summary>
public sealed class SettingsPopupTests : IDisposable
{
    /// <summary>
    /// 44100 * 60 zero samples at 44100 per second, so the track outlasts the few seconds a test
    /// advances and does not end before IsPlaying is checked.
    /// </summary>
    private static readonly AudioClip Track = new("track", new float[44100 * 60], 44100);

    /// <summary>
    /// Remembers the scenes so that Dispose can release them even when an assertion throws halfway
    /// through a test.
    /// </summary>
    private readonly List<MainSceneHost> scenes = [];

    public SettingsPopupTests()
    {
        // The library is static, so it is emptied first to drop clips that an earlier test may
        // have registered.
        AudioLibrary.Clear();
        AudioLibrary.Register(MusicPlayer.MusicFolder, Track);
    }

    /// <summary>
    /// Passing the DataPath of an earlier scene makes the new one start from what that scene saved,
    /// which is how a restart is played out.
    /// </summary>
    private MainSceneHost Scene(string? dataPath = null)
    {
        var scene = new MainSceneHost(dataPath: dataPath);
        scenes.Add(scene);
        return scene;
    }

    private static SettingsPopup Popup(MainSceneHost scene) => scene.Parts.SettingsView.Popup;

    private static SoundManager Sounds(MainSceneHost scene) => scene.Parts.Sounds;

    /// <summary>Clicks the gear on the home screen and lets the popup open.</summary>
    private static void Open(MainSceneHost scene)
    {
        scene.Host.Click(scene.Parts.HomeSettingsButton.Rect.Position);
        // Gives the opening time to run before a test clicks on something inside the popup.
        scene.Host.Advance(0.4f);
    }

    /// <summary>Presses and releases on the off (left) or on (right) half of a switch's track.</summary>
    private static void Press(MainSceneHost scene, ToggleSlider toggle, bool onHalf)
    {
        // The area's position counts as its middle, so 20 to the left lands on the off half and 20
        // to the right on the on half.
        var area = toggle.handleSlideArea!;
        scene.Host.Click(area.Position + new Vector2(onHalf ? 20 : -20, 0));
        scene.Host.Advance(0.3f);
    }

    public void Dispose()
    {
        // The restart tests have already disposed the Host of their first scene by now, so
        // MainSceneHost must accept being disposed after its host.
        foreach (var scene in scenes)
        {
            scene.Dispose();
        }

        // Leaves no clip behind for tests that share the static library.
        AudioLibrary.Clear();
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheHomeGear_OpensSettings_WithTheSwitchesAlreadyAtTheCurrentSettings(bool music, bool effects)
    {
        // The settings are changed through the sound manager before the popup opens, so the
        // switches can only be right if the popup reads the current values.
        var scene = Scene();
        Sounds(scene).SetSoundTypeOnOff(SoundManager.SoundType.Music, music);
        Sounds(scene).SetSoundTypeOnOff(SoundManager.SoundType.SoundEffect, effects);

        // Clicks without the wait that Open adds, because a slide would be over by then and could
        // not be noticed.
        scene.Host.Click(scene.Parts.HomeSettingsButton.Rect.Position);

        // No slide: the knobs sit at their ends on the first frame the popup is up.
        var popup = Popup(scene);
        // The last entry is the popup opened most recently.
        Assert.Equal(popup, scene.Parts.Popups.ActivePopups[^1]);
        foreach ((var toggle, var on) in new[] { (popup.musicToggle!, music), (popup.soundToggle!, effects) })
        {
            Assert.Equal(on, toggle.IsOn);
            // The knob rests half a track width from the middle: on a track 80 wide that is +40
            // for on and -40 for off. The missing PositionX animation shows that it was placed
            // there and is not passing by.
            Assert.Equal(toggle.handleSlideArea!.Rect.Width * (on ? 0.5f : -0.5f), toggle.handle!.AnchoredPosition.X, 3);
            Assert.Null(UIAnimation.GetAnimation(toggle.handle.SceneObject, UIAnimation.Type.PositionX));
        }

        // Opening must only read the settings. A switch that raised its change event while being
        // set up could write a wrong value back.
        Assert.Equal((music, effects), (Sounds(scene).IsMusicOn, Sounds(scene).IsSoundEffectsOn));
    }

    [Fact]
    public void TheMusicSwitch_MutesTheMusicAtOnce_WhileTheTrackRunsOn_AndOnUnmutes()
    {
        var scene = Scene();
        // Lets the music get going. The check below then makes sure the track is audible, without
        // which the muting checks would prove nothing.
        scene.Host.Advance(2.1f);
        var music = scene.Parts.Music!.Source!;
        Assert.True(music.IsPlaying && !music.Mute);
        Open(scene);

        Press(scene, Popup(scene).musicToggle!, onHalf: false);

        Assert.False(Sounds(scene).IsMusicOn);
        // Off means muted, not stopped: the source keeps playing, so switching on again only has
        // to lift the mute.
        Assert.True(music.Mute);
        Assert.True(music.IsPlaying);
        Assert.True(Sounds(scene).IsSoundEffectsOn);

        Press(scene, Popup(scene).musicToggle!, onHalf: true);

        Assert.True(Sounds(scene).IsMusicOn);
        Assert.False(music.Mute);
    }

    [Fact]
    public void TheSoundSwitch_TurnsEffectsOff_SoButtonsClickSilently_AndLeavesTheMusicOn()
    {
        var scene = Scene();
        Open(scene);

        Press(scene, Popup(scene).soundToggle!, onHalf: false);
        // This click comes after effects are off, so a click sound that still played would show up
        // in PlayingAudioSources below.
        scene.Host.Click(scene.Parts.SettingsView.CloseButton.Rect.Position);

        Assert.False(Sounds(scene).IsSoundEffectsOn);
        Assert.True(Sounds(scene).IsMusicOn);
        Assert.Empty(Sounds(scene).PlayingAudioSources);
        Assert.False(scene.Parts.Music!.Source!.Mute);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASwitchsIconFadesAndIsCrossedWhileItIsOff(bool sound)
    {
        var scene = Scene();
        Open(scene);
        var toggle = sound ? Popup(scene).soundToggle! : Popup(scene).musicToggle!;
        // The caption sits beside the switch under one parent, with the icon inside it and the
        // slash inside the icon. Single throws when a name is missing or doubled, so renaming
        // these objects breaks the test.
        var icon = toggle.SceneObject.Parent!.Children.Single(c => c.Name == "caption").Children.Single(c => c.Name == "icon");
        var slash = icon.Children.Single(c => c.Name == "off_slash");
        Assert.False(slash.ActiveSelf);
        Assert.Equal(1f, icon.GetComponent<GroupFade>()!.Alpha);

        Press(scene, toggle, onHalf: false);
        // Extra time for the fade. The alpha is only required to be below 1, so the exact faded
        // value can change freely.
        scene.Host.Advance(0.5f);
        Assert.False(toggle.IsOn);
        Assert.True(slash.ActiveSelf);
        Assert.True(icon.GetComponent<GroupFade>()!.Alpha < 1f);

        Press(scene, toggle, onHalf: true);
        scene.Host.Advance(0.5f);
        Assert.False(slash.ActiveSelf);
    }

    [Fact]
    public void TappingACaption_FlipsItsSwitch()
    {
        var scene = Scene();
        Open(scene);
        // The caption is a sibling of the switch, so the click has no on or off half to choose
        // from and must reverse the current state, here from on to off.
        var caption = Popup(scene).musicToggle!.SceneObject.Parent!.Children.Single(c => c.Name == "caption");

        scene.Host.Click(caption.Rect.Position);

        Assert.False(Sounds(scene).IsMusicOn);
        Assert.True(scene.Parts.Music!.Source!.Mute);
    }

    [Fact]
    public void TheSettings_SurviveARestart_OnTheSameDataFolder()
    {
        var first = Scene();
        Open(first);
        Press(first, Popup(first).musicToggle!, onHalf: false);
        Press(first, Popup(first).soundToggle!, onHalf: false);
        // Closes only the host and not the whole MainSceneHost, because the second scene still
        // needs its data folder.
        first.Host.Dispose();

        // Registered again before the second scene is built, so that its player has a track
        // whatever the closed host left in the library.
        AudioLibrary.Register(MusicPlayer.MusicFolder, Track);
        var second = Scene(first.DataPath);
        second.Host.Advance(2.1f);

        Assert.Equal((false, false), (Sounds(second).IsMusicOn, Sounds(second).IsSoundEffectsOn));
        // A saved off setting still starts the track, only muted, so the player can unmute it
        // later.
        Assert.True(second.Parts.Music!.Source!.IsPlaying);
        Assert.True(second.Parts.Music.Source.Mute);
        Open(second);
        Assert.Equal((false, false), (Popup(second).musicToggle!.IsOn, Popup(second).soundToggle!.IsOn));
    }

    [Fact]
    public void TheColoursButton_StepsThroughTheVisions_RecoloursTheBoardAtOnce_AndIsKeptInThePreferences()
    {
        var first = Scene();
        // A level is started first so that pieces exist whose colours can be seen to change while
        // they are on screen.
        first.Start("squares", 1);
        first.Host.Click(first.Parts.TopBarView.SettingsButton.Rect.Position);
        first.Host.Advance(0.4f);
        var colours = first.Parts.SettingsView.ColorVisionButton!;
        Assert.Equal("Normal", Popup(first).colorVisionText!.Text);

        first.Click(colours);
        Assert.Equal("Red-weak", Popup(first).colorVisionText!.Text);
        Assert.Equal(BoardArtwork.RedWeakPalette, first.Board.shapeColors);
        // Shape indexes wrap round the palette: with 8 colours, shape 9 would take colour 1.
        // Reading the tiles shows that existing pieces were recoloured, not just the board's list
        // replaced.
        Assert.All(first.Board.ShapeObjects, s =>
            Assert.Equal(BoardArtwork.RedWeakPalette[s.shape.index % BoardArtwork.RedWeakPalette.Count], s.tiles[0].BkgImage!.Color));
        // Read before the host closes, so the choice must be written at the click and not on exit.
        Assert.Contains("\"red-weak\"", File.ReadAllText(Path.Combine(first.DataPath, "prefs.json")), StringComparison.Ordinal);

        first.Click(colours);
        Assert.Equal("Green-weak", Popup(first).colorVisionText!.Text);
        first.Host.Dispose();

        AudioLibrary.Register(MusicPlayer.MusicFolder, Track);
        var second = Scene(first.DataPath);
        second.Start("squares", 1);
        // The popup has not been opened in this scene yet, so the colours must come from the
        // preferences as the board is built. Shape 0 takes palette entry 0.
        Assert.Equal(BoardArtwork.GreenWeakPalette[0], second.Board.ShapeObjects[0].tiles[0].BkgImage!.Color);
        second.Host.Click(second.Parts.TopBarView.SettingsButton.Rect.Position);
        second.Host.Advance(0.4f);
        Assert.Equal("Green-weak", Popup(second).colorVisionText!.Text);
        second.Click(second.Parts.SettingsView.ColorVisionButton!);
        // Two clicks lead from Green-weak through one further vision back to Normal, so the cycle
        // has four stops.
        second.Click(second.Parts.SettingsView.ColorVisionButton!);
        Assert.Equal("Normal", Popup(second).colorVisionText!.Text);
        Assert.Equal(BoardArtwork.Palette, second.Board.shapeColors);
    }

    [Fact]
    public void TheLanguageRow_TakesTheNextLanguage_KeepsIt_AndRebuildsTheSceneInItWithTheSettingsOpen()
    {
        var scene = Scene();
        var runtime = scene.Host.Runtime;
        MainSceneParts? rebuilt = null;
        // Replaces the builder under the active scene's name, so the reload that follows a
        // language change runs this one and hands the test the new parts.
        runtime.Scenes.Register(runtime.Scenes.ActiveScene.Name, _ => rebuilt = MainScene.Build(new MainSceneOptions
        {
            CataloguePath = RepoFiles.Require(MainSceneHost.Catalogue),
            ConfigPath = RepoFiles.Require("assets/config/" + FileNames.GameConfig),
            MusicTracks = [],
            Sounds = () => [],
        }));
        scene.Parts.Currency.Give(GameManager.CoinsCurrencyId, 7);
        // The balance is read back instead of assuming 7, since the scene may start with coins of
        // its own.
        var coins = scene.Parts.Currency.GetAmount(GameManager.CoinsCurrencyId);
        try
        {
            Open(scene);
            Assert.Equal("English", Popup(scene).languageText!.Text);

            scene.Click(scene.Parts.SettingsView.LanguageButton!);

            Assert.Equal("de", Texts.Language.Code);
            Assert.Contains("\"language\": \"de\"", File.ReadAllText(Path.Combine(scene.DataPath, "prefs.json")), StringComparison.Ordinal);
            Assert.NotNull(rebuilt);
            // The rebuilt scene has to come up with its settings already shown, so the player can
            // go on stepping through languages.
            Assert.Equal(UiPopup.State.Shown, rebuilt.SettingsView.Popup.CurrentState);
            Assert.Equal("Deutsch", rebuilt.SettingsView.Popup.languageText!.Text);
            Assert.Equal("Spielen", rebuilt.PlayButton.SceneObject.GetComponentInChildren<TextLabel>()!.Text);
            Assert.Equal(coins, rebuilt.Currency.GetAmount(GameManager.CoinsCurrencyId)); // the save went across

            // The old scene's controls are gone, so the handler is called on the rebuilt popup.
            // The wait lets the next reload finish.
            rebuilt.SettingsView.Popup.OnLanguageClicked();
            scene.Host.Advance(0.6f);
            Assert.Equal("fr", Texts.Language.Code);
        }
        finally
        {
            // Texts holds the language statically. Without this reset, even after a failed
            // assertion, later tests would look for English labels in another language.
            Texts.Use(Languages.English);
        }
    }

    [Fact]
    public void Escape_ClosesTheSettings_AndStaysOnTheHomeScreen()
    {
        var scene = Scene();
        Open(scene);

        // One Escape must be used up by the popup: it may neither ask the app to quit nor change
        // the screen.
        scene.Host.PressKey(Key.Escape);
        scene.Host.Advance(0.5f);

        Assert.Equal(UiPopup.State.Hidden, Popup(scene).CurrentState);
        Assert.Empty(scene.Parts.Popups.ActivePopups);
        Assert.False(scene.Host.Runtime.QuitRequested);
        Assert.Equal(ScreenIds.Main, scene.Parts.Screens.CurrentScreenId);
    }

    [Fact]
    public void TheTopBarGear_ShowsAwayFromHome_AndOpensTheSettingsThere()
    {
        var scene = Scene();
        var gear = scene.Parts.TopBarView.SettingsButton;
        Assert.False(gear.SceneObject.ActiveInHierarchy);

        scene.Start("squares", 1);
        Assert.True(gear.SceneObject.ActiveInHierarchy);
        scene.Host.Click(gear.Rect.Position);

        // Assert.Single returns the sole entry, so this checks both that one popup is open and
        // that it is the settings.
        Assert.Equal(Popup(scene), Assert.Single(scene.Parts.Popups.ActivePopups));
        scene.Host.PressKey(Key.Escape);
        scene.Host.Advance(0.5f);
        Assert.Equal(ScreenIds.Game, scene.Parts.Screens.CurrentScreenId);

        // With the popup gone, going back leaves the level for home, where the top bar's gear must
        // hide again.
        scene.Parts.Screens.Back();
        scene.Host.Advance(0.5f);
        Assert.False(gear.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Only http and https addresses may reach the opener. The file and javascript cases are
    /// well-formed addresses too, so the scheme has to decide.
    /// </summary>
    [Theory]
    [InlineData("http://localhost/polyfit/support", true)]
    [InlineData("https://support.polyfit.invalid/contact?from=settings", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void TheContactButton_OpensOnlyWebAddresses(string url, bool opened)
    {
        var scene = Scene();
        var opener = new RecordingLinkOpener();
        // Opener and address are both set before the click, so the button works with the recording
        // opener and the address under test.
        scene.Host.Runtime.Services.LinkOpener = opener;
        Popup(scene).contactUrl = url;
        Open(scene);

        scene.Host.Click(scene.Parts.SettingsView.ContactButton.Rect.Position);

        Assert.Equal(opened ? [new Uri(url)] : [], opener.Opened);
        // A refusal must leave an error in the log, and a link that opened must not.
        Assert.Equal(!opened, scene.Log.Errors.Any(e => e.StartsWith("[AppInfo] OpenUrl | Refused", StringComparison.Ordinal)));

        // A link that opened nothing says so in the button itself for a while.
        var label = scene.Parts.SettingsView.ContactButton.SceneObject.GetComponentsInChildren<TextLabel>().Single(l => l.SceneObject.Name == "label");
        var caption = Polyfit.Framework.Localisation.Texts.Get("settings.contact");
        Assert.Equal(opened ? caption : Polyfit.Framework.Localisation.Texts.Get("link.unavailable"), label.Text);
        // After 3.5 s the message has given way to the caption. In the opened case the caption was
        // there throughout.
        scene.Host.Advance(3.5f);
        Assert.Equal(caption, label.Text);
    }

    /// <summary>
    /// Takes a valid address but reports that nothing opened, the second way to the unavailable
    /// message besides a refused address.
    /// </summary>
    private sealed class FailingLinkOpener : ILinkOpener
    {
        public bool Open(Uri uri) => false;
    }

    [Fact]
    public void MoreGames_WhenTheSystemOpensNothing_SaysSoInItsButton()
    {
        var scene = Scene();
        scene.Host.Runtime.Services.LinkOpener = new FailingLinkOpener();
        // The search includes inactive objects. The link is set before the object is activated,
        // and one frame then lets it start before its button is used.
        var links = scene.Parts.MainScreen.SceneObject.GetComponentsInChildren<Polyfit.Services.FreeGamesButton>(true).Single();
        links.gamesPageLink = "https://games.polyfit.invalid/";
        links.SceneObject.SetActive(true);
        scene.Host.Step();
        var button = links.GetComponent<Button>()!;
        var label = button.SceneObject.GetComponentsInChildren<TextLabel>().Single(l => l.SceneObject.Name == "label");
        var caption = label.Text;

        scene.Click(button);

        Assert.Equal(Polyfit.Framework.Localisation.Texts.Get("link.unavailable"), label.Text);
        // The message can be longer than the caption it replaces, so the label has to shrink it to
        // fit the button.
        Assert.True(label.ShrinkToFit);
        scene.Host.Advance(3.5f);
        Assert.Equal(caption, label.Text);
    }

    [Fact]
    public void ThePopup_ShowsTheGamesVersion_AndTheShippedContactLink()
    {
        var scene = Scene();
        Open(scene);

        // The pattern wants three numeric parts, such as 1.2.3, and the next check ties the label
        // to the constant.
        Assert.Matches(@"^Version \d+\.\d+\.\d+$", scene.Parts.SettingsView.Version.Text);
        Assert.Equal("Version " + SettingsPopup.GameVersion, scene.Parts.SettingsView.Version.Text);
        Assert.True(AppInfo.TryParseWebUrl(Popup(scene).contactUrl, out _), Popup(scene).contactUrl);
    }

    [Fact]
    public void EveryButtonOfTheGame_PlaysTheClick()
    {
        var scene = Scene();
        var known = Sounds(scene).soundInfos.Select(i => i.id).ToList();

        // Includes inactive objects, so buttons in closed popups and on other screens are checked
        // too.
        var buttons = SceneManager.FindAll<Button>(includeInactive: true);

        // Assert.All passes on an empty list, so a search that found nothing has to fail here.
        Assert.NotEmpty(buttons);
        // A button without a ButtonSound yields a text holding its name. That is no known id, so
        // the failure names the button.
        Assert.All(buttons, b => Assert.Contains(b.GetComponent<ButtonSound>()?.soundId ?? "(no ButtonSound on " + b.SceneObject.Name + ")", known));
    }
}
