/*
 * Divides the free cells of a graph among pieces by growing one piece at a time from a start cell.
 * The array pieceOf is the shared state: it maps each cell to a piece id, with -1 for free, and
 * the helpers read or write it directly. TryCut picks a start and a target size, then alternates
 * PickFrontier and Take until the piece is full or walled in. A piece that ends too small goes to
 * MergeIntoNeighbour, and if that fails the whole call is undone.
 */
namespace Polyfit.Levels.Generation;

/// <summary>Cuts groups of open cells into connected pieces of bounded size.</summary>
public static class Partitioner
{
    /// <summary>
    /// Cuts every cell with <c>pieceOf[cell] == -1</c> into connected pieces of
    /// <paramref name="minSize"/> to <paramref name="maxSize"/> cells, numbered from
    /// <paramref name="nextId"/> on. Growth starts at the free cell with the fewest free neighbours, so
    /// little pockets are taken before they are cut off. On failure (a pocket too small to become or
    /// join a piece) the free cells are left at -1 and the result is false.
    /// </summary>
    public static bool TryCut(CellGraph graph, int[] pieceOf, int minSize, int maxSize, SeededRandom random, ref int nextId)
    {
        ArgumentNullException.ThrowIfNull(graph);
        ArgumentNullException.ThrowIfNull(pieceOf);
        ArgumentNullException.ThrowIfNull(random);
        ArgumentOutOfRangeException.ThrowIfLessThan(minSize, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxSize, minSize);

        var free = new List<int>();
        for (var c = 0; c < graph.Count; c++)
        {
            if (pieceOf[c] == -1)
            {
                free.Add(c);
            }
        }

        // Ids from here on belong to this call. Pieces already in pieceOf must have lower ids,
        // because both the merge and the rollback recognise this call's work by that test alone.
        var firstId = nextId;
        var sizes = new Dictionary<int, int>();
        var piece = new List<int>();
        var frontier = new List<int>();
        var remaining = free.Count;
        while (remaining > 0)
        {
            var start = MostConstrained(graph, pieceOf, free, random);
            var target = random.Range(minSize, maxSize);
            // Avoids leaving a remainder smaller than minSize. With sizes 3 to 5, 5 cells left and
            // a target of 3 would strand 2, so all 5 are taken; 7 left and a target of 5 would
            // also strand 2, so the target drops to 4 and leaves 3.
            if (remaining <= maxSize && remaining >= minSize && (remaining - target < minSize))
            {
                target = remaining;
            }
            else if (remaining - target > 0 && remaining - target < minSize)
            {
                target = Math.Max(minSize, remaining - minSize);
            }

            var id = nextId++;
            piece.Clear();
            frontier.Clear();
            Take(graph, pieceOf, start, id, piece, frontier);
            while (piece.Count < target && frontier.Count > 0)
            {
                var pick = PickFrontier(graph, pieceOf, id, frontier, random);
                Take(graph, pieceOf, pick, id, piece, frontier);
            }

            remaining -= piece.Count;
            free.RemoveAll(c => pieceOf[c] != -1);
            sizes[id] = piece.Count;
            // The target is at least minSize, so a smaller piece means the frontier ran dry: it
            // has no free neighbours left and can only join a finished piece.
            if (piece.Count < minSize && !MergeIntoNeighbour(graph, pieceOf, piece, id, firstId, sizes, maxSize))
            {
                // Earlier pieces keep their ids. The random generator is not rewound, so calling
                // again with the same array can give a different cut.
                for (var c = 0; c < pieceOf.Length; c++)
                {
                    if (pieceOf[c] >= firstId)
                    {
                        pieceOf[c] = -1;
                    }
                }

                nextId = firstId;
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Ties are broken evenly in one pass: the k-th cell with the lowest degree replaces the choice
    /// with chance 1/k. The list must not be empty, or the result is -1.
    /// </summary>
    private static int MostConstrained(CellGraph graph, int[] pieceOf, List<int> free, SeededRandom random)
    {
        int best = -1, bestDegree = int.MaxValue, ties = 0;
        foreach (var c in free)
        {
            var degree = FreeDegree(graph, pieceOf, c);
            if (degree < bestDegree)
            {
                bestDegree = degree;
                best = c;
                ties = 1;
            }
            else if (degree == bestDegree && random.Next(++ties) == 0)
            {
                best = c;
            }
        }

        return best;
    }

    private static int FreeDegree(CellGraph graph, int[] pieceOf, int cell)
    {
        var degree = 0;
        foreach (var n in graph.Neighbours(cell))
        {
            if (pieceOf[n] == -1)
            {
                degree++;
            }
        }

        return degree;
    }

    /// <summary>
    /// Keeps the frontier equal to the free cells touching the piece, without duplicates. For the
    /// start cell the removal does nothing.
    /// </summary>
    private static void Take(CellGraph graph, int[] pieceOf, int cell, int id, List<int> piece, List<int> frontier)
    {
        pieceOf[cell] = id;
        piece.Add(cell);
        frontier.Remove(cell);
        foreach (var n in graph.Neighbours(cell))
        {
            if (pieceOf[n] == -1 && !frontier.Contains(n))
            {
                frontier.Add(n);
            }
        }
    }

    // Favour cells that touch the piece on several sides (compact pieces) and cells with few free
    // neighbours (no slivers left behind), with enough noise for varied shapes.
    private static int PickFrontier(CellGraph graph, int[] pieceOf, int id, List<int> frontier, SeededRandom random)
    {
        var best = frontier[0];
        var bestScore = double.MinValue;
        foreach (var c in frontier)
        {
            int inside = 0, freeAround = 0;
            foreach (var n in graph.Neighbours(c))
            {
                if (pieceOf[n] == id)
                {
                    inside++;
                }
                else if (pieceOf[n] == -1)
                {
                    freeAround++;
                }
            }

            // The noise spans 2.5, so it can overturn the preference: a cell with 2 piece and 1
            // free neighbours gets 1.0 before noise, one with 1 and 3 gets -1.0, and the latter
            // can still win.
            var score = inside * 0.8 - freeAround * 0.6 + random.NextDouble() * 2.5;
            if (score > bestScore)
            {
                bestScore = score;
                best = c;
            }
        }

        return best;
    }

    /// <summary>
    /// Chooses the smallest adjacent piece of this call that stays within maxSize: with a limit of
    /// 5, a piece of 2 can join one of 3 but not one of 4. The absorbed id is not reused, so ids
    /// may have gaps after a successful cut.
    /// </summary>
    private static bool MergeIntoNeighbour(CellGraph graph, int[] pieceOf, List<int> piece, int id, int firstId,
        Dictionary<int, int> sizes, int maxSize)
    {
        int target = -1, targetSize = int.MaxValue;
        foreach (var c in piece)
        {
            foreach (var n in graph.Neighbours(c))
            {
                var other = pieceOf[n];
                if (other >= firstId && other != id && sizes[other] + piece.Count <= maxSize && sizes[other] < targetSize)
                {
                    target = other;
                    targetSize = sizes[other];
                }
            }
        }

        if (target < 0)
        {
            return false;
        }

        foreach (var c in piece)
        {
            pieceOf[c] = target;
        }

        sizes[target] += piece.Count;
        sizes.Remove(id);
        return true;
    }
}
