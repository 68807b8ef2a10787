using Polyfit.Levels.Solving;
using static Polyfit.Board.LevelData;

namespace Polyfit.Levels.Generation;

/// <summary>What to generate. The same settings and seed always give the same level text.</summary>
public sealed record GeneratorSettings
{
    public LevelType Type { get; init; } = LevelType.Square;

    /// <summary>Only used by hexagon levels.</summary>
    public HexagonOrientation Orientation { get; init; } = HexagonOrientation.Vertical;

    /// <summary>Columns (XCells).</summary>
    public int Width { get; init; } = 5;

    /// <summary>Rows (YCells).</summary>
    public int Height { get; init; } = 5;

    public OutlineKind Outline { get; init; } = OutlineKind.Rectangle;

    /// <summary>Blank cells punched into the board.</summary>
    public int Holes { get; init; }

    /// <summary>Fixed block cells.</summary>
    public int Blocks { get; init; }

    public int MinPiece { get; init; } = 3;

    public int MaxPiece { get; init; } = 5;

    /// <summary>Keep only levels whose solution is unique (repairing ambiguous cuts).</summary>
    public bool RequireUnique { get; init; }

    /// <summary>Search budget of one solver run.</summary>
    public long NodeBudget { get; init; } = 400_000;

    /// <summary>Fresh outlines and cuts tried before giving up.</summary>
    public int MaxAttempts { get; init; } = 40;

    /// <summary>Repairs of one cut before starting over.</summary>
    public int MaxRepairs { get; init; } = 24;

    /// <summary>Version field of the level text; must not contain a comma.</summary>
    public string Timestamp { get; init; } = "20260101T000000Z";

    internal GridKind GridKind => GridKinds.Of(Type, Orientation);
}

/// <summary>A generated level with the facts found while making it.</summary>
public sealed class GeneratedLevel
{
    internal GeneratedLevel(string text, LevelData level, LevelRating rating, int attempts)
    {
        Text = text;
        Level = level;
        Rating = rating;
        Attempts = attempts;
    }

    /// <summary>The level file, exactly as written to disk.</summary>
    public string Text { get; }

    public LevelData Level { get; }

    public LevelRating Rating { get; }

    /// <summary>Outlines tried until this one worked (1 = the first).</summary>
    public int Attempts { get; }
}

/// <summary>
/// Makes levels: an outline, cut into connected pieces, checked by the solver and, when uniqueness is
/// asked for, repaired by re-cutting (or merging) the pieces that a second solution moves.
/// </summary>
public static class LevelGenerator
{
    /// <summary>The level for these settings and seed, or null when none was found within the attempts.</summary>
    public static GeneratedLevel? Generate(GeneratorSettings settings, ulong seed, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentOutOfRangeException.ThrowIfLessThan(settings.MinPiece, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(settings.MaxPiece, settings.MinPiece);
        if (settings.Timestamp.Contains(',', StringComparison.Ordinal))
        {
            throw new ArgumentException("The timestamp cannot contain a comma.", nameof(settings));
        }

        for (var attempt = 0; attempt < settings.MaxAttempts; attempt++)
        {
            cancel.ThrowIfCancellationRequested();
            var random = SeededRandom.Derive(seed, (ulong)attempt);
            var level = TryOnce(settings, random, attempt + 1, cancel);
            if (level != null)
            {
                return level;
            }
        }

        return null;
    }

    private static GeneratedLevel? TryOnce(GeneratorSettings s, SeededRandom random, int attempt, CancellationToken cancel)
    {
        var cells = Outlines.Make(s.GridKind, s.Width, s.Height, s.Outline, s.Holes, s.Blocks, random);
        var graph = new CellGraph(s.GridKind, cells);
        if (graph.Count < s.MinPiece)
        {
            return null;
        }

        var pieceOf = new int[graph.Count];
        Array.Fill(pieceOf, -1);
        var nextId = 0;
        if (!CutAll(graph, pieceOf, s, random, ref nextId))
        {
            return null;
        }

        for (var repair = 0; repair <= s.MaxRepairs; repair++)
        {
            cancel.ThrowIfCancellationRequested();
            var text = WriteCut(graph, pieceOf, s);
            var level = LevelData.FromText(text);
            var puzzle = new LevelPuzzle(level);
            var check = puzzle.Solve(new SolveOptions
            {
                SolutionLimit = 2,
                KeepSolutions = 2,
                NodeBudget = s.NodeBudget,
                Cancellation = cancel,
            });
            if (check.Status is SolveStatus.BudgetExceeded or SolveStatus.Cancelled || !check.Found)
            {
                return null;
            }

            var unique = check.IsUnique;
            if (unique || !s.RequireUnique)
            {
                return new GeneratedLevel(text, level, LevelRating.Of(puzzle, check), attempt);
            }

            var moved = MovedShapes(puzzle, check);
            if (moved.Count < 2 || repair == s.MaxRepairs)
            {
                return null;
            }

            // Shape i of the written level is the i-th piece by first cell, as in Write.
            var pieceOfShape = PieceIdsInShapeOrder(graph, pieceOf);
            var movedPieces = new HashSet<int>(moved.Select(i => pieceOfShape[i]));
            // Re-cutting keeps the piece sizes; after a few failed re-cuts, fuse two moved pieces.
            var recut = repair < s.MaxRepairs / 2 && Recut(graph, pieceOf, movedPieces, s, random, ref nextId);
            if (!recut && !Merge(graph, pieceOf, movedPieces, s, random) && !Recut(graph, pieceOf, movedPieces, s, random, ref nextId))
            {
                return null;
            }
        }

        return null;
    }

    private static bool CutAll(CellGraph graph, int[] pieceOf, GeneratorSettings s, SeededRandom random, ref int nextId)
    {
        for (var tries = 0; tries < 12; tries++)
        {
            if (Partitioner.TryCut(graph, pieceOf, s.MinPiece, s.MaxPiece, random, ref nextId))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Recut(CellGraph graph, int[] pieceOf, HashSet<int> pieces, GeneratorSettings s, SeededRandom random, ref int nextId)
    {
        var before = (int[])pieceOf.Clone();
        for (var c = 0; c < pieceOf.Length; c++)
        {
            if (pieces.Contains(pieceOf[c]))
            {
                pieceOf[c] = -1;
            }
        }

        for (var tries = 0; tries < 6; tries++)
        {
            if (Partitioner.TryCut(graph, pieceOf, s.MinPiece, s.MaxPiece, random, ref nextId))
            {
                return true;
            }
        }

        Array.Copy(before, pieceOf, before.Length);
        return false;
    }

    // Joins the smallest pair of touching moved pieces, if the result stays within two cells of the
    // size limit: fewer, bigger pieces remove the ambiguity.
    private static bool Merge(CellGraph graph, int[] pieceOf, HashSet<int> moved, GeneratorSettings s, SeededRandom random)
    {
        var size = new Dictionary<int, int>();
        foreach (var p in pieceOf)
        {
            size[p] = size.GetValueOrDefault(p) + 1;
        }

        int bestA = -1, bestB = -1, bestSize = int.MaxValue;
        for (var c = 0; c < graph.Count; c++)
        {
            var a = pieceOf[c];
            if (!moved.Contains(a))
            {
                continue;
            }

            foreach (var n in graph.Neighbours(c))
            {
                var b = pieceOf[n];
                if (b == a || !moved.Contains(b))
                {
                    continue;
                }

                var merged = size[a] + size[b];
                if (merged < bestSize || (merged == bestSize && random.Chance(0.5)))
                {
                    bestA = a;
                    bestB = b;
                    bestSize = merged;
                }
            }
        }

        if (bestA < 0 || bestSize > s.MaxPiece + 2)
        {
            return false;
        }

        for (var c = 0; c < pieceOf.Length; c++)
        {
            if (pieceOf[c] == bestB)
            {
                pieceOf[c] = bestA;
            }
        }

        return true;
    }

    /// <summary>Shapes of the level that some solution found puts elsewhere than their own cells.</summary>
    internal static List<int> MovedShapes(LevelPuzzle puzzle, SolveResult result)
    {
        var moved = new HashSet<int>();
        var shapes = puzzle.Level.Shapes;
        foreach (var solution in result.Solutions)
        {
            var cells = puzzle.CellsOf(solution);
            for (var k = 0; k < puzzle.KindShapes.Count; k++)
            {
                // Copies of a kind are interchangeable: compare the sets of covered cell groups.
                var found = new HashSet<string>(puzzle.KindShapes[k].Select(i => Key(cells[i])));
                foreach (var i in puzzle.KindShapes[k])
                {
                    if (!found.Contains(Key(shapes[i].cellPositions.Select(c => (c.x, c.y)))))
                    {
                        moved.Add(i);
                    }
                }
            }
        }

        return [.. moved.Order()];
    }

    private static string Key(IEnumerable<(int X, int Y)> cells) =>
        string.Join(';', cells.OrderBy(c => c.Y).ThenBy(c => c.X));

    private static int[] PieceIdsInShapeOrder(CellGraph graph, int[] pieceOf)
    {
        var order = new List<int>();
        var seen = new HashSet<int>();
        for (var c = 0; c < graph.Count; c++)
        {
            if (seen.Add(pieceOf[c]))
            {
                order.Add(pieceOf[c]);
            }
        }

        return [.. order];
    }

    /// <summary>
    /// The level text of a cut (<paramref name="pieceOf"/> gives each open cell of <paramref name="graph"/>
    /// its piece id): pieces in order of their first cell, so shape i is the i-th piece met.
    /// </summary>
    public static string WriteCut(CellGraph graph, int[] pieceOf, GeneratorSettings s)
    {
        ArgumentNullException.ThrowIfNull(graph);
        ArgumentNullException.ThrowIfNull(pieceOf);
        ArgumentNullException.ThrowIfNull(s);
        var order = PieceIdsInShapeOrder(graph, pieceOf);
        var index = new Dictionary<int, int>();
        for (var i = 0; i < order.Length; i++)
        {
            index[order[i]] = i;
        }

        var shapes = new List<CellPos>[order.Length];
        for (var i = 0; i < shapes.Length; i++)
        {
            shapes[i] = [];
        }

        for (var c = 0; c < graph.Count; c++)
        {
            (var x, var y) = graph.Positions[c];
            shapes[index[pieceOf[c]]].Add(new CellPos(x, y));
        }

        return LevelWriter.Format(s.Timestamp, s.Type, s.Type == LevelType.Hexagon ? s.Orientation : HexagonOrientation.Vertical,
            graph.Cells, shapes);
    }
}
