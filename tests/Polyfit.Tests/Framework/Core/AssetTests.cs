/*
 * Checks how JSON files under AssetUtilities.ResourcesRoot become asset objects, and what a caller
 * gets when the file is absent, broken, partly wrong or outside that folder. The root is static
 * state, so the constructor points it at a new temporary folder and Dispose puts the former value
 * back. A test writes the file it needs, loads it through AssetUtilities or TuningAsset.Instance,
 * and judges the outcome by the asset's fields and the lines LogCapture gathered.
 */
using Polyfit.Framework.Core;

namespace Polyfit.Tests.Framework.Core;

public sealed class AssetTests : IDisposable
{
    public sealed class TuningAsset : SingletonAsset<TuningAsset>
    {
        /// <summary>
        /// The default is 1, not int's own 0, so reading 1 shows that the initializer's value
        /// survived the load.
        /// </summary>
        public int speed = 1;
        public string label = "";
    }

    private readonly string root = TempFolder.NewPath("polyfit-resources");
    /// <summary>
    /// Field initializers run before the constructor body, so this still reads the root that was
    /// set before the test replaced it.
    /// </summary>
    private readonly string previousRoot = AssetUtilities.ResourcesRoot;
    private readonly LogCapture log = new();

    public AssetTests()
    {
        Directory.CreateDirectory(root);
        AssetUtilities.ResourcesRoot = root;
    }

    public void Dispose()
    {
        AssetUtilities.ResourcesRoot = previousRoot;
        log.Dispose();
        Directory.Delete(root, true);
    }

    [Fact]
    public void CreateFromResources_ReadsTheNamedAsset()
    {
        File.WriteAllText(Path.Combine(root, "tuning.json"), "{\"speed\":4,\"label\":\"fast\"}");
        var asset = AssetUtilities.CreateFromResources<TuningAsset>("tuning");
        Assert.Equal((4, "fast"), (asset.speed, asset.label));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void MissingAsset_GivesAFreshEmptyOneEachTimeAndSaysWhereItLooked()
    {
        var first = AssetUtilities.CreateFromResources<TuningAsset>("absent");
        var second = AssetUtilities.CreateFromResources<TuningAsset>("absent");
        Assert.NotSame(first, second);
        Assert.Equal(1, first.speed);
        // Assert.All passes on an empty list, so the count below is what proves that both loads
        // logged a line.
        Assert.All(log.Infos, line => Assert.Contains("Resources/absent.json", line, StringComparison.Ordinal));
        Assert.Equal(2, log.Infos.Count);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    public void BrokenAsset_IsReportedAndReplacedByAnEmptyOne(string content)
    {
        File.WriteAllText(Path.Combine(root, "broken.json"), content);
        Assert.Equal(1, AssetUtilities.CreateFromResources<TuningAsset>("broken").speed);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void AFieldOfAnotherKind_KeepsItsDefault_WithAnError_AndTheOthersAreRead()
    {
        File.WriteAllText(Path.Combine(root, "odd.json"), "{\"speed\":\"fast\",\"label\":\"slow\"}");
        var asset = AssetUtilities.CreateFromResources<TuningAsset>("odd");
        Assert.Equal((1, "slow"), (asset.speed, asset.label));
        Assert.Contains("\"speed\"", Assert.Single(log.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void NameThatLeavesTheResourcesFolder_IsRefused()
    {
        // For a root named x the file is x-outside.json beside it, which "../x-outside" would
        // reach; a speed of 9 would betray the read. Dispose removes only root, hence the finally.
        var outside = Path.Combine(Path.GetDirectoryName(root)!, Path.GetFileName(root) + "-outside.json");
        File.WriteAllText(outside, "{\"speed\":9}");
        try
        {
            var asset = AssetUtilities.CreateFromResources<TuningAsset>("../" + Path.GetFileName(root) + "-outside");
            Assert.Equal(1, asset.speed);
            Assert.Single(log.Errors);
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public void CreateFromAssetPath_OnlyLogsAnError()
    {
        Assert.NotNull(AssetUtilities.CreateFromAssetPath<TuningAsset>("Assets/Settings/tuning.asset"));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void SingletonAsset_LoadsTheResourceNamedAfterItsTypeOnce()
    {
        File.WriteAllText(Path.Combine(root, nameof(TuningAsset) + ".json"), "{\"speed\":7}");
        var instance = TuningAsset.Instance;
        // Rewriting the file to 8 after the first access shows that the second one does not read
        // it again.
        File.WriteAllText(Path.Combine(root, nameof(TuningAsset) + ".json"), "{\"speed\":8}");
        Assert.Same(instance, TuningAsset.Instance);
        Assert.Equal(7, instance.speed);
    }
}
