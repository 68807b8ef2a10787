/*
 * Checks the Utilities helpers that touch engine state, such as the clock, canvases, pointer
 * input, layers, textures and grids. The tests set the clock, screen or pointers of a simulated
 * host from HostedTest, and call Host.Step where a frame has to run. Pointer flags last a single
 * frame, so PointerProbe reads them from inside a component's Update. Log messages are compared as
 * whole lists, so a repeated notice fails a test as well.
 */
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Core;

namespace Polyfit.Tests.Framework.Core;

public sealed class SceneUtilitiesTests : HostedTest
{
    /// <summary>
    /// Samples the four pointer shortcuts once per Update, so entry n of the list is what a
    /// component saw in the n-th frame stepped after the probe was added.
    /// </summary>
    private sealed class PointerProbe : Component
    {
        public readonly List<(bool Down, bool Up, bool None, Vector2 Position)> frames = [];

        protected override void Update() =>
            frames.Add((Utilities.MouseDown(), Utilities.MouseUp(), Utilities.MouseNone(), Utilities.MousePosition()));
    }

    [Fact]
    public void SystemTimeInMilliseconds_ReadsTheEngineClockWithItsFraction()
    {
        // 12,345 ticks of 100 ns are 1.2345 ms. Three decimals are compared because a double near
        // 1.8e12 resolves steps of about 0.00024.
        host.Host.Now = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddTicks(12_345);
        Assert.Equal(1767225600001.2345, Utilities.SystemTimeInMilliseconds, 3);
        host.Host.Now = new DateTime(1970, 1, 1, 0, 0, 1, DateTimeKind.Utc);
        Assert.Equal(1000.0, Utilities.SystemTimeInMilliseconds);
    }

    [Fact]
    public void GetCanvas_WalksUpToTheNearestCanvas_AndOverlayCanvasesHaveNoCamera()
    {
        var canvasObject = new SceneObject("canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        var child = new SceneObject("child", new SceneObject("panel", canvasObject));
        var loose = new SceneObject("loose");

        Assert.Same(canvas, Utilities.GetCanvas(child.Rect));
        // The search begins at the rect's own object, so a canvas finds itself; with no canvas on
        // the way up the result is null.
        Assert.Same(canvas, Utilities.GetCanvas(canvasObject.Rect));
        Assert.Null(Utilities.GetCanvas(loose.Rect));

        // Three calls, with and without a canvas above, leave a single message in the log: the
        // notice is not repeated.
        Assert.Null(Utilities.GetCanvasCamera(child.Rect));
        Assert.Null(Utilities.GetCanvasCamera(child.Rect));
        Assert.Null(Utilities.GetCanvasCamera(loose.Rect));
        Assert.Equal(["[PlatformBridge] Canvases are drawn as screen overlays on this platform; they have no camera"], log.Infos);
    }

    /// <summary>
    /// Three skipped calls leave one notice, naming the first method. The generic form returns the
    /// default of its type, 0 for int and null for string.
    /// </summary>
    [Fact]
    public void CallExternalAndroid_IsSkippedWithOneNotice()
    {
        Utilities.CallExternalAndroid("showToast", "hi");
        Assert.Equal(0, Utilities.CallExternalAndroid<int>("getVersion"));
        Assert.Null(Utilities.CallExternalAndroid<string>("getName"));
        Assert.Equal(["[PlatformBridge] No Android activity on this platform; Android calls are skipped (first: showToast)"], log.Infos);
    }

    [Fact]
    public void SwitchToRect_GivesThePivotInTheOtherRectsSpace()
    {
        var canvasObject = new SceneObject("canvas");
        canvasObject.AddComponent<Canvas>();
        var to = new SceneObject("board", canvasObject);
        to.Rect.SizeDelta = new Vector2(400, 400);
        to.Rect.LocalScale = new Vector3(2, 2, 1);
        to.Rect.AnchoredPosition = new Vector2(-100, 50);
        var from = new SceneObject("tile", canvasObject);
        from.Rect.SizeDelta = new Vector2(30, 30);
        // The pivot sits on the tile's top-left corner so that it differs from the centre.
        // Converting the centre of this 30 by 30 tile would give (107.5, 92.5) instead of (100,
        // 100).
        from.Rect.Pivot = new Vector2(0, 1);
        from.Rect.AnchoredPosition = new Vector2(100, 250);

        var local = Utilities.SwitchToRect(from.Rect, to.Rect);

        // 200 to the right and 200 up in canvas units, halved by the board's scale.
        Assert.Equal(100f, local.X, 3);
        Assert.Equal(100f, local.Y, 3);
        Assert.Equal(to.Rect.InverseTransformPoint(from.Rect.Position), local);
    }

    [Fact]
    public void ScreenMeasures_FollowTheScreenSize()
    {
        host.Host.ScreenSize = new Vector2(540, 960);
        Assert.Equal((540f, 960f, 0.5f, 0.5f), (Utilities.WorldWidth, Utilities.WorldHeight, Utilities.XScale, Utilities.YScale));
    }

    [Fact]
    public void PointerShortcuts_ReportPressAndReleaseInTheirFrames()
    {
        var probe = new SceneObject("probe").AddComponent<PointerProbe>();
        host.Host.Step();
        host.Host.PointerDown(new Vector2(10, 20));
        host.Host.Step();
        host.Host.PointerMove(new Vector2(15, 25));
        host.Host.Step();
        host.Host.PointerUp(new Vector2(15, 25));
        host.Host.Step();
        host.Host.Step();

        // The release frame reports Up and None together, with the position already back at zero.
        // A held pointer reports none of the three flags, and the last step shows that Up does not
        // linger.
        Assert.Equal(
            [
                (false, false, true, Vector2.Zero),
                (true, false, false, new Vector2(10, 20)),
                (false, false, false, new Vector2(15, 25)),
                (false, true, true, Vector2.Zero),
                (false, false, true, Vector2.Zero),
            ],
            probe.frames);
    }

    /// <summary>
    /// Pointer 0 is a mouse, pointer 1 is not. The mouse press raises Down but leaves the position
    /// at zero; (30, 40) appears once pointer 1 joins. That second press does not raise Down again
    /// while the mouse is held, and Up comes in the frame where both are let go.
    /// </summary>
    [Fact]
    public void AMouseAlone_GivesNoMousePosition_ButStillPressesAndReleases()
    {
        var probe = new SceneObject("probe").AddComponent<PointerProbe>();
        var input = host.Host.Runtime.Input;
        input.SetPointer(0, new Vector2(10, 20), true, isMouse: true);
        host.Host.Step();
        input.SetPointer(1, new Vector2(30, 40), true);
        host.Host.Step();
        input.SetPointer(0, new Vector2(10, 20), false, isMouse: true);
        input.SetPointer(1, new Vector2(30, 40), false);
        host.Host.Step();

        Assert.Equal(
            [
                (true, false, false, Vector2.Zero),
                (false, false, false, new Vector2(30, 40)),
                (false, true, true, Vector2.Zero),
            ],
            probe.frames);
    }

    /// <summary>
    /// Three levels are needed to show that the change goes past direct children: layer 5 reaches
    /// the grandchild, while layer 3 stays on the parent.
    /// </summary>
    [Fact]
    public void SetLayer_ReachesDescendantsOnlyWhenAsked()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);
        var grandChild = new SceneObject("grand", child);

        Utilities.SetLayer(parent, 3, false);
        Assert.Equal((3, 0, 0), (parent.Layer, child.Layer, grandChild.Layer));
        Utilities.SetLayer(parent, 5, true);
        Assert.Equal((5, 5, 5), (parent.Layer, child.Layer, grandChild.Layer));
    }

    [Fact]
    public void DestroyAllChildren_RemovesEveryChildButNotTheParent()
    {
        var parent = new SceneObject("parent");
        var children = Enumerable.Range(0, 3).Select(i => new SceneObject("c" + i, parent)).ToList();
        Utilities.DestroyAllChildren(parent);
        host.Host.Step();

        Assert.All(children, c => Assert.False(c.IsAlive));
        Assert.True(parent.IsAlive);
        Assert.Equal(0, parent.ChildCount);
    }

    /// <summary>
    /// The pixels checked are opposite corners of the 3 by 2 picture, so the fill has to cover its
    /// full width and height. Comparing bytes keeps small float differences out of the check.
    /// </summary>
    [Fact]
    public void CreateTexture_IsOneColourAndPointFiltered()
    {
        var colour = new Color(1f, 0f, 0.2f, 0.6f);
        var picture = Utilities.CreateTexture(3, 2, colour);
        Assert.Equal((3, 2, false), (picture.Width, picture.Height, picture.Smooth));
        Assert.True(picture.Version > 0);
        Assert.Equal(colour.ToBytes(), picture.GetPixel(2, 1).ToBytes());
        Assert.Equal(colour.ToBytes(), picture.GetPixel(0, 0).ToBytes());
    }

    [Fact]
    public void SetAlpha_ReplacesOnlyTheAlpha()
    {
        var image = new SceneObject("image").AddComponent<Image>();
        image.Color = new Color(0.1f, 0.2f, 0.3f, 1f);
        Utilities.SetAlpha(image, 0.25f);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.25f), image.Color);
    }

    /// <summary>
    /// The cell edge is the free length of the constrained side divided by the count, used for both
    /// width and height. Flexible is expected to give the same result as a fixed row count.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 3, 90f)]
    [InlineData(GridConstraint.FixedRowCount, 2, 85f)]
    [InlineData(GridConstraint.Flexible, 2, 85f)]
    public void SetGridCellSize_MakesSquareCellsThatFillTheConstrainedSide(GridConstraint constraint, int count, float expected)
    {
        var obj = new SceneObject("grid");
        obj.Rect.SizeDelta = new Vector2(330, 200);
        var grid = obj.AddComponent<GridLayout>();
        grid.Constraint = constraint;
        grid.ConstraintCount = count;
        // Left and right differ so that both must be counted: doubling the left padding would give
        // (330 - 50) / 3, about 93.3, instead of 90.
        grid.Padding = new Padding(10, 20, 5, 5);
        grid.Spacing = new Vector2(15, 20);

        Utilities.SetGridCellSize(grid);

        // Columns: (330 - (30 + 15 * 2)) / 3; rows: (200 - (10 + 20 * 1)) / 2.
        Assert.Equal(new Vector2(expected, expected), grid.CellSize);
    }
}
