namespace Polyfit.Levels.Solving;

/// <summary>
/// Whether every connected region of uncovered cells can still be filled: its size must be a sum of the
/// remaining pieces' sizes and, for small regions, of the remaining pieces that still fit inside it.
/// Allocates nothing after it is built.
/// </summary>
internal sealed unsafe class RegionCheck
{
    private readonly CellLayout layout;
    private readonly CoverLinks links;
    private readonly int[] cellStamp;
    private readonly int[] pieceStamp;
    private readonly int[] queue;
    private readonly int[] regionStart;
    private readonly ulong[] sums;
    private readonly int smallRegionLimit;
    private int stamp;

    private RegionCheck(CellLayout layout, CoverLinks links)
    {
        this.layout = layout;
        this.links = links;
        var cells = layout.CellCount;
        cellStamp = new int[cells];
        pieceStamp = new int[links.ItemCount + 1];
        queue = new int[cells];
        regionStart = new int[cells + 1];
        sums = new ulong[(cells >> 6) + 1];
        smallRegionLimit = 3 * layout.MaxPieceSize;
    }

    public static RegionCheck Build(CellLayout layout, CoverLinks links) => new(layout, links);

    /// <summary>False when some region of uncovered cells cannot be filled by the remaining pieces.</summary>
    public bool RegionsFillable()
    {
        var need = links.Need;
        var cellHeaders = layout.CellHeaders;
        var adjStart = layout.AdjStart;
        var adjCells = layout.AdjCells;
        var cells = cellHeaders.Length;
        if (stamp >= int.MaxValue - 2)
        {
            Array.Clear(cellStamp);
            Array.Clear(pieceStamp);
            stamp = 0;
        }

        // Flood the uncovered cells into regions laid out one after another in the queue.
        var mark = ++stamp;
        int regions = 0, tail = 0;
        for (var c = 0; c < cells; c++)
        {
            if (need[cellHeaders[c]] == 0 || cellStamp[c] == mark)
            {
                continue;
            }

            regionStart[regions++] = tail;
            var head = tail;
            cellStamp[c] = mark;
            queue[tail++] = c;
            while (head < tail)
            {
                var cur = queue[head++];
                for (var k = adjStart[cur]; k < adjStart[cur + 1]; k++)
                {
                    var n = adjCells[k];
                    if (cellStamp[n] != mark && need[cellHeaders[n]] > 0)
                    {
                        cellStamp[n] = mark;
                        queue[tail++] = n;
                    }
                }
            }
        }

        regionStart[regions] = tail;
        if (regions <= 1)
        {
            return true;
        }

        // Sizes reachable with all remaining pieces.
        var largest = 0;
        for (var r = 0; r < regions; r++)
        {
            largest = Math.Max(largest, regionStart[r + 1] - regionStart[r]);
        }

        SubsetSums(-1, largest);
        for (var r = 0; r < regions; r++)
        {
            if (!Reachable(regionStart[r + 1] - regionStart[r]))
            {
                return false;
            }
        }

        // Small regions: only the pieces that still have a placement inside may fill them.
        for (var r = 0; r < regions; r++)
        {
            var size = regionStart[r + 1] - regionStart[r];
            if (size > smallRegionLimit || size == largest)
            {
                continue;
            }

            var pieceMark = ++stamp;
            for (var k = regionStart[r]; k < regionStart[r + 1]; k++)
            {
                var h = cellHeaders[queue[k]];
                for (var p = links.Below(h); p != h; p = links.Below(p))
                {
                    pieceStamp[layout.PieceOfOption[links.OptionOf(p)]] = pieceMark;
                }
            }

            SubsetSums(pieceMark, size);
            if (!Reachable(size))
            {
                return false;
            }
        }

        return true;
    }

    private bool Reachable(int size) => (sums[size >> 6] & (1UL << (size & 63))) != 0;

    // Bitset of the sums up to maxSum reachable with the remaining pieces (all of them when mark is
    // -1, else those stamped with mark).
    private void SubsetSums(int mark, int maxSum)
    {
        var need = links.Need;
        var words = (maxSum >> 6) + 1;
        Array.Clear(sums, 0, words);
        sums[0] = 1;
        foreach (var h in layout.PieceHeaders)
        {
            if (need[h] == 0 || (mark >= 0 && pieceStamp[h] != mark))
            {
                continue;
            }

            var s = layout.PieceSizeOfHeader[h];
            for (var copy = need[h]; copy > 0 && ShiftOr(s, words); copy--)
            {
            }
        }
    }

    // sums |= sums << s over the first words; false when nothing changed (more copies add nothing).
    private bool ShiftOr(int s, int words)
    {
        int wordShift = s >> 6, bitShift = s & 63;
        var changed = false;
        for (var w = words - 1; w >= wordShift; w--)
        {
            var src = w - wordShift;
            var v = sums[src] << bitShift;
            if (bitShift != 0 && src > 0)
            {
                v |= sums[src - 1] >> (64 - bitShift);
            }

            var before = sums[w];
            sums[w] = before | v;
            changed |= sums[w] != before;
        }

        return changed;
    }
}
