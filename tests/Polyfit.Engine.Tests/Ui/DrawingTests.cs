/*
 * Tests what the UI writes to the draw list and what it costs to do so. The first class checks
 * command order, clipping and skipped graphics through the host's list, and the second runs whole
 * frames of many components at once. The third checks that an image keeps its triangles while
 * nothing changes and rebuilds them when its look does, using a direct call to the tessellator as
 * the reference. The allocation tests share one pattern: run some frames first, then compare the
 * thread's allocated bytes before and after.
 */
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Effects;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;

namespace Polyfit.Engine.Tests.Ui;

public class DrawingTests
{
    [Fact]
    public void DrawOrderIsDepthFirst_AndMasksPush_AndPopTheirClip()
    {
        // Colour channels are only 0 or 1, so each triangle command prints as T and three digits,
        // such as T100 for red.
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
        // The mask's own image comes before the push, so it is not clipped by itself. The pop has
        // to come before b, or that sibling would be clipped as well.
        Assert.Equal(["T100", "ClipPush", "T010", "ClipPop", "T001"], kinds);
        // Index 1 is the push, and its clip is the rect of the masked object.
        Assert.Equal(new RectF(0, 0, 300, 300), f.Host.DrawList.Commands[1].ClipRect);
    }

    [Fact]
    public void GraphicsOutsideTheClipAreSkipped_AndAHiddenMaskGraphicIsNotDrawn()
    {
        using var f = new UiFixture();
        var viewport = UiFixture.ImageBox("viewport", f.Canvas, 0, 0, 100, 100);
        viewport.AddComponent<Mask>().ShowMaskGraphic = false;
        for (var i = 0; i < 10; i++)
        {
            // Rows stack down from the top edge at y 100: row 0 covers 60 to 100, row 1 covers 20
            // to 60, row 2 covers −20 to 20, and row 3 begins below the viewport.
            UiFixture.ImageBox("row" + i, viewport, 0, 100 - (i + 1) * 40, 100, 40);
        }

        f.Host.Step();
        // The count also proves that the hidden viewport image is left out; with it drawn there
        // would be four.
        Assert.Equal(3, f.Host.Runtime.Ui.DrawnGraphics); // rows 0..2 overlap the 100 px viewport
        Assert.Equal("row2", f.Host.Runtime.Ui.Raycast(new Vector2(50, 5))?.Name);
        Assert.Null(f.Host.Runtime.Ui.Raycast(new Vector2(50, -10))); // row 2 reaches down to −20, but the mask ends at 0
    }

    [Fact]
    public void ASteadyFrameBuildsItsDrawList_WithoutAllocating()
    {
        using var f = new UiFixture();
        var panel = UiFixture.ImageBox("panel", f.Canvas, 0, 0, 500, 500);
        panel.AddComponent<Mask>();
        // Covers each shape kind with rounded corners and an outline set, so a shape added to the
        // enum is tested without a change here.
        foreach (var shape in Enum.GetValues<ShapeKind>())
        {
            var img = UiFixture.ImageBox(shape.ToString(), panel, 10 + (int)shape * 60, 10, 50, 50).GetComponent<Image>()!;
            img.Shape = shape;
            img.CornerRadius = 8;
            img.OutlineWidth = 2;
        }
        var label = UiFixture.Box("label", panel, 0, 100, 400, 200).AddComponent<TextLabel>();
        // Colour tags and wrapping are included so that the text path is measured with more than
        // one plain run.
        label.Text = "Hello <color=#FF0000>red</color> world, wrapped over some lines";
        f.Host.Step();
        // One build outside the measurement lets buffers reach their size, so that only the repeat
        // cost is counted.
        f.Host.Runtime.Ui.BuildDrawList();
        // The counter covers the current thread only, so tests running on other threads do not
        // disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5; i++)
        {
            f.Host.Runtime.Ui.BuildDrawList();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/// <summary>
/// Puts scrolling, layout, buttons, text, animation, particles and audio in one scene and requires
/// that whole frames, not just the draw list, allocate nothing once running.
/// </summary>
public class SteadyFrameTests
{
    [Fact]
    public void ASteadyFrameOfTheUiComponentsAllocatesNothing()
    {
        using var f = new UiFixture();
        var viewport = UiFixture.ImageBox("viewport", f.Canvas, 0, 0, 300, 300);
        viewport.AddComponent<Mask>();
        var view = viewport.AddComponent<ScrollView>();
        var content = new SceneObject("content", viewport);
        // Anchored to the viewport's top edge and stretched to its width, with the pivot at the
        // top, the content grows downwards when the fitter changes its height.
        content.Rect.SetAnchors(new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(1, 1));
        content.Rect.Pivot = new System.Numerics.Vector2(0.5f, 1);
        content.AddComponent<VerticalLayout>();
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        view.Content = content.Rect;
        // Twenty rows of 50 are taller than the 300 high viewport, so there is something to scroll
        // and to clip.
        for (var i = 0; i < 20; i++)
        {
            var row = UiFixture.ImageBox("row" + i, content, 0, 0, 300, 50);
            row.AddComponent<Button>();
            row.AddComponent<TextLabel>().Text = "row " + i;
        }
        var spinner = UiFixture.ImageBox("spinner", f.Canvas, 400, 400, 50, 50);
        // The child's name must equal the target name given to the scale track below.
        new SceneObject("dot", spinner).AddComponent<Image>();
        var player = spinner.AddComponent<AnimationPlayer>();
        player.AddState(new AnimationState("spin", 1f, true,
            new AnimationTrack(AnimatedProperty.Rotation, AnimationCurve.Linear(0, 0, 1, 360)),
            new AnimationTrack(AnimatedProperty.Scale, AnimationCurve.Linear(0, 1, 1, 2), "dot")));
        player.Play("spin");
        var fx = new SceneObject("fx", f.Canvas).AddComponent<ParticleEffect>();
        fx.Play();
        var audio = new SceneObject("audio").AddComponent<AudioSource>();
        audio.Clip = new AudioClip("c", new float[100], 100);
        // The loop keeps the source playing through the measured frames; a clip that ended earlier
        // would leave its playback unmeasured.
        audio.Loop = true;
        audio.Play();
        view.Velocity = new System.Numerics.Vector2(0, 300);

        // These frames absorb the start-up work of the components before the measurement begins.
        f.Host.RunFrames(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.RunFrames(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public class ImageTriangleCacheTests
{
    /// <summary>
    /// Returns a copy of the vertices of the first triangle command, so a later rebuild cannot
    /// alter it, and hands out the buffer itself so that callers can check its identity.
    /// </summary>
    private static DrawVertex[] ImageVertices(UiFixture f, out DrawVertex[]? buffer)
    {
        var cmd = f.Host.DrawList.Commands.ToArray().First(c => c.Kind == DrawKind.Triangles);
        buffer = cmd.VertexBuffer;
        return f.Host.DrawList.VerticesOf(cmd).ToArray();
    }

    [Fact]
    public void AnImageDrawsTheTrianglesTheTessellatorMakes_AndKeepsThem_WhileNothingChanges()
    {
        using var f = new UiFixture();
        var o = UiFixture.ImageBox("tile", f.Canvas, 10, 20, 100, 60);
        var image = o.GetComponent<Image>()!;
        image.Shape = ShapeKind.RoundedRectangle;
        image.CornerRadius = 12;
        image.Color = Color.Hex("#FF8A5C");
        f.Host.Step();
        var first = ImageVertices(f, out var buffer);
        var direct = new DrawList();
        // Tessellates with the image's own matrix, rect and colour, bypassing the UI, to get the
        // expected vertices.
        ShapeTessellator.Fill(direct, image.Rect.WorldMatrix, image.DrawRect, image.Shape, image.CornerRadius, image.Color);
        Assert.Equal(direct.Vertices.ToArray(), first);
        Assert.Equal(0f, new PixelCoverage(direct, 128, 128).MaxDifference(new PixelCoverage(f.Host.DrawList, 128, 128)));

        var version = f.Host.DrawList.Commands[0].VertexVersion;
        f.Host.RunFrames(3);
        var again = ImageVertices(f, out var sameBuffer);
        // Equal vertices alone would also come from a rebuild. The same buffer with the same
        // version shows that the triangles were kept.
        Assert.Same(buffer, sameBuffer);
        Assert.Equal(version, f.Host.DrawList.Commands[0].VertexVersion);
        Assert.Equal(first, again);
    }

    /// <summary>
    /// Each name needs a case in the switch below; without one nothing changes and the NotEqual
    /// assertions fail.
    /// </summary>
    public static TheoryData<string> Changes() => ["rectangle", "turn", "colour", "shape", "picture", "outline", "group alpha"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeToWhatAnImageLooksLikeRebuildsItsTriangles(string change)
    {
        using var f = new UiFixture();
        var o = UiFixture.ImageBox("tile", f.Canvas, 10, 20, 100, 60);
        var image = o.GetComponent<Image>()!;
        f.Host.Step();
        var before = ImageVertices(f, out _);
        var version = f.Host.DrawList.Commands[0].VertexVersion;
        switch (change)
        {
            case "rectangle":
                o.Rect.SizeDelta += new Vector2(7, 0);
                break;
            case "turn":
                o.Rect.Rotation = 10;
                break;
            case "colour":
                image.Color = Color.Hex("#3E9BFF");
                break;
            case "shape":
                image.Shape = ShapeKind.HexagonFlat;
                break;
            case "picture":
                image.Picture = new Picture("p", 2, 2);
                break;
            case "outline":
                image.OutlineWidth = 4;
                break;
            case "group alpha":
                // The fade sits on the image's own object, so the object's group counts towards
                // its own alpha.
                o.AddComponent<GroupFade>().Alpha = 0.5f;
                break;
        }
        f.Host.Step();
        // The vertices of all triangle commands are joined, so the comparison does not depend on
        // how many commands the image was drawn with.
        var commands = f.Host.DrawList.Commands.ToArray().Where(c => c.Kind == DrawKind.Triangles).ToArray();
        var after = commands.SelectMany(c => f.Host.DrawList.VerticesOf(c).ToArray()).ToArray();
        Assert.NotEqual(before, after);
        Assert.NotEqual(version, commands[0].VertexVersion);
        var direct = new DrawList();
        // The group alpha is multiplied into the colour before tessellating, because the vertices
        // carry the faded colour.
        ShapeTessellator.Fill(direct, image.Rect.WorldMatrix, image.DrawRect, image.Shape, image.CornerRadius,
            image.Color with { A = image.Color.A * GroupFade.EffectiveAlpha(o) }, image.Picture, image.UvRect, image.OutlineWidth, image.OutlineColor);
        Assert.Equal(direct.Vertices.ToArray(), after);
        Assert.Equal(image.Picture, commands[0].Picture);
    }

    [Fact]
    public void ImagesAtRestBuildTheDrawList_WithoutAllocating_WhileAnotherMoves()
    {
        using var f = new UiFixture();
        for (var i = 0; i < 20; i++)
        {
            UiFixture.ImageBox("tile" + i, f.Canvas, 10 + i * 30, 20, 25, 25).GetComponent<Image>()!.Shape = ShapeKind.Circle;
        }

        var moving = UiFixture.ImageBox("moving", f.Canvas, 0, 300, 50, 50);
        f.Host.RunFrames(2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++)
        {
            // Moving one image in each frame makes its triangles change, so the zero below covers
            // both kept and rebuilt images.
            moving.Rect.AnchoredPosition += new Vector2(3, 1);
            f.Host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
