/*
 * Checks how rectangles and world transforms follow from anchors, pivot, position, size, scale and
 * rotation. Most cases hang objects under a 400 × 300 root with its corner at the origin, so
 * expected numbers can be worked out by hand. World bounds are compared with a small tolerance.
 * The last test takes another route: it fills the caches, changes something above or on the leaf,
 * and compares the leaf with a newly cloned hierarchy.
 */
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Tests.Ui;

namespace Polyfit.Engine.Tests.Core;

public class RectTransformTests
{
    private const float Eps = 1e-3f;

    /// <summary>A 400 × 300 root whose rectangle starts at the world origin.</summary>
    private static SceneObject Root()
    {
        // With the pivot at the lower left and no offset, the root covers 0 to 400 and 0 to 300,
        // so a child's world coordinates equal its coordinates within the root.
        var root = new SceneObject("root");
        root.Rect.Pivot = Vector2.Zero;
        root.Rect.AnchoredPosition = Vector2.Zero;
        root.Rect.SizeDelta = new Vector2(400, 300);
        return root;
    }

    private static void AssertRect(RectF actual, float xMin, float yMin, float xMax, float yMax)
    {
        Assert.Equal(xMin, actual.XMin, Eps);
        Assert.Equal(yMin, actual.YMin, Eps);
        Assert.Equal(xMax, actual.XMax, Eps);
        Assert.Equal(yMax, actual.YMax, Eps);
    }

    /// <summary>
    /// Size is the parent's size times the anchor span plus sizeDelta, and the pivot sits at
    /// anchoredPosition from the matching point between the anchors. In the third row the width is
    /// 400 − 10 = 390 and the height 40; the pivot is the top left corner at (5, 150 − 5), so the
    /// bottom edge is 145 − 40 = 105.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, RectF> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → world rect (x, y, w, h) in a 400 × 300 parent
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new(150, 125, 100, 50) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -10), new(10, 5, 380, 290) },
        { new(0, 0.5f), new(1, 0.5f), new(0, 1), new(5, -5), new(-10, 40), new(5, 105, 390, 40) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(50, 50), new(340, 240, 50, 50) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(30, 40), new(10, 20, 30, 40) },
        { new(0.25f, 0), new(0.75f, 1), new(0.5f, 0), new(0, 10), new(0, -20), new(100, 10, 200, 280) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void RectFollowsAnchorsPivotPosition_AndSize(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, RectF expected)
    {
        using var f = new EngineFixture();
        var child = new SceneObject("child", Root());
        child.Rect.SetAnchors(aMin, aMax);
        child.Rect.Pivot = pivot;
        child.Rect.AnchoredPosition = pos;
        child.Rect.SizeDelta = size;

        AssertRect(child.Rect.WorldBounds, expected.XMin, expected.YMin, expected.XMax, expected.YMax);
        // The offsets describe the same rectangle from the anchors: min = P·anchorMin + offsetMin.
        var p = new Vector2(400, 300);
        // In the first row the lower anchor is at (200, 150) and OffsetMin is (−50, −25), which
        // gives (150, 125), the same corner as the world bounds.
        var min = p * aMin + child.Rect.OffsetMin;
        var max = p * aMax + child.Rect.OffsetMax;
        AssertRect(RectF.FromMinMax(min, max), expected.XMin, expected.YMin, expected.XMax, expected.YMax);
    }

    [Fact]
    public void SettingOffsetsKeepsTheOtherEdge()
    {
        using var f = new EngineFixture();
        var child = new SceneObject("child", Root());
        child.Rect.Stretch();
        // An off-centre pivot makes the test stricter: moving one edge changes both the size and
        // the pivot's position, and they must be adjusted together or the opposite edge would
        // shift.
        child.Rect.Pivot = new Vector2(0.3f, 0.8f);
        child.Rect.OffsetMin = new Vector2(10, 20);
        child.Rect.OffsetMax = new Vector2(-30, -40);
        AssertRect(child.Rect.WorldBounds, 10, 20, 370, 260);
        // The lower left edges move to 0 while 370 and 260 stay, so sizeDelta has to go from (−40,
        // −60) to (−30, −40).
        child.Rect.OffsetMin = new Vector2(0, 0);
        AssertRect(child.Rect.WorldBounds, 0, 0, 370, 260);
    }

    [Fact]
    public void NestedParentsCompose()
    {
        using var f = new EngineFixture();
        var parent = new SceneObject("parent", Root());
        parent.Rect.Stretch();
        parent.Rect.SizeDelta = new Vector2(-100, -100); // [50, 350] × [50, 250]
        // The box is placed from the parent's lower left corner, so 10 inside a parent that starts
        // at 50 gives 60, and the size of 20 ends it at 80.
        var child = UiFixture.Box("child", parent, 10, 10, 20, 20);
        AssertRect(child.Rect.WorldBounds, 60, 60, 80, 80);
        var grandchild = new SceneObject("grandchild", child);
        grandchild.Rect.Stretch();
        grandchild.Rect.OffsetMax = new Vector2(-5, -5);
        AssertRect(grandchild.Rect.WorldBounds, 60, 60, 75, 75);
    }

    [Fact]
    public void Scaled_AndRotatedParentTransformsChildren()
    {
        using var f = new EngineFixture();
        var parent = new SceneObject("parent", Root()); // pivot at the root's centre (200, 150)
        parent.Rect.LocalScale = new Vector3(2, 2, 1);
        parent.Rect.Rotation = 90;
        var child = new SceneObject("child", parent);
        child.Rect.AnchoredPosition = new Vector2(10, 0);
        child.Rect.SizeDelta = new Vector2(10, 10);

        // The child's offset (10, 0) is doubled to (20, 0), then turned by 90° to (0, 20), so it
        // lands at (200, 170). Its 10 × 10 box becomes 20 × 20 around that point.
        var pos = child.Rect.Position;
        Assert.Equal(200, pos.X, Eps);
        Assert.Equal(170, pos.Y, Eps);
        AssertRect(child.Rect.WorldBounds, 190, 160, 210, 180);
        Assert.Equal(new Vector2(2, 2), child.Rect.LossyScale);
        Assert.Equal(90, child.Rect.WorldRotation, Eps);
    }

    [Fact]
    public void ReparentingKeepsWorldPlacement_OrLocalValues()
    {
        using var f = new EngineFixture();
        var root = Root();
        var parent = new SceneObject("parent", root);
        parent.Rect.LocalScale = new Vector3(2, 2, 1);
        parent.Rect.AnchoredPosition = new Vector2(50, 0);
        var other = new SceneObject("other", root);
        other.Rect.AnchoredPosition = new Vector2(-100, -50);

        var kept = new SceneObject("kept", parent);
        kept.Rect.AnchoredPosition = new Vector2(10, 10);
        // The parent's pivot is at (250, 150) with scale 2, so the offset (10, 10) puts this
        // object at (270, 170). Keeping the world placement must also preserve the scale of 2
        // under an unscaled parent.
        var world = kept.Rect.Position;
        kept.SetParent(other, worldPositionStays: true);
        Assert.Equal(world.X, kept.Rect.Position.X, Eps);
        Assert.Equal(world.Y, kept.Rect.Position.Y, Eps);
        Assert.Equal(new Vector2(2, 2), kept.Rect.LossyScale);

        var local = new SceneObject("local", parent);
        local.Rect.AnchoredPosition = new Vector2(10, 10);
        // Here the local values stay and the world ones change: the new parent's centre is at x =
        // 100, so the object moves to 110 and loses the doubled scale.
        local.SetParent(other, worldPositionStays: false);
        Assert.Equal(new Vector2(10, 10), local.Rect.AnchoredPosition);
        Assert.Equal(new Vector2(1, 1), local.Rect.LossyScale);
        Assert.Equal(200 - 100 + 10, local.Rect.Position.X, Eps);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 120f, 120f)]   // stretched: size = parent + delta
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 120f, 120f)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 250f, 250f)]
    public void Size_WithCurrentAnchorsSetsTheRectSize(float minX, float minY, float maxX, float maxY, float width, float height)
    {
        using var f = new EngineFixture();
        var child = new SceneObject("child", Root());
        child.Rect.SetAnchors(new Vector2(minX, minY), new Vector2(maxX, maxY));
        // The requested size is the final one, so sizeDelta must absorb the anchor span: a width
        // of 120 stretched across 400 needs −280, while anchors that meet at a point need 120. The
        // anchors themselves stay put.
        child.Rect.SetSizeWithCurrentAnchors(Axis.Horizontal, width);
        child.Rect.SetSizeWithCurrentAnchors(Axis.Vertical, height);
        Assert.Equal(width, child.Rect.Size.X, Eps);
        Assert.Equal(height, child.Rect.Size.Y, Eps);
        Assert.Equal(new Vector2(minX, minY), child.Rect.AnchorMin);
    }

    /// <summary>
    /// These names select the cases of the switch in the test below. It has no default branch, so a
    /// name without a matching case would leave the hierarchy unchanged and test nothing.
    /// </summary>
    public static TheoryData<string> ChangesAbove => new()
    {
        "move the root", "scale the middle", "turn the middle", "resize the parent", "move the parent's pivot",
        "anchors of the middle", "reparent without keeping the world", "make it a root", "set a value to what it was",
    };

    /// <summary>
    /// A node's cached rect and world follow any change above it, read right after the change with nothing in
    /// between read first, exactly as a fresh copy of the same hierarchy computes them.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesAbove))]
    public void ACachedNode_FollowsAChangeAbove_AsAFreshCopyComputesIt(string change)
    {
        using var f = new EngineFixture();
        var root = Root();
        var middle = new SceneObject("middle", root);
        middle.Rect.Stretch();
        middle.Rect.SizeDelta = new Vector2(-40, -20);
        var parent = UiFixture.Box("parent", middle, 30, 20, 120, 80);
        var leaf = new SceneObject("leaf", parent);
        leaf.Rect.SetAnchors(new Vector2(0.25f, 0f), new Vector2(1f, 0.5f));
        leaf.Rect.SizeDelta = new Vector2(-6, 4);
        var other = UiFixture.Box("other", root, 200, 100, 50, 50);
        _ = leaf.Rect.WorldMatrix; // every cache on the path filled
        // The second branch is cached as well, because one case moves the leaf there and must pick
        // up that parent's placement.
        _ = other.Rect.WorldMatrix;

        switch (change)
        {
            case "move the root":
                root.Rect.AnchoredPosition += new Vector2(7, -3);
                break;
            case "scale the middle":
                middle.Rect.LocalScale = new Vector3(2, 0.5f, 1);
                break;
            case "turn the middle":
                middle.Rect.Rotation = 30;
                break;
            case "resize the parent":
                parent.Rect.SizeDelta += new Vector2(40, -10);
                break;
            case "move the parent's pivot":
                parent.Rect.Pivot = new Vector2(1, 0);
                break;
            case "anchors of the middle":
                middle.Rect.SetAnchors(new Vector2(0.1f, 0.2f), new Vector2(0.9f, 0.7f));
                break;
            case "reparent without keeping the world":
                leaf.SetParent(other, worldPositionStays: false);
                break;
            case "make it a root":
                leaf.SetParent(null, worldPositionStays: false);
                break;
            case "set a value to what it was":
                // Assigning an equal value must leave the cached results correct, whether or not
                // the setter treats it as a change.
                middle.Rect.SizeDelta = middle.Rect.SizeDelta;
                break;
        }

        // Read before cloning, so that nothing the clone does can refresh a stale cache first and
        // hide it.
        var world = leaf.Rect.WorldMatrix;
        var rect = leaf.Rect.Rect;
        // Once the leaf is a root, it is no longer under the original root and has to be cloned by
        // itself. Otherwise the whole hierarchy is copied and the leaf is found by path, under
        // "other" if it was moved there.
        var copy = SceneObject.Clone(leaf.Parent == null ? leaf : root);
        var fresh = (leaf.Parent == null ? copy : copy.Find("middle/parent/leaf") ?? copy.Find("other/leaf"))!.Rect;
        // Compared without a tolerance: the same settings have to give identical values, cached or
        // newly computed.
        Assert.Equal(fresh.WorldMatrix, world);
        Assert.Equal(fresh.Rect, rect);
    }
}
