/*
 * Tests which object a screen point hits. The Hit helper asks the UI's raycast directly, and the
 * tests arrange overlapping boxes so that a wrong rule would return a different object instead of
 * merely none. They cover drawing order, canvas order, masks, group fades, disabled graphics and
 * shapes that do not fill their box.
 */
using System.Numerics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;

namespace Polyfit.Engine.Tests.Ui;

public class HitTests
{
    /// <summary>
    /// Goes straight to the raycast without sending a pointer event, so no click or hover handling
    /// takes part. Returns null where nothing is hit.
    /// </summary>
    private static SceneObject? Hit(UiFixture f, float x, float y) => f.Host.Runtime.Ui.Raycast(new Vector2(x, y));

    [Fact]
    public void TopmostGraphicWinsLaterSiblings_AndChildrenOverParents()
    {
        using var f = new UiFixture();
        var back = UiFixture.ImageBox("back", f.Canvas, 0, 0, 200, 200);
        var child = UiFixture.ImageBox("child", back, 10, 10, 50, 50);
        var front = UiFixture.ImageBox("front", f.Canvas, 100, 100, 200, 200);

        Assert.Equal(child, Hit(f, 20, 20));
        Assert.Equal(back, Hit(f, 80, 80));
        // The point lies in both boxes, as back reaches to 200 and front starts at 100; the later
        // sibling wins.
        Assert.Equal(front, Hit(f, 150, 150));
        Assert.Null(Hit(f, 500, 500));

        // Reordering counts for the next raycast without a frame in between, so the hit order
        // cannot depend on the last draw.
        front.SetAsFirstSibling();
        Assert.Equal(back, Hit(f, 150, 150));
    }

    [Fact]
    public void CanvasSortOrderPutsARootOnTop()
    {
        using var f = new UiFixture();
        var overlay = new SceneObject("overlay");
        // A negative order puts this root below the fixture's canvas, although it was created
        // later.
        overlay.AddComponent<Canvas>().sortOrder = -1;
        f.Host.Step();
        var under = UiFixture.ImageBox("under", overlay, 0, 0, 100, 100);
        var main = UiFixture.ImageBox("main", f.Canvas, 0, 0, 100, 100);
        Assert.Equal(main, Hit(f, 50, 50));
        // Only the order changes here, so the reversed result comes from it alone.
        overlay.GetComponent<Canvas>()!.sortOrder = 5;
        Assert.Equal(under, Hit(f, 50, 50));
    }

    [Fact]
    public void MaskedAreaMissesTheClippedChild_ButNotWhatIsBehind()
    {
        using var f = new UiFixture();
        var behind = UiFixture.ImageBox("behind", f.Canvas, 0, 0, 400, 400);
        var viewport = UiFixture.ImageBox("viewport", f.Canvas, 100, 100, 100, 100);
        viewport.AddComponent<Mask>();
        // The content covers 50 to 350 on screen, while the mask lets through only 100 to 200.
        var content = UiFixture.ImageBox("content", viewport, -50, -50, 300, 300);

        Assert.Equal(content, Hit(f, 150, 150));
        Assert.Equal(behind, Hit(f, 60, 60));   // inside content's rect but outside the mask
        Assert.Equal(behind, Hit(f, 250, 250));
    }

    [Theory]
    [InlineData(true, false, 1f, null)]     // blocking off under the group: nothing in it is hit
    [InlineData(true, true, 0f, "item")]    // alpha 0 alone still hits
    [InlineData(false, false, 1f, "item")]  // a disabled group counts for nothing
    public void GroupFadeBlockingDecidesHits(bool groupEnabled, bool blocks, float alpha, string? expected)
    {
        using var f = new UiFixture();
        var behind = UiFixture.ImageBox("behind", f.Canvas, 0, 0, 400, 400);
        var panel = UiFixture.Box("panel", f.Canvas, 0, 0, 200, 200);
        var group = panel.AddComponent<GroupFade>();
        group.BlocksInput = blocks;
        group.Alpha = alpha;
        // A disabled group has no say, even with blocking off, so the third row hits the item
        // again.
        group.Enabled = groupEnabled;
        UiFixture.ImageBox("item", panel, 0, 0, 100, 100);

        // A null expectation stands for the image behind: the ray passes through the blocked panel
        // instead of ending there.
        Assert.Equal(expected ?? "behind", Hit(f, 50, 50)?.Name);
        _ = behind;
    }

    [Fact]
    public void AGroupIgnoringItsParentsTakesHitsAgain()
    {
        using var f = new UiFixture();
        var panel = UiFixture.Box("panel", f.Canvas, 0, 0, 200, 200);
        panel.AddComponent<GroupFade>().BlocksInput = false;
        var inner = UiFixture.Box("inner", panel, 0, 0, 200, 200);
        // Input blocking follows the same cut-off as alpha: the inner group no longer takes over
        // the parent's setting.
        inner.AddComponent<GroupFade>().IgnoreParentGroups = true;
        var item = UiFixture.ImageBox("item", inner, 0, 0, 100, 100);
        Assert.Equal(item, Hit(f, 50, 50));
    }

    [Fact]
    public void InactiveDisabled_AndNonTargetGraphicsMiss()
    {
        using var f = new UiFixture();
        var behind = UiFixture.ImageBox("behind", f.Canvas, 0, 0, 400, 400);
        // Each of the next boxes covers the tested point and fails for one reason only. They come
        // after the one behind, so any that wrongly counted would win.
        var a = UiFixture.ImageBox("a", f.Canvas, 0, 0, 100, 100);
        a.SetActive(false);
        var b = UiFixture.ImageBox("b", f.Canvas, 0, 0, 100, 100);
        b.GetComponent<Image>()!.Enabled = false;
        var c = UiFixture.ImageBox("c", f.Canvas, 0, 0, 100, 100);
        c.GetComponent<Image>()!.RaycastTarget = false;
        UiFixture.Box("plain", f.Canvas, 0, 0, 100, 100); // no graphic at all
        Assert.Equal(behind, Hit(f, 50, 50));
    }

    [Fact]
    public void Triangles_AndHexagonsAreHitByTheirShape()
    {
        using var f = new UiFixture();
        // An up and a down triangle sharing the slanted edge, as on a triangle board.
        var up = UiFixture.ImageBox("up", f.Canvas, 0, 0, 100, 100);
        up.GetComponent<Image>()!.Shape = ShapeKind.TriangleUp;
        var down = UiFixture.ImageBox("down", f.Canvas, 50, 0, 100, 100);
        down.GetComponent<Image>()!.Shape = ShapeKind.TriangleDown;

        // The second box starts at x 50 and is the later sibling, so a test of boxes alone would
        // return it here.
        Assert.Equal(up, Hit(f, 60, 10));    // inside the up triangle, also in the down one's box (drawn later)
        Assert.Equal(down, Hit(f, 100, 90));
        Assert.Null(Hit(f, 10, 90));          // the up triangle's empty corner

        var hex = UiFixture.ImageBox("hex", f.Canvas, 300, 300, 100, 100);
        hex.GetComponent<Image>()!.Shape = ShapeKind.HexagonPointy;
        Assert.Equal(hex, Hit(f, 350, 350));
        // The point is inside the hexagon's box, 2 units from its corner, but outside the shape.
        Assert.Null(Hit(f, 302, 302));
    }
}
