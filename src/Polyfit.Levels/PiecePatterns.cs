namespace Polyfit.Levels;

/// <summary>
/// Which pieces of a level touch, on the board in its solution and side by side in the tray, and a pattern for
/// every piece such that no two touching pieces share one: a small graph colouring, exact by backtracking.
/// </summary>
public static class PiecePatterns
{
    /// <summary>Steps the search may take before it settles for its best partial answer.</summary>
    public const int SearchBudget = 200_000;

    /// <summary>Pairs (smaller index first, each once) of shapes whose solution cells share an edge.</summary>
    public static List<(int A, int B)> TouchingInSolution(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var owner = new Dictionary<(int, int), int>();
        foreach (var shape in level.Shapes)
        {
            foreach (var cell in shape.cellPositions)
            {
                owner[(cell.x, cell.y)] = shape.index;
            }
        }

        var pairs = new HashSet<(int, int)>();
        Span<(int X, int Y)> around = stackalloc (int, int)[6];
        foreach (((var x, var y), var shape) in owner)
        {
            var n = GridTopology.Neighbours(level.GridKind, x, y, around);
            for (var i = 0; i < n; i++)
            {
                if (owner.TryGetValue(around[i], out var other) && other != shape)
                {
                    pairs.Add((Math.Min(shape, other), Math.Max(shape, other)));
                }
            }
        }

        var list = pairs.ToList();
        list.Sort();
        return list;
    }

    /// <summary>
    /// Pairs of shapes side by side (in a row or a column) in a tray of <paramref name="columns"/> columns filled
    /// row by row from the top-left, whose slot k holds shape <paramref name="slotShapes"/>[k].
    /// </summary>
    public static List<(int A, int B)> TouchingInTray(IReadOnlyList<int> slotShapes, int columns)
    {
        ArgumentNullException.ThrowIfNull(slotShapes);
        var pairs = new List<(int, int)>();
        if (columns <= 0)
        {
            return pairs;
        }

        for (var k = 0; k < slotShapes.Count; k++)
        {
            if ((k % columns) + 1 < columns && k + 1 < slotShapes.Count)
            {
                pairs.Add(Ordered(slotShapes[k], slotShapes[k + 1]));
            }

            if (k + columns < slotShapes.Count)
            {
                pairs.Add(Ordered(slotShapes[k], slotShapes[k + columns]));
            }
        }

        return pairs;
    }

    /// <summary>
    /// A pattern (0 to <paramref name="patterns"/> − 1) for each of <paramref name="shapeCount"/> shapes, different
    /// for every touching pair when that can be done; shape i keeps pattern i modulo the count wherever that
    /// works. False when no such assignment was found (too few patterns, or the search ran out), with the
    /// assignment that leaves the fewest touching pairs alike that was found.
    /// </summary>
    public static bool TryAssign(int shapeCount, IEnumerable<(int A, int B)> touching, int patterns, out int[] assignment)
    {
        ArgumentNullException.ThrowIfNull(touching);
        assignment = new int[Math.Max(shapeCount, 0)];
        if (shapeCount <= 0)
        {
            return true;
        }

        if (patterns <= 0)
        {
            return false;
        }

        var neighbours = new List<int>[shapeCount];
        for (var i = 0; i < shapeCount; i++)
        {
            neighbours[i] = [];
        }

        foreach ((var a, var b) in touching)
        {
            if (a != b && a >= 0 && b >= 0 && a < shapeCount && b < shapeCount && !neighbours[a].Contains(b))
            {
                neighbours[a].Add(b);
                neighbours[b].Add(a);
            }
        }

        var search = new Search(neighbours, patterns);
        if (search.Run())
        {
            assignment = search.Best;
            return true;
        }

        assignment = search.Best;
        return false;
    }

    private static (int, int) Ordered(int a, int b) => (Math.Min(a, b), Math.Max(a, b));

    // Most constrained shape first (most patterns already ruled out by its neighbours, then most neighbours).
    private sealed class Search(List<int>[] neighbours, int patterns)
    {
        private readonly int[] pattern = Enumerable.Repeat(-1, neighbours.Length).ToArray();
        private int steps;

        public int[] Best { get; private set; } = [];

        public bool Run()
        {
            if (Extend(0))
            {
                Best = [.. pattern];
                return true;
            }

            // No proper assignment: a greedy one, each shape taking the pattern its neighbours use least.
            Array.Fill(pattern, -1);
            for (var i = 0; i < pattern.Length; i++)
            {
                var uses = new int[patterns];
                foreach (var n in neighbours[i])
                {
                    if (pattern[n] >= 0)
                    {
                        uses[pattern[n]]++;
                    }
                }

                var pick = i % patterns;
                for (var p = 0; p < patterns; p++)
                {
                    if (uses[p] < uses[pick])
                    {
                        pick = p;
                    }
                }

                pattern[i] = pick;
            }

            Best = [.. pattern];
            return false;
        }

        private bool Extend(int done)
        {
            if (done == pattern.Length)
            {
                return true;
            }

            if (++steps > SearchBudget)
            {
                return false;
            }

            var shape = NextShape();
            for (var k = 0; k < patterns; k++)
            {
                var p = (shape + k) % patterns;
                if (!Allowed(shape, p))
                {
                    continue;
                }

                pattern[shape] = p;
                if (Extend(done + 1))
                {
                    return true;
                }

                pattern[shape] = -1;
                if (steps > SearchBudget)
                {
                    return false;
                }
            }

            return false;
        }

        private bool Allowed(int shape, int p)
        {
            foreach (var n in neighbours[shape])
            {
                if (pattern[n] == p)
                {
                    return false;
                }
            }

            return true;
        }

        private int NextShape()
        {
            int best = -1, bestRuled = -1, bestDegree = -1;
            Span<bool> ruled = stackalloc bool[patterns];
            for (var i = 0; i < pattern.Length; i++)
            {
                if (pattern[i] >= 0)
                {
                    continue;
                }

                ruled.Clear();
                var count = 0;
                foreach (var n in neighbours[i])
                {
                    if (pattern[n] >= 0 && !ruled[pattern[n]])
                    {
                        ruled[pattern[n]] = true;
                        count++;
                    }
                }

                if (count > bestRuled || (count == bestRuled && neighbours[i].Count > bestDegree))
                {
                    best = i;
                    bestRuled = count;
                    bestDegree = neighbours[i].Count;
                }
            }

            return best;
        }
    }
}
