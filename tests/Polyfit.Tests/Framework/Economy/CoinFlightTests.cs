/*
 * Checks the coin animation that runs between a currency gift and the counter showing it. Hold
 * freezes the displayed amount, Give changes and saves the real one at once, and Fly sends the
 * coins whose landing rolls the counter up to date. The tests start with 10 coins and compare the
 * stored amount with the label's text. Durations come from CoinFeel, so retuning the animation
 * should not need new numbers here.
 */
using System.Numerics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Economy;
using Polyfit.Tests.Game.Flow;

namespace Polyfit.Tests.Framework.Economy;

public sealed class CoinFlightTests
{
    private sealed record Fixture(SceneObject Counter, TextLabel Shown, CoinFlight Flight, TextLabel Plus);

    // A counter near the top right of the 1080 x 1920 test window and the flight layer over it.
    private static Fixture Build(FlowScene scene)
    {
        var counter = new SceneObject("coins_text");
        counter.Rect.SizeDelta = new Vector2(150, 100);
        counter.Rect.AnchoredPosition = new Vector2(900, 1800);
        var label = counter.AddComponent<TextLabel>();
        var text = counter.AddComponent<CurrencyText>();
        text.currencyId = "coins";

        var layer = new SceneObject("coin_flight");
        var flight = layer.AddComponent<CoinFlight>();
        flight.counter = text;
        var plus = new SceneObject("coins_plus", layer).AddComponent<TextLabel>();
        flight.plusText = plus;
        // Runs one frame so that the counter shows the starting amount before a test holds it.
        scene.Host.Step();
        return new Fixture(counter, label, flight, plus);
    }

    [Fact]
    public void GivenCoins_AreSavedAtOnce_WhileTheCounterShowsTheOldAmountUntilTheFlightEnds()
    {
        using var scene = new FlowScene(coins: 10);
        var f = Build(scene);

        // The hold comes before the gift, so the counter keeps 10 while the stored amount becomes
        // 35.
        f.Flight.Hold();
        scene.Currency.Give("coins", 25);
        scene.Host.Step();

        Assert.Equal(35, scene.Currency.GetAmount("coins"));
        Assert.Contains("\"coins\":35", scene.ReadSaveFile(), StringComparison.Ordinal);
        Assert.Equal("10", f.Shown.Text);

        f.Flight.Fly(new Vector2(540, 900));
        scene.Host.Step();
        Assert.True(f.Flight.IsFlying);
        Assert.Equal(CoinFeel.Coins, f.Flight.Coins.Count);
        Assert.Equal("10", f.Shown.Text);

        // Covers the whole flight and the roll after it, with a tenth of a second to spare.
        scene.Host.Advance(CoinFeel.TotalSeconds + CoinFeel.RollSeconds + 0.1f);

        Assert.False(f.Flight.IsFlying);
        Assert.Empty(f.Flight.Coins);
        Assert.Equal("35", f.Shown.Text);
    }

    [Fact]
    public void TheFirstCoinToLand_StartsTheRoll_AndThePlusText()
    {
        using var scene = new FlowScene(coins: 10);
        var f = Build(scene);
        f.Flight.Hold();
        scene.Currency.Give("coins", 50);
        f.Flight.Fly(new Vector2(540, 900));

        // At 80 percent of the flight time no coin has landed, so neither the roll nor the plus
        // text may have started.
        scene.Host.Advance(CoinFeel.FlightSeconds * 0.8f);
        Assert.Equal("10", f.Shown.Text);
        Assert.False(f.Plus.SceneObject.ActiveInHierarchy);

        scene.Host.Advance((CoinFeel.FlightSeconds * 0.2f) + (CoinFeel.RollSeconds * 0.4f));
        var mid = int.Parse(f.Shown.Text, System.Globalization.CultureInfo.InvariantCulture);
        // The roll from 10 to 60 is 40 percent through. The range accepts whatever lies strictly
        // between the ends, which leaves the easing curve free to change.
        Assert.InRange(mid, 11, 59);
        Assert.True(f.Plus.SceneObject.ActiveInHierarchy);
        Assert.Equal("+50", f.Plus.Text);
    }

    [Fact]
    public void AHoldAfterTheGive_KeepsTheAmountBeforeIt_AndAHoldNeverFlownEndsByItself()
    {
        using var scene = new FlowScene(coins: 10);
        var f = Build(scene);
        scene.Currency.Give("coins", 40);

        // The gift is already in the stored 50, so the hold is told to subtract it: 50 - 40 shows
        // 10. With no Fly to follow, the time limit releases the hold and 50 appears.
        f.Flight.Hold(40);
        scene.Host.Step();
        Assert.Equal("10", f.Shown.Text);

        scene.Host.Advance(CoinFeel.HoldLimitSeconds + 0.1f);
        Assert.Equal("50", f.Shown.Text);
    }

    /// <summary>
    /// Covers two ways of being out of sight: the counter object switched off, or still active but
    /// moved far beyond the left edge. Either way the hold must not leave the old amount showing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithTheCounterOffScreen_NothingFlies_AndTheNewAmountShowsAtOnce(bool inactive)
    {
        using var scene = new FlowScene(coins: 10);
        var f = Build(scene);
        if (inactive)
        {
            f.Counter.SetActive(false);
        }
        else
        {
            f.Counter.Rect.AnchoredPosition = new Vector2(-2000, 1800);
        }

        f.Flight.Hold();
        scene.Currency.Give("coins", 25);
        f.Flight.Fly(new Vector2(540, 900));
        scene.Host.Step();

        Assert.False(f.Flight.IsFlying);
        Assert.Empty(f.Flight.Coins);
        Assert.Equal("35", f.Shown.Text);
    }

    [Fact]
    public void TheCounterGoingAwayMidFlight_ShowsTheNewAmount_AndAFlyWithoutAHoldDoesNothing()
    {
        using var scene = new FlowScene(coins: 10);
        var f = Build(scene);
        // No hold is open yet, so this call starts nothing.
        f.Flight.Fly(new Vector2(540, 900));
        Assert.False(f.Flight.IsFlying);

        f.Flight.Hold();
        scene.Currency.Give("coins", 5);
        f.Flight.Fly(new Vector2(540, 900));
        scene.Host.Step();
        // Switches off the flight layer rather than the counter object, so the label can still be
        // read. The hold must end with the layer, giving 10 + 5.
        f.Flight.SceneObject.SetActive(false);
        scene.Host.Step();

        Assert.Equal("15", f.Shown.Text);
        Assert.Empty(f.Flight.Coins);
    }

    [Fact]
    public void AGiftForACompletedLevel_IsHeldOnTheCounter_UntilItsCoinsFly()
    {
        // One completed level is enough for a gift of 50 coins, so finishing the first level takes
        // the stored amount from 10 to 60.
        using var scene = new FlowScene(configureGame: g => (g.numLevelsForGift, g.numCoinsPerGift) = (1, 50), coins: 10);
        var f = Build(scene);

        scene.Game.StartLevel(scene.FirstPack, scene.FirstPack.LevelDatas[0]);
        scene.PlaceAll();
        scene.Host.Step();

        Assert.Equal(60, scene.Currency.GetAmount("coins"));
        // The test itself does not call Hold; completing the level has to place the hold, and the
        // later Fly relies on it.
        Assert.Equal("10", f.Shown.Text);

        f.Flight.Fly(new Vector2(540, 900));
        scene.Host.Advance(CoinFeel.TotalSeconds + CoinFeel.RollSeconds + 0.1f);
        Assert.Equal("60", f.Shown.Text);
    }
}
