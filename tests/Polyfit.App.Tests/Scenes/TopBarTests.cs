/*
 * Drives a full scene and checks the top bar's back button and two header texts after screen
 * changes. Most tests change screen through the game, the screen manager or a click and then
 * advance the scene's clock, because the button fades over time and is switched off by a delayed
 * step. The header theory calls the bar's switching handler directly instead. Each test gets its
 * own scene, since the field is built anew with the test object.
 */
using Polyfit.Engine.Ui;
using Polyfit.Game.Screens;

namespace Polyfit.App.Tests.Scenes;

/// <summary>The top bar's back button and headers as the player moves between screens and levels.</summary>
public sealed class TopBarTests : IDisposable
{
    private readonly MainSceneHost scene = new();

    public void Dispose() => scene.Dispose();

    private TopBar Bar => scene.Parts.TopBar;

    private GroupFade Back => Bar.backButton!;

    [Fact]
    public void AtHomeTheBackButtonIsHidden_AndTheHeadersAreEmpty()
    {
        Assert.False(Back.SceneObject.ActiveSelf);
        Assert.Equal(0f, Back.Alpha);
        Assert.Equal("", Bar.headerTextLevel!.Text);
        Assert.Equal("", Bar.headerText!.Text);
    }

    [Fact]
    public void StartingALevelShowsTheBackButton_AndTheLevelNumberFromOne()
    {
        scene.Game.StartLevel(scene.Pack("squares"), scene.Pack("squares").LevelDatas[0]);
        // The object is active in the same frame as the start, while full alpha is checked only
        // after 0.6 seconds, when the fade has run.
        Assert.True(Back.SceneObject.ActiveSelf);
        scene.Host.Advance(0.6f);

        Assert.Equal(1f, Back.Alpha, 3);
        Assert.Equal("Level 1", Bar.headerTextLevel!.Text);
        Assert.Equal(1f, Bar.headerTextLevel.Color.A, 3);
    }

    [Fact]
    public void GoingHomeFadesTheBackButtonOut_AndSwitchesItOffAQuarterSecondLater()
    {
        scene.Start("squares", 1);
        scene.Parts.Screens.Back();

        // At 0.2 seconds the button is partly faded but still active; at 0.3 the quarter second
        // has passed and it is off. The level text is checked last, at 0.8 seconds.
        scene.Host.Advance(0.2f);
        Assert.True(Back.SceneObject.ActiveSelf);
        Assert.True(Back.Alpha < 1f);
        scene.Host.Advance(0.1f);
        Assert.False(Back.SceneObject.ActiveSelf);
        Assert.Equal(0f, Back.Alpha, 3);
        scene.Host.Advance(0.5f);
        Assert.Equal("", Bar.headerTextLevel!.Text);
    }

    [Fact]
    public void LeavingHomeAgain_BeforeTheButtonIsSwitchedOffKeepsItOn()
    {
        scene.Start("squares", 1);
        scene.Parts.Screens.Back();
        scene.Host.Advance(0.1f);
        // The game screen returns 0.1 seconds into the fade, while the switch-off is still
        // pending. Advancing to 0.8 seconds passes the moment it would have fired, so a switch-off
        // left uncancelled would show here.
        scene.Parts.Screens.Show(ScreenIds.Game);

        scene.Host.Advance(0.7f);

        Assert.True(Back.SceneObject.ActiveSelf);
        Assert.Equal(1f, Back.Alpha, 3);
    }

    [Fact]
    public void TheBackButtonTakesThePlayerHome()
    {
        scene.Start("squares", 1);
        scene.Host.Click(Back.Rect.Position);
        Assert.Equal(ScreenIds.Main, scene.Parts.Screens.CurrentScreenId);
    }

    [Fact]
    public void ALevelStartedFromTheGameScreenGetsItsNumberAt_Once()
    {
        scene.Start("hexagons", 0);
        // No time is advanced after this call, so the number and its full alpha must be set
        // directly, without a fade. Level index 0 is followed by index 1, shown as "Level 2".
        scene.Game.NextLevel();
        Assert.Equal("Level 2", Bar.headerTextLevel!.Text);
        Assert.Equal(1f, Bar.headerTextLevel.Color.A, 3);
    }

    [Theory]
    [InlineData(ScreenIds.Game, ScreenIds.PackLevels, "", "Bundle")]
    [InlineData(ScreenIds.PackLevels, ScreenIds.Game, "Level 3", "Bundle")]
    [InlineData(ScreenIds.Bundles, ScreenIds.Main, "", "")]
    [InlineData(ScreenIds.Main, ScreenIds.Bundles, "", "")]
    [InlineData(ScreenIds.Game, ScreenIds.Game, "Level 3", "Bundle")]
    public void HeadersAreEmptiedWhereTheirScreenDoesNotShowThem(string from, string to, string level, string header)
    {
        // Both texts are filled first, so an empty result can only come from the switch. From Game
        // to PackLevels, for example, the level text is emptied and the bundle header stays.
        Bar.headerTextLevel!.Text = "Level 3";
        Bar.headerText!.Text = "Bundle";
        Bar.OnSwitchingScreens(from, to);
        scene.Host.Advance(0.6f);
        Assert.Equal(level, Bar.headerTextLevel.Text);
        Assert.Equal(header, Bar.headerText.Text);
    }
}
