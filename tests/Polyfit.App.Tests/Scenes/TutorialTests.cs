/*
 * Plays the first level's lesson in a full scene and checks when the drawn hand or the key caption
 * is shown, and when the lesson ends. WatchARound is the common probe: it advances the clock in
 * small steps and returns the positions at which the hand was visible, so an empty list means the
 * hand stayed hidden. Scenes of one test share a data folder, which is how a finished lesson is
 * remembered at the next start. The last theory needs no scene and checks how the switches that
 * turn the lesson on are read.
 */
using System.Numerics;
using Polyfit.App.Scenes;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Localisation;
using Polyfit.Game.Screens;
using Polyfit.Testing;

namespace Polyfit.App.Tests.Scenes;

/// <summary>The first level's lesson: a drawn hand dragging a tray piece to its place until the player puts one down.</summary>
public sealed class TutorialTests : IDisposable
{
    /// <summary>
    /// One folder per test object: scenes built in the same test read what an earlier one saved,
    /// and Dispose removes it at the end.
    /// </summary>
    private readonly string data = TestHost.NewDataPath();

    public void Dispose() => TestHost.DeleteData(data);

    private MainSceneHost Scene(bool tutorial = true) => new(dataPath: data, tutorial: tutorial);

    private static TutorialPointer Lesson(MainSceneHost scene) => scene.Parts.Tutorial!;

    // Steps through one whole round of the lesson, noting where the hand was seen.
    private static List<Vector2> WatchARound(MainSceneHost scene)
    {
        var seen = new List<Vector2>();
        // Sixty steps of 0.06 seconds cover 3.6 seconds. Shorter coverage could miss part of a
        // round, and coarser steps could jump over the moments when the hand is at either end of
        // its path.
        for (var i = 0; i < 60; i++)
        {
            scene.Host.Advance(0.06f);
            if (Lesson(scene).IsHandShown)
            {
                seen.Add(Lesson(scene).hand!.Position);
            }
        }

        return seen;
    }

    [Fact]
    public void OnAFirstStartTheHandDragsATrayPieceToItsPlace_UntilAPieceIsDown_AndNeverAgain()
    {
        // The block disposes the first scene before the second opens the same data folder, as a
        // real restart would.
        using (var scene = Scene())
        {
            scene.Start("squares", 0);
            var seen = WatchARound(scene);
            Assert.True(Lesson(scene).IsTeaching);
            var demo = Lesson(scene).Demo!.Value;
            Assert.False(scene.Board.ShapeObjects[demo.ShapeIndex].isOnGrid);

            // From the piece's tray slot to the middle of its solved cells, and round again.
            var cells = scene.Board.ShapeObjects[demo.ShapeIndex].shape.cellPositions.Select(scene.CellScreen).ToList();
            // The mean of the cells' screen positions: cells at x 100 and 140 give 120. For an
            // L-shaped piece this point need not lie on any of its cells.
            var middle = cells.Aggregate(Vector2.Zero, (a, b) => a + b) / cells.Count;
            Assert.Contains(seen, p => Vector2.Distance(p, scene.SlotScreen(demo.ShapeIndex)) < 1f);
            Assert.Contains(seen, p => Vector2.Distance(p, middle) < 1f);
            // A second round that also shows the hand proves that the demonstration repeats while
            // no piece is down.
            Assert.NotEmpty(WatchARound(scene));

            // The player places the very piece being demonstrated; the half second lets it land
            // before the lesson is asked whether it is done.
            scene.DragToSolution(demo.ShapeIndex);
            scene.Host.Advance(0.5f);
            Assert.True(scene.Board.ShapeObjects[demo.ShapeIndex].isOnGrid);
            Assert.True(Lesson(scene).Done);
            Assert.False(Lesson(scene).IsTeaching);
            Assert.Empty(WatchARound(scene));
        }

        // The next start: another level, pieces in the tray, no lesson.
        using (var again = Scene())
        {
            again.Start("squares", 1);
            Assert.Empty(WatchARound(again));
            Assert.False(Lesson(again).IsTeaching);
        }
    }

    [Fact]
    public void TheHandNeverTakesAPress_ThePieceUnderItLiftsAsEver()
    {
        using var scene = Scene();
        scene.Start("squares", 0);

        // Caught while the hand presses on the piece's slot.
        for (var i = 0; i < 400 && !(Lesson(scene).IsHandShown && Vector2.Distance(Lesson(scene).hand!.Position, scene.SlotScreen(Lesson(scene).Demo!.Value.ShapeIndex)) < 1f); i++)
        {
            // Frame-sized steps keep the hand from slipping past the slot between two looks. The
            // limit of 400 frames, about 6.7 seconds, ends the wait if it never gets there, and
            // the next assertion then prints the state it stopped in.
            scene.Host.Advance(1f / 60f);
        }

        var index = Lesson(scene).Demo!.Value.ShapeIndex;
        Assert.True(Lesson(scene).IsHandShown, $"hand {Lesson(scene).hand!.Position} slot {scene.SlotScreen(index)} fade {Lesson(scene).handFade!.Alpha} moving {scene.Board.IsPieceMoving}");
        var overlay = Lesson(scene).SceneObject;
        // The hand is drawn over the piece, so a graphic that is a raycast target, or a fade that
        // blocks input, would take the press meant for the piece below.
        Assert.All(overlay.GetComponentsInChildren<Graphic>(true), g => Assert.False(g.RaycastTarget, g.SceneObject.Name + " takes presses"));
        Assert.All(overlay.GetComponentsInChildren<GroupFade>(true), f => Assert.False(f.BlocksInput));

        // Earlier reports are dropped so that the match below can come only from this drag. A
        // report with a null cell is not a placement and does not count.
        scene.Reports.Clear();
        scene.DragToSolution(index);
        Assert.Contains(scene.Reports, r => r.Shape == index && r.Cell != null);
    }

    [Fact]
    public void KeysShowTheirCaptionInsteadOfTheHand_AndThePointerBringsTheHandBack()
    {
        using var scene = Scene();
        scene.Start("squares", 0);
        scene.Host.Advance(0.5f);
        Assert.False(Lesson(scene).IsCaptionShown);

        scene.Host.PressKey(Key.Tab);
        scene.Host.Advance(0.1f);
        Assert.True(Lesson(scene).IsCaptionShown);
        Assert.Equal(TutorialPointer.Controls.Keyboard, Lesson(scene).LastControls);
        Assert.Equal(Texts.Get("tutorial.keys"), Lesson(scene).keysCaption!.Text);
        // The hand must stay away for a whole round after the key press, not just in the frame
        // where the caption appears.
        Assert.Empty(WatchARound(scene));

        // A press somewhere off the board: the hand again, the caption gone.
        scene.Host.Click(new Vector2(270f, 940f));
        Assert.NotEmpty(WatchARound(scene));
        Assert.False(Lesson(scene).IsCaptionShown);
    }

    [Fact]
    public void WithoutTheLessonNothingShows_AndNothingIsRecorded()
    {
        using var scene = Scene(tutorial: false);
        scene.Start("squares", 0);
        Assert.Empty(WatchARound(scene));
        scene.DragToSolution(0);
        scene.Host.Advance(0.3f);
        // A piece was placed, which would finish the lesson if it ran; with the lesson off the key
        // stays unset, so a later start with it on can still teach.
        Assert.False(Prefs.HasKey(TutorialPointer.DoneKey));
    }

    /// <summary>
    /// The first value is the lesson's own switch and wins when it reads as on or off, in any
    /// letter case. Otherwise the second decides, so "maybe" with "on" gives true, and with neither
    /// set the lesson is on.
    /// </summary>
    [Theory]
    [InlineData(null, null, true)]
    [InlineData(null, "off", false)]
    [InlineData("on", "off", true)]
    [InlineData("ON", null, true)]
    [InlineData("off", null, false)]
    [InlineData("maybe", "on", true)]
    public void TheLessonFollowsTheDeviceQuestions_UnlessItsOwnSwitchSays(string? tutorial, string? prompts, bool expected) =>
        Assert.Equal(expected, AppServices.TutorialFrom(tutorial, prompts));
}
