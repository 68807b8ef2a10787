/*
 * Checks how a ScreenManager switches screens: transitions, back stack, events, and the Escape key
 * shared with a PopupManager. A test starts with Build, which fills the manager fields, registers
 * four screens using one transition type and steps once to finish start-up. Passing null turns
 * animation off, so navigation results can be asserted without stepping. Animated switches take
 * 0.5 s, four steps of 0.125 s, and two steps give the half-way values. The journal lists both
 * manager events in the order they are raised.
 */
using System.Numerics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Framework.Ui;
using UiScreen = Polyfit.Framework.Ui.Screen;

namespace Polyfit.Tests.Framework.Ui.Screens;

public sealed class ScreenManagerTests : IDisposable
{
    /// <summary>
    /// Width given to the screens, and so the distance a swipe travels: 400 units, 200 at half
    /// time.
    /// </summary>
    private const float Width = 400f;

    private readonly UiTestHost host = new();
    private readonly Dictionary<string, TestScreen> screens = [];
    private readonly List<string> journal = [];
    /// <summary>
    /// Both managers stay null until Build runs, so a test has to call it before using them.
    /// </summary>
    private ScreenManager manager = null!;
    private PopupManager popups = null!;

    public void Dispose() => host.Dispose();

    private sealed class TestScreen : UiScreen
    {
        public int Initialized { get; private set; }

        /// <summary>
        /// Counts the calls so that the start-up test can require exactly one per screen.
        /// </summary>
        public override void Initialize() => Initialized++;
    }

    /// <summary>Screens ScreenIds.Main, "b", "c", "d"; with a transition type they all animate over half a second.</summary>
    private void Build(UiScreen.TransitionInfo.Type? transition)
    {
        var root = new SceneObject("ui");
        var popupObj = new SceneObject("popups", root);
        // Off until the popups are registered, so the manager sets itself up with the full list.
        popupObj.SetActive(false);
        popups = popupObj.AddComponent<PopupManager>();
        foreach (var id in new[] { "open", "locked" })
        {
            var popup = UiTestHost.Obj("popup_" + id, popupObj).AddComponent<Popup>();
            popup.canAndroidBackClosePopup = id == "open";
            popups.popupInfos.Add(new PopupManager.PopupInfo(id, popup));
        }

        popupObj.SetActive(true);

        var managerObj = new SceneObject("screens", root);
        managerObj.SetActive(false);
        manager = managerObj.AddComponent<ScreenManager>();
        foreach (var id in new[] { ScreenIds.Main, "b", "c", "d" })
        {
            var obj = UiTestHost.Obj("screen_" + id, managerObj);
            obj.Rect.SizeDelta = new Vector2(Width, 800f);
            // Screens begin inactive, yet the start-up test finds them active: the manager
            // switches them on and hides them through alpha and input blocking instead.
            obj.SetActive(false);
            var screen = obj.AddComponent<TestScreen>();
            screen.id = id;
            foreach (var info in new[] { screen.showTransition, screen.hideTransition })
            {
                info.animate = transition != null;
                // With a null transition animate is false, and Fade merely fills the field.
                info.animationType = transition ?? UiScreen.TransitionInfo.Type.Fade;
                info.animationDuration = 0.5f;
            }

            screens[id] = screen;
            manager.screens.Add(screen);
        }

        // Subscribed before the manager is activated, so the event for the first screen reaches
        // the journal as well.
        manager.OnSwitchingScreens += (from, to) => journal.Add($"switch {from}>{to}");
        manager.OnShowingScreen += id => journal.Add("shown " + id);
        managerObj.SetActive(true);
        host.Step();
    }

    private float X(string id) => screens[id].RectT.AnchoredPosition.X;

    private float Alpha(string id) => screens[id].CG.Alpha;

    [Fact]
    public void StartUp_HidesEveryScreenAndShowsHomeAtOnce()
    {
        Build(UiScreen.TransitionInfo.Type.Fade);

        Assert.Equal(ScreenIds.Main, manager.CurrentScreenId);
        // There is no "switch" entry, because at start-up there is no screen to switch from.
        Assert.Equal(["shown main"], journal);
        Assert.Empty(manager.BackStack);
        foreach ((var id, var screen) in screens)
        {
            Assert.Equal(1, screen.Initialized);
            Assert.True(screen.SceneObject.ActiveSelf);
            // Only one step has run, a quarter of the fade time, so an alpha of 1 proves that home
            // appears without its animation.
            Assert.Equal(id == ScreenIds.Main ? 1f : 0f, screen.CG.Alpha);
            Assert.Equal(id == ScreenIds.Main, screen.CG.BlocksInput);
        }
    }

    [Fact]
    public void ShowingTheCurrentScreen_DoesNothing()
    {
        Build(null);

        manager.Show(ScreenIds.Main);

        // The single entry comes from start-up; showing the current screen again raises no event
        // and adds nothing to the stack.
        Assert.Equal(["shown main"], journal);
        Assert.Empty(manager.BackStack);
    }

    [Fact]
    public void ForwardSwipe_SlidesTheOldScreenOutLeftAndTheNewInFromTheRight()
    {
        Build(UiScreen.TransitionInfo.Type.Swipe);

        manager.Show("b");
        // The new screen is placed one width to the right inside Show, before the first frame of
        // the swipe.
        Assert.Equal(Width, X("b"));
        host.Step(2);

        // After 0.25 of 0.5 s each screen has moved 200 units, so the two stay edge to edge.
        Assert.Equal(-Width / 2, X(ScreenIds.Main));
        Assert.Equal(Width / 2, X("b"));
        host.Step(2);
        Assert.Equal(-Width, X(ScreenIds.Main));
        Assert.Equal(0f, X("b"));
        // A finished swipe also takes the old screen's alpha to 0, beyond moving it aside.
        Assert.Equal(0f, Alpha(ScreenIds.Main));
        Assert.Equal(1f, Alpha("b"));
        Assert.Equal([ScreenIds.Main], manager.BackStack);
        Assert.Equal(["shown main", "switch main>b", "shown b"], journal);
    }

    [Fact]
    public void BackSwipe_SlidesTheOldScreenOutRightAndTheEarlierInFromTheLeft()
    {
        Build(UiScreen.TransitionInfo.Type.Swipe);
        manager.Show("b");
        host.Step(4);
        manager.Show("c");
        host.Step(4);

        manager.Back();
        // Going back mirrors the direction: the earlier screen starts at -400 and moves right.
        Assert.Equal(-Width, X("b"));
        host.Step(2);

        Assert.Equal(Width / 2, X("c"));
        Assert.Equal(-Width / 2, X("b"));
        host.Step(2);
        Assert.Equal(Width, X("c"));
        Assert.Equal(0f, X("b"));
        Assert.Equal("b", manager.CurrentScreenId);
        // The stack was main, b. Back takes b off as the new current screen and does not put c on.
        Assert.Equal([ScreenIds.Main], manager.BackStack);
    }

    [Fact]
    public void BackTo_AnIdOnTheStack_DropsTheLaterEntriesAndGoesBackToIt()
    {
        Build(null);
        manager.Show("b");
        manager.Show("c");
        manager.Show("d");
        // The stack holds only earlier screens; the current one, d, is not on it.
        Assert.Equal([ScreenIds.Main, "b", "c"], manager.BackStack);

        manager.BackTo("b");

        Assert.Equal("b", manager.CurrentScreenId);
        // Both c and b are taken off, since b is now current and would otherwise be its own
        // predecessor.
        Assert.Equal([ScreenIds.Main], manager.BackStack);
        Assert.Equal(1f, Alpha("b"));
        Assert.Equal(0f, Alpha("d"));
    }

    [Fact]
    public void BackTo_AnIdNotOnTheStack_EmptiesItAndGoesHome()
    {
        Build(UiScreen.TransitionInfo.Type.Swipe);
        manager.Show("b");
        manager.Show("c");

        // Here "d" is a registered screen, but the stack is main, b, so the call goes home instead
        // of showing it.
        manager.BackTo("d");

        Assert.Equal(ScreenIds.Main, manager.CurrentScreenId);
        Assert.Empty(manager.BackStack);
        // Home enters from the left, the direction of a back move.
        Assert.Equal(-Width, X(ScreenIds.Main));
        host.Step(4);
        Assert.Equal(0f, X(ScreenIds.Main));
        Assert.Equal(Width, X("c"));
    }

    [Fact]
    public void Home_OnTheHomeScreen_DoesNothingNotEvenClearTheStack()
    {
        Build(null);
        manager.Show("b");
        // Show is a forward move even when its target is home, so b is pushed and the stack
        // becomes main, b.
        manager.Show(ScreenIds.Main);
        journal.Clear();

        manager.Home();

        // Home returns early when home is already current, leaving the stack as it was.
        Assert.Equal([ScreenIds.Main, "b"], manager.BackStack);
        Assert.Empty(journal);
    }

    [Fact]
    public void Home_ElsewhereGoesBackHomeAndClearsTheStack()
    {
        Build(null);
        manager.Show("b");
        manager.Show("c");

        manager.Home();

        Assert.Equal(ScreenIds.Main, manager.CurrentScreenId);
        Assert.Empty(manager.BackStack);
    }

    [Fact]
    public void Back_WithAnEmptyStack_WarnsAndChangesNothing()
    {
        Build(null);

        manager.Back();

        Assert.Equal(["[ScreenController] There is no screen on the back stack to go back to."], host.Logs.Warnings);
        Assert.Equal(ScreenIds.Main, manager.CurrentScreenId);
    }

    [Fact]
    public void UnknownScreenId_LogsTwoErrorsAndChangesNothing()
    {
        Build(null);
        journal.Clear();

        manager.Show("nowhere");

        // Two log lines in this order, one from the transition side and one from the manager. The
        // lookup fails before any event is raised or the stack is changed.
        Assert.Equal(
            ["[ScreenTransitionController] No Screen exists with the id nowhere", "[ScreenController] Could not find screen with the given screenId: nowhere"],
            host.Logs.Errors);
        Assert.Equal(ScreenIds.Main, manager.CurrentScreenId);
        Assert.Empty(manager.BackStack);
        Assert.Empty(journal);
    }

    [Fact]
    public void BackKey_WithoutPopups_GoesBackAndOnHomeQuits()
    {
        Build(null);
        manager.Show("b");

        host.Host.PressKey(Key.Escape);
        // The key press is handled during a step, so each press needs one before its effect can be
        // checked.
        host.Step();
        Assert.Equal(ScreenIds.Main, manager.CurrentScreenId);
        Assert.False(host.Host.Runtime.QuitRequested);

        // The first press emptied the stack and returned home, so this one has nowhere to go back
        // to and requests a quit.
        host.Host.PressKey(Key.Escape);
        host.Step();
        Assert.True(host.Host.Runtime.QuitRequested);
    }

    [Fact]
    public void BackKey_WithAnOpenPopup_ClosesOnlyThePopup()
    {
        Build(null);
        manager.Show("b");
        popups.Show("open");

        host.Host.PressKey(Key.Escape);
        host.Step();

        // A popup leaves the list as soon as it starts hiding, so one step is enough.
        Assert.Empty(popups.ActivePopups);
        Assert.Equal("b", manager.CurrentScreenId);
    }

    [Fact]
    public void BackKey_WithAPopupThatForbidsIt_DoesNothingAtAll()
    {
        Build(null);
        popups.Show("locked");

        host.Host.PressKey(Key.Escape);
        host.Step();

        // The forbidden popup uses up the key, so neither a back move nor a quit follows although
        // home is current.
        Assert.Single(popups.ActivePopups);
        Assert.Equal(ScreenIds.Main, manager.CurrentScreenId);
        Assert.False(host.Host.Runtime.QuitRequested);
    }

    [Fact]
    public void ImmediateFadeHide_LeavesTheScreenInvisibleInTheSameFrame()
    {
        Build(UiScreen.TransitionInfo.Type.Fade);
        var main = screens[ScreenIds.Main];

        // The alpha is checked before any step, so this hide has to take effect inside the call,
        // despite the 0.5 s fade set on the screen.
        main.Hide(false, true);

        Assert.Equal(0f, main.CG.Alpha);
        Assert.False(main.CG.Interactable);
        // Further steps make sure no leftover animation brings the alpha back up.
        host.Step(2);
        Assert.Equal(0f, main.CG.Alpha);
    }

    [Fact]
    public void FadeSwitch_CrossFadesAndTurnsTheOldScreenOffWhenDone()
    {
        Build(UiScreen.TransitionInfo.Type.Fade);

        manager.Show("b");
        host.Step();
        // Both fades are linear at 0.25 a step, so the two alphas add up to 1.
        Assert.Equal(0.75f, Alpha(ScreenIds.Main));
        Assert.Equal(0.25f, Alpha("b"));
        // The old screen goes on blocking input during the fade and stops only once it is
        // finished.
        Assert.True(screens[ScreenIds.Main].CG.BlocksInput);

        host.Step(3);
        Assert.Equal(0f, Alpha(ScreenIds.Main));
        Assert.False(screens[ScreenIds.Main].CG.BlocksInput);
        Assert.True(screens["b"].CG.Interactable);
    }

    [Fact]
    public void OnTransition_IsRaisedWithoutAnimationToo()
    {
        Build(null);
        var shown = 0;
        var hidden = 0;
        // Attached after Build, so anything raised during start-up is not counted.
        screens["b"].showTransition.onTransition.AddListener(() => shown++);
        screens[ScreenIds.Main].hideTransition.onTransition.AddListener(() => hidden++);

        manager.Show("b");

        Assert.Equal(1, shown);
        Assert.Equal(1, hidden);
        Assert.Equal(1f, Alpha("b"));
    }
}
