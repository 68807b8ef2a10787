/*
 * Pins down when component hooks fire as objects are created, activated, disabled, paused and
 * destroyed. Most tests attach a Recorder that writes into a shared journal, advance the headless
 * host with Step, and compare the journal with an exact sequence. Clearing the journal between
 * phases keeps earlier hooks out of the next comparison. Hooks caused by activation appear at
 * once, whereas Start, the updates and destruction wait for a step.
 */
using Polyfit.Engine;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;

namespace Polyfit.Engine.Tests.Core;

public class LifecycleTests
{
    private static Recorder Add(SceneObject o, List<string> journal, string label)
    {
        // Set the journal before Awake runs: add to an inactive holder, then activate.
        var r = new Recorder();
        // AddComponent on an active object runs Awake and OnEnable before it returns, so the
        // journal and label must be in place first; set later, those two entries would land in the
        // recorder's own default list.
        r.Journal = journal;
        r.Label = label;
        o.AddComponent(r);
        return r;
    }

    [Fact]
    public void HooksRunInOrderFromCreationToDestruction()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var o = new SceneObject("a");
        Add(o, journal, "a");
        Assert.Equal(["a:Awake", "a:OnEnable"], journal);

        f.Host.Step();
        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate"], journal);

        journal.Clear();
        o.Destroy();
        Assert.True(o.IsAlive); // deferred to the end of the frame
        f.Host.Step();
        // An object marked for destruction still gets this frame's Update and LateUpdate before it
        // is disabled and destroyed.
        Assert.Equal(["a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy"], journal);
        Assert.False(o.IsAlive);
        Assert.False(SceneObject.IsLive(o));
    }

    [Fact]
    public void ObjectCreatedInactiveWakes_WhenFirstActivated()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child", parent);
        var r = Add(child, journal, "c");
        f.Host.Step();
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag stays true while the parent's hides it, which is why activating the
        // parent alone is enough to wake it.
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        Assert.Equal(["c:Awake", "c:OnEnable"], journal);
        f.Host.Step();
        Assert.Equal(["c:Awake", "c:OnEnable", "c:Start", "c:Update", "c:LateUpdate"], journal);

        journal.Clear();
        // No step separates the two calls, so both hooks must fire inside SetActive itself.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["c:OnDisable", "c:OnEnable"], journal); // Awake and Start only once
        Assert.True(r.IsActiveAndEnabled);
    }

    [Fact]
    public void DestroyedObjectThatNeverWokeGetsNoDestroyHook()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var o = new SceneObject("sleeper");
        o.SetActive(false);
        // OnDestroy is paired with Awake: a component that was never awake is removed without
        // either hook.
        Add(o, journal, "s");
        o.Destroy();
        f.Host.Step();
        Assert.Empty(journal);
        Assert.False(o.IsAlive);
    }

    [Fact]
    public void DisablingAComponentSkipsItsUpdates_AndEnablingStartsIt()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var o = new SceneObject("a");
        var r = Add(o, journal, "a");
        // Awake and OnEnable have already run by now, but Start has not. Disabling before the
        // first step postpones Start until the component is enabled and a frame runs.
        r.Enabled = false;
        f.Host.Step();
        Assert.Equal(["a:Awake", "a:OnEnable", "a:OnDisable"], journal);
        journal.Clear();
        r.Enabled = true;
        f.Host.Step();
        Assert.Equal(["a:OnEnable", "a:Start", "a:Update", "a:LateUpdate"], journal);
    }

    [Fact]
    public void DestroyingAParentDestroysChildren_AndComponentLookupsTreatThemAsNone()
    {
        using var f = new EngineFixture();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        var r = child.AddComponent<Recorder>();
        Assert.Same(r, SceneManager.Find<Recorder>());
        // Destroying the parent takes the child and its component along, and Find then returns
        // null for a component whose reference the test still holds.
        parent.Destroy();
        f.Host.Step();
        Assert.False(child.IsAlive);
        Assert.False(r.IsAlive);
        Assert.Null(SceneManager.Find<Recorder>());
        Assert.Empty(f.Host.Runtime.Roots);
    }

    [Fact]
    public void PauseResume_AndQuitReachActiveComponents()
    {
        // The journal lives outside the using block because Quit, OnDisable and OnDestroy are
        // written while the fixture is disposed, and the assertion has to come after that.
        var journal = new List<string>();
        using (var f = new EngineFixture())
        {
            Add(new SceneObject("a"), journal, "a");
            f.Host.Step();
            journal.Clear();
            f.Host.Pause();
            f.Host.Pause(); // no second notification
            f.Host.Resume();
        }
        Assert.Equal(["a:Pause", "a:Resume", "a:Quit", "a:OnDisable", "a:OnDestroy"], journal);
    }

    [Fact]
    public void AFailingHookIsLogged_AndTheFrameGoesOn()
    {
        using var f = new EngineFixture();
        var errors = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
            {
                errors.Add(message);
            }
        }
        // MessageLogged is a static event, so the handler is removed in the finally block; left
        // attached, it would keep collecting messages from later tests.
        Log.MessageLogged += OnLog;
        try
        {
            new SceneObject("bad").AddComponent<Thrower>();
            var journal = new List<string>();
            Add(new SceneObject("good"), journal, "g");
            f.Host.Step();
            Assert.Contains("g:Update", journal);
            // The logged error names the component type and the failing hook, while the other
            // object's Update in the same frame still runs.
            Assert.Contains(errors, e => e.Contains("[Thrower] Update failed", StringComparison.Ordinal));
        }
        finally { Log.MessageLogged -= OnLog; }
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void SiblingOrder_AndReparenting()
    {
        using var f = new EngineFixture();
        var p = new SceneObject("p");
        var a = new SceneObject("a", p);
        var b = new SceneObject("b", p);
        var c = new SceneObject("c", p);
        // The order goes from a, b, c to c, a, b. Index 99 then clamps to the last place, giving
        // c, b, a and leaving b at 1.
        c.SetSiblingIndex(0);
        Assert.Equal(["c", "a", "b"], p.Children.Select(x => x.Name));
        a.SetSiblingIndex(99);
        Assert.Equal(["c", "b", "a"], p.Children.Select(x => x.Name));
        Assert.Equal(1, b.SiblingIndex);

        var q = new SceneObject("q");
        q.SetActive(false);
        b.SetParent(q);
        Assert.Same(q, b.Parent);
        Assert.False(b.ActiveInHierarchy);
        Assert.Equal(["c", "a"], p.Children.Select(x => x.Name));
        // At this point b is a child of q, so making b the parent of q would close a loop; the
        // call leaves q a root.
        q.SetParent(b); // a cycle is refused
        Assert.Null(q.Parent);
    }
}
