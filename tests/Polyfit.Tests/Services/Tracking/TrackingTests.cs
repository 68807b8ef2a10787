/*
 * Exercises the path from game events and the tracker component to the installed tracker, using a
 * ServiceFixture whose ScriptedTracker records what reaches it. AdjustEventHandler is static and
 * works on whatever configuration and platform services were installed last, so a test changes its
 * behaviour by installing others. The handler component starts the tracker as its object becomes
 * active and asks for tracking consent on the first host step; the test then supplies the answer.
 * Several tests also check that tokens stay out of the log.
 */
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Platform;
using Polyfit.Services;

namespace Polyfit.Tests.Services.Tracking;

public sealed class TrackingTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each case, so the recorded events and the log
    /// start afresh every time.
    /// </summary>
    private readonly ServiceFixture run = new();

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData(AdjustTrackEvent.app_open_ad_request, "aoreq0")]
    [InlineData(AdjustTrackEvent.interstitial_ad_show, "inshow")]
    [InlineData(AdjustTrackEvent.reward_ad_show, "rwshow")]
    public void SetTrackEvent_SendsOneEvent_WithTheTokenConfiguredForTheValue(AdjustTrackEvent value, string token)
    {
        AdjustEventHandler.SetTrackEvent(value);

        Assert.Equal([token], run.Tracker.Events);
        Assert.Equal(["[Adjust] Track event " + value], run.Log.Infos);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(12)]
    [InlineData(int.MaxValue)]
    public void SetTrackEvent_OutsideZeroToEleven_SendsAndLogsNothing(int value)
    {
        // The cast lets a number with no enum member through, so the range check has to happen at
        // run time: -1 lies just below the range and 12 just above it.
        AdjustEventHandler.SetTrackEvent((AdjustTrackEvent)value);

        Assert.Empty(run.Tracker.Events);
        Assert.Empty(run.Lines);
    }

    [Fact]
    public void SetTrackEvent_WithoutATrackerOrAToken_SendsNothing()
    {
        // This replaces the shipped configuration with one that knows a single token, so
        // reward_ad_fail has none while reward_ad_load still works.
        var config = ServicesConfig.Parse("""{ "tracker": { "eventTokens": { "reward_ad_load": "rwload" } } }""");
        config.Install();

        AdjustEventHandler.SetTrackEvent(AdjustTrackEvent.reward_ad_fail);
        AdjustEventHandler.SetTrackEvent(AdjustTrackEvent.reward_ad_load);

        Assert.Equal(["rwload"], run.Tracker.Events);
        Assert.Contains("[Adjust] There is no valid event token for reward_ad_fail; the event is not sent", run.Log.Errors);

        // These services have no tracker set. The old ScriptedTracker still holds its one event,
        // so a count of one afterwards shows that the last call reached nothing.
        PlatformServices.Install(new PlatformServices());
        AdjustEventHandler.SetTrackEvent(AdjustTrackEvent.reward_ad_load);
        Assert.Single(run.Tracker.Events);
    }

    [Fact]
    public void TheShippedConfiguration_HasTwelveDistinctEventTokens_AndAnAppTokenOfTheTrackersForm()
    {
        // The fixture has already loaded and installed the shipped configuration, so an empty
        // error list means that nothing in it was refused.
        Assert.Empty(run.Log.Errors);
        Assert.Equal(12, run.Config.EventTokenCount);
        string[] tokens = [.. Enum.GetValues<AdjustTrackEvent>().Select(v => run.Config.EventToken(v)!)];
        Assert.All(tokens, t => Assert.True(ServicesConfig.IsEventTokenForm(t), t));
        Assert.Equal(12, tokens.Distinct().Count());
        Assert.True(ServicesConfig.IsAppTokenForm(run.Config.TrackerAppToken));
    }

    [Theory]
    [InlineData("\"ABC123\"", "is not six lowercase letters or digits")]
    [InlineData("\"abc12\"", "is not six lowercase letters or digits")]
    [InlineData("7", "is not six lowercase letters or digits")]
    [InlineData("\"aoreq0\"", "is used by another event too")]
    public void ABadEventToken_IsReported_WithoutItsValue_AndThatEventIsOff(string token, string complaint)
    {
        run.Log.Clear();
        // The token is pasted in as raw JSON, which is why the string cases carry their own quotes
        // and 7 arrives as a number. In the duplicate case app_open_ad_request comes first and
        // keeps aoreq0; reward_ad_show is the one refused.
        var config = ServicesConfig.Parse("{ \"tracker\": { \"eventTokens\": { \"app_open_ad_request\": \"aoreq0\", \"reward_ad_show\": " + token + " } } }");

        Assert.Null(config.EventToken(AdjustTrackEvent.reward_ad_show));
        Assert.Equal("aoreq0", config.EventToken(AdjustTrackEvent.app_open_ad_request));
        var line = Assert.Single(run.Log.Errors, l => l.Contains("reward_ad_show", StringComparison.Ordinal));
        Assert.Contains(complaint, line, StringComparison.Ordinal);
        // The quotes are trimmed first, since they belong to the JSON and a leaked value could
        // appear in the line without them.
        Assert.DoesNotContain(token.Trim('"'), line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Adds the component while its object is inactive, so that the token is in place before
    /// activation starts the tracker. By the time this returns, the start has been made or refused;
    /// no host step is needed.
    /// </summary>
    private AdjustSdkHandller AddHandler(string token)
    {
        var obj = new SceneObject("tracker");
        obj.SetActive(false);
        var handler = obj.AddComponent<AdjustSdkHandller>();
        handler.m_app_token = token;
        obj.SetActive(true);
        return handler;
    }

    [Fact]
    public void TheHandler_StartsTheTracker_InProduction_Verbose_WithTheDeviceId_AfterFiveAndAHalfSeconds()
    {
        var handler = AddHandler(run.Config.TrackerAppToken);

        var start = Assert.Single(run.Tracker.Starts);
        Assert.Equal(run.Config.TrackerAppToken, start.AppToken);
        Assert.Equal(TrackerEnvironment.Production, start.Environment);
        Assert.Equal(TrackerLogLevel.Verbose, start.LogLevel);
        Assert.Equal(5.5, start.StartDelay);
        Assert.Equal(AppInfo.DeviceId, handler.externalId);
        Assert.Equal(handler.externalId, start.ExternalDeviceId);
        Assert.Contains("deviceUniqueIdentifier = " + handler.externalId, run.Log.Infos);
        // Lines gathers debug, info, warning and error output, so the app token may not appear at
        // any level.
        Assert.DoesNotContain(run.Lines, l => l.Contains(run.Config.TrackerAppToken, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("")]
    [InlineData("polyfit")]
    [InlineData("POLYFITLOCAL")]
    [InlineData("polyfit-loca")]
    [InlineData("polyfitlocal0")]
    public void AnEmptyOrMalformedAppToken_IsAnErrorLine_AndTheTrackerDoesNotStart(string token)
    {
        AddHandler(token);

        Assert.Empty(run.Tracker.Starts);
        var error = Assert.Single(run.Log.Errors);
        Assert.EndsWith("; the tracker is not started", error, StringComparison.Ordinal);
        // A token of length zero is skipped because every text contains it, and the check would
        // fail.
        if (token.Length > 0)
        {
            Assert.DoesNotContain(token, error, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData(0, "The user has not responded to the access prompt yet.")]
    [InlineData(1, "Access to app-related data is blocked at the device level.")]
    [InlineData(2, "The user has denied access to app-related data for device tracking.")]
    [InlineData(3, "The user has approved access to app-related data for device tracking.")]
    [InlineData(4, null)]
    public void TheConsentStatus_WritesItsLine_WhenFirstActive(int status, string? line)
    {
        AddHandler(run.Config.TrackerAppToken);
        // Activation alone must not ask for consent; the request comes with the first step.
        Assert.Equal(0, run.Tracker.AuthorizationRequests);
        run.Host.Step();
        Assert.Equal(1, run.Tracker.AuthorizationRequests);
        // Starting the tracker has already logged lines such as the device identifier; clearing
        // them leaves only what the answer writes.
        run.Log.Clear();

        // Answer runs the stored callbacks before it returns, so the log can be checked at once.
        // Status 4 has no text and must add no info line.
        run.Tracker.Answer(status);

        Assert.Equal(line == null ? [] : [line], run.Log.Infos);
    }
}
