/*
 * Checks how AppOpenConfig reads its JSON and hands the values to the controller. Only the ad unit
 * id is essential: without a usable one, parsing gives null and one error line, and there are no
 * app-open ads. Any other bad value is reported once and leaves its default in place. The host's
 * log capture shows what was reported.
 */
using Polyfit.Platform;
using Polyfit.Platform.Desktop;
using Polyfit.Services;
using Polyfit.Testing;

namespace Polyfit.Tests.Services;

public sealed class AppOpenConfigTests : IDisposable
{
    /// <summary>
    /// Starts the log capture that the tests read and supplies DataPath; each test instance has its
    /// own.
    /// </summary>
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheShippedConfiguration_IsComplete_AndPlainlyLocal()
    {
        var config = AppOpenConfig.Load(AppOpenConfig.DefaultPath);

        Assert.NotNull(config);
        Assert.Empty(host.Log.Errors);
        // The sample id used below has this length too: 11 characters of prefix, 16 digits, a
        // slash and 10 digits make 38.
        Assert.Equal(38, config.AdUnitId.Length);
        Assert.StartsWith(DesktopAppOpenAds.PublisherPrefix, config.AdUnitId, StringComparison.Ordinal);
        Assert.InRange(config.LaunchDeadlineSeconds, 3f, 15f);
        Assert.True(config.MaxRetriesInARow > 0);
    }

    [Fact]
    public void EveryValue_IsRead_AndAppliedToTheController()
    {
        // The deadline 4.5, the 7 retries and the 3 seconds away differ from the defaults 8, 12
        // and 60, so a value left unread would show.
        var config = AppOpenConfig.Parse("""
            {"adUnitId": "pf-app-pub-1111111111111111/2222222222", "launchDeadlineSeconds": 4.5, "maxRetriesInARow": 7,
             "service": {"seed": 9, "initDelaySeconds": 0.25, "loadDelaySeconds": {"min": 0.1, "max": 0.3}, "fillRate": 0.5,
               "displayFailRate": 0.1, "expirySeconds": 60, "closeAfterSeconds": 2, "valueMicros": 900, "minAwaySeconds": 3,
               "failureScript": [{"operation": "load", "count": 3, "code": "NetworkError"}, {"operation": "show", "count": 1},
                 {"operation": "initialize", "count": 1}]}}
            """)!;

        var s = config.Service;
        Assert.Equal((9, 0.25, 0.1, 0.3, 0.5, 0.1, 60.0, 2f, 900L, 3.0), (s.Seed, s.InitDelaySeconds, s.LoadDelayMinSeconds, s.LoadDelayMaxSeconds,
            s.FillRate, s.DisplayFailRate, s.ExpirySeconds, s.CloseAfterSeconds, s.ValueMicros, s.MinAwaySeconds));
        // Only the load step names its code. Without one, a show step gets DisplayFailed and an
        // initialize step NoFill.
        Assert.Equal(
            [new AppOpenFailureStep("load", 3, AppOpenAdError.NetworkError), new AppOpenFailureStep("show", 1, AppOpenAdError.DisplayFailed),
                new AppOpenFailureStep("initialize", 1, AppOpenAdError.NoFill)],
            s.FailureScript);
        var controller = new Polyfit.Engine.Core.SceneObject("c").AddComponent<AppOpenAdController>();
        config.ApplyTo(controller);
        Assert.Equal(("pf-app-pub-1111111111111111/2222222222", 4.5f, 7), (controller.adUnitId, controller.launchDeadlineSeconds, controller.maxRetriesInARow));
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// The cases are an array as root, no id, an id that is a number, and an id with too few
    /// digits.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("{}")]
    [InlineData("""{"adUnitId": 12}""")]
    [InlineData("""{"adUnitId": "pf-app-pub-1111/2222"}""")]
    public void WithoutAUsableUnitId_ThereAreNoAppOpenAds_AndOneErrorLine(string json)
    {
        Assert.Null(AppOpenConfig.Parse(json));
        var error = Assert.Single(host.Log.Errors);
        Assert.Contains("without app-open ads", error, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingFile_IsReported()
    {
        // The path lies in the test's data folder, where no such file exists. Load must answer
        // with null and one error line, not an exception.
        Assert.Null(AppOpenConfig.Load(Path.Combine(host.DataPath, "nothing.json")));
        Assert.Single(host.Log.Errors);
    }

    /// <summary>
    /// The second argument is text the error line must contain: the name of the bad field, or the
    /// words for a faulty script step.
    /// </summary>
    [Theory]
    [InlineData("""{"launchDeadlineSeconds": -1}""", "launchDeadlineSeconds")]
    [InlineData("""{"maxRetriesInARow": 2.5}""", "maxRetriesInARow")]
    [InlineData("""{"service": {"fillRate": 2}}""", "fillRate")]
    [InlineData("""{"service": {"minAwaySeconds": -5}}""", "minAwaySeconds")]
    [InlineData("""{"service": {"failureScript": [{"operation": "explode", "count": 1}]}}""", "failure script step")]
    [InlineData("""{"service": {"failureScript": [{"operation": "load", "count": 1, "code": "Boom"}]}}""", "failure script step")]
    [InlineData("""{"service": {"failureScript": {}}}""", "failureScript")]
    public void ABadValue_IsReported_AndKeepsItsDefault(string extra, string named)
    {
        // Position 1 is just after the opening brace, so {"launchDeadlineSeconds": -1} gains a
        // valid id in front. The comma that follows the id needs another member after it, which
        // each case has.
        var json = extra.Insert(1, "\"adUnitId\": \"pf-app-pub-1111111111111111/2222222222\", ");
        var config = AppOpenConfig.Parse(json)!;

        Assert.NotNull(config);
        Assert.Contains(named, Assert.Single(host.Log.Errors), StringComparison.Ordinal);
        // Checked in each case, not just for the field that is wrong, so one bad value must not
        // disturb the others either.
        Assert.Equal(8f, config.LaunchDeadlineSeconds);
        Assert.Equal(12, config.MaxRetriesInARow);
        Assert.Equal(new SimulatedAppOpenSettings().FillRate, config.Service.FillRate);
        Assert.Equal(60, config.Service.MinAwaySeconds);
        // A faulty step is dropped, and an object in place of the list gives no steps at all.
        Assert.Empty(config.Service.FailureScript);
    }
}
