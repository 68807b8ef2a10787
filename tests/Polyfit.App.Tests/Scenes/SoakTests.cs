/*
 * Plays 1500 random steps on one scene and compares three accounts of the level: the pieces on the
 * board, the cells in the save record and the completed flag. Each step draws a number from 0 to
 * 99 to pick an action, a local function carries it out with pointer or keys, and Check asserts
 * the agreement. The local functions share one seeded Random, so adding or removing a single draw
 * changes the whole run after it. Level starts and completions are counted along the way and
 * compared at the end.
 */
using System.Numerics;
using Polyfit.Board;
using Polyfit.Engine.Services;
using Polyfit.Framework.Ui;
using Polyfit.Game.Board;

namespace Polyfit.App.Tests.Scenes;

/// <summary>
/// Thousands of random actions a restless player could take (drags to any cell or off the board, a second finger,
/// back, hint, reset, next level, a fresh level of another kind), checking after each that the board, the
/// progress record and completion tell the same story.
/// </summary>
[Trait("Category", "Slow")]
public sealed class SoakTests
{
    private static readonly (string Pack, int Index)[] Levels = [("squares", 1), ("triangles", 0), ("hexagons", 0), ("hexagons", 1)];

    [Fact]
    public void RandomPlay_KeepsBoardRecordAndCompletionInAgreement()
    {
        using var scene = new MainSceneHost(g => g.freeHints = true);
        // The fixed seed lets a failure reported at some step be repeated, as long as the order of
        // draws stays the same.
        var random = new Random(20261224);
        var completions = 0;
        scene.Parts.Events.RegisterEventHandler(Polyfit.Game.Flow.GameEventManager.ActiveLevelCompletedEventId, (_, _) => completions++);
        var starts = 0;
        StartAny();

        for (var step = 0; step < 1500; step++)
        {
            var action = random.Next(100);
            // Going back can leave the game screen. Such a step only starts another level and
            // skips Check.
            if (scene.Game.ActiveLevelData == null || scene.Parts.Screens.CurrentScreenId != ScreenIds.Game)
            {
                StartAny();
                continue;
            }

            // The bands add up to 100: 45 drags (the first 20 aimed at the solution), 7 second
            // finger, 8 hint, 6 reset, 4 back, 4 back during a drag, 3 new level, 5 full solve,
            // and 18 for next level or, with no completion popup up, an aimed drag.
            if (action < 45)
            {
                DragSomewhere(solutionBias: action < 20);
            }
            else if (action < 52)
            {
                SecondFingerDuringADrag();
            }
            else if (action < 60)
            {
                Key(Polyfit.Engine.Services.Key.H);
            }
            else if (action < 66)
            {
                Key(Polyfit.Engine.Services.Key.R);
            }
            else if (action < 70)
            {
                Key(Polyfit.Engine.Services.Key.Escape);
            }
            else if (action < 74)
            {
                EscapeDuringADrag();
            }
            else if (action < 77)
            {
                StartAny();
            }
            else if (action < 82)
            {
                SolveFromAReset();
            }
            else if (scene.Parts.LevelComplete.CurrentState == Popup.State.Shown)
            {
                scene.Parts.LevelComplete.OnNextLevelClicked();
                scene.Host.Advance(0.8f);
                // The next level begins without StartAny, so it is counted here. Otherwise
                // completions could overtake starts.
                starts++;
            }
            else
            {
                DragSomewhere(solutionBias: true);
            }

            Check(step);
        }

        // Every completion followed its own level start.
        Assert.True(completions <= starts, $"{completions} completions for {starts} starts");
        // Guards against a run that never solves anything, in which the comparison above would
        // hold trivially.
        Assert.True(completions > 0);

        void Check(int step)
        {
            var at = $"step {step}";
            // The log is searched for these two texts only, so other logged errors do not stop the
            // run.
            Assert.DoesNotContain(scene.Log.Errors, e => e.Contains("SetShapePlaced", StringComparison.Ordinal) || e.Contains("Exception", StringComparison.Ordinal));
            Assert.False(scene.Board.IsPointerActive, at + ": a pointer is still held");
            // Without an active level or record there is nothing to compare, which is normal after
            // going back.
            if (scene.Game.ActiveLevelData is not { } level || scene.Game.ActiveLevelSaveData is not { } record)
            {
                return;
            }

            IReadOnlyList<CellPos?> cells = record.placedCellPositions;
            // The record has one entry per shape, at the shape's index, and null means not placed.
            Assert.Equal(level.Shapes.Count, cells.Count);
            // The board may not be showing the active level. Then only the record and the
            // completed flag are compared.
            if (scene.Board.ActiveLevelData == level)
            {
                foreach (var shape in scene.Board.ShapeObjects)
                {
                    var cell = cells[shape.shape.index];
                    Assert.True((cell != null) == shape.isOnGrid, $"{at}: shape {shape.shape.index} on the board {shape.isOnGrid}, in the record {cell}");
                    Assert.Equal(cell, scene.Board.Placements?.AnchorOf(shape.shape.index));
                    if (cell != null)
                    {
                        // Each tile under a placed piece must point back to that very piece. A
                        // null tile fails too, while a null list counts as no tiles.
                        foreach (var tile in scene.Board.GetShapeGridTiles(shape, shape.shape.Anchor, cell) ?? [])
                        {
                            Assert.Same(shape, tile?.placedShape);
                        }
                    }
                }
            }

            Assert.Equal(cells.All(c => c != null), scene.Game.IsActiveLevelCompleted);
        }

        void StartAny()
        {
            // Popups are closed one at a time, with time for each to go, until none is left to
            // cover the new level.
            while (scene.Parts.Popups.CloseActivePopup())
            {
                scene.Host.Advance(0.6f);
            }

            (var pack, var index) = Levels[random.Next(Levels.Length)];
            scene.Start(pack, index);
            starts++;
        }

        void SolveFromAReset()
        {
            Key(Polyfit.Engine.Services.Key.R);
            // The level is checked on each round because the board may drop it once the last piece
            // is in, or earlier if pieces complete it.
            for (var i = 0; i < scene.Board.ShapeObjects.Count && scene.Board.ActiveLevelData != null; i++)
            {
                scene.DragToSolution(i);
                scene.Host.Advance(0.1f);
            }

            scene.Host.Advance(0.5f);
        }

        void Key(Key key)
        {
            scene.Host.PressKey(key);
            scene.Host.Advance(0.4f);
        }

        // The upper bounds are exclusive, giving x from 0 to 539 and y from 0 to 959.
        Vector2 AnyPoint() => new(random.Next(0, 540), random.Next(0, 960));

        Vector2 From()
        {
            var shapes = scene.Board.ShapeObjects;
            // One grab in five, and every grab on an empty board, starts at a random point and may
            // well miss all pieces.
            if (shapes.Count == 0 || random.Next(5) == 0)
            {
                return AnyPoint();
            }

            var shape = shapes[random.Next(shapes.Count)];
            // A placed piece is grabbed at its grid tile and a loose one at its container marker.
            // If neither exists, a random point serves.
            return shape.isOnGrid && shape.gridCellPos is { } cell && scene.Board.GetGridTile(cell.x, cell.y) is { tile: { } tile }
                ? tile.Position
                : shape.shapeContainerMarker?.Position ?? AnyPoint();
        }

        void DragSomewhere(bool solutionBias)
        {
            var shapes = scene.Board.ShapeObjects;
            if (solutionBias && shapes.Count > 0)
            {
                var index = random.Next(shapes.Count);
                // Aiming works only for a loose piece whose anchor cell has a tile. Otherwise the
                // code falls through to an ordinary random drag.
                if (!shapes[index].isOnGrid && scene.Board.GetGridTile(shapes[index].shape.Anchor.x, shapes[index].shape.Anchor.y) is { tile: not null })
                {
                    scene.DragToSolution(index);
                    scene.Host.Advance(0.2f);
                    return;
                }
            }

            var from = From();
            // A quarter of the drags end anywhere. The rest pick a cell from 0 to 7 each way, and
            // a cell without a tile becomes a random point.
            var to = random.Next(4) == 0 ? AnyPoint() : scene.Board.GetGridTile(random.Next(8), random.Next(8)) is { tile: { } t } ? t.Position : AnyPoint();
            // The move of no length sets the pointer down at the start before it travels on in 1
            // to 6 steps.
            scene.Move(from, from, steps: 1);
            scene.Move(from, to, steps: 1 + random.Next(6));
            scene.Release(to);
            scene.Host.Advance(0.2f);
        }

        void SecondFingerDuringADrag()
        {
            var from = From();
            var other = AnyPoint();
            scene.Move(from, AnyPoint(), steps: 3);
            scene.Move(other, AnyPoint(), id: 1, steps: 2);
            // The second finger lifts while the first still holds its piece, so the first drag
            // must survive it and end with its own release.
            scene.Release(other, id: 1);
            scene.Release(AnyPoint());
            scene.Host.Advance(0.2f);
        }

        void EscapeDuringADrag()
        {
            var from = From();
            var to = AnyPoint();
            scene.Move(from, to, steps: 3);
            // Back arrives while the piece is held, and one frame passes before the finger lifts.
            // Check then demands that this late release left no pointer held and no piece out of
            // step with the record.
            scene.Host.PressKey(Polyfit.Engine.Services.Key.Escape);
            scene.Host.Step();
            scene.Release(to);
            scene.Host.Advance(0.4f);
        }
    }

}
