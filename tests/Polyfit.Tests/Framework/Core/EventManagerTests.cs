/*
 * Specifies how an EventManager hub accepts, holds and delivers events, using a small hub with
 * three event ids. A send is dropped if its id never had a handler; otherwise its data is checked
 * against the hub's table, and it is delivered at once or, before the first frame, held until the
 * host steps. Whether a test steps the host before or after sending therefore decides which path
 * it takes. Recorder and the calls lists show what handlers received, and the log shows what was
 * refused.
 */
using Polyfit.Engine.Core;
using Polyfit.Framework.Core;

namespace Polyfit.Tests.Framework.Core;

public sealed class EventManagerTests : HostedTest
{
    private class Payload;

    /// <summary>
    /// Shows that the type check is exact: this is assignable to Payload, yet it is refused where
    /// Payload is listed.
    /// </summary>
    private sealed class DerivedPayload : Payload;

    private sealed class TestHub : EventManager<TestHub>
    {
        /// <summary>
        /// Lists the types each id expects, in order. "Empty" expects no data at all, and "Unknown"
        /// is absent, which is what brings out the unknown-id error.
        /// </summary>
        public static readonly Dictionary<string, List<Type>> Table = new()
        {
            ["One"] = [typeof(Payload)],
            ["Two"] = [typeof(Payload), typeof(int)],
            ["Empty"] = [],
        };

        protected override Dictionary<string, List<Type>> GetEventDataTypes() => Table;
    }

    private sealed class Recorder
    {
        public readonly List<string> Calls;
        /// <summary>
        /// Keeps the very arrays received, not copies, so a test can check that the sender's own
        /// array arrives.
        /// </summary>
        public readonly List<object[]> Data = [];
        private readonly string name;

        public Recorder(string name = "r", List<string>? calls = null)
        {
            this.name = name;
            // Passing one list to several recorders puts their calls in a single sequence, which
            // makes the order between handlers visible.
            Calls = calls ?? [];
        }

        public void Handle(string eventId, object[] data)
        {
            Calls.Add(name + ":" + eventId);
            Data.Add(data);
        }
    }

    /// <summary>
    /// These three are prefixes: the hub adds the event id, and the tests compare whole lines, so
    /// the text must match the hub's to the letter, trailing space included.
    /// </summary>
    private const string UnknownMessage = "[EventManager] Event Id does not exists in the data types dictionary, eventId: ";
    private const string CountMessage = "[EventManager] Number of data items does not match number of types the event is expecting, eventId: ";
    private const string TypeMessage = "[EventManager] Mismatched data type for event, eventId: ";

    private readonly TestHub hub;

    /// <summary>
    /// No frame has run when the constructor ends, so each test starts in the state where events
    /// are held.
    /// </summary>
    public EventManagerTests() => hub = new SceneObject("hub").AddComponent<TestHub>();

    [Fact]
    public void EventSentBeforeTheFirstFrame_IsHeldAndDeliveredOnceOnTheFirstFrame()
    {
        var recorder = new Recorder();
        hub.RegisterEventHandler("One", recorder.Handle);
        object[] data = [new Payload()];

        hub.SendEvent("One", data);
        Assert.Empty(recorder.Calls);

        host.Host.Step();
        Assert.Equal(["r:One"], recorder.Calls);
        Assert.Same(data, recorder.Data[0]);

        // Three more frames show that the held event was removed once delivered and is not sent
        // again.
        host.Host.RunFrames(3);
        Assert.Single(recorder.Calls);
    }

    [Fact]
    public void EventSentBeforeAnyRegistration_IsNeverDelivered()
    {
        var recorder = new Recorder();
        // At this moment the id has no handler, so the event is dropped rather than held, and
        // registering on the next line cannot bring it back.
        hub.SendEvent("One", [new Payload()]);
        hub.RegisterEventHandler("One", recorder.Handle);

        host.Host.RunFrames(2);

        Assert.Empty(recorder.Calls);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void HeldEvents_GoOutInOrderToTheHandlersRegisteredByTheFirstFrame()
    {
        var first = new Recorder("a");
        var calls = new List<string>();
        hub.RegisterEventHandler("One", (id, _) => calls.Add("a:" + id));
        hub.RegisterEventHandler("Empty", (id, _) => calls.Add("a:" + id));
        hub.RegisterEventHandler("One", first.Handle);

        hub.SendEvent("Empty", []);
        hub.SendEvent("One", [new Payload()]);
        // Handlers are looked up at delivery, not at sending: this one joins after both sends and
        // still runs, while first leaves before the frame and gets nothing.
        hub.RegisterEventHandler("One", (id, _) => calls.Add("late:" + id));
        hub.UnRegisterEventHandler("One", first.Handle);
        host.Host.Step();

        Assert.Equal(["a:Empty", "a:One", "late:One"], calls);
        Assert.Empty(first.Calls);
    }

    /// <summary>
    /// A null third value means the data is accepted. The rows show that types are compared by
    /// position and exactly, so 5L is not an int, and that a null item counts as a mismatch.
    /// </summary>
    public static TheoryData<string, object?[], string?> CheckCases => new()
    {
        { "One", [new Payload()], null },
        { "One", [new Payload(), new Payload()], CountMessage },
        { "One", [], CountMessage },
        { "One", [new DerivedPayload()], TypeMessage },
        { "One", ["text"], TypeMessage },
        { "One", [null], TypeMessage },
        { "Two", [new Payload(), 5], null },
        { "Two", [new Payload(), 5L], TypeMessage },
        { "Two", [5, new Payload()], TypeMessage },
        { "Empty", [], null },
        { "Empty", [1], CountMessage },
        { "Unknown", [], UnknownMessage },
    };

    [Theory]
    [MemberData(nameof(CheckCases))]
    public void Payload_IsCheckedAgainstTheTable(string eventId, object?[] data, string? expectedError)
    {
        var recorder = new Recorder();
        // Without a registration the send would be dropped unchecked, and no error would appear
        // for the bad rows. The step that follows ends the holding phase, so accepted events
        // arrive within SendEvent.
        hub.RegisterEventHandler(eventId, recorder.Handle);
        host.Host.Step();

        hub.SendEvent(eventId, data!);

        if (expectedError == null)
        {
            Assert.Single(recorder.Calls);
            Assert.Empty(log.Errors);
        }
        else
        {
            Assert.Empty(recorder.Calls);
            Assert.Equal([expectedError + eventId], log.Errors);
        }
    }

    [Fact]
    public void RejectedEventBeforeTheFirstFrame_IsNotHeld()
    {
        var recorder = new Recorder();
        hub.RegisterEventHandler("One", recorder.Handle);
        // The check applies while events are being held too: after the step there is one error
        // line and no call.
        hub.SendEvent("One", ["wrong"]);
        host.Host.Step();

        Assert.Empty(recorder.Calls);
        Assert.Equal([TypeMessage + "One"], log.Errors);
    }

    [Fact]
    public void UnknownIdWithAHandler_LogsOnEverySend()
    {
        hub.RegisterEventHandler("Unknown", new Recorder().Handle);
        host.Host.Step();
        hub.SendEvent("Unknown", []);
        hub.SendEvent("Unknown", []);
        Assert.Equal([UnknownMessage + "Unknown", UnknownMessage + "Unknown"], log.Errors);
    }

    [Fact]
    public void IdWithoutAnyRegistration_IsDroppedSilently()
    {
        host.Host.Step();
        // No handler was ever registered, so the send ends before the table is consulted; neither
        // the wrong type nor the missing id is reported.
        hub.SendEvent("One", ["wrong type, but never checked"]);
        hub.SendEvent("Unknown", []);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void AfterTheLastHandlerLeaves_TheIdIsStillChecked()
    {
        var recorder = new Recorder();
        hub.RegisterEventHandler("One", recorder.Handle);
        // The id stays known after its only handler leaves. A valid payload then reaches nobody in
        // silence, while the empty one below still gives a count error.
        hub.UnRegisterEventHandler("One", recorder.Handle);
        host.Host.Step();

        hub.SendEvent("One", [new Payload()]);
        hub.SendEvent("One", []);

        Assert.Empty(recorder.Calls);
        Assert.Equal([CountMessage + "One"], log.Errors);
    }

    [Fact]
    public void DoubleRegistration_CallsTwice_AndOneUnregistrationLeavesOne()
    {
        var calls = new List<string>();
        var recorder = new Recorder("r", calls);
        var other = new Recorder("o", calls);
        hub.RegisterEventHandler("Empty", recorder.Handle);
        hub.RegisterEventHandler("Empty", other.Handle);
        hub.RegisterEventHandler("Empty", recorder.Handle);
        host.Host.Step();

        hub.SendEvent("Empty", []);
        Assert.Equal(["r:Empty", "o:Empty", "r:Empty"], calls);

        // Removal takes the first equal entry: same method on the same object.
        hub.UnRegisterEventHandler("Empty", recorder.Handle);
        // Unregistering from an id that never had a handler must neither throw nor touch the other
        // lists.
        hub.UnRegisterEventHandler("Never", recorder.Handle);
        calls.Clear();
        hub.SendEvent("Empty", []);
        Assert.Equal(["o:Empty", "r:Empty"], calls);
    }

    [Fact]
    public void HandlersChangingTheListDuringDispatch_FollowTheIndexWalk()
    {
        var calls = new List<string>();
        // Declared as null first because the lambda refers to its own variable, and C# demands a
        // definite assignment before the capture.
        EventManager<TestHub>.EventHandler? a = null;
        EventManager<TestHub>.EventHandler b = (_, _) => calls.Add("b");
        EventManager<TestHub>.EventHandler c = (_, _) => calls.Add("c");
        EventManager<TestHub>.EventHandler added = (_, _) => calls.Add("added");
        var addedOnce = false;
        a = (_, _) =>
        {
            calls.Add("a");
            hub.UnRegisterEventHandler("Empty", a!);
            if (!addedOnce)
            {
                addedOnce = true;
                hub.RegisterEventHandler("Empty", added);
            }
        };
        hub.RegisterEventHandler("Empty", a);
        hub.RegisterEventHandler("Empty", b);
        hub.RegisterEventHandler("Empty", c);
        host.Host.Step();

        // a removes itself, so b slides into the current place and is skipped; the handler a adds runs at the end.
        hub.SendEvent("Empty", []);
        // The list starts as a, b, c. Once a has run at index 0 it is b, c, added, so index 1 is c
        // and index 2 is added.
        Assert.Equal(["a", "c", "added"], calls);

        calls.Clear();
        // A second walk over the settled list reaches b, so it was skipped for that one dispatch
        // and not lost.
        hub.SendEvent("Empty", []);
        Assert.Equal(["b", "c", "added"], calls);
    }

    [Fact]
    public void FailingHandler_IsLogged_AndTheOthersStillRun()
    {
        var recorder = new Recorder();
        hub.RegisterEventHandler("Empty", (_, _) => throw new InvalidOperationException("boom"));
        hub.RegisterEventHandler("Empty", recorder.Handle);
        // Both sends come before the first frame, so the failures happen while held events are
        // replayed; they must stop neither the recorder nor the second event.
        hub.SendEvent("Empty", []);
        hub.SendEvent("Empty", []);
        host.Host.Step();

        Assert.Equal(2, recorder.Calls.Count);
        Assert.Equal(2, log.Errors.Count(e => e.StartsWith("[EventManager] Handler failed for event Empty", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Instance has to return the component the constructor added, not create another hub.
    /// </summary>
    [Fact]
    public void Hub_IsReachedAsItsOwnSingleInstance() => Assert.Same(hub, TestHub.Instance);
}
