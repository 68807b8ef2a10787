/*
 * Measures the "not enough coins" card with the ad button hidden and then shown. World bounds are
 * read after frames have run and divided by the popup's scale, so the limits hold at whatever size
 * the window draws the card.
 */
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Game.Flow;

namespace Polyfit.App.Tests.Scenes;

/// <summary>"Not enough coins" without a rewarded ad to offer: "Not now" takes the ad button's place.</summary>
public sealed class CollapsingCardTests : IDisposable
{
    private readonly MainSceneHost scene = new();

    public void Dispose() => scene.Dispose();

    private static RectF Card(SceneObject popup) =>
        popup.GetComponentsInChildren<Image>().First(i => i.SceneObject.Name == "face" && i.SceneObject.Parent!.Name == "card").Rect.WorldBounds;

    [Fact]
    public void WithoutAnAdTheCardEndsUnderNotNow_AndWithOneItMakesRoomAgain()
    {
        // The refused spend is what opens the popup; nothing else in the test does.
        Assert.False(scene.Parts.Currency.TrySpend(GameManager.CoinsCurrencyId, 1_000_000));
        scene.Host.Advance(1f);
        var view = scene.Parts.NotEnoughView;
        var popup = view.Popup.SceneObject;
        Assert.False(view.RewardButton.SceneObject.ActiveSelf);

        var scale = view.Popup.animContainer!.LossyScale.Y;
        var close = view.CloseButton.Rect.WorldBounds;
        var card = Card(popup);
        var title = popup.GetComponentsInChildren<TextLabel>().Single(l => l.SceneObject.Name == "message").Rect.WorldBounds;
        // Y grows upwards, so this is the gap from the card's bottom edge to the button's, in
        // unscaled units.
        Assert.InRange((close.Y - card.Y) / scale, 40f, 160f);
        Assert.InRange((title.Y - close.YMax) / scale, 0f, 200f);
        Assert.Equal(MainSceneHost.WindowSize.Y / 2f, card.Center.Y, 0.05f * card.Height);

        view.RewardButton.SceneObject.SetActive(true);
        // The layout needs a frame to follow the button, so the bounds are read again afterwards.
        scene.Host.Step();
        var reward = view.RewardButton.Rect.WorldBounds;
        close = view.CloseButton.Rect.WorldBounds;
        Assert.True(close.YMax <= reward.Y, "Not now is under the ad button");
        Assert.InRange((close.Y - Card(popup).Y) / scale, 40f, 160f);
    }
}
