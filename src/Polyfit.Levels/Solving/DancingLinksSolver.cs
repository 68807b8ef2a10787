namespace Polyfit.Levels.Solving;

/// <summary>
/// Exact cover with multiplicities by dancing links (Algorithm X, the item with the fewest alternatives
/// first). All links live in one pinned int array built once; a search runs on an explicit stack and
/// allocates nothing until it hands back its result.
/// <para>
/// An item to be covered k times branches on its options in list order; an option tried and undone stays
/// hidden for the rest of that branch point, so k identical pieces are placed as a set, never as k! orderings.
/// </para>
/// <para>Not thread safe: one search at a time per instance.</para>
/// </summary>
public sealed unsafe class DancingLinksSolver
{
    // Node layout, four ints per node: item header, up, down, option. Node 0 is the root of the item
    // list, nodes 1..n the item headers, then the options, each a contiguous run of nodes.
    private const int Top = 0, Up = 1, Down = 2, Opt = 3, Stride = 4;

    private readonly int itemCount;
    private readonly int nodeCount;
    private readonly int optionCount;
    private readonly int[] memArray;
    private readonly int[] memInitial;
    private readonly int[] headArray;
    private readonly int[] headInitial;
    private readonly int* mem;
    private readonly int* left;
    private readonly int* right;
    private readonly int* len;
    private readonly int* need;
    private readonly int[] optionFirst;    // first node of each option, plus one past the last option
    private readonly int* optionFirstPtr;

    // Search stack.
    private readonly int[] levelItem;
    private readonly int[] levelNode;
    private readonly int[] levelTheta;
    private readonly int[] levelTweakBase;
    private readonly long[] levelSolutions;
    private readonly long[] levelNodes;
    private readonly ulong[] levelHash;
    private readonly ulong[] levelCheck;
    private readonly int[] tweaks;

    // Region pruning.
    private readonly bool canPrune;
    private readonly int[] cellHeaders;      // cell index -> header
    private readonly int[] adjStart;
    private readonly int[] adjCells;
    private readonly int[] pieceHeaders;
    private readonly int[] pieceSizeOfHeader;
    private readonly int[] pieceOfOption;    // option -> header of its piece
    private readonly int[] cellStamp;
    private readonly int[] pieceStamp;
    private readonly int[] queue;
    private readonly int[] regionStart;
    private readonly ulong[] sums;
    private readonly int smallRegionLimit;
    private int stamp;

    // Lookahead: an option that would leave a nearby cell, or a piece, with too few placements is
    // rejected without committing it. Cell sets of options as bitboards, plus each option's ring of
    // neighbouring cells (the only cells whose last placement it can take away).
    // Limits tuned on generated 12 x 12 boards: the ring cells examined by the lookahead, the cells
    // whose surviving placements are counted when choosing, and the pieces examined by the lookahead.
    private const int LookaheadLimit = 24;
    private const int ChoiceLimit = 12;
    private const int PieceLimit = 12;
    private readonly int maskWords;
    private readonly ulong[] optionMask;
    private readonly int[] ringStart;
    private readonly int[] ringCells;

    // Memo of dead states. A state is the multiset of covered items; each option adds two independent
    // random keys, so options covering the same items in another arrangement reach the same state.
    private const int MemoMinNodes = 4;
    private readonly bool canMemo;
    private readonly ulong[] optionHash;
    private readonly ulong[] optionCheck;
    private readonly ulong[] memoKeys;
    private readonly ulong memoMask;

    private long updates;

    internal DancingLinksSolver(ExactCoverBuilder builder)
    {
        itemCount = builder.ItemCount;
        optionCount = builder.OptionCount;
        nodeCount = itemCount + 1 + builder.optionItems.Count;
        memArray = GC.AllocateArray<int>(nodeCount * Stride, pinned: true);
        headArray = GC.AllocateArray<int>((itemCount + 1) * 4, pinned: true);
        fixed (int* m = memArray)
        {
            mem = m;
        }

        fixed (int* h = headArray)
        {
            left = h;
        }

        right = left + itemCount + 1;
        len = right + itemCount + 1;
        need = len + itemCount + 1;
        optionFirst = GC.AllocateArray<int>(optionCount + 1, pinned: true);
        fixed (int* f = optionFirst)
        {
            optionFirstPtr = f;
        }

        long totalNeed = 0;
        for (int h = 0; h <= itemCount; h++)
        {
            left[h] = h == 0 ? itemCount : h - 1;
            right[h] = h == itemCount ? 0 : h + 1;
            mem[h * Stride + Up] = h;
            mem[h * Stride + Down] = h;
            mem[h * Stride + Opt] = -1;
            if (h > 0)
            {
                need[h] = builder.multiplicity[h - 1];
                totalNeed += need[h];
            }
        }

        int node = itemCount + 1;
        for (int o = 0; o < optionCount; o++)
        {
            optionFirst[o] = node;
            for (int k = builder.optionStarts[o]; k < builder.optionStarts[o + 1]; k++)
            {
                int h = builder.optionItems[k] + 1;
                int* n = mem + node * Stride;
                int last = mem[h * Stride + Up];
                n[Top] = h;
                n[Opt] = o;
                n[Up] = last;
                n[Down] = h;
                mem[last * Stride + Down] = node;
                mem[h * Stride + Up] = node;
                len[h]++;
                node++;
            }
        }

        optionFirst[optionCount] = node;
        memInitial = (int[])memArray.Clone();
        headInitial = (int[])headArray.Clone();

        // Every chosen option covers at least one unit of need, so the depth is bounded by both.
        MaxDepth = (int)Math.Min(totalNeed, optionCount) + 1;
        levelItem = new int[MaxDepth];
        levelNode = new int[MaxDepth];
        levelTheta = new int[MaxDepth];
        levelTweakBase = new int[MaxDepth];
        tweaks = new int[optionCount + 1];
        levelSolutions = new long[MaxDepth + 1];
        levelNodes = new long[MaxDepth + 1];
        levelHash = new ulong[MaxDepth + 1];
        levelCheck = new ulong[MaxDepth + 1];

        optionHash = new ulong[optionCount];
        optionCheck = new ulong[optionCount];
        canMemo = true;
        for (int o = 0; o < optionCount; o++)
        {
            bool hasSingle = false;
            for (int q = optionFirst[o]; q < optionFirst[o + 1]; q++)
            {
                int h = mem[q * Stride + Top];
                optionHash[o] += ItemKey(h, 1);
                optionCheck[o] += ItemKey(h, 2);
                hasSingle |= builder.multiplicity[h - 1] == 1;
            }

            canMemo &= hasSingle;
        }

        int memoBits = Math.Clamp(BitLength((long)optionCount * 32), 10, 18);
        memoKeys = new ulong[2 << memoBits];
        memoMask = (1UL << memoBits) - 1;

        // Region pruning data.
        var cellList = new List<int>();
        var pieceList = new List<int>();
        var cellOfHeader = new int[itemCount + 1];
        pieceSizeOfHeader = new int[itemCount + 1];
        Array.Fill(cellOfHeader, -1);
        int maxPieceSize = 0;
        for (int i = 0; i < itemCount; i++)
        {
            switch (builder.roles[i])
            {
                case ExactCoverBuilder.ItemRole.Cell:
                    cellOfHeader[i + 1] = cellList.Count;
                    cellList.Add(i + 1);
                    break;
                case ExactCoverBuilder.ItemRole.Piece:
                    pieceList.Add(i + 1);
                    pieceSizeOfHeader[i + 1] = builder.pieceSize[i];
                    maxPieceSize = Math.Max(maxPieceSize, builder.pieceSize[i]);
                    break;
            }
        }

        cellHeaders = [.. cellList];
        pieceHeaders = [.. pieceList];
        smallRegionLimit = 3 * maxPieceSize;
        int cells = cellHeaders.Length;
        var neighbours = new List<int>[cells];
        for (int c = 0; c < cells; c++)
        {
            neighbours[c] = [];
        }

        foreach ((int a, int b) in builder.adjacency)
        {
            int ca = cellOfHeader[a + 1], cb = cellOfHeader[b + 1];
            if (!neighbours[ca].Contains(cb))
            {
                neighbours[ca].Add(cb);
                neighbours[cb].Add(ca);
            }
        }

        adjStart = new int[cells + 1];
        var adj = new List<int>();
        for (int c = 0; c < cells; c++)
        {
            adjStart[c] = adj.Count;
            adj.AddRange(neighbours[c]);
        }

        adjStart[cells] = adj.Count;
        adjCells = [.. adj];
        cellStamp = new int[cells];
        pieceStamp = new int[itemCount + 1];
        queue = new int[cells];
        regionStart = new int[cells + 1];
        sums = new ulong[(cells >> 6) + 1];
        pieceOfOption = new int[optionCount];
        canPrune = pieceHeaders.Length > 0 && cells > 0 && CheckPrunable(cellOfHeader, neighbours);
        maskWords = (cells + 63) >> 6;
        optionMask = canPrune ? new ulong[optionCount * maskWords] : [];
        ringStart = new int[canPrune ? optionCount + 1 : 1];
        var ring = new List<int>();
        var inOption = new bool[cells];
        var inRing = new bool[cells];
        for (int o = 0; canPrune && o < optionCount; o++)
        {
            ringStart[o] = ring.Count;
            int ringFirst = ring.Count;
            for (int q = optionFirst[o]; q < optionFirst[o + 1]; q++)
            {
                int c = cellOfHeader[mem[q * Stride + Top]];
                if (c >= 0)
                {
                    inOption[c] = true;
                    optionMask[(o * maskWords) + (c >> 6)] |= 1UL << (c & 63);
                }
            }

            for (int q = optionFirst[o]; q < optionFirst[o + 1]; q++)
            {
                int c = cellOfHeader[mem[q * Stride + Top]];
                if (c < 0)
                {
                    continue;
                }

                foreach (int n in neighbours[c])
                {
                    if (!inOption[n] && !inRing[n])
                    {
                        inRing[n] = true;
                        ring.Add(cellHeaders[n]);
                    }
                }
            }

            for (int k = ringFirst; k < ring.Count; k++)
            {
                inRing[cellOfHeader[ring[k]]] = false;
            }

            for (int q = optionFirst[o]; q < optionFirst[o + 1]; q++)
            {
                int c = cellOfHeader[mem[q * Stride + Top]];
                if (c >= 0)
                {
                    inOption[c] = false;
                }
            }
        }

        ringStart[^1] = ring.Count;
        ringCells = [.. ring];
    }

    public int ItemCount => itemCount;

    /// <summary>True when dead states can be remembered: every option covers some item needed once.</summary>
    public bool SupportsMemo => canMemo;

    public int OptionCount => optionCount;

    /// <summary>Upper bound of the number of options in a solution.</summary>
    public int MaxDepth { get; }

    /// <summary>
    /// True when region pruning is sound for this problem: every option places one declared piece on
    /// exactly its size in cells, and those cells are connected.
    /// </summary>
    public bool SupportsRegionPruning => canPrune;

    /// <summary>How many times item <paramref name="item"/> must be covered.</summary>
    public int MultiplicityOf(int item)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(item);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(item, itemCount);
        return headInitial[(3 * (itemCount + 1)) + item + 1];
    }

    /// <summary>Items of option <paramref name="option"/>, as given to the builder.</summary>
    public int[] ItemsOf(int option)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(option);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(option, optionCount);
        int first = optionFirst[option];
        var items = new int[optionFirst[option + 1] - first];
        for (int q = first; q < optionFirst[option + 1]; q++)
        {
            items[q - first] = memInitial[q * Stride + Top] - 1;
        }

        return items;
    }

    private bool CheckPrunable(int[] cellOfHeader, List<int>[] neighbours)
    {
        var members = new HashSet<int>();
        var reached = new HashSet<int>();
        var work = new Stack<int>();
        for (int o = 0; o < optionCount; o++)
        {
            int piece = -1;
            members.Clear();
            for (int q = optionFirst[o]; q < optionFirst[o + 1]; q++)
            {
                int h = mem[q * Stride + Top];
                if (pieceSizeOfHeader[h] > 0)
                {
                    if (piece >= 0)
                    {
                        return false;
                    }

                    piece = h;
                }
                else if (cellOfHeader[h] >= 0)
                {
                    members.Add(cellOfHeader[h]);
                }
            }

            if (piece < 0 || members.Count != pieceSizeOfHeader[piece])
            {
                return false;
            }

            reached.Clear();
            int first = members.First();
            reached.Add(first);
            work.Push(first);
            while (work.Count > 0)
            {
                foreach (int n in neighbours[work.Pop()])
                {
                    if (members.Contains(n) && reached.Add(n))
                    {
                        work.Push(n);
                    }
                }
            }

            if (reached.Count != members.Count)
            {
                return false;
            }

            pieceOfOption[o] = piece;
        }

        return true;
    }

    /// <summary>Runs one search from the initial state.</summary>
    public SolveResult Solve(SolveOptions options)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(options.SolutionLimit, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(options.KeepSolutions);
        Array.Copy(memInitial, memArray, memArray.Length);
        Array.Copy(headInitial, headArray, headArray.Length);
        updates = 0;

        bool prune = canPrune && options.RegionPruning;
        bool memo = canMemo && options.Memo;
        if (memo)
        {
            Array.Clear(memoKeys);
        }

        CancellationToken cancel = options.Cancellation;
        long budget = options.NodeBudget;
        int keep = options.KeepSolutions;
        var kept = new List<int[]>(Math.Min(keep, 16));
        long solutions = 0, nodes = 0, pruned = 0, memoHits = 0;
        int forcedOnFirst = 0, choicesOnFirst = 0;
        SolveStatus status = SolveStatus.Exhausted;
        int tweakTop = 0;
        int level = 0;
        levelHash[0] = 0;
        levelCheck[0] = 0;
        // Regions are checked once, before the search. Inside it nearly every dead end is a cell left
        // without a placement, which the lookahead and the choice catch; flooding the open cells after
        // every placement cost more time than the nodes it saved.
        if (prune && !RegionsFillable())
        {
            return new SolveResult(SolveStatus.Exhausted, 0, kept, 0, updates, 1, 0, 0, 0);
        }

        while (true)
        {
            int item = ChooseItem(prune, memo, out int bestTheta);
            bool descend = false;
            if (item == 0)
            {
                solutions++;
                if (kept.Count < keep)
                {
                    kept.Add(CurrentSolution(level));
                }

                if (solutions == 1)
                {
                    choicesOnFirst = level;
                    for (int l = 0; l < level; l++)
                    {
                        if (levelTheta[l] == 1)
                        {
                            forcedOnFirst++;
                        }
                    }
                }

                if (solutions >= options.SolutionLimit)
                {
                    status = SolveStatus.LimitReached;
                    break;
                }
            }
            else if (bestTheta > 0)
            {
                levelItem[level] = item;
                levelTheta[level] = bestTheta;
                levelTweakBase[level] = tweakTop;
                levelSolutions[level] = solutions;
                levelNodes[level] = nodes;
                descend = true;
            }

            // Try the next option at this level, or back up until a level has one.
            bool stop = false;
            while (true)
            {
                if (descend)
                {
                    int h = levelItem[level];
                    if (len[h] >= need[h] && len[h] > 0)
                    {
                        if (nodes >= budget)
                        {
                            status = SolveStatus.BudgetExceeded;
                            stop = true;
                            break;
                        }

                        if ((nodes & 1023) == 0 && cancel.IsCancellationRequested)
                        {
                            status = SolveStatus.Cancelled;
                            stop = true;
                            break;
                        }

                        nodes++;
                        int x = mem[h * Stride + Down];
                        int o = mem[x * Stride + Opt];
                        HideOption(o);
                        tweaks[tweakTop++] = o;
                        if (prune && Starves(o))
                        {
                            // Committing would leave an item short at once: the same dead end, cheaper.
                            pruned++;
                            continue;
                        }

                        Commit(o);
                        levelNode[level] = o;
                        ulong hash = levelHash[level] + optionHash[o];
                        ulong check = levelCheck[level] + optionCheck[o];
                        bool dead = memo && KnownDead(hash, check);
                        if (dead)
                        {
                            memoHits++;
                            Uncommit(o);
                            continue;
                        }

                        level++;
                        levelHash[level] = hash;
                        levelCheck[level] = check;
                        break;
                    }

                    // Level exhausted: bring back the options it hid, and remember a state that led
                    // nowhere after real work.
                    int basePos = levelTweakBase[level];
                    while (tweakTop > basePos)
                    {
                        UnhideOption(tweaks[--tweakTop]);
                    }

                    if (memo && solutions == levelSolutions[level] && nodes - levelNodes[level] >= MemoMinNodes)
                    {
                        RememberDead(levelHash[level], levelCheck[level]);
                    }
                }

                if (level == 0)
                {
                    stop = true;
                    break;
                }

                level--;
                Uncommit(levelNode[level]);
                descend = true;
            }

            if (stop)
            {
                break;
            }
        }

        return new SolveResult(status, solutions, kept, nodes, updates, pruned, memoHits, forcedOnFirst, choicesOnFirst);
    }

    // The item with the fewest alternatives. With the memo on, items needed several times are taken
    // only when forced, so every option hidden along the path conflicts with the chosen ones and the
    // state is fully named by what is covered.
    private int ChooseItem(bool prune, bool memo, out int bestTheta)
    {
        int item = 0;
        bestTheta = int.MaxValue;
        for (int h = right[0]; h != 0; h = right[h])
        {
            int theta = len[h] - need[h] + 1;
            if (theta <= 0)
            {
                bestTheta = theta;
                return h;
            }

            if (theta < bestTheta && (!memo || theta == 1 || need[h] == 1))
            {
                bestTheta = theta;
                item = h;
            }
        }

        return prune && bestTheta > 1 ? ChooseBySurvivors(item, ref bestTheta) : item;
    }

    // Among the cells with few placements, the one with the fewest placements that pass the lookahead: options the lookahead would
    // reject anyway do not count as alternatives. A cell with none left ends the branch at once.
    private int ChooseBySurvivors(int item, ref int bestTheta)
    {
        int best = need[item] == 1 ? Survivors(item, int.MaxValue) : bestTheta;
        if (best <= 1)
        {
            bestTheta = best;
            return item;
        }

        foreach (int h in cellHeaders)
        {
            if (best <= 1)
            {
                break;
            }

            Consider(h, ref item, ref best);
        }

        bestTheta = best;
        return item;
    }

    private void Consider(int h, ref int item, ref int best)
    {
        if (h == item || need[h] == 0 || len[h] > ChoiceLimit)
        {
            return;
        }

        int s = Survivors(h, best);
        if (s < best)
        {
            best = s;
            item = h;
        }
    }

    // Options of item h that pass the lookahead, counted up to limit.
    private int Survivors(int h, int limit)
    {
        int count = 0;
        for (int p = mem[h * Stride + Down]; p != h && count < limit; p = mem[p * Stride + Down])
        {
            if (!Starves(mem[p * Stride + Opt]))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// True when committing option <paramref name="o"/> (already hidden) would leave a cell next to it
    /// without a placement, or a piece with fewer placements than it still needs. Items with many
    /// placements are not examined; a false answer proves nothing.
    /// </summary>
    private bool Starves(int o)
    {
        int piece = pieceOfOption[o];
        bool pieceDone = need[piece] == 1;
        for (int k = ringStart[o]; k < ringStart[o + 1]; k++)
        {
            int c = ringCells[k];
            if (need[c] == 0 || len[c] > LookaheadLimit)
            {
                continue;
            }

            if (!HasSurvivor(c, o, piece, pieceDone, 1))
            {
                return true;
            }
        }

        foreach (int p in pieceHeaders)
        {
            if (p != piece && need[p] > 0 && len[p] - need[p] < PieceLimit && !HasSurvivor(p, o, piece, pieceDone, need[p]))
            {
                return true;
            }
        }

        return false;
    }

    // Whether item h keeps at least wanted live options that option o does not conflict with.
    private bool HasSurvivor(int h, int o, int piece, bool pieceDone, int wanted)
    {
        int words = maskWords;
        int baseO = o * words;
        for (int p = mem[h * Stride + Down]; p != h; p = mem[p * Stride + Down])
        {
            int o2 = mem[p * Stride + Opt];
            if (pieceDone && pieceOfOption[o2] == piece)
            {
                continue;
            }

            int base2 = o2 * words;
            bool overlap = false;
            for (int w = 0; w < words; w++)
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

    private bool KnownDead(ulong hash, ulong check)
    {
        int slot = (int)(hash & memoMask) * 2;
        return memoKeys[slot] == hash && memoKeys[slot + 1] == check && (hash | check) != 0;
    }

    private void RememberDead(ulong hash, ulong check)
    {
        int slot = (int)(hash & memoMask) * 2;
        memoKeys[slot] = hash;
        memoKeys[slot + 1] = check;
    }

    private int[] CurrentSolution(int depth)
    {
        int[] solution = levelNode[..depth];
        Array.Sort(solution);
        return solution;
    }

    private void HideOption(int o)
    {
        int end = optionFirst[o + 1];
        for (int q = optionFirst[o]; q < end; q++)
        {
            Unlink(mem + q * Stride);
        }
    }

    private void UnhideOption(int o)
    {
        int first = optionFirst[o];
        for (int q = optionFirst[o + 1] - 1; q >= first; q--)
        {
            Relink(q);
        }
    }

    private void Commit(int o)
    {
        int end = optionFirst[o + 1];
        for (int q = optionFirst[o]; q < end; q++)
        {
            int h = mem[q * Stride + Top];
            if (--need[h] == 0)
            {
                Cover(h);
            }
        }
    }

    private void Uncommit(int o)
    {
        int first = optionFirst[o];
        for (int q = optionFirst[o + 1] - 1; q >= first; q--)
        {
            int h = mem[q * Stride + Top];
            if (need[h]++ == 0)
            {
                Uncover(h);
            }
        }
    }

    private void Cover(int h)
    {
        int* m = mem;
        int* first = optionFirstPtr;
        int l = left[h], r = right[h];
        right[l] = r;
        left[r] = l;
        long count = 1;
        for (int p = m[h * Stride + Down]; p != h; p = m[p * Stride + Down])
        {
            int o = m[p * Stride + Opt];
            int end = first[o + 1];
            for (int q = first[o]; q < end; q++)
            {
                if (q != p)
                {
                    int* n = m + q * Stride;
                    int u = n[Up], d = n[Down];
                    m[u * Stride + Down] = d;
                    m[d * Stride + Up] = u;
                    len[n[Top]]--;
                    count++;
                }
            }
        }

        updates += count;
    }

    private void Uncover(int h)
    {
        int* m = mem;
        int* first = optionFirstPtr;
        for (int p = m[h * Stride + Up]; p != h; p = m[p * Stride + Up])
        {
            int o = m[p * Stride + Opt];
            int start = first[o];
            for (int q = first[o + 1] - 1; q >= start; q--)
            {
                if (q != p)
                {
                    int* n = m + q * Stride;
                    m[n[Up] * Stride + Down] = q;
                    m[n[Down] * Stride + Up] = q;
                    len[n[Top]]++;
                }
            }
        }

        int l = left[h], r = right[h];
        right[l] = h;
        left[r] = h;
    }

    private void Unlink(int* n)
    {
        int u = n[Up], d = n[Down];
        mem[u * Stride + Down] = d;
        mem[d * Stride + Up] = u;
        len[n[Top]]--;
        updates++;
    }

    private void Relink(int q)
    {
        int* n = mem + q * Stride;
        mem[n[Up] * Stride + Down] = q;
        mem[n[Down] * Stride + Up] = q;
        len[n[Top]]++;
    }

    /// <summary>
    /// False when some connected region of uncovered cells cannot be filled: its size is no sum of the
    /// remaining pieces, or (for small regions) of the remaining pieces that still fit inside it.
    /// </summary>
    private bool RegionsFillable()
    {
        int cells = cellHeaders.Length;
        if (stamp >= int.MaxValue - 2)
        {
            Array.Clear(cellStamp);
            Array.Clear(pieceStamp);
            stamp = 0;
        }

        // Flood the uncovered cells into regions laid out one after another in the queue.
        int mark = ++stamp;
        int regions = 0, tail = 0;
        for (int c = 0; c < cells; c++)
        {
            if (need[cellHeaders[c]] == 0 || cellStamp[c] == mark)
            {
                continue;
            }

            regionStart[regions++] = tail;
            int head = tail;
            cellStamp[c] = mark;
            queue[tail++] = c;
            while (head < tail)
            {
                int cur = queue[head++];
                for (int k = adjStart[cur]; k < adjStart[cur + 1]; k++)
                {
                    int n = adjCells[k];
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
        int largest = 0;
        for (int r = 0; r < regions; r++)
        {
            largest = Math.Max(largest, regionStart[r + 1] - regionStart[r]);
        }

        SubsetSums(-1, largest);
        for (int r = 0; r < regions; r++)
        {
            if (!Reachable(regionStart[r + 1] - regionStart[r]))
            {
                return false;
            }
        }

        // Small regions: only the pieces that still have a placement inside may fill them.
        for (int r = 0; r < regions; r++)
        {
            int size = regionStart[r + 1] - regionStart[r];
            if (size > smallRegionLimit || size == largest)
            {
                continue;
            }

            int pieceMark = ++stamp;
            for (int k = regionStart[r]; k < regionStart[r + 1]; k++)
            {
                int h = cellHeaders[queue[k]];
                for (int p = mem[h * Stride + Down]; p != h; p = mem[p * Stride + Down])
                {
                    pieceStamp[pieceOfOption[mem[p * Stride + Opt]]] = pieceMark;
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
        int words = (maxSum >> 6) + 1;
        Array.Clear(sums, 0, words);
        sums[0] = 1;
        foreach (int h in pieceHeaders)
        {
            if (need[h] == 0 || (mark >= 0 && pieceStamp[h] != mark))
            {
                continue;
            }

            int s = pieceSizeOfHeader[h];
            for (int copy = need[h]; copy > 0 && ShiftOr(s, words); copy--)
            {
            }
        }
    }

    // sums |= sums << s over the first words; false when nothing changed (more copies add nothing).
    private bool ShiftOr(int s, int words)
    {
        int wordShift = s >> 6, bitShift = s & 63;
        bool changed = false;
        for (int w = words - 1; w >= wordShift; w--)
        {
            int src = w - wordShift;
            ulong v = sums[src] << bitShift;
            if (bitShift != 0 && src > 0)
            {
                v |= sums[src - 1] >> (64 - bitShift);
            }

            ulong before = sums[w];
            sums[w] = before | v;
            changed |= sums[w] != before;
        }

        return changed;
    }

    private static int BitLength(long value)
    {
        int bits = 0;
        while (value > 0)
        {
            bits++;
            value >>= 1;
        }

        return bits;
    }

    // SplitMix64 of the item and stream: fixed, so costs are the same on every run.
    private static ulong ItemKey(int header, ulong stream)
    {
        ulong z = ((ulong)header * 0x9E3779B97F4A7C15UL) ^ (stream * 0xD1B54A32D192ED03UL);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
