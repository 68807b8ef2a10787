namespace Polyfit.Levels.Solving;

/// <summary>
/// Exact cover with multiplicities by dancing links (Algorithm X, the item with the fewest alternatives
/// first). The links (<see cref="CoverLinks"/>) are built once; a search runs on an explicit stack and
/// allocates nothing until it hands back its result. On a board problem the regions of open cells are
/// checked before the search (<see cref="RegionCheck"/>) and placements are screened by a
/// <see cref="Lookahead"/>; dead states are remembered in a <see cref="DeadStateMemo"/>.
/// <para>
/// An item to be covered k times branches on its options in list order; an option tried and undone stays
/// hidden for the rest of that branch point, so k identical pieces are placed as a set, never as k! orderings.
/// </para>
/// <para>Not thread safe: one search at a time per instance.</para>
/// </summary>
public sealed unsafe class DancingLinksSolver
{
    // A dead state is remembered only after this much work below it.
    private const int MemoMinNodes = 4;

    private readonly CoverLinks links;
    private readonly CellLayout layout;
    private readonly RegionCheck? regions;
    private readonly Lookahead? lookahead;
    private readonly DeadStateMemo memo;
    private readonly BitboardSearch? bitboard;
    private FewestPlacementsSearch? fewest;
    private bool fewestBuilt;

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

    internal DancingLinksSolver(ExactCoverBuilder builder)
    {
        links = CoverLinks.Build(builder);
        layout = CellLayout.Build(builder, links);
        memo = DeadStateMemo.Build(builder, links);
        if (layout.IsBoard)
        {
            regions = RegionCheck.Build(layout, links);
            lookahead = Lookahead.Build(links, layout);
            bitboard = BitboardSearch.Build(links, layout, memo);
        }

        // Every chosen option covers at least one unit of need, so the depth is bounded by both.
        MaxDepth = (int)Math.Min(links.TotalNeed, links.OptionCount) + 1;
        levelItem = new int[MaxDepth];
        levelNode = new int[MaxDepth];
        levelTheta = new int[MaxDepth];
        levelTweakBase = new int[MaxDepth];
        tweaks = new int[links.OptionCount + 1];
        levelSolutions = new long[MaxDepth + 1];
        levelNodes = new long[MaxDepth + 1];
        levelHash = new ulong[MaxDepth + 1];
        levelCheck = new ulong[MaxDepth + 1];
    }

    public int ItemCount => links.ItemCount;

    /// <summary>True when dead states can be remembered: every option covers some item needed once.</summary>
    public bool SupportsMemo => memo.Usable;

    public int OptionCount => links.OptionCount;

    /// <summary>Upper bound of the number of options in a solution.</summary>
    public int MaxDepth { get; }

    /// <summary>
    /// True when region pruning and the lookahead are sound for this problem: every option places one
    /// declared piece on exactly its size in cells, and those cells are connected.
    /// </summary>
    public bool SupportsRegionPruning => layout.IsBoard;

    /// <summary>How many times item <paramref name="item"/> must be covered.</summary>
    public int MultiplicityOf(int item)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(item);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(item, links.ItemCount);
        return links.InitialNeed(item);
    }

    /// <summary>Items of option <paramref name="option"/>, as given to the builder.</summary>
    public int[] ItemsOf(int option)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(option);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(option, links.OptionCount);
        var first = links.OptionFirst[option];
        var items = new int[links.OptionFirst[option + 1] - first];
        for (var q = first; q < links.OptionFirst[option + 1]; q++)
        {
            items[q - first] = links.InitialTop(q) - 1;
        }

        return items;
    }

    /// <summary>Runs one search from the initial state.</summary>
    public SolveResult Solve(SolveOptions options)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(options.SolutionLimit, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(options.KeepSolutions);
        links.Reset();
        var len = links.Len;
        var need = links.Need;

        var look = options.Lookahead ? lookahead : null;
        var useMemo = memo.Usable && options.Memo;

        var cancel = options.Cancellation;
        var budget = options.NodeBudget;
        var keep = options.KeepSolutions;
        var kept = new List<int[]>(Math.Min(keep, 16));
        long solutions = 0, nodes = 0, pruned = 0, memoHits = 0;
        int forcedOnFirst = 0, choicesOnFirst = 0;
        var status = SolveStatus.Exhausted;
        var tweakTop = 0;
        var level = 0;
        levelHash[0] = 0;
        levelCheck[0] = 0;

        // Regions are checked once, before the search. Inside it nearly every dead end is a cell left
        // without a placement, which the lookahead and the choice catch; flooding the open cells after
        // every placement cost more time than the nodes it saved.
        if (options.RegionPruning && regions != null && !regions.RegionsFillable())
        {
            return new SolveResult(SolveStatus.Exhausted, 0, kept, 0, links.Updates, 1, 0, 0, 0);
        }

        if (options.Bitboard && layout.IsBoard)
        {
            // The search by fewest placements is built on its first use.
            if (options.FewestPlacements && !CountsBySymmetry(options))
            {
                if (!fewestBuilt)
                {
                    fewest = FewestPlacementsSearch.Build(links, layout, memo);
                    fewestBuilt = true;
                }

                if (fewest != null)
                {
                    return fewest.Solve(options);
                }
            }

            if (bitboard != null)
            {
                return bitboard.Solve(options);
            }
        }

        if (useMemo)
        {
            memo.Clear();
        }

        while (true)
        {
            var item = ChooseItem(look, useMemo, out var bestTheta);
            var descend = false;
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
                    for (var l = 0; l < level; l++)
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
            var stop = false;
            while (true)
            {
                if (descend)
                {
                    var h = levelItem[level];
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
                        var o = links.OptionOf(links.Below(h));
                        links.HideOption(o);
                        tweaks[tweakTop++] = o;
                        if (look != null && look.Starves(o))
                        {
                            // Committing would leave an item short at once: the same dead end, cheaper.
                            pruned++;
                            continue;
                        }

                        links.Commit(o);
                        levelNode[level] = o;
                        var hash = levelHash[level] + memo.HashOf(o);
                        var check = levelCheck[level] + memo.CheckOf(o);
                        if (useMemo && memo.KnownDead(hash, check))
                        {
                            memoHits++;
                            links.Uncommit(o);
                            continue;
                        }

                        level++;
                        levelHash[level] = hash;
                        levelCheck[level] = check;
                        break;
                    }

                    // Level exhausted: bring back the options it hid, and remember a state that led
                    // nowhere after real work.
                    var basePos = levelTweakBase[level];
                    while (tweakTop > basePos)
                    {
                        links.UnhideOption(tweaks[--tweakTop]);
                    }

                    if (useMemo && solutions == levelSolutions[level] && nodes - levelNodes[level] >= MemoMinNodes)
                    {
                        memo.RememberDead(levelHash[level], levelCheck[level]);
                    }
                }

                if (level == 0)
                {
                    stop = true;
                    break;
                }

                level--;
                links.Uncommit(levelNode[level]);
                descend = true;
            }

            if (stop)
            {
                break;
            }
        }

        return new SolveResult(status, solutions, kept, nodes, links.Updates, pruned, memoHits, forcedOnFirst, choicesOnFirst);
    }

    // The item with the fewest alternatives. With the memo on, items needed several times are taken
    // only when forced, so every option hidden along the path conflicts with the chosen ones and the
    // state is fully named by what is covered.
    private int ChooseItem(Lookahead? look, bool useMemo, out int bestTheta)
    {
        var right = links.Right;
        var len = links.Len;
        var need = links.Need;
        var item = 0;
        bestTheta = int.MaxValue;
        for (var h = right[0]; h != 0; h = right[h])
        {
            var theta = len[h] - need[h] + 1;
            if (theta <= 0)
            {
                bestTheta = theta;
                return h;
            }

            if (theta < bestTheta && (!useMemo || theta == 1 || need[h] == 1))
            {
                bestTheta = theta;
                item = h;
            }
        }

        return look != null && bestTheta > 1 ? look.ChooseBySurvivors(item, ref bestTheta) : item;
    }

    // Full counts that keep no solution are counted by classes of symmetric placements on the sweep.
    private static bool CountsBySymmetry(SolveOptions options) =>
        options.Symmetry && options.KeepSolutions == 0 && options.SolutionLimit == long.MaxValue;

    private int[] CurrentSolution(int depth)
    {
        var solution = levelNode[..depth];
        Array.Sort(solution);
        return solution;
    }
}
