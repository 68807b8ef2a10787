/*
 * Drives a PopupManager and its popups on a headless host to check showing, hiding, callbacks and
 * the list of active popups. The constructor registers four popups, each animating for 0.5 s,
 * which is four host steps of 0.125 s. A test calls Show or Hide, steps the host, then compares
 * states, alphas, captured logs and the journal that TestPopup writes. CloseRecord serves as the
 * close callback and keeps the arguments of its calls. xUnit creates and disposes a fresh instance
 * for each test, so no popup state carries over.
 */
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Framework.Ui;

namespace Polyfit.Tests.Framework.Ui.Popups;

public sealed class PopupTests : IDisposable
{
    private readonly UiTestHost host = new();
    private readonly PopupManager manager;
    private readonly Dictionary<string, TestPopup> popups = [];

    public PopupTests()
    {
        var managerObj = new SceneObject("popups");
        // Kept inactive until popupInfos is filled. The registry test finds the popups hidden
        // straight after this constructor, without a step, so the manager does its set-up when
        // SetActive(true) runs at the end.
        managerObj.SetActive(false);
        manager = managerObj.AddComponent<PopupManager>();
        foreach (var id in new[] { "a", "b", "locked", "zoom" })
        {
            var popup = UiTestHost.Obj("popup_" + id, managerObj).AddComponent<TestPopup>();
            popup.animDuration = 0.5f;
            // Only "locked" refuses the back key; the back-key tests depend on that difference.
            popup.canAndroidBackClosePopup = id != "locked";
            popups[id] = popup;
            manager.popupInfos.Add(new PopupManager.PopupInfo(id, popup));
        }

        var zoom = popups["zoom"];
        zoom.animType = Popup.AnimType.Zoom;
        zoom.animContainer = UiTestHost.Obj("panel", zoom.SceneObject).Rect;
        // A straight curve makes the panel's scale equal the elapsed fraction: 0.25 after one of
        // the four steps, 0.5 after two.
        zoom.animCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        managerObj.SetActive(true);
    }

    public void Dispose() => host.Dispose();

    private sealed class TestPopup : Popup
    {
        public List<string> Journal { get; } = [];

        protected override void OnShowing(object?[]? inData)
        {
            // Null data is written as "-", and the suffix records that the object is already
            // active by the time this hook runs.
            Journal.Add("showing " + (inData == null ? "-" : string.Join(",", inData)) + (SceneObject.ActiveSelf ? " active" : " inactive"));
        }

        protected override void OnHiding(bool cancelled)
        {
            Journal.Add("hiding " + cancelled);
            base.OnHiding(cancelled);
        }
    }

    private sealed class CloseRecord
    {
        public List<(bool Cancelled, object?[]? OutData)> Calls { get; } = [];

        /// <summary>
        /// Matches the shape of the close callback, so tests pass first.On directly to Show.
        /// </summary>
        public void On(bool cancelled, object?[]? outData) => Calls.Add((cancelled, outData));
    }

    [Fact]
    public void Registry_StartsEveryPopupHiddenAndInactive()
    {
        foreach (var popup in popups.Values)
        {
            Assert.Equal(Popup.State.Hidden, popup.CurrentState);
            Assert.False(popup.SceneObject.ActiveSelf);
            Assert.Equal(0f, popup.CG.Alpha);
        }

        // Four is the number of popups registered in the constructor; another id there affects
        // this count.
        Assert.Equal(4, host.Logs.Infos.Count(l => l == "RUN"));
    }

    [Fact]
    public void FadePopup_ShowsOverItsDurationAndIsListed()
    {
        var a = popups["a"];

        manager.Show("a", ["x", 3]);

        Assert.Equal(Popup.State.Showing, a.CurrentState);
        // No step has run yet, so OnShowing must be called inside Show itself.
        Assert.Equal(["showing x,3 active"], a.Journal);
        Assert.Equal([a], manager.ActivePopups);
        var alphas = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            // Checked before each step, so the popup may not count as shown until the fourth step
            // has finished the fade.
            Assert.Equal(Popup.State.Showing, a.CurrentState);
            host.Step();
            alphas.Add(a.CG.Alpha);
        }

        // A linear fade: each step adds 0.125 / 0.5 = 0.25.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], alphas);
        Assert.Equal(Popup.State.Shown, a.CurrentState);
        Assert.Contains("Activated This one  a", host.Logs.Infos);
    }

    [Fact]
    public void ShowingTheSamePopupTwice_IsDeniedAndKeepsTheFirstCallback()
    {
        var first = new CloseRecord();
        var second = new CloseRecord();
        manager.Show("a", null, first.On);

        manager.Show("a", null, second.On);

        Assert.Single(manager.ActivePopups);
        Assert.Contains("This Showing", host.Logs.Infos);
        Assert.Contains("Popup Denied", host.Logs.Infos);
        // Hiding is allowed in the middle of the fade-in and calls the callback at once, without a
        // step.
        popups["a"].Hide(false);
        Assert.Single(first.Calls);
        Assert.Empty(second.Calls);
    }

    [Fact]
    public void BackKey_ClosesTheLastShownPopupFirst()
    {
        var a = new CloseRecord();
        var b = new CloseRecord();
        manager.Show("a", null, a.On);
        manager.Show("b", null, b.On);

        Assert.True(manager.CloseActivePopup());
        // The back key reports a cancelled close without data, and only to the popup opened last.
        Assert.Equal([(true, (object?[]?)null)], b.Calls);
        Assert.Empty(a.Calls);
        Assert.Equal([popups["a"]], manager.ActivePopups);

        Assert.True(manager.CloseActivePopup());
        Assert.Single(a.Calls);
        Assert.True(a.Calls[0].Cancelled);
        // With the list empty the result is false, which tells the caller that the key was not
        // used.
        Assert.False(manager.CloseActivePopup());
    }

    [Fact]
    public void BackKey_WithATopPopupThatForbidsIt_IsSwallowedAndClosesNothing()
    {
        manager.Show("a");
        manager.Show("locked");

        // True although nothing closes: the top popup uses up the key, and "a" below it is not
        // tried instead.
        Assert.True(manager.CloseActivePopup());

        Assert.Equal(Popup.State.Showing, popups["locked"].CurrentState);
        Assert.Equal(Popup.State.Showing, popups["a"].CurrentState);
        Assert.Equal(2, manager.ActivePopups.Count);
    }

    [Fact]
    public void Hide_FadesOutThenDeactivates_AndLeavesTheListWhenItStarts()
    {
        var a = popups["a"];
        manager.Show("a");
        host.Step(4);

        a.Hide(true);

        Assert.Equal(Popup.State.Hidding, a.CurrentState);
        // The popup leaves the list when hiding starts, while its object stays active for another
        // four steps of fade-out.
        Assert.Empty(manager.ActivePopups);
        Assert.Equal(["showing - active", "hiding True"], a.Journal);
        host.Step(3);
        Assert.True(a.SceneObject.ActiveSelf);
        host.Step();
        Assert.Equal(Popup.State.Hidden, a.CurrentState);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Equal(0f, a.CG.Alpha);
    }

    [Fact]
    public void HidingAgainWhileHiding_IsIgnored()
    {
        var record = new CloseRecord();
        manager.Show("a", null, record.On);
        popups["a"].Hide(false);

        // Ignoring this second call keeps the callback from running twice for one showing.
        popups["a"].Hide(true);
        Assert.Single(record.Calls);

        // Nor can it be shown before its fade-out ends.
        manager.Show("a");
        Assert.Contains("This Hidding", host.Logs.Infos);
        Assert.Empty(manager.ActivePopups);
    }

    [Fact]
    public void ZoomPopup_GrowsItsPanelAlongTheCurveWhileFadingIn()
    {
        var zoom = popups["zoom"];
        var panel = zoom.animContainer!;

        manager.Show("zoom");
        Assert.Equal(0f, panel.LocalScale.X);
        Assert.Equal(0f, zoom.CG.Alpha);

        host.Step(2);
        Assert.Equal(0.5f, panel.LocalScale.X);
        Assert.Equal(0.5f, panel.LocalScale.Y);
        // The alpha eases out cubically while the scale follows the linear curve: half-way it is 1
        // - 0.5³ = 0.875.
        Assert.Equal(0.875f, zoom.CG.Alpha);
        Assert.Equal(Popup.State.Showing, zoom.CurrentState);

        host.Step(2);
        Assert.Equal(Popup.State.Shown, zoom.CurrentState);
        Assert.Equal(1f, panel.LocalScale.Y);
    }

    [Fact]
    public void CloseDuringZoom_FreezesThePanelAndFadesOutFromFullAlpha()
    {
        var zoom = popups["zoom"];
        var panel = zoom.animContainer!;
        manager.Show("zoom");
        host.Step();
        Assert.Equal(0.25f, panel.LocalScale.X);

        zoom.Hide(true);

        // Hide jumps to full alpha first; after one step the eased fade-in would stand at only 1 -
        // 0.75³ = 0.578125.
        Assert.Equal(1f, zoom.CG.Alpha);
        host.Step(2);
        // The scale stays at the 0.25 it had when Hide was called, so the grow animation must have
        // stopped.
        Assert.Equal(0.25f, panel.LocalScale.X);
        Assert.Equal(0.25f, panel.LocalScale.Y);
        // Half-way through the fade-out the cubic ease leaves 0.5³ = 0.125.
        Assert.Equal(0.125f, zoom.CG.Alpha);
        Assert.Equal(Popup.State.Hidding, zoom.CurrentState);
        host.Step(2);
        Assert.Equal(Popup.State.Hidden, zoom.CurrentState);
        Assert.False(zoom.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ZoomWithoutAPanel_LogsAndFadesIn()
    {
        var zoom = popups["zoom"];
        zoom.animContainer = null;

        manager.Show("zoom");
        host.Step(4);

        Assert.Equal(Popup.State.Shown, zoom.CurrentState);
        // The missing panel costs one error line, and the popup still reaches Shown in the usual
        // four steps.
        Assert.Single(host.Logs.Errors);
    }

    [Fact]
    public void CallbackOpeningAnotherPopup_LeavesTheNewOneOnTop()
    {
        // The callback runs inside Hide of "a", so "b" joins the list during that call. Removing
        // the last entry after the callback, instead of "a" itself, would drop "b" and fail here.
        manager.Show("a", null, (_, _) => manager.Show("b"));

        popups["a"].Hide(false);

        Assert.Equal([popups["b"]], manager.ActivePopups);
        Assert.Equal(Popup.State.Showing, popups["b"].CurrentState);
    }

    [Fact]
    public void HideWithAction_DeliversNotCancelledAndTheActionWord()
    {
        var record = new CloseRecord();
        manager.Show("a", null, record.On);

        popups["a"].HideWithAction("next_level");

        (var cancelled, var outData) = Assert.Single(record.Calls);
        Assert.False(cancelled);
        // The action word arrives as the single element of the data array.
        Assert.Equal(["next_level"], outData!);
    }

    [Fact]
    public void HideWithData_HandsTheCallersValuesOn()
    {
        var record = new CloseRecord();
        manager.Show("a", null, record.On);

        // Data and the cancelled flag are independent: a cancelled close still delivers its
        // values.
        popups["a"].Hide(true, [1, "two"]);

        Assert.Equal([1, "two"], record.Calls[0].OutData!);
        Assert.True(record.Calls[0].Cancelled);
    }

    [Fact]
    public void UnknownId_LogsTheErrorAndNeverCallsBack()
    {
        var record = new CloseRecord();

        manager.Show("nope", null, record.On);

        Assert.Equal(["[PopupController] Popup with id nope does not exist"], host.Logs.Errors);
        Assert.Empty(manager.ActivePopups);
        Assert.Empty(record.Calls);
    }

    [Fact]
    public void HidingAHiddenPopup_OnlyLogsItsState()
    {
        popups["a"].Hide(true);

        Assert.Contains("Hidden", host.Logs.Infos);
        // An empty journal shows that OnHiding is not reached when the popup is already hidden.
        Assert.Empty(popups["a"].Journal);
        Assert.False(popups["a"].SceneObject.ActiveSelf);
    }
}
