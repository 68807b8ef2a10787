/*
 * Checks the event hub's table of payload types, its check of each payload against that table, and
 * when events are delivered. The constructor creates a hub and runs one frame, so in most tests a
 * sent event reaches its handlers at once. The last test needs the state before that frame and
 * therefore builds a host and hub of its own.
 */
using Polyfit.Engine.Core;
using Polyfit.Game.Flow;

namespace Polyfit.Tests.Game.Flow;

public sealed class GameEventsTests : HostedTest
{
    /// <summary>
    /// The hub appends the event id to this text, and to the one below, so the expected log line is
    /// the constant followed by the id.
    /// </summary>
    private const string CountMessage = "[EventManager] Number of data items does not match number of types the event is expecting, eventId: ";
    private const string TypeMessage = "[EventManager] Mismatched data type for event, eventId: ";

    private readonly GameEventManager hub;

    public GameEventsTests()
    {
        hub = new SceneObject("game_event_manager").AddComponent<GameEventManager>();
        // Until the first frame the hub holds events back; without this step the handlers would
        // have received nothing when the assertions run.
        host.Host.Step();
    }

    [Fact]
    public void Table_HoldsTheFourEventsInOrder()
    {
        Assert.Equal(["BundleSelected", "PackSelected", "ActiveLevelCompleted", "LevelStarted"], GameEventManager.DataTypes.Keys);
        // The literal names above pin the strings themselves; this pins the constants to the same
        // strings in the same order.
        Assert.Equal(
            [GameEventManager.BundleSelectedEventId, GameEventManager.PackSelectedEventId, GameEventManager.ActiveLevelCompletedEventId, GameEventManager.LevelStartedEventId],
            GameEventManager.DataTypes.Keys);
        Assert.Equal([typeof(BundleInfo)], GameEventManager.DataTypes["BundleSelected"]);
        Assert.Equal([typeof(PackInfo)], GameEventManager.DataTypes["PackSelected"]);
        Assert.Empty(GameEventManager.DataTypes["ActiveLevelCompleted"]);
        Assert.Empty(GameEventManager.DataTypes["LevelStarted"]);
        Assert.Same(hub, GameEventManager.Instance);
    }

    /// <summary>
    /// Event id, payload, and the expected error or null. An event without types refuses any
    /// payload: LevelStarted with one item gives the count error, not the type error.
    /// </summary>
    public static TheoryData<string, object[], string?> Sends => new()
    {
        { "BundleSelected", [new BundleInfo()], null },
        { "BundleSelected", [new BundleInfo(), new BundleInfo()], CountMessage },
        { "BundleSelected", [new PackInfo()], TypeMessage },
        { "PackSelected", [new PackInfo()], null },
        { "PackSelected", [new BundleInfo()], TypeMessage },
        { "LevelStarted", [], null },
        { "LevelStarted", [new PackInfo()], CountMessage },
        { "ActiveLevelCompleted", [], null },
        { "ActiveLevelCompleted", [1], CountMessage },
    };

    [Theory]
    [MemberData(nameof(Sends))]
    public void Payloads_AreCheckedAgainstTheTable(string eventId, object[] data, string? expectedError)
    {
        var received = new List<object[]>();
        hub.RegisterEventHandler(eventId, (_, d) => received.Add(d));

        hub.SendEvent(eventId, data);

        if (expectedError == null)
        {
            // The handler gets the very array that was sent, not a copy.
            Assert.Same(data, Assert.Single(received));
            Assert.Empty(log.Errors);
        }
        else
        {
            // A refused event is logged once and reaches no handler.
            Assert.Empty(received);
            Assert.Equal([expectedError + eventId], log.Errors);
        }
    }

    [Fact]
    public void BundleSelectedDuringSetUp_ReachesAHandlerRegisteredBeforeTheSend_OnTheFirstFrame()
    {
        // The shared host has already run its first frame, so set-up can only be tested on a new
        // one.
        host.Dispose();
        using var fresh = new TestHost();
        var setUpHub = new SceneObject("game_event_manager").AddComponent<GameEventManager>();
        var bundle = new BundleInfo { bundleName = "first" };
        BundleInfo? seen = null;
        setUpHub.RegisterEventHandler(GameEventManager.BundleSelectedEventId, (_, d) => seen = (BundleInfo)d[0]);

        setUpHub.SendEvent(GameEventManager.BundleSelectedEventId, [bundle]);
        // The send is held until the first frame, although a handler is already registered.
        Assert.Null(seen);

        fresh.Host.Step();
        Assert.Same(bundle, seen);
    }
}
