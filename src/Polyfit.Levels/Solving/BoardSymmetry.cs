namespace Polyfit.Levels.Solving;

/// <summary>
/// Rotations and reflections of the grid that map a board problem onto itself (every cell onto a cell,
/// every option onto an option of the same piece), and the piece of a single copy whose placements they
/// group into the fewest classes. Solutions with that piece on placements of one class are as many, so a
/// count may place it once per class and weigh what follows by the class's size: exact whether or not
/// some solutions are symmetric themselves.
/// </summary>
internal static class BoardSymmetry
{
    /// <summary>
    /// The piece kind (index into <see cref="CellLayout.PieceHeaders"/>) and, per option, the size of its
    /// class when it stands for that class or 0 (meaningful for options of that kind only); null when the
    /// problem has no symmetry among the eight of a square grid's axes, or no piece gains by it. Each class
    /// is stood for by its placement that starts first in the sweep (<paramref name="startOf"/>: option ->
    /// sweep position of its first cell), and the piece is the one whose last such placement starts
    /// earliest: once the sweep passes it without the piece, the branch is dead.
    /// </summary>
    public static (int Kind, long[] Weight, int LastStart)? Find(CoverLinks links, CellLayout layout, Func<int, int> startOf)
    {
        if (layout.Places is not { } places || !layout.IsBoard || layout.CellCount > BitboardSearch.MaxCells)
        {
            return null;
        }

        var cells = layout.CellCount;
        var cellAt = new Dictionary<(int X, int Y), int>(cells);
        for (var c = 0; c < cells; c++)
        {
            if (!cellAt.TryAdd(places[c], c))
            {
                return null;
            }
        }

        // Doubled coordinates about the centre of the bounding box, so that each map is exact.
        int sx = places.Min(p => p.X) + places.Max(p => p.X), sy = places.Min(p => p.Y) + places.Max(p => p.Y);
        var maps = new List<int[]>();
        for (var g = 1; g < 8; g++)
        {
            var map = new int[cells];
            var onto = true;
            for (var c = 0; c < cells && onto; c++)
            {
                int u = (2 * places[c].X) - sx, v = (2 * places[c].Y) - sy;
                (var mu, var mv) = g switch
                {
                    1 => (-u, v),
                    2 => (u, -v),
                    3 => (-u, -v),
                    4 => (v, u),
                    5 => (-v, u),
                    6 => (v, -u),
                    _ => (-v, -u),
                };
                int x2 = mu + sx, y2 = mv + sy;
                onto = (x2 & 1) == 0 && (y2 & 1) == 0 && cellAt.TryGetValue((x2 / 2, y2 / 2), out map[c]);
            }

            if (onto)
            {
                maps.Add(map);
            }
        }

        // Options piece by piece, dropping the maps that fail: on a board without symmetry (pieces that
        // do not turn) the first piece usually ends it.
        var options = links.OptionCount;
        var optionsOf = new Dictionary<int, List<int>>();
        for (var o = 0; o < options; o++)
        {
            var piece = layout.PieceOfOption[o];
            if (!optionsOf.TryGetValue(piece, out var list))
            {
                optionsOf.Add(piece, list = []);
            }

            list.Add(o);
        }

        var optionAt = new Dictionary<(int Piece, ulong M0, ulong M1, ulong M2), int>(options);
        var cellsOf = new int[options][];
        foreach ((var piece, var list) in optionsOf)
        {
            if (maps.Count == 0)
            {
                return null;
            }

            foreach (var o in list)
            {
                cellsOf[o] = [.. layout.CellsOf(links, o)];
                if (!optionAt.TryAdd(Key(piece, cellsOf[o], null), o))
                {
                    return null; // the same placement twice: maps would not be one to one
                }
            }

            maps.RemoveAll(map => list.Any(o => !optionAt.ContainsKey(Key(piece, cellsOf[o], map))));
        }

        if (maps.Count == 0)
        {
            return null;
        }

        int[] firstOf = [.. Enumerable.Range(0, options).Select(startOf)];

        // The maps found, with the identity, form a group; its orbits on each single piece's placements.
        (int Kind, int Classes, long[] Weight, int LastStart)? best = null;
        for (var kind = 0; kind < layout.PieceHeaders.Length; kind++)
        {
            var header = layout.PieceHeaders[kind];
            if (links.InitialNeed(header - 1) != 1)
            {
                continue;
            }

            var weight = new long[options];
            var seen = new bool[options];
            int classes = 0, placements = 0, lastStart = 0;
            var orbit = new HashSet<int>();
            for (var o = 0; o < options; o++)
            {
                if (layout.PieceOfOption[o] != header || seen[o])
                {
                    continue;
                }

                orbit.Clear();
                orbit.Add(o);
                foreach (var map in maps)
                {
                    orbit.Add(optionAt[Key(header, cellsOf[o], map)]);
                }

                var stand = o;
                foreach (var member in orbit)
                {
                    seen[member] = true;
                    stand = firstOf[member] < firstOf[stand] ? member : stand;
                }

                weight[stand] = orbit.Count;
                lastStart = Math.Max(lastStart, firstOf[stand]);
                classes++;
                placements += orbit.Count;
            }

            if (classes < placements && (best == null || lastStart < best.Value.LastStart
                || (lastStart == best.Value.LastStart && classes < best.Value.Classes)))
            {
                best = (kind, classes, weight, lastStart);
            }
        }

        return best is { } b ? (b.Kind, b.Weight, b.LastStart) : null;
    }

    private static (int, ulong, ulong, ulong) Key(int piece, int[] cells, int[]? map)
    {
        ulong m0 = 0, m1 = 0, m2 = 0;
        foreach (var cell in cells)
        {
            var c = map == null ? cell : map[cell];
            switch (c >> 6)
            {
                case 0:
                    m0 |= 1UL << (c & 63);
                    break;
                case 1:
                    m1 |= 1UL << (c & 63);
                    break;
                default:
                    m2 |= 1UL << (c & 63);
                    break;
            }
        }

        return (piece, m0, m1, m2);
    }
}
