/*
 * Checks the label that shows a currency amount: the number itself or a replacement text for zero,
 * refreshed when its own currency changes. AddText builds the label object and steps the engine
 * once so the first text is written; the tests then change amounts and read the label at once. A
 * counting animator records how often an update sets off the coin animation.
 */
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Economy;
using Polyfit.Tests.Game.Flow;

namespace Polyfit.Tests.Framework.Economy;

public sealed class CurrencyTextTests
{
    /// <summary>
    /// Sits on an object of its own in the test, so the text has to find it through ICoinAnimator
    /// beyond its own object.
    /// </summary>
    private sealed class CountingAnimator : Component, ICoinAnimator
    {
        public int Plays { get; private set; }

        public void CoinAnimate() => Plays++;
    }

    /// <summary>
    /// The fields are set after the components are added but before the step, so the first text is
    /// already written with them.
    /// </summary>
    private static (TextLabel Label, CurrencyText Text) AddText(FlowScene scene, bool displayZeroString)
    {
        var obj = new SceneObject("coins_text");
        var label = obj.AddComponent<TextLabel>();
        var text = obj.AddComponent<CurrencyText>();
        text.currencyId = "coins";
        text.displayZeroString = displayZeroString;
        text.zeroString = "Free";
        scene.Host.Step();
        return (label, text);
    }

    /// <summary>
    /// The replacement text needs both an amount of 0 and the flag; with the flag off, 0 is shown
    /// as a plain digit.
    /// </summary>
    [Theory]
    [InlineData(0, true, "Free")]
    [InlineData(1, true, "1")]
    [InlineData(0, false, "0")]
    [InlineData(1250, false, "1250")]
    public void ShowsTheAmount_OrTheZeroString(int coins, bool displayZeroString, string shown)
    {
        using var scene = new FlowScene(coins: coins);

        (var label, _) = AddText(scene, displayZeroString);

        Assert.Equal(shown, label.Text);
    }

    [Fact]
    public void FollowsChangesOfItsCurrencyOnly_AndAnimatesTheCoinsAfterEachUpdate()
    {
        using var scene = new FlowScene(
            configureCurrency: c => c.currencyInfos = [FlowScene.Coins(5), new() { id = "gems", startingAmount = 1 }]);
        var animator = new SceneObject("animator").AddComponent<CountingAnimator>();
        (var label, _) = AddText(scene, true);
        // The first fill of the label counts as an update and plays once.
        Assert.Equal(1, animator.Plays);

        scene.Currency.Give("coins", 7);
        Assert.Equal("12", label.Text);
        scene.Currency.Give("gems", 3);
        Assert.True(scene.Currency.TrySpend("coins", 12));

        Assert.Equal("Free", label.Text);
        // One play for the first fill, one for the 7 coins given and one for the 12 spent; the
        // gems add none.
        Assert.Equal(3, animator.Plays);
    }
}
