/*
 * Checks the desktop install tracker through what it leaves behind: a file with one JSON record
 * per line, error log lines, and the status numbers passed to callbacks. Events tracked after
 * Start are held until the start delay has passed and a Tick writes them out; consent goes through
 * a prompt and is stored in the preferences. The base class supplies the host, its data folder and
 * the log.
 */
using System.Text.Json;
using Polyfit.Engine.Basics;
using Polyfit.Platform;
using Polyfit.Platform.Desktop;

namespace Polyfit.Tests.Platform.Desktop;

public sealed class DesktopTrackerTests : HostedTest
{
    /// <summary>
    /// Keeps each answer callback instead of calling it, so a test decides when and how the user
    /// answers and can count the questions asked.
    /// </summary>
    private sealed class Prompt : IConsentPrompt
    {
        public List<Action<bool>> Shown { get; } = [];

        public void Show(Action<bool> answered) => Shown.Add(answered);
    }

    private readonly Prompt prompt = new();

    private DesktopInstallTracker NewTracker() => new(host.DataPath, host.Host.Runtime.Services.Prefs, prompt);

    private static TrackerConfig Config() => new("polyfitlocal", TrackerEnvironment.Production)
    {
        LogLevel = TrackerLogLevel.Verbose,
        ExternalDeviceId = "device-1",
        StartDelay = 5.5,
    };

    /// <summary>
    /// Gives an empty list when the file does not exist. Clone detaches each element from its
    /// JsonDocument, so it stays usable on its own.
    /// </summary>
    private static List<JsonElement> Records(string path) =>
        File.Exists(path) ? [.. File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone())] : [];

    [Fact]
    public void EventsTrackedBeforeTheStartDelay_Wait_ThenAreWrittenInOrder()
    {
        var tracker = NewTracker();
        tracker.Start(Config());
        tracker.TrackEvent(new TrackerEvent("aaa111"));
        host.Host.Advance(2f);
        tracker.TrackEvent(new TrackerEvent("bbb222"));
        host.Host.Advance(3f);
        // The clock is at 2 + 3 = 5 s, still short of the 5.5 s delay, so this tick writes
        // nothing. The next 0.6 s brings it to 5.6 s.
        tracker.Tick();

        Assert.False(File.Exists(tracker.RecordPath));
        Assert.Equal(2, tracker.WaitingEvents);

        host.Host.Advance(0.6f);
        tracker.Tick();
        // Once the delay is over, an event is written straight away, with no further tick.
        tracker.TrackEvent(new TrackerEvent("ccc333"));

        var records = Records(tracker.RecordPath);
        Assert.Equal("session_start", records[0].GetProperty("event").GetString());
        Assert.Equal("production", records[0].GetProperty("parameters").GetProperty("environment").GetString());
        Assert.Equal(["aaa111", "bbb222", "ccc333"], records.Skip(1).Select(r => r.GetProperty("token").GetString()));
        // The first two events were tracked 2 s apart but written in the same tick, so differing
        // times prove that the record keeps the moment of tracking.
        Assert.True(records[1].GetProperty("time").GetDateTime() < records[2].GetProperty("time").GetDateTime());
        Assert.DoesNotContain("polyfitlocal", File.ReadAllText(tracker.RecordPath), StringComparison.Ordinal);
    }

    [Fact]
    public void EventsBeforeTheStart_AreDropped_WithOneErrorLine()
    {
        var tracker = NewTracker();
        tracker.TrackEvent(new TrackerEvent("aaa111"));
        tracker.TrackEvent(new TrackerEvent("bbb222"));
        tracker.Tick();

        // Two events are dropped but only the first reports it.
        Assert.Single(log.Errors);
        Assert.False(File.Exists(tracker.RecordPath));
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 2)]
    public void TheConsentQuestion_IsAskedOnce_AndItsAnswerIsKeptForLaterStarts(bool allow, int status)
    {
        var statuses = new List<int>();
        NewTracker().RequestTrackingAuthorization(statuses.Add);
        Assert.Empty(statuses);
        var answer = Assert.Single(prompt.Shown);

        answer(allow);
        Assert.Equal([status], statuses);

        // A later start on the same device: the answer is read back, nothing is asked.
        var data = host.DataPath;
        // The first host is closed before a second one opens on the same folder, so the answer
        // must come from stored preferences and not from memory. Both trackers share the prompt,
        // so a second question would be counted too.
        host.Close();
        using var later = new TestHost(data);
        new DesktopInstallTracker(data, later.Host.Runtime.Services.Prefs, prompt).RequestTrackingAuthorization(statuses.Add);
        Assert.Equal([status, status], statuses);
        Assert.Single(prompt.Shown);
    }

    [Fact]
    public void WithoutAPrompt_TheStatusIsNotAnswered()
    {
        var statuses = new List<int>();
        new DesktopInstallTracker(host.DataPath, host.Host.Runtime.Services.Prefs, null).RequestTrackingAuthorization(statuses.Add);

        // With no prompt to ask, the callback still runs, at once, with status 0.
        Assert.Equal([0], statuses);
    }
}
