/*
 * Builds the text of a random level in three steps: fill a grid of 1 to 8 columns and rows with
 * cell types, partition its normal cells into connected pieces, then sort the pieces and hand them
 * to LevelWriter. All randomness comes from the Random passed in, so an equally seeded one gives
 * the same level again.
 */
using System.Globalization;
using Polyfit.Game.Board;
using static Polyfit.Board.LevelData;

namespace Polyfit.Tests.Game.Board;

/// <summary>
/// Random well-formed levels: holes and blocks sprinkled over a small grid, the open cells cut into
/// pieces of one to six cells grown from random seeds.
/// </summary>
internal static class RandomLevels
{
    public static string Generate(Random random, LevelType type, bool horizontalHexagons)
    {
        int cols = random.Next(1, 9), rows = random.Next(1, 9);
        var cells = new CellType[rows, cols];
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < cols; x++)
            {
                // One roll in ten gives a blank, one a block, and the other eight an open cell.
                var roll = random.Next(10);
                cells[y, x] = roll == 0 ? CellType.Blank : roll == 1 ? CellType.Block : CellType.Normal;
            }
        }

        // Forces at least one open cell, since a small grid could otherwise come out with none and
        // yield no shapes.
        cells[random.Next(rows), random.Next(cols)] = CellType.Normal;

        // Holds the index of the piece that owns each cell, with -1 for unclaimed.
        var owner = new int[rows, cols];
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < cols; x++)
            {
                owner[y, x] = -1;
            }
        }

        var shapes = new List<List<CellPos>>();
        // Visits each cell once in shuffled order. A number unpacks as column start % cols and row
        // start / cols: with 4 columns, 6 is [2,1].
        var order = Enumerable.Range(0, rows * cols).OrderBy(_ => random.Next()).ToList();
        foreach (var start in order)
        {
            int sx = start % cols, sy = start / cols;
            if (cells[sy, sx] != CellType.Normal || owner[sy, sx] != -1)
            {
                continue;
            }

            var piece = new List<CellPos> { new(sx, sy) };
            owner[sy, sx] = shapes.Count;
            var size = random.Next(1, 7);
            while (piece.Count < size)
            {
                var frontier = new List<CellPos>();
                foreach (var c in piece)
                {
                    foreach ((var dx, var dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                    {
                        int nx = c.x + dx, ny = c.y + dy;
                        if (BoardRules.IsInside(cols, rows, nx, ny) && cells[ny, nx] == CellType.Normal && owner[ny, nx] == -1)
                        {
                            // A cell touching two cells of the piece is added twice, which doubles
                            // its chance of being picked.
                            frontier.Add(new CellPos(nx, ny));
                        }
                    }
                }

                // A piece walled in by claimed or closed cells stays smaller than the size drawn.
                if (frontier.Count == 0)
                {
                    break;
                }

                var next = frontier[random.Next(frontier.Count)];
                owner[next.y, next.x] = shapes.Count;
                piece.Add(next);
            }

            shapes.Add(piece);
        }

        // Row-major cells and shapes in order of their first cell, so indices survive the round trip.
        var sorted = shapes
            .Select(p => (IReadOnlyList<CellPos>)p.OrderBy(c => c.y).ThenBy(c => c.x).ToList())
            .OrderBy(p => p[0].y).ThenBy(p => p[0].x)
            .ToList();
        var stamp = random.Next().ToString(CultureInfo.InvariantCulture);
        return LevelWriter.Format(stamp, type, horizontalHexagons ? HexagonOrientation.Horizontal : HexagonOrientation.Vertical, cells, sorted);
    }
}
