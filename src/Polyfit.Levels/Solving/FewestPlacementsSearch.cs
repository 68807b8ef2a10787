using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Polyfit.Levels.Solving;

/// <summary>
/// Search of a board problem that branches, at every step, on the open cell or the piece with the fewest
/// live placements (a placement is live while it overlaps no covered cell and its piece has copies
/// left). The live placements are one bitset; each cell's placements are another, so placing a piece
/// kills the live placements crossing it by one AND per word, and each cell's and piece's live count is
/// kept up to date by walking only the placements killed. Every level has its own copy of the set and
/// the counts, so going back costs nothing.
/// <para>
/// A cell or a piece left without a live placement ends the branch at once, and one left with a single
/// placement is filled next: on large boards of many distinct pieces that cuts the tree by orders of
/// magnitude against filling the cells in a fixed sweep. States (covered cells and pieces used) are
/// remembered with the number of solutions below them, as in <see cref="BitboardSearch"/>.
/// </para>
/// <para>Allocates nothing during a search; not thread safe.</para>
/// </summary>
internal sealed unsafe class FewestPlacementsSearch : ISearch
{
    // A state is remembered after this much work below it, and while this many pieces are left.
    private const int MemoMinNodes = 4;
    private const int MemoMinPieces = 3;

    private const ushort Covered = ushort.MaxValue;

    private readonly int cellCount;
    private readonly int cellStride;         // counts per level, rounded up to whole vectors
    private readonly int words;              // 64-bit words of an option set
    private readonly int kinds;
    private readonly int optionCount;
    private readonly int[] initialCount;     // copies of each piece kind
    private readonly int initialPieces;

    // Options in kind order: the original index, kind, hash keys and cells of each.
    private readonly int[] original;
    private readonly int[] kindOf;
    private readonly ulong[] optionHash;
    private readonly ulong[] optionCheck;
    private readonly int[] cellStart;
    private readonly int[] cellsOf;
    private readonly int[] kindFirstWord;
    private readonly int[] kindLastWord;

    // Pinned: the options covering each cell, each kind's options, and the per-level copies of the live
    // set, the cells' counts and the kinds' counts (level 0 holds the initial state).
    private readonly ulong* cover;
    private readonly ulong* kindSet;
    private readonly ulong* live;
    private readonly ushort* counts;
    private readonly int* kindLive;
    private readonly ulong[] coverArray;
    private readonly ulong[] kindSetArray;
    private readonly ulong[] liveArray;
    private readonly ushort[] countArray;
    private readonly int[] kindLiveArray;

    private KnownStates memo = new();        // made on first use

    // Search state.
    private readonly int[] remaining;
    private readonly int[] path;
    private readonly int[] branchesOnPath;
    private SolutionTally tally = new();
    private long budget;
    private CancellationToken cancel;
    private bool useMemo;
    private int piecesLeft;
    private int openLeft;
    private long nodes;
    private long kills;
    private long memoHits;

    private FewestPlacementsSearch(CoverLinks links, CellLayout layout, DeadStateMemo keys)
    {
        cellCount = layout.CellCount;
        cellStride = (cellCount + 15) & ~15;
        optionCount = links.OptionCount;
        words = (((optionCount + 63) / 64) + 3) & ~3;
        kinds = layout.PieceHeaders.Length;
        var kindOfHeader = new int[links.ItemCount + 1];
        initialCount = new int[kinds];
        for (var k = 0; k < kinds; k++)
        {
            kindOfHeader[layout.PieceHeaders[k]] = k;
            initialCount[k] = links.InitialNeed(layout.PieceHeaders[k] - 1);
        }

        initialPieces = initialCount.Sum();
        var order = Enumerable.Range(0, optionCount).OrderBy(o => kindOfHeader[layout.PieceOfOption[o]]).ThenBy(o => o).ToArray();
        original = order;
        kindOf = [.. order.Select(o => kindOfHeader[layout.PieceOfOption[o]])];
        optionHash = [.. order.Select(keys.HashOf)];
        optionCheck = [.. order.Select(keys.CheckOf)];
        cellStart = new int[optionCount + 1];
        var cells = new List<int>();
        for (var i = 0; i < optionCount; i++)
        {
            cells.AddRange(layout.CellsOf(links, order[i]));
            cellStart[i + 1] = cells.Count;
        }

        cellsOf = [.. cells];
        var depth = Math.Min(initialPieces, optionCount) + 1;
        coverArray = GC.AllocateArray<ulong>(cellCount * words, pinned: true);
        kindSetArray = GC.AllocateArray<ulong>(kinds * words, pinned: true);
        liveArray = GC.AllocateArray<ulong>((depth + 1) * words, pinned: true);
        countArray = GC.AllocateArray<ushort>((depth + 1) * cellStride, pinned: true);
        kindLiveArray = GC.AllocateArray<int>((depth + 1) * kinds, pinned: true);
        cover = (ulong*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(coverArray));
        kindSet = (ulong*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(kindSetArray));
        live = (ulong*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(liveArray));
        counts = (ushort*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(countArray));
        kindLive = (int*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(kindLiveArray));
        kindFirstWord = new int[kinds];
        kindLastWord = new int[kinds];
        Array.Fill(kindFirstWord, int.MaxValue);
        for (var i = 0; i < optionCount; i++)
        {
            var bit = 1UL << (i & 63);
            var k = kindOf[i];
            kindSetArray[(k * words) + (i >> 6)] |= bit;
            kindFirstWord[k] = Math.Min(kindFirstWord[k], i >> 6);
            kindLastWord[k] = Math.Max(kindLastWord[k], i >> 6);
            for (var q = cellStart[i]; q < cellStart[i + 1]; q++)
            {
                coverArray[(cellsOf[q] * words) + (i >> 6)] |= bit;
            }
        }

        remaining = new int[kinds];
        path = new int[depth];
        branchesOnPath = new int[depth];
    }

    /// <summary>
    /// The search of a board problem (<see cref="CellLayout.IsBoard"/>, only cell and piece items), or
    /// null when the problem is not one or a cell has more placements than a count holds.
    /// </summary>
    public static FewestPlacementsSearch? Build(CoverLinks links, CellLayout layout, DeadStateMemo keys)
    {
        if (!layout.IsBoard || links.ItemCount != layout.CellCount + layout.PieceHeaders.Length || layout.CellCount == 0
            || links.OptionCount >= Covered)
        {
            return null;
        }

        return new FewestPlacementsSearch(links, layout, keys);
    }

    public SolveResult Solve(SolveOptions options)
    {
        Array.Copy(initialCount, remaining, kinds);
        piecesLeft = initialPieces;
        openLeft = cellCount;
        tally.Begin(options);
        budget = options.NodeBudget;
        cancel = options.Cancellation;
        useMemo = options.Memo;
        if (useMemo && !memo.Allocated)
        {
            memo.Allocate(optionCount);
        }

        memo.NewSearch();
        nodes = kills = memoHits = 0;
        InitialState();
        Search(0, 0, 0);
        return tally.End(nodes, kills, 0, memoHits);
    }

    // Level 0: every option of a kind with copies is live.
    private void InitialState()
    {
        new Span<ulong>(live, words).Clear();
        var cnt = new Span<ushort>(counts, cellStride);
        cnt.Fill(Covered);
        cnt[..cellCount].Clear();
        new Span<int>(kindLive, kinds).Clear();
        for (var i = 0; i < optionCount; i++)
        {
            if (initialCount[kindOf[i]] == 0)
            {
                continue;
            }

            live[i >> 6] |= 1UL << (i & 63);
            kindLive[kindOf[i]]++;
            for (var q = cellStart[i]; q < cellStart[i + 1]; q++)
            {
                counts[cellsOf[q]]++;
            }
        }
    }

    // Solutions found below this state (complete only when the search was not stopped inside it).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private long Search(int depth, ulong hash, ulong check)
    {
        if (piecesLeft == 0 || openLeft == 0)
        {
            if (piecesLeft > 0 || openLeft > 0)
            {
                return 0;
            }

            tally.Found(path.AsSpan(0, depth), branchesOnPath.AsSpan(0, depth));
            return 1;
        }

        var remember = useMemo && depth > 0 && piecesLeft >= MemoMinPieces;
        if (remember && memo.TryGet(hash, check, out var below) && (below == 0 || !tally.KeepsMore))
        {
            // A known state: its solutions are counted, unless some of them still have to be kept.
            memoHits++;
            tally.AddCounted(below);
            return below;
        }

        // The cell with the fewest live placements (the first of them), then any piece of one copy
        // left with fewer; a cell or piece short of placements ends the branch.
        var cnt = counts + (depth * cellStride);
        var cell = FewestAt(cnt, out var best);
        if (best == 0)
        {
            return 0;
        }

        var kl = kindLive + (depth * kinds);
        var kind = -1;
        for (var k = 0; k < kinds; k++)
        {
            var r = remaining[k];
            if (r == 0)
            {
                continue;
            }

            if (kl[k] < r)
            {
                return 0;
            }

            if (r == 1 && kl[k] < best)
            {
                best = kl[k];
                kind = k;
            }
        }

        branchesOnPath[depth] = best;
        var set = kind >= 0 ? kindSet + (kind * words) : cover + (cell * words);
        var from = kind >= 0 ? kindFirstWord[kind] : 0;
        var to = kind >= 0 ? kindLastWord[kind] + 1 : words;
        var liveHere = live + (depth * words);
        var startNodes = nodes;
        long total = 0;
        for (var w = from; w < to && !tally.Stopped; w++)
        {
            for (var bits = liveHere[w] & set[w]; bits != 0; bits &= bits - 1)
            {
                if (nodes >= budget)
                {
                    tally.Stop(SolveStatus.BudgetExceeded);
                    break;
                }

                if ((nodes & 1023) == 0 && cancel.IsCancellationRequested)
                {
                    tally.Stop(SolveStatus.Cancelled);
                    break;
                }

                nodes++;
                var o = (w << 6) + BitOperations.TrailingZeroCount(bits);
                var k = kindOf[o];
                path[depth] = original[o];
                remaining[k]--;
                piecesLeft--;
                openLeft -= cellStart[o + 1] - cellStart[o];
                Place(depth, o, remaining[k] == 0);
                total += Search(depth + 1, hash + optionHash[o], check + optionCheck[o]);
                remaining[k]++;
                piecesLeft++;
                openLeft += cellStart[o + 1] - cellStart[o];
                if (tally.Stopped)
                {
                    return total;
                }
            }
        }

        if (remember && !tally.Stopped && nodes - startNodes >= MemoMinNodes)
        {
            memo.Store(hash, check, total);
        }

        return total;
    }

    // Level depth + 1 from level depth with option o placed: the live options crossing it (and the rest
    // of its kind once the kind is used up) die, and the counts of their cells and kinds drop.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Place(int depth, int o, bool kindUsedUp)
    {
        var src = live + (depth * words);
        var dst = src + words;
        var cnt = counts + ((depth + 1) * cellStride);
        var kl = kindLive + ((depth + 1) * kinds);
        Buffer.MemoryCopy(cnt - cellStride, cnt, cellStride * sizeof(ushort), cellStride * sizeof(ushort));
        Buffer.MemoryCopy(kl - kinds, kl, kinds * sizeof(int), kinds * sizeof(int));
        int first = cellStart[o], stop = cellStart[o + 1];
        var kindWords = kindUsedUp ? kindSet + (kindOf[o] * words) : null;
        fixed (int* cellsAt = cellsOf, startAt = cellStart, kindAt = kindOf)
        {
            for (var w = 0; w < words; w++)
            {
                var crossing = kindWords != null ? kindWords[w] : 0;
                for (var q = first; q < stop; q++)
                {
                    crossing |= cover[(cellsAt[q] * words) + w];
                }

                var alive = src[w];
                dst[w] = alive & ~crossing;
                for (var dead = alive & crossing; dead != 0; dead &= dead - 1)
                {
                    var d = (w << 6) + BitOperations.TrailingZeroCount(dead);
                    kills++;
                    kl[kindAt[d]]--;
                    for (int q = startAt[d], end = startAt[d + 1]; q < end; q++)
                    {
                        cnt[cellsAt[q]]--;
                    }
                }
            }

            for (var q = first; q < stop; q++)
            {
                cnt[cellsAt[q]] = Covered;
            }
        }
    }

    // The open cell with the fewest live placements (the first such), and that number.
    private int FewestAt(ushort* cnt, out int best)
    {
        var least = Covered;
        var cell = 0;
        for (var c = 0; c < cellCount; c++)
        {
            if (cnt[c] < least)
            {
                least = cnt[c];
                cell = c;
                if (least <= 1)
                {
                    break;
                }
            }
        }

        best = least;
        return cell;
    }
}
