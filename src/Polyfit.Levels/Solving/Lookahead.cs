namespace Polyfit.Levels.Solving;

/// <summary>
/// Lookahead over placements: an option that would leave a nearby cell, or a piece, with too few
/// placements is rejected without committing it. Cell sets of options as bitboards, plus each option's
/// ring of neighbouring cells (the only cells whose last placement it can take away).
/// </summary>
internal sealed unsafe class Lookahead
{
    // Limits tuned on generated 12 x 12 boards: the ring cells examined by the lookahead, the cells
    // whose surviving placements are counted when choosing, and the pieces examined by the lookahead.
    private const int RingLimit = 24;
    private const int ChoiceLimit = 12;
    private const int PieceLimit = 12;

    private readonly CoverLinks links;
    private readonly CellLayout layout;
    private readonly int maskWords;
    private readonly ulong[] optionMask;
    private readonly int[] ringStart;
    private readonly int[] ringCells;

    private Lookahead(CoverLinks links, CellLayout layout, int maskWords, ulong[] optionMask, int[] ringStart, int[] ringCells)
    {
        this.links = links;
        this.layout = layout;
        this.maskWords = maskWords;
        this.optionMask = optionMask;
        this.ringStart = ringStart;
        this.ringCells = ringCells;
    }

    /// <summary>The lookahead of a board problem (<see cref="CellLayout.IsBoard"/>).</summary>
    public static Lookahead Build(CoverLinks links, CellLayout layout)
    {
        var cells = layout.CellCount;
        var optionCount = links.OptionCount;
        var words = (cells + 63) >> 6;
        var mask = new ulong[optionCount * words];
        var ringStart = new int[optionCount + 1];
        var ring = new List<int>();
        var inOption = new bool[cells];
        var inRing = new bool[cells];
        for (var o = 0; o < optionCount; o++)
        {
            ringStart[o] = ring.Count;
            var ringFirst = ring.Count;
            foreach (var c in layout.CellsOf(links, o))
            {
                inOption[c] = true;
                mask[(o * words) + (c >> 6)] |= 1UL << (c & 63);
            }

            foreach (var c in layout.CellsOf(links, o))
            {
                for (var k = layout.AdjStart[c]; k < layout.AdjStart[c + 1]; k++)
                {
                    var n = layout.AdjCells[k];
                    if (!inOption[n] && !inRing[n])
                    {
                        inRing[n] = true;
                        ring.Add(layout.CellHeaders[n]);
                    }
                }
            }

            for (var k = ringFirst; k < ring.Count; k++)
            {
                inRing[layout.CellOfHeader[ring[k]]] = false;
            }

            foreach (var c in layout.CellsOf(links, o))
            {
                inOption[c] = false;
            }
        }

        ringStart[^1] = ring.Count;
        return new Lookahead(links, layout, words, mask, ringStart, [.. ring]);
    }

    /// <summary>
    /// Among the cells with few placements, the one with the fewest placements that pass the lookahead,
    /// starting from <paramref name="item"/> (the item with the fewest alternatives, <paramref name="bestTheta"/>).
    /// Options the lookahead would reject do not count as alternatives; a cell with none left ends the branch.
    /// </summary>
    public int ChooseBySurvivors(int item, ref int bestTheta)
    {
        var need = links.Need;
        var best = need[item] == 1 ? Survivors(item, int.MaxValue) : bestTheta;
        if (best <= 1)
        {
            bestTheta = best;
            return item;
        }

        foreach (var h in layout.CellHeaders)
        {
            if (best <= 1)
            {
                break;
            }

            if (h == item || need[h] == 0 || links.Len[h] > ChoiceLimit)
            {
                continue;
            }

            var s = Survivors(h, best);
            if (s < best)
            {
                best = s;
                item = h;
            }
        }

        bestTheta = best;
        return item;
    }

    /// <summary>
    /// True when committing option <paramref name="o"/> (already hidden) would leave a cell next to it
    /// without a placement, or a piece with fewer placements than it still needs. Items with many
    /// placements are not examined; a false answer proves nothing.
    /// </summary>
    public bool Starves(int o)
    {
        var need = links.Need;
        var len = links.Len;
        var piece = layout.PieceOfOption[o];
        var pieceDone = need[piece] == 1;
        for (var k = ringStart[o]; k < ringStart[o + 1]; k++)
        {
            var c = ringCells[k];
            if (need[c] == 0 || len[c] > RingLimit)
            {
                continue;
            }

            if (!HasSurvivor(c, o, piece, pieceDone, 1))
            {
                return true;
            }
        }

        foreach (var p in layout.PieceHeaders)
        {
            if (p != piece && need[p] > 0 && len[p] - need[p] < PieceLimit && !HasSurvivor(p, o, piece, pieceDone, need[p]))
            {
                return true;
            }
        }

        return false;
    }

    // Options of item h that pass the lookahead, counted up to limit.
    private int Survivors(int h, int limit)
    {
        var count = 0;
        for (var p = links.Below(h); p != h && count < limit; p = links.Below(p))
        {
            if (!Starves(links.OptionOf(p)))
            {
                count++;
            }
        }

        return count;
    }

    // Whether item h keeps at least wanted live options that option o does not conflict with.
    private bool HasSurvivor(int h, int o, int piece, bool pieceDone, int wanted)
    {
        var words = maskWords;
        var baseO = o * words;
        var pieceOfOption = layout.PieceOfOption;
        for (var p = links.Below(h); p != h; p = links.Below(p))
        {
            var o2 = links.OptionOf(p);
            if (pieceDone && pieceOfOption[o2] == piece)
            {
                continue;
            }

            var base2 = o2 * words;
            var overlap = false;
            for (var w = 0; w < words; w++)
            {
                if ((optionMask[baseO + w] & optionMask[base2 + w]) != 0)
                {
                    overlap = true;
                    break;
                }
            }

            if (!overlap && --wanted == 0)
            {
                return true;
            }
        }

        return false;
    }
}
