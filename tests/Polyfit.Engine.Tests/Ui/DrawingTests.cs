using System.Numerics;

namespace Polyfit.Engine.Tests.Ui;

public class DrawingTests
{
    [Fact]
    public void Draw_order_is_depth_first_and_masks_push_and_pop_their_clip()
    {
        using var f = new UiFixture();
        var a = UiFixture.ImageBox("a", f.Canvas, 0, 0, 300, 300);
        a.AddComponent<Mask>();
        var a1 = UiFixture.ImageBox("a1", a, 0, 0, 10, 10);
        var b = UiFixture.ImageBox("b", f.Canvas, 0, 0, 10, 10);
        a.GetComponent<Image>()!.Color = new Color(1, 0, 0);
        a1.GetComponent<Image>()!.Color = new Color(0, 1, 0);
        b.GetComponent<Image>()!.Color = new Color(0, 0, 1);
        f.Host.Step();
        var kinds = f.Host.DrawList.Commands.ToArray().Select(c => c.Kind == DrawKind.Triangles ? $"T{c.Color.R}{c.Color.G}{c.Color.B}" : c.Kind.ToString());
        Assert.Equal(["T100", "ClipPush", "T010", "ClipPop", "T001"], kinds);
        Assert.Equal(new RectF(0, 0, 300, 300), f.Host.DrawList.Commands[1].ClipRect);
    }

    [Fact]
    public void Graphics_outside_the_clip_are_skipped_and_a_hidden_mask_graphic_is_not_drawn()
    {
        using var f = new UiFixture();
        var viewport = UiFixture.ImageBox("viewport", f.Canvas, 0, 0, 100, 100);
        viewport.AddComponent<Mask>().ShowMaskGraphic = false;
        for (var i = 0; i < 10; i++) UiFixture.ImageBox("row" + i, viewport, 0, 100 - (i + 1) * 40, 100, 40);
        f.Host.Step();
        Assert.Equal(3, f.Host.Runtime.Ui.DrawnGraphics); // rows 0..2 overlap the 100 px viewport
        Assert.Equal("row2", f.Host.Runtime.Ui.Raycast(new Vector2(50, 5))?.Name);
        Assert.Null(f.Host.Runtime.Ui.Raycast(new Vector2(50, -10))); // row 2 reaches down to −20, but the mask ends at 0
    }

    [Fact]
    public void A_steady_frame_builds_its_draw_list_without_allocating()
    {
        using var f = new UiFixture();
        var panel = UiFixture.ImageBox("panel", f.Canvas, 0, 0, 500, 500);
        panel.AddComponent<Mask>();
        foreach (var shape in Enum.GetValues<ShapeKind>())
        {
            var img = UiFixture.ImageBox(shape.ToString(), panel, 10 + (int)shape * 60, 10, 50, 50).GetComponent<Image>()!;
            img.Shape = shape;
            img.CornerRadius = 8;
            img.OutlineWidth = 2;
        }
        var label = UiFixture.Box("label", panel, 0, 100, 400, 200).AddComponent<TextLabel>();
        label.Text = "Hello <color=#FF0000>red</color> world, wrapped over some lines";
        f.Host.Step();
        f.Host.Runtime.Ui.BuildDrawList();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5; i++) f.Host.Runtime.Ui.BuildDrawList();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
