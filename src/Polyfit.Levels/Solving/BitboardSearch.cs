using System.Numerics;
using System.Runtime.CompilerServices;

namespace Polyfit.Levels.Solving;

/// <summary>One way of searching a built problem; <see cref="Solver"/> picks it.</summary>
internal interface ISearch
{
    SolveResult Solve(SolveOptions options);
}

/// <summary>
/// The bitboard search of a board problem, on the narrowest mask its cells fit in, and the sweeps it can
/// number the cells by.
/// </summary>
internal static class BitboardSearch
{
    public const int MaxCells = 192;

    /// <summary>
    /// The bitboard search of a board problem (<see cref="CellLayout.IsBoard"/>, only cell and piece
    /// items), or null when the problem is not one or has more than <see cref="MaxCells"/> cells.
    /// </summary>
    public static ISearch? Build(CoverLinks links, CellLayout layout, DeadStateMemo keys) =>
        layout.CellCount <= Mask64.Capacity
            ? BitboardSearch<Mask64>.Build(links, layout, keys)
            : BitboardSearch<Mask192>.Build(links, layout, keys);

    // Sweep 0: cells in columns when the board is wider than tall, else in rows, so the open frontier
    // stays short; sweeps 1 to 7 take the other side first (bit 0) or run from the other end in x
    // (bit 1) or y (bit 2). Without grid positions: breadth-first from a cell of fewest neighbours (a
    // corner), which sweeps a rectangle diagonally.
    public static int[] SweepOrder(CellLayout layout, int sweep)
    {
        var cells = layout.CellCount;
        var position = new int[cells];
        var next = 0;
        if (layout.Places is { } places)
        {
            var width = places.Max(p => p.X) - places.Min(p => p.X);
            var height = places.Max(p => p.Y) - places.Min(p => p.Y);
            var columns = (width >= height) != ((sweep & 1) != 0);
            int fx = (sweep & 2) != 0 ? -1 : 1, fy = (sweep & 4) != 0 ? -1 : 1;
            foreach (var c in Enumerable.Range(0, cells)
                .OrderBy(c => columns ? fx * places[c].X : fy * places[c].Y).ThenBy(c => columns ? fy * places[c].Y : fx * places[c].X))
            {
                position[c] = next++;
            }

            return position;
        }

        var distance = new int[cells];
        var queue = new int[cells];
        var order = new List<(int Distance, int Cell)>(cells);
        while (next < cells)
        {
            // Each connected part from its own corner.
            var corner = -1;
            for (var c = 0; c < cells; c++)
            {
                if (distance[c] == 0 && (corner < 0 || Degree(layout, c) < Degree(layout, corner)))
                {
                    corner = c;
                }
            }

            order.Clear();
            int head = 0, tail = 0;
            queue[tail++] = corner;
            distance[corner] = 1;
            while (head < tail)
            {
                var cur = queue[head++];
                order.Add((distance[cur], cur));
                for (var k = layout.AdjStart[cur]; k < layout.AdjStart[cur + 1]; k++)
                {
                    var n = layout.AdjCells[k];
                    if (distance[n] == 0)
                    {
                        distance[n] = distance[cur] + 1;
                        queue[tail++] = n;
                    }
                }
            }

            order.Sort();
            foreach ((var _, var c) in order)
            {
                position[c] = next++;
            }
        }

        return position;
    }

    private static int Degree(CellLayout layout, int c) => layout.AdjStart[c + 1] - layout.AdjStart[c];
}

/// <summary>
/// Search of a board problem on bitboards: the covered cells as one mask (<typeparamref name="TMask"/>,
/// numbered in a sweep along the board's shorter side), every option as its cell mask. Each step fills
/// the first open cell of the sweep with a placement whose first cell it is: the cells before it are
/// always full, so a placement fits when it shares no cell with the board, and identical pieces (one kind
/// with a count) are placed as a set. States (covered cells and pieces used) are remembered with the number
/// of solutions below them, so another arrangement reaching a known state adds that number at once.
/// <para>
/// On boards of more than 64 cells one check only: a placement that leaves an open neighbour without
/// any live placement is not searched (each cell keeps a witness placement, re-tested first). Other
/// checks tried (closed-off holes by size, pieces that no longer fit, neighbours left with one
/// placement forced) cost more time than the nodes they saved. Boards of 100 cells or more, searched
/// without a node budget, split the tree between threads (<see cref="SplitSearch"/>).
/// </para>
/// <para>Allocates nothing during a single-thread search; not thread safe.</para>
/// </summary>
internal sealed unsafe class BitboardSearch<TMask> : ISearch
    where TMask : unmanaged, IBoardMask<TMask>
{
    // A state is remembered after this much work below it, and while this many pieces are left to
    // place: the last ones are placed faster than the table is read.
    private const int MemoMinNodes = 4;
    private const int MemoMinPieces = 3;

    // Boards from this many cells choose their sweep by this many random probes of each (about
    // 10 ms a sweep on a 12 x 12 board; fewer probes chose too often by chance: over 36 stress boards
    // the sweeps chosen with 1,024 searched 19% more nodes than with 4,096).
    private const int ProbeMinCells = 100;
    private const int Probes = 4096;
    private const double SmallTree = 1e5;

    // Threads of a split search when the options leave the number open, and the nodes searched on
    // one thread before the tree is split (about 10 ms).
    private const int DefaultThreads = 8;
    private const long SplitAfter = 200_000;

    private readonly int[] candidateStart;   // sweep position -> first entry in candidates
    private readonly Candidate[] candidates; // options by their first cell in the sweep
    private readonly int[] initialCount;     // copies of each piece kind
    private readonly int[] kindRuns;         // (sweep position, kind) -> first candidate of that kind there, when kinds fit in a word
    private readonly TMask full;
    private readonly ulong[] optionHash;
    private readonly ulong[] optionCheck;
    private int[] position = [];             // cell -> place in the sweep
    private KnownStates memo = new();        // allocated once the sweep is chosen

    // Counting on a symmetric board: the same search with one piece kind cut to a placement per class
    // of symmetric placements, each weighing its class's size (made on first use; null when none).
    private Func<BitboardSearch<TMask>?>? reducedBuild;
    private BitboardSearch<TMask>? reduced;
    private int weightedKind = -1;
    private long[] weightOf = [];
    private long multiplier = 1;
    private int weightedLastStart = int.MaxValue; // past this sweep position the weighted piece fits nowhere

    // Large boards: one search per sweep, raced on threads of their own (made on first use).
    private Func<BitboardSearch<TMask>[]>? portfolioBuild;
    private BitboardSearch<TMask>[]? portfolio;

    // Large boards: copies of this search (same sweep) that search the parts of a split tree.
    private Func<BitboardSearch<TMask>>? copyBuild;
    private BitboardSearch<TMask>[] copies = [];
    private SplitSearch? split;              // while searching a part: the shared cut-off
    private int part;

    // Search state.
    private readonly int[] remaining;
    private readonly int[] path;
    private readonly int[] thetaOnPath;
    private readonly int[] fits;             // fitting candidates (indices) of every level on the path
    private SolutionTally tally = new();
    private long budget;
    private CancellationToken cancel;
    private bool useMemo;
    private int piecesLeft;
    private ulong available;                 // kinds with copies left
    private long nodes;
    private long tests;
    private long memoHits;
    private long deadEnds;
    private TMask[] around = [];             // dead-cell check (boards of more than 64 cells)
    private int[] coverStart = [];
    private int[] coverList = [];
    private int[] coverFirst = [];           // first sweep position of each coverList entry
    private int[] witness = [];
    private int[] firstWitness = [];         // the same at the start of every search, so costs repeat
    private bool deadCells;
    private long nodesSpent;                 // over the parts of a split search this copy took
    private long testsSpent;
    private long prunedSpent;

    private BitboardSearch(int optionCount, int[] candidateStart, Candidate[] candidates, int[] initialCount, TMask full,
        ulong[] optionHash, ulong[] optionCheck)
    {
        this.candidateStart = candidateStart;
        this.candidates = candidates;
        this.initialCount = initialCount;
        var kinds = initialCount.Length;
        var cellCount = candidateStart.Length - 1;
        kindRuns = kinds <= 64 ? new int[(cellCount * (kinds + 1)) + 1] : [];
        for (var p = 0; kinds <= 64 && p < cellCount; p++)
        {
            var k = candidateStart[p];
            for (var kind = 0; kind <= kinds; kind++)
            {
                while (k < candidateStart[p + 1] && candidates[k].Kind < kind)
                {
                    k++;
                }

                kindRuns[(p * (kinds + 1)) + kind] = k;
            }
        }

        this.full = full;
        this.optionHash = optionHash;
        this.optionCheck = optionCheck;
        remaining = new int[initialCount.Length];
        var depth = (int)Math.Min(initialCount.Sum(), optionCount) + 1;
        path = new int[depth];
        thetaOnPath = new int[depth];

        // The levels of a path fill distinct cells, and each fits only options starting there.
        fits = new int[optionCount + 1];
    }

    // A search over the same tables with a state of its own (a part of a split search).
    private BitboardSearch(BitboardSearch<TMask> from)
    {
        candidateStart = from.candidateStart;
        candidates = from.candidates;
        initialCount = from.initialCount;
        kindRuns = from.kindRuns;
        full = from.full;
        optionHash = from.optionHash;
        optionCheck = from.optionCheck;
        position = from.position;
        around = from.around;
        coverStart = from.coverStart;
        coverList = from.coverList;
        coverFirst = from.coverFirst;
        firstWitness = from.firstWitness;
        witness = new int[from.witness.Length];
        remaining = new int[from.remaining.Length];
        path = new int[from.path.Length];
        thetaOnPath = new int[from.thetaOnPath.Length];
        fits = new int[from.fits.Length];
        memo = from.memo.Fresh();
    }

    /// <summary>The search of a board problem whose cells fit in <typeparamref name="TMask"/>, or null.</summary>
    public static BitboardSearch<TMask>? Build(CoverLinks links, CellLayout layout, DeadStateMemo keys)
    {
        var cells = layout.CellCount;
        if (!layout.IsBoard || cells > TMask.Capacity || links.ItemCount != cells + layout.PieceHeaders.Length)
        {
            return null;
        }

        // Large boards: the sweep (of eight, along either side from any corner) whose search tree
        // random probes estimate smallest. The trees of one board differ by orders of magnitude.
        var sweeps = layout.Places != null && cells >= ProbeMinCells ? 8 : 1;
        var first = Build(links, layout, keys, BitboardSearch.SweepOrder(layout, 0));
        var best = first;
        var large = sweeps > 1 && first.EstimateTree(Probes / 64, 0x5EED) >= SmallTree;
        if (large)
        {
            // Not a small tree at a first glance: every sweep estimated on a thread of its own (the
            // estimates depend on their seeds only), the first smallest taken.
            var searches = new BitboardSearch<TMask>[sweeps];
            var estimates = new double[sweeps];
            searches[0] = first;
            Parallel.For(0, sweeps, sweep =>
            {
                searches[sweep] ??= Build(links, layout, keys, BitboardSearch.SweepOrder(layout, sweep));
                estimates[sweep] = searches[sweep].EstimateTree(Probes, 0x5EED + (ulong)sweep);
            });
            best = searches[Array.IndexOf(estimates, estimates.Min())];
        }

        best!.memo.Allocate(links.OptionCount);
        var chosen = best.position;
        best.reducedBuild = () => BuildReduced(links, layout, keys, chosen);
        if (large)
        {
            // Small trees are searched faster than threads start.
            var original = best;
            best.copyBuild = () => new BitboardSearch<TMask>(original);
        }

        if (sweeps > 1)
        {
            best.portfolioBuild = () => [.. Enumerable.Range(0, sweeps).Select(s =>
            {
                var search = Build(links, layout, keys, BitboardSearch.SweepOrder(layout, s));
                search.memo.Allocate(links.OptionCount);
                return search;
            })];
        }

        return best;
    }

    // For the dead-cell check: each candidate's open neighbours, and each cell's candidates, the ones
    // reaching furthest along the sweep first (they stay live longest).
    private void PrepareDeadCells(CellLayout layout)
    {
        var cells = candidateStart.Length - 1;
        if (cells <= 64)
        {
            return;
        }

        var firstOf = new int[candidates.Length];
        for (var p = 0; p < cells; p++)
        {
            for (var k = candidateStart[p]; k < candidateStart[p + 1]; k++)
            {
                firstOf[k] = p;
            }
        }

        var cellAt = new int[cells];
        for (var c = 0; c < cells; c++)
        {
            cellAt[position[c]] = c;
        }

        around = new TMask[candidates.Length];
        var lists = Enumerable.Range(0, cells).Select(_ => new List<int>()).ToArray();
        var n = new ulong[TMask.Words];
        for (var k = 0; k < candidates.Length; k++)
        {
            var c = candidates[k];
            Array.Clear(n);
            foreach (var p in Positions(c.Mask))
            {
                lists[p].Add(k);
                var cell = cellAt[p];
                for (var a = layout.AdjStart[cell]; a < layout.AdjStart[cell + 1]; a++)
                {
                    var q = position[layout.AdjCells[a]];
                    n[q >> 6] |= 1UL << (q & 63);
                }
            }

            around[k] = TMask.AndNot(TMask.Of(n), c.Mask);
        }

        coverStart = new int[cells + 1];
        for (var p = 0; p < cells; p++)
        {
            coverStart[p + 1] = coverStart[p] + lists[p].Count;
        }

        coverList = [.. lists.SelectMany(l => l.OrderByDescending(k => firstOf[k]).ThenBy(k => k))];
        coverFirst = [.. coverList.Select(k => firstOf[k])];
        firstWitness = [.. Enumerable.Range(0, cells).Select(p => coverStart[p] < coverStart[p + 1] ? coverList[coverStart[p]] : 0)];
        witness = new int[cells];
    }

    private static List<int> Positions(TMask mask)
    {
        var list = new List<int>();
        for (var w = 0; w < TMask.Words; w++)
        {
            for (var m = TMask.Word(mask, w); m != 0; m &= m - 1)
            {
                list.Add((w << 6) + BitOperations.TrailingZeroCount(m));
            }
        }

        return list;
    }

    // True when a neighbour of candidate k, open once it is placed, has no live placement left. The
    // witness of each cell (its last live placement seen) is tried first; witnesses need no undoing,
    // as a placement live in a state is live in every state before it.
    private bool LeavesDeadCell(int k, int cell, TMask board)
    {
        var open = TMask.AndNot(around[k], board);
        fixed (Candidate* first = candidates)
        fixed (int* list = coverList, starts = coverStart, seen = witness, rem = remaining, from = coverFirst)
        {
            for (var w = 0; w < TMask.Words; w++)
            {
                for (var bits = TMask.Word(open, w); bits != 0; bits &= bits - 1)
                {
                    var p = (w << 6) + BitOperations.TrailingZeroCount(bits);
                    var c = first + seen[p];
                    tests++;
                    if (TMask.Disjoint(c->Mask, board) && rem[c->Kind] > 0)
                    {
                        continue;
                    }

                    var found = false;
                    // Placements starting before the first open cell are covered there.
                    for (int i = starts[p], end = starts[p + 1]; i < end && from[i] >= cell; i++)
                    {
                        c = first + list[i];
                        tests++;
                        if (TMask.Disjoint(c->Mask, board) && rem[c->Kind] > 0)
                        {
                            seen[p] = list[i];
                            found = true;
                            break;
                        }
                    }

                    if (!found)
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    private static BitboardSearch<TMask> Build(CoverLinks links, CellLayout layout, DeadStateMemo keys, int[] position,
        bool[]? skip = null)
    {
        var cells = layout.CellCount;
        var optionCount = links.OptionCount;
        var kindOfHeader = new int[links.ItemCount + 1];
        var initialCount = new int[layout.PieceHeaders.Length];
        for (var k = 0; k < layout.PieceHeaders.Length; k++)
        {
            kindOfHeader[layout.PieceHeaders[k]] = k;
            initialCount[k] = links.InitialNeed(layout.PieceHeaders[k] - 1);
        }

        var words = TMask.Words;
        var masks = new ulong[optionCount * words];
        var firstOf = new int[optionCount];
        var perCell = new int[cells + 1];
        var hash = new ulong[optionCount];
        var check = new ulong[optionCount];
        var placed = 0;
        for (var o = 0; o < optionCount; o++)
        {
            hash[o] = keys.HashOf(o);
            check[o] = keys.CheckOf(o);
            if (skip != null && skip[o])
            {
                continue;
            }

            placed++;
            var first = int.MaxValue;
            foreach (var c in layout.CellsOf(links, o))
            {
                var p = position[c];
                masks[(o * words) + (p >> 6)] |= 1UL << (p & 63);
                first = Math.Min(first, p);
            }

            firstOf[o] = first;
            perCell[first]++;
        }

        var candidateStart = new int[cells + 1];
        for (var p = 0; p < cells; p++)
        {
            candidateStart[p + 1] = candidateStart[p] + perCell[p];
        }

        var fill = (int[])candidateStart.Clone();
        var candidates = new Candidate[placed];
        for (var o = 0; o < optionCount; o++)
        {
            if (skip != null && skip[o])
            {
                continue;
            }

            candidates[fill[firstOf[o]]++] = new Candidate(TMask.Of(masks.AsSpan(o * words, words)),
                kindOfHeader[layout.PieceOfOption[o]], o);
        }

        for (var p = 0; p < cells; p++)
        {
            Array.Sort(candidates, candidateStart[p], candidateStart[p + 1] - candidateStart[p],
                Comparer<Candidate>.Create((a, b) => a.Kind != b.Kind ? a.Kind.CompareTo(b.Kind) : a.Option.CompareTo(b.Option)));
        }

        var full = new ulong[words];
        for (var p = 0; p < cells; p++)
        {
            full[p >> 6] |= 1UL << (p & 63);
        }

        var search = new BitboardSearch<TMask>(optionCount, candidateStart, candidates, initialCount, TMask.Of(full), hash, check)
        {
            position = position,
        };
        search.PrepareDeadCells(layout);
        return search;
    }

    // The search that counts a symmetric board by classes of one piece's placements, or null when no
    // rotation or reflection of the grid maps the problem onto itself.
    private static BitboardSearch<TMask>? BuildReduced(CoverLinks links, CellLayout layout, DeadStateMemo keys, int[] position)
    {
        if (BoardSymmetry.Find(links, layout, o => layout.CellsOf(links, o).Min(c => position[c])) is not { } found)
        {
            return null;
        }

        var skip = new bool[links.OptionCount];
        var weight = new long[links.OptionCount];
        var weightedHeader = layout.PieceHeaders[found.Kind];
        for (var o = 0; o < links.OptionCount; o++)
        {
            var ofKind = layout.PieceOfOption[o] == weightedHeader;
            skip[o] = ofKind && found.Weight[o] == 0;
            weight[o] = ofKind ? found.Weight[o] : 1;
        }

        var search = Build(links, layout, keys, position, skip);
        search.weightedKind = found.Kind;
        search.weightOf = weight;
        search.weightedLastStart = found.LastStart;
        search.memo.Allocate(links.OptionCount);
        return search;
    }

    public SolveResult Solve(SolveOptions options)
    {
        if (options.Symmetry && options.KeepSolutions == 0 && options.SolutionLimit == long.MaxValue && reducedBuild != null)
        {
            reduced ??= reducedBuild();
            reducedBuild = reduced == null ? null : reducedBuild;
            if (reduced != null)
            {
                return reduced.Solve(options);
            }
        }

        if (options.Portfolio && options.NodeBudget == long.MaxValue && portfolioBuild != null)
        {
            return Race(portfolio ??= portfolioBuild(), options);
        }

        var threads = options.Threads > 0 ? options.Threads : Math.Min(Environment.ProcessorCount, DefaultThreads);
        if (threads > 1 && options.NodeBudget == long.MaxValue && copyBuild != null)
        {
            // One search first, with a small budget: most trees end sooner than threads start.
            var trial = Solve(options with { NodeBudget = SplitAfter, Threads = 1 });
            if (trial.Status != SolveStatus.BudgetExceeded)
            {
                return trial;
            }

            while (copies.Length < threads)
            {
                copies = [.. copies, copyBuild()];
            }

            return SplitSearch.Run(this, copies.AsSpan(0, threads).ToArray(), options, trial);
        }

        Begin(options, initialCount);
        Search(0, 0, default, 0, 0);
        return End();
    }

    // The search below one part of a split tree: its state, the path to it and the branching on it.
    private SolveResult SolvePart(SplitSearch.Part from, SolveOptions options, SplitSearch shared, int index)
    {
        Begin(options, from.Remaining);
        split = shared;
        part = index;
        Array.Copy(from.Path, path, from.Path.Length);
        Array.Copy(from.Branches, thetaOnPath, from.Branches.Length);
        Search(from.Path.Length, 0, from.Board, from.Hash, from.Check);
        split = null;
        return End();
    }

    private void Begin(SolveOptions options, int[] counts)
    {
        Array.Copy(counts, remaining, remaining.Length);
        piecesLeft = counts.Sum();
        available = 0;
        for (var kind = 0; kind < Math.Min(counts.Length, 64); kind++)
        {
            available |= counts[kind] > 0 ? 1UL << kind : 0;
        }

        deadCells = options.DeadCells && around.Length > 0;
        Array.Copy(firstWitness, witness, witness.Length);
        tally.Begin(options);
        budget = options.NodeBudget;
        cancel = options.Cancellation;
        useMemo = options.Memo;
        memo.NewSearch();
        nodes = tests = memoHits = deadEnds = 0;
    }

    private SolveResult End() => tally.End(nodes, tests, deadEnds, memoHits);

    // The children of a state in the order the search takes them: the placements that start at the
    // first open cell of the sweep, fit and have copies left (candidate indices into fits[top..]).
    private int Children(int top, in TMask board, int[] counts)
    {
        if (TMask.Same(board, full))
        {
            return top;
        }

        var cell = TMask.FirstClear(board);
        for (var k = candidateStart[cell]; k < candidateStart[cell + 1]; k++)
        {
            var c = candidates[k];
            if (TMask.Disjoint(c.Mask, board) && counts[c.Kind] > 0)
            {
                fits[top++] = k;
            }
        }

        return top;
    }

    /// <summary>
    /// A large board's search on several threads, with the same answer as one thread: the tree is cut a
    /// few levels down into parts (thousands, in the order the search meets them), which the threads
    /// take one after the other. Once the parts up to some point hold the solutions asked for, the
    /// parts after it are dropped. Counts, status and the solutions kept are those of one search; only
    /// the nodes vary from run to run, by the work done on parts that were dropped.
    /// </summary>
    private sealed class SplitSearch
    {
        // Parts per thread: many small parts keep the threads busy when a few parts are most of the tree.
        private const int PartsPerThread = 256;

        private readonly Part[] parts;
        private readonly SolveResult?[] done;
        private readonly long limit;
        private int next;
        private int prefix;                  // parts before this one are all done
        private long prefixSolutions;

        private SplitSearch(Part[] parts, long limit)
        {
            this.parts = parts;
            done = new SolveResult?[parts.Length];
            this.limit = limit;
            Cutoff = parts.Length;
        }

        /// <summary>Parts after this one are not needed.</summary>
        public volatile int Cutoff;

        public static SolveResult Run(BitboardSearch<TMask> root, BitboardSearch<TMask>[] workers, SolveOptions options, SolveResult trial)
        {
            var parts = Cut(root, workers.Length * PartsPerThread, out var cutNodes);
            var shared = new SplitSearch(parts, options.SolutionLimit);
            var runs = new Task[workers.Length];
            for (var w = 0; w < workers.Length; w++)
            {
                var worker = workers[w];
                runs[w] = Task.Factory.StartNew(() => shared.Work(worker, options), CancellationToken.None,
                    TaskCreationOptions.LongRunning, TaskScheduler.Default);
            }

            Task.WaitAll(runs);
            return shared.Merge(options, trial.Nodes + cutNodes + workers.Sum(w => w.nodesSpent), trial.Updates + workers.Sum(w => w.testsSpent),
                trial.PrunedRegions + workers.Sum(w => w.prunedSpent));
        }

        // The open states a few levels down, in search order: levels are added until there are enough.
        private static Part[] Cut(BitboardSearch<TMask> root, int wanted, out long cutNodes)
        {
            var level = new List<Part> { new(default, 0, 0, [.. root.initialCount], [], []) };
            cutNodes = 0;
            while (level.Count < wanted)
            {
                var deeper = new List<Part>();
                var grew = false;
                foreach (var p in level)
                {
                    var top = root.Children(0, p.Board, p.Remaining);
                    if (top == 0 && TMask.Same(p.Board, root.full))
                    {
                        deeper.Add(p);
                        continue;
                    }

                    grew = true;
                    for (var k = 0; k < top; k++)
                    {
                        var c = root.candidates[root.fits[k]];
                        var counts = (int[])p.Remaining.Clone();
                        counts[c.Kind]--;
                        cutNodes++;
                        deeper.Add(new Part(TMask.Or(p.Board, c.Mask), p.Hash + root.optionHash[c.Option],
                            p.Check + root.optionCheck[c.Option], counts, [.. p.Path, c.Option], [.. p.Branches, top]));
                    }
                }

                level = deeper;
                if (!grew)
                {
                    break;
                }
            }

            return [.. level];
        }

        private void Work(BitboardSearch<TMask> worker, SolveOptions options)
        {
            worker.nodesSpent = worker.testsSpent = worker.prunedSpent = 0;
            while (true)
            {
                var index = Interlocked.Increment(ref next) - 1;
                if (index >= parts.Length || index > Cutoff || options.Cancellation.IsCancellationRequested)
                {
                    return;
                }

                var result = worker.SolvePart(parts[index], options, this, index);
                worker.nodesSpent += result.Nodes;
                worker.testsSpent += result.Updates;
                worker.prunedSpent += result.PrunedRegions;
                if (result.Status == SolveStatus.Cancelled && index > Cutoff)
                {
                    continue;
                }

                lock (done)
                {
                    done[index] = result;
                    while (prefix < parts.Length && prefix < Cutoff && done[prefix] is { } finished)
                    {
                        prefixSolutions += finished.SolutionCount;
                        if (prefixSolutions >= limit || finished.Status == SolveStatus.Cancelled)
                        {
                            Cutoff = prefix;
                            break;
                        }

                        prefix++;
                    }
                }
            }
        }

        // The answer one search would give: the parts in order, up to the one that reached the limit.
        private SolveResult Merge(SolveOptions options, long nodes, long tests, long pruned)
        {
            var status = SolveStatus.Exhausted;
            long solutions = 0, memoHits = 0;
            int forced = 0, choices = 0;
            var kept = new List<int[]>(Math.Min(options.KeepSolutions, 16));
            for (var i = 0; i < parts.Length && i <= Cutoff; i++)
            {
                if (done[i] is not { } result)
                {
                    status = SolveStatus.Cancelled;
                    break;
                }

                if (solutions == 0 && result.SolutionCount > 0)
                {
                    (forced, choices) = (result.ForcedChoices, result.Choices);
                }

                solutions = Math.Min(solutions + result.SolutionCount, Math.Max(limit, solutions));
                memoHits += result.MemoHits;
                kept.AddRange(result.Solutions.Take(options.KeepSolutions - kept.Count));
                if (result.Status == SolveStatus.Cancelled)
                {
                    status = SolveStatus.Cancelled;
                    break;
                }

                if (solutions >= limit)
                {
                    status = SolveStatus.LimitReached;
                    break;
                }
            }

            return new SolveResult(status, solutions, kept, nodes, tests, pruned, memoHits, forced, choices);
        }

        public sealed record Part(TMask Board, ulong Hash, ulong Check, int[] Remaining, int[] Path, int[] Branches);
    }

    // Every sweep searched at once, each on its own thread; the first to finish answers and the others
    // are cancelled. Counts do not depend on the sweep, only the time and the nodes do.
    private static SolveResult Race(BitboardSearch<TMask>[] searches, SolveOptions options)
    {
        using var done = CancellationTokenSource.CreateLinkedTokenSource(options.Cancellation);
        var runs = new Task<SolveResult>[searches.Length];
        for (var s = 0; s < searches.Length; s++)
        {
            var search = searches[s];
            runs[s] = Task.Factory.StartNew(() =>
            {
                var result = search.Solve(options with { Cancellation = done.Token, Portfolio = false });
                if (result.Status != SolveStatus.Cancelled)
                {
                    done.Cancel();
                }

                return result;
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }

        Task.WaitAll(runs);
        var answer = runs.Select(r => r.Result).FirstOrDefault(r => r.Status != SolveStatus.Cancelled);
        return answer ?? runs[0].Result;
    }

    // Solutions found below this state (complete only when the search was not stopped inside it).
    // Compiled fully at once: the first search of a process would otherwise run unoptimised code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private long Search(int depth, int fitTop, TMask board, ulong hash, ulong check)
    {
        if (TMask.Same(board, full))
        {
            if (piecesLeft > 0)
            {
                return 0;
            }

            tally.Found(path.AsSpan(0, depth), thetaOnPath.AsSpan(0, depth), multiplier);
            return 1;
        }

        var remember = useMemo && depth > 0 && piecesLeft >= MemoMinPieces;
        if (remember && memo.TryGet(hash, check, out var below) && (below == 0 || !tally.KeepsMore))
        {
            // A known state: its solutions are counted, unless some of them still have to be kept.
            memoHits++;
            tally.AddCounted(below * multiplier);
            return below;
        }

        // The first open cell of the sweep, and the placements that start there and fit.
        var cell = TMask.FirstClear(board);
        if (cell > weightedLastStart && remaining[weightedKind] > 0)
        {
            return 0;
        }

        var top = fitTop;
        int start = candidateStart[cell], stop = candidateStart[cell + 1];
        fixed (int* rem = remaining)
        fixed (Candidate* first = candidates)
        {
            if (kindRuns.Length > 0)
            {
                // Only the kinds with copies left.
                fixed (int* runs = kindRuns)
                {
                    var run = runs + (cell * (initialCount.Length + 1));
                    for (var kinds = available; kinds != 0; kinds &= kinds - 1)
                    {
                        var kind = BitOperations.TrailingZeroCount(kinds);
                        for (int k = run[kind], end = run[kind + 1]; k < end; k++)
                        {
                            tests++;
                            if (TMask.Disjoint(first[k].Mask, board))
                            {
                                fits[top++] = k;
                            }
                        }
                    }
                }
            }
            else
            {
                for (var k = start; k < stop; k++)
                {
                    var c = first + k;
                    if (TMask.Disjoint(c->Mask, board) && rem[c->Kind] > 0)
                    {
                        fits[top++] = k;
                    }
                }

                tests += stop - start;
            }
        }

        thetaOnPath[depth] = top - fitTop;
        if (useMemo && piecesLeft > MemoMinPieces)
        {
            // The children's memo slots, fetched while the first child is searched.
            for (var k = fitTop; k < top; k++)
            {
                memo.Prefetch(hash + optionHash[candidates[fits[k]].Option]);
            }
        }

        var startNodes = nodes;
        long total = 0;
        for (var k = fitTop; k < top; k++)
        {
            if (nodes >= budget)
            {
                tally.Stop(SolveStatus.BudgetExceeded);
                break;
            }

            if ((nodes & 1023) == 0 && (cancel.IsCancellationRequested || (split != null && part > split.Cutoff)))
            {
                tally.Stop(SolveStatus.Cancelled);
                break;
            }

            nodes++;
            var c = candidates[fits[k]];
            path[depth] = c.Option;
            if (--remaining[c.Kind] == 0 && c.Kind < 64)
            {
                available &= ~(1UL << c.Kind);
            }

            piecesLeft--;
            var next = TMask.Or(board, c.Mask);
            if (deadCells && LeavesDeadCell(fits[k], cell, next))
            {
                deadEnds++;
            }
            else if (c.Kind == weightedKind)
            {
                multiplier = weightOf[c.Option];
                total += multiplier * Search(depth + 1, top, next, hash + optionHash[c.Option], check + optionCheck[c.Option]);
                multiplier = 1;
            }
            else
            {
                total += Search(depth + 1, top, next, hash + optionHash[c.Option], check + optionCheck[c.Option]);
            }

            if (remaining[c.Kind]++ == 0 && c.Kind < 64)
            {
                available |= 1UL << c.Kind;
            }

            piecesLeft++;
            if (tally.Stopped)
            {
                return total;
            }
        }

        if (remember && !tally.Stopped && nodes - startNodes >= MemoMinNodes)
        {
            memo.Store(hash, check, total);
        }

        return total;
    }

    /// <summary>
    /// Knuth's estimate of the search tree's size: the mean over random descents of the sum of the
    /// products of the branching factors met on the way (no memo; children as the dead-cell check
    /// leaves them, which ranks the sweeps of large boards far better than counting every fit).
    /// </summary>
    private double EstimateTree(int probes, ulong seed)
    {
        double total = 0;
        var random = seed;
        for (var probe = 0; probe < probes; probe++)
        {
            Array.Copy(initialCount, remaining, remaining.Length);
            TMask board = default;
            double product = 1, size = 1;
            while (!TMask.Same(board, full))
            {
                var cell = TMask.FirstClear(board);
                var count = 0;
                for (var k = candidateStart[cell]; k < candidateStart[cell + 1]; k++)
                {
                    var c = candidates[k];
                    if (TMask.Disjoint(c.Mask, board) && remaining[c.Kind] > 0)
                    {
                        // Counted as the search with the dead-cell check would count it.
                        remaining[c.Kind]--;
                        var dead = around.Length > 0 && LeavesDeadCell(k, cell, TMask.Or(board, c.Mask));
                        remaining[c.Kind]++;
                        if (!dead)
                        {
                            fits[count++] = k;
                        }
                    }
                }

                if (count == 0)
                {
                    break;
                }

                product *= count;
                size += product;
                random = KnownStates.Mix(random);
                var pick = candidates[fits[(int)(random % (ulong)count)]];
                remaining[pick.Kind]--;
                board = TMask.Or(board, pick.Mask);
            }

            total += size;
        }

        return total / probes;
    }

    private readonly record struct Candidate(TMask Mask, int Kind, int Option);
}
