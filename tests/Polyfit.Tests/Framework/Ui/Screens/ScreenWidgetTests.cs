/*
 * Covers three pieces of screen UI: the back button that fades with navigation, the panel that
 * fits itself to the safe area, and the text swap animation. The three test classes are
 * independent, each with its own headless host stepping 0.125 s at a time. The expected alphas are
 * exact values of cubic easing at those steps, so they depend on both the step length and the
 * animation duration.
 */
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Ui;
using EngineColor = Polyfit.Engine.Basics.Color;
using UiScreen = Polyfit.Framework.Ui.Screen;

namespace Polyfit.Tests.Framework.Ui.Screens;

public sealed class ScreenBackButtonTests : IDisposable
{
    private readonly UiTestHost host = new();
    private readonly ScreenManager manager;
    private readonly ScreenBackButton backButton;
    private readonly Button button;

    public ScreenBackButtonTests()
    {
        var root = UiTestHost.Canvas();
        var managerObj = new SceneObject("screens", root);
        // The manager is activated only after its screens are listed, so start-up finds home among
        // them.
        managerObj.SetActive(false);
        manager = managerObj.AddComponent<ScreenManager>();
        foreach (var id in new[] { ScreenIds.Main, "b", "c" })
        {
            var screen = UiTestHost.Obj("screen_" + id, managerObj).AddComponent<UiScreen>();
            screen.id = id;
            manager.screens.Add(screen);
        }

        managerObj.SetActive(true);
        var buttonObj = UiTestHost.Obj("back", root);
        buttonObj.AddComponent<PlainGraphic>();
        button = buttonObj.AddComponent<Button>();
        backButton = buttonObj.AddComponent<ScreenBackButton>();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private float Alpha => backButton.CG.Alpha;

    [Fact]
    public void FadesInLeavingHomeAndOutReturning()
    {
        Assert.Equal(0f, Alpha);

        manager.Show("b");
        host.Step(2);
        // Half-way through a 0.5 s fade the cubic ease-out gives 1 - 0.5³ = 0.875; fading out
        // gives 0.5³ = 0.125 at the same point.
        Assert.Equal(0.875f, Alpha);
        host.Step(2);
        Assert.Equal(1f, Alpha);

        manager.Show("c");
        host.Step();
        // Moving from b to c does not touch home, so no new fade may start.
        Assert.Equal(1f, Alpha);

        manager.Home();
        host.Step(2);
        Assert.Equal(0.125f, Alpha);
        host.Step(2);
        Assert.Equal(0f, Alpha);
    }

    [Fact]
    public void Click_GoesBack_AndStillWorksWhileFadedOut()
    {
        manager.Show("b");
        manager.Show("c");
        // The stack is main, b at this point, so one press returns to b.
        button.Press();
        Assert.Equal("b", manager.CurrentScreenId);

        manager.Home();
        host.Step(4);
        Assert.Equal(0f, Alpha);
        // Home emptied the stack, so the warning from Back proves that the click still gets
        // through at alpha 0.
        button.Press();
        Assert.Contains("[ScreenController] There is no screen on the back stack to go back to.", host.Logs.Warnings);
    }
}

public sealed class SafeAreaTests : IDisposable
{
    private readonly UiTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Stands in for the ad service. It is a scene component because the panel is given no
    /// reference to it and has to find it on its own.
    /// </summary>
    private sealed class FakeAds : Component, IAdServiceStatus
    {
        private Action? listeners;

        public bool IsAdServiceInitialized { get; set; }

        public void AddInitializedListener(Action listener) => listeners += listener;

        public void Initialize()
        {
            // Set before the listeners run, so one that reads the flag sees the service as
            // started.
            IsAdServiceInitialized = true;
            listeners?.Invoke();
        }
    }

    private AdjustRectForSafeArea Panel(bool safe, bool banner)
    {
        var obj = UiTestHost.Obj("panel", UiTestHost.Canvas());
        obj.Rect.Stretch();
        // Uneven, non-zero insets show which edges the component overwrites and which it leaves
        // alone.
        obj.Rect.OffsetMin = new Vector2(5f, 7f);
        obj.Rect.OffsetMax = new Vector2(-5f, -7f);
        // Inactive while the two flags are set, so the component starts with its final settings.
        obj.SetActive(false);
        var panel = obj.AddComponent<AdjustRectForSafeArea>();
        panel.adjustForSafeArea = safe;
        panel.adjustForBannerAd = banner;
        obj.SetActive(true);
        return panel;
    }

    /// <summary>
    /// At scale 2 the bands of 60 and 100 px become insets of 30 and 50 units. With only the banner
    /// flag the vertical offsets go to 0, with neither flag they keep 7, and the horizontal 5 stays
    /// in each case.
    /// </summary>
    [Theory]
    [InlineData(true, false, 30f, -50f)]
    [InlineData(true, true, 30f, -50f)]
    [InlineData(false, true, 0f, 0f)]
    [InlineData(false, false, 7f, -7f)]
    public void Bands_InsetTheirOwnEdgesInCanvasUnits(bool safe, bool banner, float bottom, float top)
    {
        // Twice the reference size: a canvas scale of 2. The band below is 60 px, the band above 100 px.
        host.Host.ScreenSize = new Vector2(2160f, 3840f);
        host.Host.Runtime.Ui.SafeArea = new RectF(0f, 60f, 2160f, 3680f);
        var panel = Panel(safe, banner);

        host.Step();

        Assert.Equal(new Vector2(5f, bottom), panel.RectT.OffsetMin);
        Assert.Equal(new Vector2(-5f, top), panel.RectT.OffsetMax);
    }

    [Fact]
    public void BannerFitting_RunsAgainWhenTheAdServiceStarts()
    {
        var ads = UiTestHost.Obj("ads").AddComponent<FakeAds>();
        var panel = Panel(true, true);
        host.Step();
        Assert.Equal(0f, panel.RectT.OffsetMin.Y);

        host.Host.Runtime.Ui.SafeArea = new RectF(0f, 40f, 1080f, 1800f);
        ads.Initialize();

        // No step follows the new safe area, so the listener itself refits the panel. At scale 1
        // the bottom band is 40 and the top one 1920 - 40 - 1800 = 80.
        Assert.Equal(40f, panel.RectT.OffsetMin.Y);
        Assert.Equal(-80f, panel.RectT.OffsetMax.Y);
    }
}

public sealed class SwapTextTests : IDisposable
{
    private readonly UiTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void SwapText_FadesOutHalfTheTimeChangesTheTextAndFadesBackIn()
    {
        var label = UiTestHost.Obj("label").AddComponent<TextLabel>();
        label.Text = "old";
        // The starting alpha of 0.3 plays no part in the result: the fade-out runs down from 1 and
        // the fade-in ends at 1.
        label.color = new EngineColor(0.2f, 0.4f, 0.6f, 0.3f);

        UIAnimation.SwapText(label, "new", 1f);

        var seen = new List<(float Alpha, string Text)>();
        for (var i = 0; i < 8; i++)
        {
            host.Step();
            seen.Add((label.color.A, label.Text));
            Assert.Equal((0.2f, 0.4f, 0.6f), (label.color.R, label.color.G, label.color.B));
        }

        // Each half takes 0.5 s, four steps. The first step out gives 0.75³ = 0.421875, the first
        // step in 1 - 0.75³ = 0.578125, and the text changes on the fourth step, when the alpha is
        // 0.
        Assert.Equal(
            [(0.421875f, "old"), (0.125f, "old"), (0.015625f, "old"), (0f, "new"), (0.578125f, "new"), (0.875f, "new"), (0.984375f, "new"), (1f, "new")],
            seen);
    }
}
