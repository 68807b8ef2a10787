using Polyfit.Engine.Drawing;
using Polyfit.Game.Board;
using static Polyfit.Board.LevelData;
using static Polyfit.Tests.Game.Board.BoardFixtures;

namespace Polyfit.Tests.Game.Board;

/// <summary>Tray pieces keep a comfortable size: a long piece that would make every piece tiny in a row of four gets the tray re-laid.</summary>
public sealed class TrayRoomTests : IDisposable
{
    private readonly BoardViewHost host = new();

    public void Dispose() => host.Dispose();

    private GameArea Board => host.Board;

    private float TrayCell => Board.ShapeScale * Board.ShapeObjects[0].tiles[0].Rect.Size.X;

    [Theory]
    [InlineData(new[] { "aaaaaa", "bcdeef" }, true)]
    [InlineData(new[] { "aabb", "ccdd" }, false)]
    public void TrayCells_StayAboveTheirFloor_OrTheTrayKeepsItsUsualLayout(string[] rows, bool relaid)
    {
        host.Setup(Picture(LevelType.Square, false, rows));
        var usual = BoardGeometry.GetTrayLayout(Board.ShapeObjects.Count, Board.shapesInRow);

        Assert.Equal(relaid, Board.TrayLayout != usual);
        Assert.True(TrayCell >= BoardFeel.TrayCellFloor * Board.TileSize.X || !relaid, $"tray cells of {TrayCell} for grid cells of {Board.TileSize.X}");

        // Every piece within its own slot: no two overlap.
        var slot = Board.shapesContainer!.CellSize * Board.shapesContainer.Rect.LossyScale;
        foreach (var shape in Board.ShapeObjects)
        {
            var box = shape.tileContainer!.WorldBounds;
            Assert.True(box.Width <= slot.X + 1f && box.Height <= slot.Y + 1f, $"piece {shape.shape.index} ({box.Size}) is larger than its slot {slot}");
        }
    }
}
