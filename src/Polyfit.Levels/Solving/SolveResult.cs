namespace Polyfit.Levels.Solving;

/// <summary>Why a search ended.</summary>
public enum SolveStatus
{
    /// <summary>The whole search space was explored: the count is exact.</summary>
    Exhausted,

    /// <summary>The requested number of solutions was found; there may be more.</summary>
    LimitReached,

    /// <summary>The node budget ran out before the search finished.</summary>
    BudgetExceeded,

    /// <summary>The search was cancelled.</summary>
    Cancelled,
}

/// <summary>What to look for and how far to go.</summary>
public readonly record struct SolveOptions
{
    public SolveOptions()
    {
    }

    /// <summary>Stop after this many solutions (1 finds one, 2 proves or disproves uniqueness).</summary>
    public long SolutionLimit { get; init; } = 1;

    /// <summary>Give up after trying this many options.</summary>
    public long NodeBudget { get; init; } = long.MaxValue;

    /// <summary>How many of the solutions found are returned (the first ones).</summary>
    public int KeepSolutions { get; init; } = 1;

    /// <summary>
    /// Before the search, end it when some region of open cells cannot be filled by the pieces (when the
    /// problem declares cells and pieces).
    /// </summary>
    public bool RegionPruning { get; init; } = true;

    /// <summary>
    /// Dancing links: reject placements that would leave a nearby cell or a piece short before committing
    /// them, and branch on the cell with the fewest placements that pass that test (when the problem
    /// declares cells and pieces).
    /// </summary>
    public bool Lookahead { get; init; } = true;

    /// <summary>
    /// Search on bitboards, filling the first open cell of a sweep each step, in place of dancing links,
    /// when the problem declares cells and pieces, has nothing else and at most 192 cells (otherwise
    /// dancing links search it either way). The two differ in cost, never in the solutions they count.
    /// </summary>
    public bool Bitboard { get; init; } = true;

    /// <summary>
    /// Bitboards: branch each step on the open cell or the piece of one copy with the fewest live
    /// placements, so a cell or piece left without one ends the branch and one left with a single
    /// placement is filled at once. Off, the search fills the first open cell of a fixed sweep, which
    /// costs less per step but searches far larger trees on large boards. (Full counts that keep no
    /// solution and use <see cref="Symmetry"/> take the sweep, which counts by symmetry classes.)
    /// </summary>
    public bool FewestPlacements { get; init; }

    /// <summary>
    /// Bitboards, when counting every solution and keeping none: when the board's problem is unchanged
    /// by some of its rotations and reflections, one piece of a single copy is placed only once per
    /// class of placements those map onto each other, and what follows it counts once for every member
    /// of its class. The count stays exact (symmetric solutions included); the search shrinks by up to
    /// the number of symmetries. (Decisions under a limit keep the plain search: on boards without
    /// symmetry, every level, looking for it cost more than their search.)
    /// </summary>
    public bool Symmetry { get; init; } = true;

    /// <summary>
    /// Bitboards, boards of 100 cells or more, without a node budget: search every sweep at once, each on
    /// a thread of its own, and take the first to finish (the trees of one board differ by orders of
    /// magnitude between sweeps, and no cheap estimate tells them apart well). Counts are the same; nodes,
    /// time and the solutions kept are the winner's, so the solutions may differ from run to run. Off by
    /// default: it takes the cores, and the generator needs the same solutions every time.
    /// </summary>
    public bool Portfolio { get; init; }

    /// <summary>
    /// Bitboards, boards of more than 64 cells: a placement that leaves one of its open neighbours
    /// without any live placement (a pocket no remaining piece fits) is not searched.
    /// </summary>
    public bool DeadCells { get; init; } = true;

    /// <summary>
    /// Bitboards, boards of 100 cells or more, without a node budget, when one search has not ended
    /// within 200,000 nodes: threads that search the parts of the tree cut a few levels down, in the
    /// order one search meets them (0: as many as the machine has, up to 8; 1: one search). The count,
    /// the status and the solutions kept are the same as one search's; only
    /// <see cref="SolveResult.Nodes"/> varies, by the work on parts found not needed.
    /// </summary>
    public int Threads { get; init; }

    /// <summary>Remember states that led nowhere and cut them when another arrangement reaches them again.</summary>
    public bool Memo { get; init; } = true;

    public CancellationToken Cancellation { get; init; }
}

/// <summary>
/// Outcome of one search. Cost is machine independent: <see cref="Nodes"/> counts options tried and
/// <see cref="Updates"/> counts link changes (dancing links) or placement tests (bitboards).
/// </summary>
public sealed class SolveResult
{
    internal SolveResult(SolveStatus status, long solutionCount, IReadOnlyList<int[]> solutions, long nodes, long updates,
        long prunedRegions, long memoHits, int forcedChoices, int choices)
    {
        Status = status;
        SolutionCount = solutionCount;
        Solutions = solutions;
        Nodes = nodes;
        Updates = updates;
        PrunedRegions = prunedRegions;
        MemoHits = memoHits;
        ForcedChoices = forcedChoices;
        Choices = choices;
    }

    public SolveStatus Status { get; }

    /// <summary>Solutions found; exact only when <see cref="Status"/> is <see cref="SolveStatus.Exhausted"/>.</summary>
    public long SolutionCount { get; }

    /// <summary>The first solutions found (up to <see cref="SolveOptions.KeepSolutions"/>), each the sorted option indices chosen.</summary>
    public IReadOnlyList<int[]> Solutions { get; }

    public long Nodes { get; }

    public long Updates { get; }

    /// <summary>Branches ended by region pruning, or (bitboards) by a placement leaving a dead cell.</summary>
    public long PrunedRegions { get; }

    /// <summary>Branches ended because another arrangement had already reached the same dead state.</summary>
    public long MemoHits { get; }

    /// <summary>On the way to the first solution: choices that had a single alternative.</summary>
    public int ForcedChoices { get; }

    /// <summary>On the way to the first solution: number of choices (options in it).</summary>
    public int Choices { get; }

    public bool Found => SolutionCount > 0;

    /// <summary>True when the search proved there is exactly one solution.</summary>
    public bool IsUnique => SolutionCount == 1 && Status == SolveStatus.Exhausted;

    /// <summary>True when the search proved there is none.</summary>
    public bool IsUnsolvable => SolutionCount == 0 && Status == SolveStatus.Exhausted;

    public int[]? FirstSolution => Solutions.Count > 0 ? Solutions[0] : null;

    public override string ToString() =>
        $"{Status}: {SolutionCount} solution(s), {Nodes} nodes, {Updates} updates";
}
