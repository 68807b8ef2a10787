/*
 * Tests the grid and vertical layouts, the content size fitter and forced rebuilds by comparing
 * child positions with numbers worked out by hand. The Grid and Column helpers build containers
 * with uneven padding and spacing, so that a mixed-up side or axis shows. Most tests set options,
 * run one frame and read anchored positions, which are measured from the container's top-left
 * corner to the child's centre with negative y going down. Two tests call the layout outside a
 * frame.
 */
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;

namespace Polyfit.Engine.Tests.Ui;

public class LayoutTests
{
    private const float Eps = 1e-3f;

    /// <summary>
    /// Builds a 300 × 200 container. The first upper-left cell is centred at x = 5 + 50 / 2 = 30
    /// and y = −(10 + 40 / 2) = −30; further cells follow in steps of 60 and 45.
    /// </summary>
    private static (GridLayout Grid, List<SceneObject> Children) Grid(UiFixture f, int count)
    {
        var container = UiFixture.Box("grid", f.Canvas, 100, 100, 300, 200);
        var grid = container.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(50, 40);
        grid.Spacing = new Vector2(10, 5);
        grid.Padding = new Padding(5, 5, 10, 10);
        var children = new List<SceneObject>();
        for (var i = 0; i < count; i++)
        {
            children.Add(new SceneObject("c" + i, container));
        }

        return (grid, children);
    }

    /// <summary>
    /// Rounds to one decimal, which hides float noise yet keeps the half units that centring
    /// produces.
    /// </summary>
    private static string Positions(List<SceneObject> children) =>
        string.Join(" ", children.Select(c => $"({c.Rect.AnchoredPosition.X:0.#},{c.Rect.AnchoredPosition.Y:0.#})"));

    [Theory]
    [InlineData(GridCorner.UpperLeft, Axis.Horizontal, "(30,-30) (90,-30) (150,-30) (30,-75) (90,-75)")]
    [InlineData(GridCorner.UpperRight, Axis.Horizontal, "(150,-30) (90,-30) (30,-30) (150,-75) (90,-75)")]
    [InlineData(GridCorner.LowerLeft, Axis.Horizontal, "(30,-75) (90,-75) (150,-75) (30,-30) (90,-30)")]
    [InlineData(GridCorner.LowerRight, Axis.Horizontal, "(150,-75) (90,-75) (30,-75) (150,-30) (90,-30)")]
    [InlineData(GridCorner.UpperLeft, Axis.Vertical, "(30,-30) (30,-75) (90,-30) (90,-75) (150,-30)")]
    [InlineData(GridCorner.LowerRight, Axis.Vertical, "(150,-75) (150,-30) (90,-75) (90,-30) (30,-75)")]
    public void GridFillsFromTheStartCornerAlongTheStartAxis(GridCorner corner, Axis axis, string expected)
    {
        using var f = new UiFixture();
        var (grid, children) = Grid(f, 5);
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Five children in three columns need two rows, so with the vertical start axis each
        // column takes two children before the next begins.
        grid.ConstraintCount = 3;
        f.Host.Step();
        Assert.Equal(expected, Positions(children));
        // The children were created without a size, so this shows that the grid sets it from the
        // cell size.
        Assert.All(children, c => Assert.Equal(new Vector2(50, 40), c.Rect.Size));
    }

    [Theory]
    [InlineData(GridConstraint.FixedRowCount, 1, Alignment.UpperLeft, "(30,-30) (90,-30) (150,-30) (210,-30) (270,-30)")]
    [InlineData(GridConstraint.FixedRowCount, 2, Alignment.UpperLeft, "(30,-30) (90,-30) (150,-30) (30,-75) (90,-75)")]
    [InlineData(GridConstraint.Flexible, 0, Alignment.UpperLeft, "(30,-30) (90,-30) (150,-30) (210,-30) (270,-30)")]
    [InlineData(GridConstraint.FixedColumnCount, 3, Alignment.MiddleCenter, "(90,-77.5) (150,-77.5) (210,-77.5) (90,-122.5) (150,-122.5)")]
    [InlineData(GridConstraint.FixedColumnCount, 2, Alignment.LowerRight, "(210,-80) (270,-80) (210,-125) (270,-125) (210,-170)")]
    public void GridConstraint_AndAlignmentDecideTheBlock(GridConstraint constraint, int count, Alignment alignment, string expected)
    {
        using var f = new UiFixture();
        var (grid, children) = Grid(f, 5);
        grid.Constraint = constraint;
        // Raises the 0 of the flexible row to 1. Flexible works out its columns from the width:
        // five cells and four gaps take 5 · 50 + 4 · 10 = 290, exactly the 300 less padding.
        grid.ConstraintCount = Math.Max(1, count);
        grid.ChildAlignment = alignment;
        f.Host.Step();
        // Alignment shifts the whole block by the free space. For MiddleCenter the block is 170 ×
        // 85 in a 290 × 180 area, so it moves by 60 and 47.5, taking the first cell from (30, −30)
        // to (90, −77.5).
        Assert.Equal(expected, Positions(children));
    }

    [Fact]
    public void SlotPositionsAreMeasuredFromTheTopLeftCorner_WithYDown()
    {
        using var f = new UiFixture();
        var (grid, children) = Grid(f, 4);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        f.Host.Step();
        // Container spans x 100..400, y 100..300 on screen; its top-left is (100, 300).
        foreach (var c in children)
        {
            // Screen y points up and so does the anchored y, so a plain sum is enough: the first
            // cell lands at (130, 270).
            var expected = new Vector2(100, 300) + c.Rect.AnchoredPosition;
            Assert.Equal(expected.X, c.Rect.Position.X, Eps);
            Assert.Equal(expected.Y, c.Rect.Position.Y, Eps);
        }
    }

    [Fact]
    public void Inactive_AndIgnoredChildrenTakeNoCell()
    {
        using var f = new UiFixture();
        var (grid, children) = Grid(f, 4);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        children[0].SetActive(false);
        children[1].AddComponent<LayoutElement>().IgnoreLayout = true;
        // An arbitrary place that no cell has, so it would be seen if the grid moved the ignored
        // child.
        children[1].Rect.AnchoredPosition = new Vector2(-7, -7);
        f.Host.Step();
        Assert.Equal(new Vector2(-7, -7), children[1].Rect.AnchoredPosition);
        // The third child takes the first cell, because skipped children leave no gap.
        Assert.Equal(new Vector2(30, -30), children[2].Rect.AnchoredPosition);
        Assert.Equal(new Vector2(90, -30), children[3].Rect.AnchoredPosition);
    }

    [Fact]
    public void SquareCellsFillTheConstrainedAxis()
    {
        using var f = new UiFixture();
        var (grid, _) = Grid(f, 3);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        // The size follows from the container and the constraint count, not from the number of
        // children: there are three children but four columns.
        grid.FitSquareCells();
        Assert.Equal(new Vector2(65, 65), grid.CellSize); // (300 − (10 + 10·3)) / 4
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 2;
        // With a fixed row count the height decides, so the vertical padding and spacing are used
        // instead.
        grid.FitSquareCells();
        Assert.Equal(new Vector2(87.5f, 87.5f), grid.CellSize); // (200 − (20 + 5)) / 2
    }

    /// <summary>
    /// Builds a 200 × 400 container with rows of 30, 40 and 50. Top padding 20 and bottom padding 5
    /// differ, so upper and lower alignment cannot be confused.
    /// </summary>
    private static (VerticalLayout Layout, List<SceneObject> Rows) Column(UiFixture f)
    {
        var container = UiFixture.Box("column", f.Canvas, 0, 0, 200, 400);
        var layout = container.AddComponent<VerticalLayout>();
        layout.Padding = new Padding(10, 10, 20, 5);
        layout.Spacing = 8;
        var rows = new List<SceneObject>();
        foreach (var h in new[] { 30f, 40f, 50f })
        {
            var row = new SceneObject("row" + h, container);
            row.Rect.SizeDelta = new Vector2(100, h);
            rows.Add(row);
        }
        return (layout, rows);
    }

    [Theory]
    [InlineData(Alignment.UpperLeft, false, "(60,-35) (60,-78) (60,-131)", 100f)]
    [InlineData(Alignment.UpperCenter, false, "(100,-35) (100,-78) (100,-131)", 100f)]
    [InlineData(Alignment.UpperRight, true, "(100,-35) (100,-78) (100,-131)", 180f)]
    [InlineData(Alignment.LowerLeft, false, "(60,-274) (60,-317) (60,-370)", 100f)]
    public void VerticalLayoutStacksFromTheTop_WithSpacing_AndPadding(Alignment alignment, bool controlWidth, string expected, float width)
    {
        using var f = new UiFixture();
        var (layout, rows) = Column(f);
        layout.ChildAlignment = alignment;
        layout.ControlChildWidth = controlWidth;
        f.Host.Step();
        // The upper rows start at 20 + 30 / 2 = 35, then 20 + 30 + 8 + 20 = 78. For LowerLeft the
        // 136 high block ends at 400 − 5 = 395 and starts at 259, which puts the first centre at
        // 274.
        Assert.Equal(expected, Positions(rows));
        // With width control a row takes the container's 200 less 10 on each side; otherwise it
        // keeps its own 100.
        Assert.All(rows, r => Assert.Equal(width, r.Rect.Size.X, Eps));
    }

    [Fact]
    public void ContentSizeFitterTakesTheLayoutHeight_AndFollowsChanges()
    {
        using var f = new UiFixture();
        var (layout, rows) = Column(f);
        var fitter = layout.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        f.Host.Step();
        // Top padding, three rows with two gaps, and bottom padding make 161, which replaces the
        // container's original 400.
        Assert.Equal(20 + 30 + 8 + 40 + 8 + 50 + 5, layout.Rect.Size.Y, Eps);

        rows[1].SetActive(false);
        f.Host.Step();
        // The hidden row gives up its height and also one gap, leaving 113.
        Assert.Equal(20 + 30 + 8 + 50 + 5, layout.Rect.Size.Y, Eps);
        Assert.Equal(-(20 + 30 + 8 + 25), rows[2].Rect.AnchoredPosition.Y, Eps);
    }

    [Fact]
    public void ForceRebuildLaysOutAt_OnceOutsideTheFrame()
    {
        using var f = new UiFixture();
        var (layout, rows) = Column(f);
        var extra = new SceneObject("extra", layout.SceneObject);
        extra.Rect.SizeDelta = new Vector2(100, 10);
        // No frame runs in this test, so the positions below can only come from this call.
        LayoutRebuilder.ForceRebuildImmediate(layout.Rect);
        // The extra row is centred 5 below its top edge, after the three rows and three gaps.
        Assert.Equal(-(20 + 30 + 8 + 40 + 8 + 50 + 8 + 5), extra.Rect.AnchoredPosition.Y, Eps);
        Assert.Equal(-35, rows[0].Rect.AnchoredPosition.Y, Eps);
    }

    [Fact]
    public void NestedFittersSizeInner_BeforeOuter()
    {
        using var f = new UiFixture();
        var outer = UiFixture.Box("outer", f.Canvas, 0, 0, 300, 10);
        // The outer layout controls its child's height, so both the outer layout and the inner
        // fitter have a say in the inner height and must agree.
        outer.AddComponent<VerticalLayout>().ControlChildHeight = true;
        outer.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var inner = new SceneObject("inner", outer);
        inner.AddComponent<VerticalLayout>().Spacing = 10;
        inner.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 3; i++)
        {
            new SceneObject("leaf" + i, inner).Rect.SizeDelta = new Vector2(50, 20);
        }

        f.Host.Step();
        // Three leaves of 20 and two gaps of 10 make 80. Both sizes must be right after a single
        // frame, though the outer one depends on the inner.
        Assert.Equal(80, inner.Rect.Size.Y, Eps);
        Assert.Equal(80, outer.Rect.Size.Y, Eps);
    }

    [Fact]
    public void ASettledLayoutWritesNothing()
    {
        using var f = new UiFixture();
        var (layout, rows) = Column(f);
        layout.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        f.Host.Step();
        // The last row is watched because its position depends on the rows above it.
        var matrix = rows[2].Rect.WorldMatrix;
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The layout is called directly, so the measurement leaves out drawing and the rest of the
        // frame.
        f.Host.Runtime.Ui.Layout();
        f.Host.Runtime.Ui.Layout();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(matrix, rows[2].Rect.WorldMatrix);
    }
}
