/*
 * Guards the UI's reuse of a recorded hierarchy traversal between frames. Build makes one scene,
 * Apply makes one named change to it, and Capture copies the resulting draw list into plain
 * values. The main test runs each change twice, once on a scene whose traversal is already
 * recorded and once on a scene forced to traverse again, and requires equal output. A second test
 * reads the plan build counter to show which changes keep the record and which replace it.
 */
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;

namespace Polyfit.Engine.Tests.Ui;

/// <summary>
/// The UI records its traversal while the hierarchy stands. A draw list made from that record after any change
/// must be the one a traversal made from scratch gives.
/// </summary>
public class DrawTraversalTests
{
    /// <summary>
    /// Holds the objects that Apply changes, so that a change can reach its target without
    /// searching the hierarchy by name.
    /// </summary>
    internal sealed record Scene(SceneObject Panel, SceneObject Group, SceneObject Holder, SceneObject Deep,
        SceneObject Deeper, SceneObject Sibling, SceneObject Hidden, TextLabel Label);

    // A clipped panel, a faded group, a plain object in between that neither draws nor fades, images nested
    // under it, an inactive one and a text.
    internal static Scene Build(SceneObject canvas)
    {
        // Distinct colours and shapes let the comparison tell the images apart: swapping the red
        // and the blue sibling, for example, changes the order of colours in the captured list.
        var panel = UiFixture.ImageBox("panel", canvas, 0, 0, 500, 500);
        panel.AddComponent<Mask>();
        var group = UiFixture.Box("group", panel, 20, 20, 400, 400);
        group.AddComponent<GroupFade>().Alpha = 0.8f;
        var holder = UiFixture.Box("holder", group, 0, 0, 400, 400);
        var deep = UiFixture.ImageBox("deep", holder, 10, 10, 50, 50);
        deep.GetComponent<Image>()!.Color = new Color(1, 0, 0);
        var deeper = UiFixture.ImageBox("deeper", deep, 5, 5, 20, 20);
        deeper.GetComponent<Image>()!.Shape = ShapeKind.Circle;
        var sibling = UiFixture.ImageBox("sibling", holder, 100, 10, 50, 50);
        sibling.GetComponent<Image>()!.Color = new Color(0, 0, 1);
        var hidden = UiFixture.ImageBox("hidden", holder, 200, 10, 50, 50);
        hidden.SetActive(false);
        var label = UiFixture.Box("label", canvas, 0, 600, 300, 50).AddComponent<TextLabel>();
        label.Text = "Score 10";
        return new Scene(panel, group, holder, deep, deeper, sibling, hidden, label);
    }

    /// <summary>
    /// Makes exactly one change, chosen by name. The names here and in Changes must match letter
    /// for letter, since a name without a case leaves the scene as it was and the test would then
    /// only compare untouched scenes.
    /// </summary>
    internal static void Apply(Scene s, string change)
    {
        switch (change)
        {
            case "nothing":
                break;
            case "move a deep object":
                s.Deep.Rect.AnchoredPosition += new Vector2(3, 7);
                break;
            case "recolour a deep image":
                s.Deeper.GetComponent<Image>()!.Color = new Color(0, 1, 0);
                break;
            case "disable a deep image":
                // Only the component is switched off; the object stays active in the hierarchy,
                // unlike in the deactivation case below.
                s.Deeper.GetComponent<Image>()!.Enabled = false;
                break;
            case "fade the group out":
                s.Group.GetComponent<GroupFade>()!.Alpha = 0;
                break;
            case "deactivate a deep object":
                s.Deep.SetActive(false);
                break;
            case "activate an inactive object":
                s.Hidden.SetActive(true);
                break;
            case "add an image deep down":
                // The new image hangs under an image that was itself drawn from the record, so the
                // record has to grow below an existing leaf.
                UiFixture.ImageBox("new", s.Deeper, 2, 2, 8, 8).GetComponent<Image>()!.Color = new Color(1, 1, 0);
                break;
            case "reorder siblings":
                s.Sibling.SetAsFirstSibling();
                break;
            case "destroy a deep object":
                s.Deeper.DestroyImmediate();
                break;
            case "remove a deep image":
                // Removes the component but keeps the object. As the removal waits for the end of
                // the frame, the first frame after the change can still draw the image, and only
                // the next one shows the result.
                s.Deeper.GetComponent<Image>()!.Destroy(); // at the end of the frame
                break;
            case "give a plain object a fade":
                // The holder had no part in drawing or fading until now, so a traversal that
                // passed over it has to take it in.
                s.Holder.AddComponent<GroupFade>().Alpha = 0.5f;
                break;
            case "hide the mask graphic":
                s.Panel.GetComponent<Mask>()!.ShowMaskGraphic = false;
                break;
            case "disable the mask":
                s.Panel.GetComponent<Mask>()!.Enabled = false;
                break;
            case "move an image under another parent":
                // With worldPositionStays false the local placement is kept, so the image moves on
                // screen along with its new parent.
                s.Deeper.SetParent(s.Sibling, worldPositionStays: false);
                break;
            case "change the text":
                s.Label.Text = "Score 11";
                break;
        }
    }

    public static TheoryData<string> Changes => new()
    {
        "nothing", "move a deep object", "recolour a deep image", "disable a deep image", "fade the group out",
        "deactivate a deep object", "activate an inactive object", "add an image deep down", "reorder siblings",
        "destroy a deep object", "remove a deep image", "give a plain object a fade", "hide the mask graphic",
        "disable the mask", "move an image under another parent", "change the text",
    };

    /// <summary>
    /// Points is an array, which record equality compares by reference. Two Drawn values with equal
    /// vertices are therefore unequal, and the test compares the fields and the points separately.
    /// </summary>
    private readonly record struct Drawn(DrawKind Kind, Color Color, RectF Clip, string? Text, Vector2[] Points);

    /// <summary>
    /// Copies everything out of the list, because the fixture that owns it is disposed before the
    /// two captures are compared.
    /// </summary>
    private static List<Drawn> Capture(DrawList list)
    {
        var drawn = new List<Drawn>();
        foreach (var c in list.Commands)
        {
            // A text command refers to a range inside a longer string, so only that range is what
            // it draws. Commands without text stay null.
            var text = c.Text?.Substring(c.TextStart, c.TextLength);
            drawn.Add(new Drawn(c.Kind, c.Color, c.ClipRect, text, [.. list.VerticesOf(c).ToArray().Select(v => v.Position)]));
        }

        return drawn;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void TheRecordedTraversal_DrawsWhatAFreshOneDraws_AfterAChange(string change)
    {
        List<Drawn> recorded;
        using (var f = new UiFixture())
        {
            var scene = Build(f.Canvas);
            // These frames let the traversal be recorded and reused before the change, which is
            // the state under test.
            f.Host.RunFrames(3);
            Apply(scene, change);
            // Two frames are needed for the deferred component removal to show in the draw list.
            f.Host.RunFrames(2);
            recorded = Capture(f.Host.DrawList);
        }

        List<Drawn> fresh;
        using (var f = new UiFixture())
        {
            var scene = Build(f.Canvas);
            Apply(scene, change);
            f.Host.RunFrames(2);
            // The added object has no graphic, so it forces the new traversal without adding a
            // command to the list.
            _ = new SceneObject("joins", f.Canvas); // a change of the hierarchy: the next frame traverses it anew
            f.Host.Step();
            fresh = Capture(f.Host.DrawList);
        }

        // Comparing the point counts here, along with the number of commands, makes the indexing
        // in the loops below valid for both lists.
        Assert.Equal(fresh.Select(d => (d.Kind, d.Color, d.Clip, d.Text, d.Points.Length)), recorded.Select(d => (d.Kind, d.Color, d.Clip, d.Text, d.Points.Length)));
        for (var i = 0; i < fresh.Count; i++)
        {
            for (var k = 0; k < fresh[i].Points.Length; k++)
            {
                // Positions get a small tolerance, while kinds, colours, clips and text above must
                // match exactly.
                Assert.True(Vector2.Distance(fresh[i].Points[k], recorded[i].Points[k]) < 1e-3f, $"command {i}, vertex {k}: {recorded[i].Points[k]} against {fresh[i].Points[k]}");
            }
        }
    }

    [Fact]
    public void ASteadyHierarchy_KeepsItsRecordedTraversal_AndAChangeOfItRecordsItAgain()
    {
        using var f = new UiFixture();
        var scene = Build(f.Canvas);
        f.Host.Step();
        var ui = f.Host.Runtime.Ui;
        // The count is taken after the first frame, so the build caused by creating the scene is
        // not part of the difference.
        var builds = ui.PlanBuilds;
        scene.Deep.Rect.AnchoredPosition += new Vector2(1, 0);
        scene.Group.GetComponent<GroupFade>()!.Alpha = 0.5f;
        f.Host.RunFrames(3);
        // Moving an object and changing an alpha alter values but not which objects are visited,
        // so the record must survive them.
        Assert.Equal(builds, ui.PlanBuilds);

        scene.Hidden.SetActive(true);
        f.Host.RunFrames(2);
        // Two frames but only one more build: the first records the traversal again and the second
        // reuses it.
        Assert.Equal(builds + 1, ui.PlanBuilds);
    }
}
