/*
 * Lays out the game screen in several window sizes and checks the result by screen rectangles, in
 * which Y grows upwards. One test compares the grid, tray, buttons and top bar in a window of
 * fixed size. The other changes the window's shape in the middle of a drag and then finishes that
 * drag. Both go through Resize, which runs frames before anything is measured, since rectangles
 * read earlier would belong to the old layout.
 */
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Game.Board;

namespace Polyfit.App.Tests.Scenes;

/// <summary>
/// The game screen in windows of every shape: portrait puts the tray under the grid, a window wider than tall puts
/// it beside the grid; turning the window while playing keeps the pieces, the hints, the tray order and a held piece.
/// </summary>
public sealed class DesktopLayoutTests : IDisposable
{
    private readonly MainSceneHost scene = new();

    public void Dispose() => scene.Dispose();

    private GameArea Board => scene.Board;

    /// <summary>
    /// The first size is portrait and takes the stacked branch of the test; the other four are
    /// wider than tall and take the side-by-side one.
    /// </summary>
    public static TheoryData<int, int> WindowSizes => new()
    {
        { 540, 960 },
        { 800, 600 },
        { 1280, 800 },
        { 1920, 1080 },
        { 1200, 500 },
    };

    /// <summary>
    /// Takes the smallest and largest corner coordinates, so the result is an upright box whatever
    /// order the corners come in.
    /// </summary>
    private static RectF ScreenRect(RectTransform rect)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            minX = Math.Min(minX, c.X);
            minY = Math.Min(minY, c.Y);
            maxX = Math.Max(maxX, c.X);
            maxY = Math.Max(maxY, c.Y);
        }

        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>
    /// Half a pixel of overlap is forgiven for rounding. With a ending at x = 100, a b starting at
    /// 99.6 counts as touching, while one at 99.4 overlaps if the heights cross too.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    private static void AssertInside(RectF inner, Vector2 window, string what)
    {
        Assert.True(inner.X >= -0.5f && inner.Y >= -0.5f && inner.X + inner.Width <= window.X + 0.5f && inner.Y + inner.Height <= window.Y + 0.5f,
            $"{what} {inner} is not inside the window {window}");
    }

    private void Resize(int width, int height)
    {
        // Three frames let the new size work through the layout before a caller measures it.
        scene.Host.ScreenSize = new Vector2(width, height);
        scene.Host.RunFrames(3);
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void TheBoardTheTrayAndTheButtons_FitTheWindow_WithoutOverlap(int width, int height)
    {
        Resize(width, height);
        scene.Start("squares", 1);
        scene.Host.RunFrames(3);
        var window = new Vector2(width, height);

        var grid = ScreenRect(Board.gridContainer!);
        var tray = ScreenRect(Board.shapesContainer!.Rect);
        var reset = ScreenRect(scene.Parts.GameView.ResetButton.Rect);
        var hint = ScreenRect(scene.Parts.GameView.HintButton.Rect);
        var top = ScreenRect(scene.Parts.TopBarView.Bar.Rect);
        var named = new (string Name, RectF Rect)[] { ("grid", grid), ("tray", tray), ("reset", reset), ("hint", hint) };
        foreach ((var name, var rect) in named)
        {
            AssertInside(rect, window, name);
            // The top bar's lower edge is its Y, so the upper edge of each part must stay at or
            // below it, give or take a pixel.
            Assert.True(rect.Y + rect.Height <= top.Y + 1f, $"{name} {rect} runs under the top bar {top}");
        }

        for (var i = 0; i < named.Length; i++)
        {
            // Starting at i + 1 checks each pair once and keeps a part from being compared with
            // itself.
            for (var j = i + 1; j < named.Length; j++)
            {
                Assert.False(Overlap(named[i].Rect, named[j].Rect), $"{named[i].Name} {named[i].Rect} overlaps {named[j].Name} {named[j].Rect}");
            }
        }

        if (width > height)
        {
            Assert.True(Board.IsSideBySide);
            Assert.True(grid.X + grid.Width <= tray.X, "the tray stands right of the grid");
            // In the 1200 x 500 window this asks for a grid at least 300 high.
            Assert.True(grid.Height >= 0.6f * Math.Min(width, height), $"the grid {grid.Height} is at least 60% of {Math.Min(width, height)}");

            // The cells as drawn, too: the level's board is at least 60% of the window's height along its longer side.
            RectF[] cells = [.. Board.GridTiles.SelectMany(r => r).Where(t => t?.tile is not null).Select(t => ScreenRect(t!.tile!))];
            // The level's shape may leave cells of the grid empty, so the drawn extent is measured
            // from the tiles themselves.
            var drawnWidth = cells.Max(c => c.X + c.Width) - cells.Min(c => c.X);
            var drawnHeight = cells.Max(c => c.Y + c.Height) - cells.Min(c => c.Y);
            Assert.True(Math.Max(drawnWidth, drawnHeight) >= 0.6f * Math.Min(width, height),
                $"the drawn board {drawnWidth} x {drawnHeight} is under 60% of {Math.Min(width, height)}");
        }
        else
        {
            Assert.False(Board.IsSideBySide);
            // With Y growing upwards, "under" means that the tray's top edge is no higher than the
            // grid's bottom edge.
            Assert.True(grid.Y >= tray.Y + tray.Height, "the tray lies under the grid");
        }

        // Every tray piece sits inside the tray.
        foreach (var shape in Board.ShapeObjects)
        {
            foreach (var tile in shape.tiles)
            {
                var cell = ScreenRect(tile.Rect);
                Assert.True(cell.X >= tray.X - 1f && cell.X + cell.Width <= tray.X + tray.Width + 1f
                    && cell.Y >= tray.Y - 1f && cell.Y + cell.Height <= tray.Y + tray.Height + 1f, $"a tile of piece {shape.shape.index} lies outside the tray");
            }
        }

        Assert.Empty(scene.Log.Errors);
    }

    [Theory]
    [InlineData(540, 960, 1280, 800)]
    [InlineData(1280, 800, 540, 960)]
    public void TurningTheWindow_WhileAPieceIsDragged_KeepsItHeld_WithThePlacementsHintsAndTrayOrder(int fromW, int fromH, int toW, int toH)
    {
        Resize(fromW, fromH);
        var level = scene.Start("squares", 1);
        scene.Game.freeHints = true;
        // Sets up what the turn must keep: a hint on the board, piece 0 on its place, the tray
        // order and the count of reported placements.
        scene.Parts.GameScreen.OnHintClicked();
        scene.DragToSolution(0);
        List<int> trayOrder = [.. Board.TrayOrder().Select(s => s.shape.index)];
        var hinted = Board.HintShapeObjects.Single().shape.index;
        var reports = scene.Reports.Count;
        // Piece 2 is carried towards piece 1's place and not released, so the window turns in
        // mid-drag. The returned point is where the finger now is.
        var finger = scene.PressAndMoveAnchor(scene.SlotScreen(2), scene.CellScreen(level.Shapes[1].Anchor));

        Resize(toW, toH);

        Assert.Same(Board.ShapeObjects[2], Board.ActiveShapeObject);
        // An equal count shows that turning the window did not drop the piece or place it anew.
        Assert.Equal(reports, scene.Reports.Count);
        Assert.True(Board.ShapeObjects[0].isOnGrid);
        Assert.Equal(level.Shapes[0].Anchor, scene.Record[0]);
        Assert.Equal(hinted, Board.HintShapeObjects.Single().shape.index);

        // The same finger moves on and drops it on its own place in the new layout.
        var lifted = Board.ActiveShapeObject!;
        // The distance from finger to piece is measured after the turn, because the new layout may
        // draw the piece at another scale. If the finger is at (100, 200) and the first tile at
        // (100, 260), the offset is (0, 60), and a cell at (400, 500) is reached with the finger
        // at (400, 440).
        var offset = lifted.tiles[0].Rect.Position - finger;
        var to = scene.CellScreen(level.Shapes[2].Anchor) - offset;
        scene.Move(finger, to);
        Assert.True(Board.IsPlacementShown);
        scene.Release(to);

        Assert.Equal((2, level.Shapes[2].Anchor), scene.Reports[^1]);
        Assert.Equal(level.Shapes[2].Anchor, scene.Record[2]);
        // The remaining pieces keep their order; piece 2 has left the tray for the grid.
        Assert.Equal(trayOrder.Where(i => i != 2), Board.TrayOrder().Select(s => s.shape.index));
        Assert.Empty(scene.Log.Errors);
    }
}
