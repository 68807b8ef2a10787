/*
 * Checks how AdsConfig turns JSON into controller keys and simulated network settings. The tests
 * parse the shipped file, edited copies of it or broken text, then compare the result with the
 * error lines captured by the base class. A document that cannot be used gives null and one error
 * line, while a single bad value is reported and the rest is kept.
 */
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Platform;
using Polyfit.Platform.Desktop;
using Polyfit.Services;

namespace Polyfit.Tests.Services;

public sealed class AdsConfigTests : HostedTest
{
    /// <summary>
    /// Read from disk at each use, so a test that edits the text works on its own copy.
    /// </summary>
    private static string Shipped => File.ReadAllText(RepoFiles.Require("assets/config/" + AdsConfig.DefaultFileName));

    [Fact]
    public void TheShippedConfiguration_ReadsWithoutComplaint_AndItsValuesHaveTheirForms()
    {
        var config = AdsConfig.Parse(Shipped)!;
        var holder = new SceneObject("c");
        // The holder is never activated, so the controller only receives the values that ApplyTo
        // copies.
        holder.SetActive(false);
        var controller = holder.AddComponent<AdControllerMax>();

        config.ApplyTo(controller);

        Assert.Empty(log.Errors);
        Assert.Equal(RuntimePlatform.Android, config.Platform);
        Assert.True(config.RewardValue > 0);
        Assert.True(DesktopAdNetwork.IsSdkKeyWellFormed(controller.maxSdkKey_Android));
        Assert.Equal(controller.maxSdkKey_Android, controller.maxSdkKey_IOS);
        string[] ids = [controller.interstialKey_IOS, controller.interstialKey_Android, controller.rewardedKey_IOS, controller.rewardedKey_Android,
            controller.app_open_IOS, controller.app_open_Android];
        Assert.All(ids, id => Assert.True(DesktopAdNetwork.IsUnitIdWellFormed(id), id));
        // The same id under two keys would leave fewer than six distinct values, which catches a
        // copied key.
        Assert.Equal(ids.Length, ids.Distinct().Count());
    }

    /// <summary>
    /// The cases are text that is no JSON, an array as root, a controller section with a single
    /// key, and a document without a controller section.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"controller\": {\"maxSdkKey_IOS\": \"x\"}}")]
    [InlineData("{\"network\": {}}")]
    public void AMalformedConfiguration_IsOneErrorLine_AndNoAds(string json)
    {
        Assert.Null(AdsConfig.Parse(json));

        Assert.Single(log.Errors);
        Assert.Contains("the game runs without ads", log.Errors[0], StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingFile_IsOneErrorLine_AndNoAds()
    {
        Assert.Null(AdsConfig.Load(Path.Combine(host.DataPath, "nothing", "ads.json")));

        Assert.Single(log.Errors);
    }

    [Theory]
    [InlineData("\"reward_Value\": 0,")]
    [InlineData("\"reward_Value\": -3,")]
    [InlineData("\"reward_Value\": \"25\",")]
    [InlineData("")]
    public void AMissingOrNonPositiveReward_IsReported_AndPaysNothing(string reward)
    {
        // The first replacement handles the entry followed by a comma. The second handles it as
        // the last entry, where it becomes "x": 0 so that the JSON stays valid without a trailing
        // comma.
        var json = Shipped.Replace("\"reward_Value\": 25,", reward, StringComparison.Ordinal).Replace("\"reward_Value\": 25", "\"x\": 0", StringComparison.Ordinal);

        var config = AdsConfig.Parse(json)!;

        Assert.Equal(0, config.RewardValue);
        Assert.Single(log.Errors, e => e.Contains("reward_Value", StringComparison.Ordinal));
    }

    [Fact]
    public void NetworkValues_AreRead_AndABadOneKeepsItsDefaultWithAnErrorLine()
    {
        var document = System.Text.Json.Nodes.JsonNode.Parse(Shipped)!.AsObject();
        document["network"] = System.Text.Json.Nodes.JsonNode.Parse("{\"seed\": 9, \"fillRate\": 1.5, \"rewardedSeconds\": 4, "
            + "\"loadDelaySeconds\": {\"min\": 0.1, \"max\": 0.2}, \"failureScript\": [{\"format\": \"interstitial\", \"loads\": 6}, "
            + "{\"format\": \"banner\", \"loads\": 1}]}");
        var json = document.ToJsonString();

        var network = AdsConfig.Parse(json)!.Network;

        // 1.5 is no valid rate, so FillRate stays at its default of 0.9 while its neighbours are
        // read.
        Assert.Equal((9, 0.9, 4f, 0.1, 0.2), (network.Seed, network.FillRate, network.RewardedSeconds, network.LoadDelayMinSeconds, network.LoadDelayMaxSeconds));
        // The step for the banner format is dropped and the interstitial one kept; having no code
        // of its own, it gets NoFill. With the fill rate that makes the two error lines below.
        Assert.Equal([new AdFailureScript("interstitial", 6, AdErrorCode.NoFill)], network.FailureScript);
        Assert.Equal(2, log.Errors.Count);
    }
}
