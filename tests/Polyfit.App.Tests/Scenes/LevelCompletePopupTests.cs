/*
 * Shows the level-complete popup in a headless "Main" scene and reads back its bar, texts,
 * buttons, gift box and confetti. Show passes seven positional values through the popup manager;
 * the tests then advance the host's clock and compare what is on screen. Times are counted from
 * the popup's own animDuration, so checks can sit just before and just after a step of the
 * sequence. xUnit builds a new instance for each case, so no case sees the popup state another one
 * left behind.
 */
using Polyfit.Engine.Core;
using Polyfit.Engine.Effects;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Economy;
using Polyfit.Framework.Ui;
using Polyfit.Game.Flow;
using Polyfit.Game.Screens;

namespace Polyfit.App.Tests.Scenes;

/// <summary>The level-complete popup of the "Main" scene shown with the game manager's seven values.</summary>
public sealed class LevelCompletePopupTests : IDisposable
{
    private readonly MainSceneHost scene = new();

    public void Dispose() => scene.Dispose();

    private LevelCompletePopup Popup => scene.Parts.LevelComplete;

    private ProgressBar Bar => Popup.giftProgressBar!;

    private float D => Popup.animDuration;

    /// <summary>
    /// Read from the bar's rect as it is now, so a comparison with GetBarWidth(fraction) tells how
    /// far the bar has moved, not what it was asked to do.
    /// </summary>
    private float BarWidth => Bar.bar!.SizeDelta.X;

    /// <summary>
    /// The order of the array is the contract with the popup, which gets plain objects and no
    /// names; a value moved here would arrive as another one.
    /// </summary>
    private void Show(bool last, bool isNew, bool gift, int before, int number, int perGift = 25, int coins = 50) =>
        scene.Parts.Popups.Show(PopupIds.LevelComplete, [last, isNew, gift, before, number, perGift, coins]);

    /// <summary>
    /// Totals run on past 25 while the bar starts over. At 24 to 25 it ends full, as "25 / 25" and
    /// not 0; at 25 to 26 it starts from 0 rather than from full and ends at 1.
    /// </summary>
    public static TheoryData<int, int, bool, int, int, string> NewCompletions => new()
    {
        // before, number, gift, from (of 25), to (of 25), counter
        { 6, 7, false, 6, 7, "7 / 25" },
        { 24, 25, true, 24, 25, "25 / 25" },
        { 25, 26, false, 0, 1, "1 / 25" },
    };

    [Theory]
    [MemberData(nameof(NewCompletions))]
    public void ANewCompletionMovesTheBar_OnceThePopupHasOpened(int before, int number, bool gift, int from, int to, string counter)
    {
        Show(false, true, gift, before, number);
        // The counter has its final text as soon as Show returns, while the bar still stands at
        // the old value.
        Assert.Equal(counter, Popup.giftProgressText!.Text);
        scene.Host.Step();
        Assert.Equal(Bar.GetBarWidth(from / 25f), BarWidth, 2);

        // The bar must still wait 0.2 s after the opening time and be done 0.6 s later, so its
        // whole move falls between D + 0.2 and D + 0.8.
        scene.Host.Advance(D + 0.2f);
        Assert.Equal(Bar.GetBarWidth(from / 25f), BarWidth, 2);
        scene.Host.Advance(0.6f);
        Assert.Equal(Bar.GetBarWidth(to / 25f), BarWidth, 2);
        // At about D + 0.8 the gift routine is already waiting, though its layer opens only at D +
        // 1.0; without a gift there is no routine.
        Assert.Equal(gift, Popup.GiveGiftAnimRoutine != null);
    }

    [Fact]
    public void AReplaySetsTheBarAt_Once_AndGivesNoGift()
    {
        // For a replay the count comes from the fourth value, 10; the level number 3 must not
        // reach the counter or the bar.
        Show(false, false, false, 10, 3);
        scene.Host.Step();

        Assert.Equal("10 / 25", Popup.giftProgressText!.Text);
        Assert.Equal(Bar.GetBarWidth(10 / 25f), BarWidth, 2);
        // The right width alone could be the first frame of a movement, so the bar must also have
        // no animation playing.
        Assert.DoesNotContain(Bar.bar!.SceneObject.GetComponents<UIAnimation>(), a => a.IsPlaying);
        Assert.Null(Popup.GiveGiftAnimRoutine);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ExactlyOneOfTheNext_AndBackButtonsShows(bool lastOfPack)
    {
        Show(lastOfPack, true, false, 0, 1);
        Assert.Equal(!lastOfPack, Popup.nextLevelButton!.ActiveSelf);
        Assert.Equal(lastOfPack, Popup.backToMenuButton!.ActiveSelf);
        Assert.Equal("Level 1", scene.Parts.LevelCompleteView.LevelText.Text);
    }

    [Fact]
    public void WithoutGiftsThePopupShowsNoGiftProgress()
    {
        Show(false, true, false, 4, 5, perGift: 0);
        // Two seconds give a late gift routine or a logged error time to turn up.
        scene.Host.Advance(2f);

        Assert.False(Popup.giftProgressContainer!.ActiveSelf);
        Assert.Null(Popup.GiveGiftAnimRoutine);
        Assert.Empty(scene.Log.Errors);
    }

    [Theory]
    [InlineData(0, true)]   // gifts off: no progress, the card closes up
    [InlineData(25, false)] // with progress: the buttons stay under it
    public void WithoutGiftProgressTheCardClosesUpUnderTheStars(int perGift, bool compact)
    {
        Show(true, true, false, 4, 5, perGift: perGift);
        scene.Host.Advance(2f);

        var stars = Popup.SceneObject.GetComponentsInChildren<TextLabel>().Single(l => l.SceneObject.Name == "stars").Rect.WorldBounds;
        var button = Popup.backToMenuButton!.Rect.WorldBounds;
        var card = Popup.SceneObject.GetComponentsInChildren<Image>().First(i => i.SceneObject.Name == "face" && i.SceneObject.Parent!.Name == "card").Rect.WorldBounds;
        var scale = Popup.animContainer!.LossyScale.Y;
        // Y points up, so the gap runs from the button's top edge to the stars' lower edge.
        // Dividing by the container's world scale turns it into layout units: 60 world units at
        // scale 0.5 are a gap of 120.
        var gap = (stars.Y - button.YMax) / scale;
        // The two ranges don't overlap (0 to 140 and 300 to 450), so one layout can't pass for the
        // other.
        Assert.InRange(gap, compact ? 0f : 300f, compact ? 140f : 450f);
        Assert.InRange((button.Y - card.Y) / scale, 40f, 200f); // the card ends a little under the button
        // The card has to stay centred on the window in both layouts: its middle lies within a
        // tenth of its height of y = 480.
        Assert.Equal(MainSceneHost.WindowSize.Y / 2f, card.Center.Y, 0.1f * card.Height);
    }

    [Fact]
    public void ValuesOfTheWrongKindAreReported_AndShowAPlainPopup()
    {
        // Three values instead of seven, with a string where a bool belongs. The first one, true,
        // would normally bring up the back button; the next button showing below proves that none
        // of the values were used.
        scene.Parts.Popups.Show(PopupIds.LevelComplete, [true, "yes", false]);

        Assert.Contains(scene.Log.Errors, e => e.StartsWith("[LevelCompletePopup] OnShowing", StringComparison.Ordinal));
        Assert.False(Popup.giftProgressContainer!.ActiveSelf);
        Assert.True(Popup.nextLevelButton!.ActiveSelf);
    }

    [Fact]
    public void TheGiftSequenceOpensTheBoxInItsLayer_AndPutsEverythingBack()
    {
        // Parent and scale are taken before the first showing, because the sequence moves the box
        // to another parent and scales it.
        var box = Popup.giftBox!;
        var home = box.SceneObject.Parent!;
        var scale = box.Rect.LocalScale;
        // 70 differs from the helper's default of 50, so "+70" can only come from the value passed
        // in.
        Show(false, true, true, 24, 25, coins: 70);
        Assert.Equal("+70", Popup.giftAmountText!.Text);

        // Stops 0.05 s short of the layer's opening; the next 0.1 s crosses it.
        scene.Host.Advance(D + 0.95f);
        Assert.False(Popup.giftAnimContainer!.SceneObject.ActiveSelf);
        scene.Host.Advance(0.1f);

        // D + 1.0 s after showing: the sound, the box in the gift layer, the rays turning, the box growing.
        Assert.True(Popup.giftAnimContainer.SceneObject.ActiveSelf);
        Assert.Same(Popup.giftAnimContainer.SceneObject, box.SceneObject.Parent);
        Assert.Contains(scene.Parts.Sounds.PlayingAudioSources, p => p.soundInfo.id == SoundIds.GiftAwarded);
        Assert.NotNull(Popup.GiftBoxAnimRoutine);
        var rays = box.giftMiddle!.GetComponent<AnimationPlayer>()!;
        Assert.Equal(GiftBox.RaysState, rays.CurrentState?.Name);

        // Grown and open: the panel with the coins has risen.
        scene.Host.Advance(GiftBox.GrowDuration + GiftBox.OpenPause + GiftBox.PanelRiseDuration + 0.2f);
        Assert.Equal(1f, box.Rect.LocalScale.Y, 3);
        Assert.True(box.giftContainer!.SceneObject.ActiveSelf);
        Assert.Equal(GiftBox.PanelRiseHeight, box.giftContainer.Rect.AnchoredPosition.Y, 1);
        // The box's own routine ends once the panel is up; the outer one is expected to be gone
        // only after the layer has faded.
        Assert.Null(Popup.GiftBoxAnimRoutine);

        // A second later the layer fades away and is switched off with its alpha restored.
        scene.Host.Advance(1f + 0.6f);
        Assert.False(Popup.giftAnimContainer.SceneObject.ActiveSelf);
        Assert.Equal(1f, Popup.giftAnimContainer.Alpha);
        Assert.Null(Popup.GiveGiftAnimRoutine);

        // The next showing puts the box back where the scene had it, closed.
        Popup.Hide(false);
        scene.Host.Advance(1f);
        Show(false, true, false, 1, 2);
        // No frame runs between Show and these checks, so the reset has to happen in the showing
        // itself.
        Assert.Same(home, box.SceneObject.Parent);
        Assert.Equal(scale, box.Rect.LocalScale);
        Assert.False(box.giftContainer.SceneObject.ActiveSelf);
        Assert.Equal(0f, box.giftMiddle.Alpha);
        Assert.Empty(scene.Log.Errors);
    }

    [Fact]
    public void ClosingDuringTheGiftSequence_AndShowingAgainPutsTheBoxBack()
    {
        var box = Popup.giftBox!;
        var home = box.SceneObject.Parent!;
        var scale = box.Rect.LocalScale;
        Show(false, true, true, 24, 25);
        // Half a second into the box's part, which starts at D + 1.0, so its routine is still
        // running.
        scene.Host.Advance(D + 1.5f);
        Assert.NotNull(Popup.GiftBoxAnimRoutine);
        Assert.Same(Popup.giftAnimContainer!.SceneObject, box.SceneObject.Parent);

        // Closed half-way: the sequence ends with the popup, the box still in the gift layer.
        Popup.Hide(false);
        scene.Host.Advance(D + 0.1f);
        Assert.Equal(Polyfit.Framework.Ui.Popup.State.Hidden, Popup.CurrentState);
        Assert.Null(Popup.GiveGiftAnimRoutine);

        Show(false, true, false, 25, 26);

        Assert.Same(home, box.SceneObject.Parent);
        Assert.Equal(scale, box.Rect.LocalScale);
        Assert.False(Popup.giftAnimContainer.SceneObject.ActiveSelf);
        // Three more seconds show that the interrupted sequence doesn't resume and take the box
        // away again.
        scene.Host.Advance(3f);
        Assert.Same(home, box.SceneObject.Parent);
        Assert.Equal(scale, box.Rect.LocalScale);
    }

    [Fact]
    public void CompletingAGiftLevelPaysTheGift_AndPlaysTheSequence()
    {
        // This test needs its own configuration, so the shared scene goes first. The class's
        // Dispose runs afterwards as well, so the host has to bear being disposed twice.
        scene.Dispose();
        // With one level per gift the first completion already earns one, hence "1 / 1".
        using var gifts = new MainSceneHost(g => g.numLevelsForGift = 1);
        var coins = gifts.Parts.Currency.GetAmount(GameManager.CoinsCurrencyId);
        var level = gifts.Start("hexagons", 0);
        for (var i = 0; i < level.Shapes.Count; i++)
        {
            gifts.DragToSolution(i);
        }

        // The coins are in the balance before the sequence has opened the box, so payment doesn't
        // hang on the animation being watched to its end.
        Assert.Equal(coins + gifts.Game.numCoinsPerGift, gifts.Parts.Currency.GetAmount(GameManager.CoinsCurrencyId));
        Assert.Equal("1 / 1", gifts.Parts.LevelComplete.giftProgressText!.Text);
        Assert.NotNull(gifts.Parts.LevelComplete.GiveGiftAnimRoutine);
        gifts.Host.Advance(gifts.Parts.LevelComplete.animDuration + 1.1f);
        Assert.True(gifts.Parts.LevelComplete.giftAnimContainer!.SceneObject.ActiveSelf);
        Assert.Contains(gifts.Parts.Sounds.PlayingAudioSources, p => p.soundInfo.id == SoundIds.GiftAwarded);
    }

    [Fact]
    public void EveryShowingStartsTheConfetti_AndClosingClearsIt()
    {
        Show(false, true, false, 0, 1);
        scene.Host.Advance(0.3f);
        // Looked up once and kept, so the same particle system is checked through both showings.
        var confetti = SceneManager.Find<LevelCompleteParticlesPlayer>(includeInactive: true)!.particlesLevelComplete!;
        Assert.True(confetti.ParticleCount > 0);

        Popup.Hide(false);
        scene.Host.Advance(1f);
        Assert.Equal(0, confetti.ParticleCount);

        Show(false, true, false, 1, 2);
        scene.Host.Advance(0.3f);
        Assert.True(confetti.IsPlaying);
        Assert.True(confetti.ParticleCount > 0);
    }
}
