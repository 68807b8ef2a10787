/*
 * Checks how currency amounts are spent, given, parsed from text, announced and saved. Each test
 * builds a FlowScene with known starting amounts, acts on its Currency, then compares the amount,
 * the change events and the logged errors. The save tests go through a restart: either the running
 * scene writes its section, or the scene is closed, a hand-written save is put in place, and the
 * restart reads it.
 */
using Polyfit.Framework.Economy;
using Polyfit.Tests.Game.Flow;

namespace Polyfit.Tests.Framework.Economy;

public sealed class CurrencyManagerTests
{
    /// <summary>
    /// The unknown-currency message, with the id as {0}. Its text names TrySpend, yet GetAmount and
    /// Give log the same words.
    /// </summary>
    private const string Missing = "[CurrencyManager] TrySpend : The given currencyId \"{0}\" does not exist";

    /// <summary>
    /// The two sides of the limit: 50 of 50 coins can be spent and leaves 0, while 51 is refused
    /// and leaves the 50 untouched.
    /// </summary>
    [Theory]
    [InlineData(50, true, 0)]
    [InlineData(51, false, 50)]
    public void TrySpend_SpendsOnlyWhatThereIs(int spend, bool spent, int left)
    {
        using var scene = new FlowScene(coins: 50);
        var changes = new List<string>();
        scene.Currency.OnCurrencyChanged += changes.Add;

        Assert.Equal(spent, scene.Currency.TrySpend("coins", spend));

        Assert.Equal(left, scene.Currency.GetAmount("coins"));
        // A refused spend raises no change event.
        Assert.Equal(spent ? ["coins"] : Array.Empty<string>(), changes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFailedSpend_OpensTheNotEnoughPopupWithTheSettings_OnlyWhenAskedTo(bool popup)
    {
        using var scene = new FlowScene(configureCurrency: c => c.currencyInfos = [FlowScene.Coins(50, popup)]);

        Assert.False(scene.Currency.TrySpend("coins", 51));
        // Spending exactly the balance succeeds and must not add a second popup to the one counted
        // below.
        Assert.True(scene.Currency.TrySpend("coins", 50));

        Assert.Equal(popup ? 1 : 0, scene.NotEnough.Shown.Count);
        if (popup)
        {
            Assert.Same(scene.Currency.currencyInfos[0].settings, Assert.Single(scene.NotEnough.Shown[0]!));
        }
    }

    /// <summary>
    /// White space around the whole string and around the amount is accepted, and so is a sign. The
    /// id is not trimmed on its own: " coins ;5" loses its leading space but still looks up "coins
    /// " and finds nothing.
    /// </summary>
    [Theory]
    [InlineData("coins;25", 25, null)]
    [InlineData("  coins;25 \n", 25, null)]
    [InlineData("coins; +25 ", 25, null)]
    [InlineData("coins;-5", -5, null)]
    [InlineData("coins;x", 0, "[CurrencyManager] Give(string data) : Amount must be an integer, given data: \"coins;x\"")]
    [InlineData("coins;2.5", 0, "[CurrencyManager] Give(string data) : Amount must be an integer, given data: \"coins;2.5\"")]
    [InlineData("coins", 0, "[CurrencyManager] Give(string data) : Data format incorrect: \"coins\", should be \"id;amount\"")]
    [InlineData("coins;1;2", 0, "[CurrencyManager] Give(string data) : Data format incorrect: \"coins;1;2\", should be \"id;amount\"")]
    [InlineData(" coins ;5", 0, "[CurrencyManager] TrySpend : The given currencyId \"coins \" does not exist")]
    public void GiveData_ParsesIdAndAmount_OrReportsTheFormat(string data, int change, string? error)
    {
        using var scene = new FlowScene(coins: 10);

        scene.Currency.Give(data);

        // The change is added to the starting 10, so "coins;-5" leaves 5 and a rejected string
        // leaves 10.
        Assert.Equal(10 + change, scene.Currency.GetAmount("coins"));
        Assert.Equal(error == null ? [] : [error], scene.Log.Errors);
    }

    [Fact]
    public void UnknownCurrency_ReadsZero_SpendsNothing_GivesNothing_WithTheMessageEachTime()
    {
        using var scene = new FlowScene(coins: 10);
        var changes = new List<string>();
        scene.Currency.OnCurrencyChanged += changes.Add;

        Assert.Equal(0, scene.Currency.GetAmount("gems"));
        // Even a spend of zero fails when the currency does not exist, which later tests use to
        // tell a missing currency from an empty one.
        Assert.False(scene.Currency.TrySpend("gems", 0));
        scene.Currency.Give("gems", 5);

        Assert.Equal(Enumerable.Repeat(string.Format(Missing, "gems"), 3), scene.Log.Errors);
        Assert.Empty(changes);
    }

    [Fact]
    public void EveryGiveAndSpend_NotifiesOnceWithTheId_AndAmountsNeverFallBelowZero()
    {
        using var scene = new FlowScene(coins: 10);
        var changes = new List<string>();
        scene.Currency.OnCurrencyChanged += changes.Add;
        scene.Currency.OnCurrencyChanged += _ => changes.Add("second listener");

        // 10 - 30 stops at 0 instead of going to -20, and still counts as a change.
        scene.Currency.Give("coins", -30);
        Assert.Equal(0, scene.Currency.GetAmount("coins"));
        Assert.False(scene.Currency.TrySpend("coins", 1));
        scene.Currency.Give("coins", 25);
        Assert.True(scene.Currency.TrySpend("coins", 5));

        // Three changes are announced (-30, +25 and -5); the refused spend between them is not.
        // The listeners run in the order they were added, giving the pair three times.
        Assert.Equal(Enumerable.Repeat<string[]>(["coins", "second listener"], 3).SelectMany(x => x), changes);
        Assert.Equal(20, scene.Currency.GetAmount("coins"));
    }

    [Fact]
    public void Section_IsWrittenAsAmounts_AndRestoredInsteadOfStartingAmounts()
    {
        using var scene = new FlowScene(coins: 100);
        scene.Currency.Give("coins", 20);

        // 100 starting coins plus 20 given must come back as 120; a restart that applied the
        // starting amount again would read 100.
        scene.Restart();

        Assert.Contains("\"currency_manager\":{\"amounts\":{\"coins\":120}}", scene.ReadSaveFile(), StringComparison.Ordinal);
        Assert.Equal(120, scene.Currency.GetAmount("coins"));
    }

    [Fact]
    public void ASectionWithoutCoins_LeavesCoinsNonExistent()
    {
        using var scene = new FlowScene(coins: 100);
        // The scene is closed before the file is written, so that a save made by the closing run
        // cannot replace the hand-written one.
        scene.Close();
        scene.WriteSaveFile("{\"currency_manager\":{\"amounts\":{\"gems\":5}}}");

        scene.Restart();

        // A readable section replaces the starting amounts as a whole: coins are absent from it
        // and do not fall back to 100.
        Assert.Equal(0, scene.Currency.GetAmount("coins"));
        Assert.False(scene.Currency.TrySpend("coins", 0));
        Assert.Contains(string.Format(Missing, "coins"), scene.Log.Errors);
    }

    /// <summary>
    /// An unusable amount or section falls back to the starting 100. The fraction 2.5 is the
    /// exception: it is kept as 2, but is reported like the others.
    /// </summary>
    [Theory]
    [InlineData("{\"currency_manager\":{\"amounts\":{\"coins\":\"lots\"}}}", 100, true)]
    [InlineData("{\"currency_manager\":{\"amounts\":{\"coins\":2.5}}}", 2, true)]
    [InlineData("{\"currency_manager\":{\"amounts\":[1]}}", 100, true)]
    [InlineData("{\"currency_manager\":7}", 100, true)]
    public void AMalformedSection_IsReported_AndNeverStopsStartUp(string file, int coins, bool coinsExist)
    {
        using var scene = new FlowScene(coins: 100);
        scene.Close();
        scene.WriteSaveFile(file);

        scene.Restart();

        // A spend of zero probes whether the currency exists without altering the amount checked
        // next.
        Assert.Equal(coinsExist, scene.Currency.TrySpend("coins", 0));
        Assert.Equal(coins, scene.Currency.GetAmount("coins"));
        Assert.Contains(scene.Log.Errors, e => e.StartsWith("[CurrencyManager] LoadSave | ", StringComparison.Ordinal));
        // The rejected save is kept once, beside the new one, and must still hold the exact text
        // that was read.
        var copy = Assert.Single(Directory.GetFiles(scene.DataPath, FileNames.Save + ".bad-*"));
        Assert.Equal(file, Polyfit.Tests.Framework.Core.PlainSave.Read(copy));
    }
}
