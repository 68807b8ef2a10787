/*
 * Checks which sound effects start when a popup opens or closes, a hint is shown or refused, and
 * the reward popup comes up. The tests act on a MainSceneHost, step a frame and look at the ids
 * Played returns. Played also stops the effects it lists, so a call whose result is dropped clears
 * what the set-up started before the action under test.
 */
using Polyfit.Engine.Services;
using Polyfit.Framework.Audio;
using Polyfit.Framework.Economy;
using Polyfit.Game.Flow;

namespace Polyfit.App.Tests.Scenes;

/// <summary>The effects of the screens around the board: popups opening and closing, a hint shown, coins come in.</summary>
public sealed class EffectSoundTests : IDisposable
{
    private readonly MainSceneHost scene = new();

    public void Dispose() => scene.Dispose();

    // The sounds started since the last call, by id.
    private List<string> Played()
    {
        // A started effect is a child object named sound_ plus its id, and the slice leaves the
        // id. ToList reads the children at once; a lazy query would run only after Stop.
        var names = scene.Parts.Sounds.SceneObject.Children.Select(c => c.Name).Where(n => n.StartsWith("sound_", StringComparison.Ordinal))
            .Select(n => n["sound_".Length..]).ToList();
        scene.Parts.Sounds.Stop(SoundManager.SoundType.SoundEffect);
        return names;
    }

    [Fact]
    public void APopupSwellsOpen_AndCloses()
    {
        Played();
        scene.Host.Click(scene.Parts.HomeSettingsButton.Rect.Position);
        scene.Host.Step();
        Assert.Contains(SoundIds.PopupOpen, Played());

        scene.Host.PressKey(Key.Escape);
        scene.Host.Step();
        var closing = Played();
        Assert.Contains(SoundIds.PopupClose, closing);
        Assert.DoesNotContain(SoundIds.PopupOpen, closing);
    }

    [Fact]
    public void AHintShownChimes_ARefusedOneDoesNot()
    {
        scene.Start("squares", 1);
        Played();
        // Spending the whole balance makes the next hint the refused one.
        Assert.True(scene.Parts.Currency.TrySpend(GameManager.CoinsCurrencyId, scene.Parts.Currency.GetAmount(GameManager.CoinsCurrencyId)));
        scene.Parts.GameScreen.OnHintClicked();
        scene.Host.Step();
        Assert.DoesNotContain(SoundIds.HintShown, Played());

        scene.Host.PressKey(Key.Escape);
        scene.Host.Advance(0.5f);
        scene.Game.freeHints = true;
        // Empties the list again, so the exact comparison below sees the hint's own sound alone.
        Played();
        scene.Parts.GameScreen.OnHintClicked();
        scene.Host.Step();
        Assert.Equal([SoundIds.HintShown], Played());
    }

    [Fact]
    public void CoinsComingInTing_WithTheRewardPopup()
    {
        Played();
        scene.Parts.Popups.Show(PopupIds.RewardAdGranted);
        scene.Host.Step();
        var played = Played();
        Assert.Contains(SoundIds.CoinsEarned, played);
        Assert.Contains(SoundIds.PopupOpen, played);
    }
}
