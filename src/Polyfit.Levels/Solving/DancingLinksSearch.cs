namespace Polyfit.Levels.Solving;

/// <summary>
/// Exact cover with multiplicities by dancing links (Algorithm X, the item with the fewest alternatives
/// first), over links built once; it searches on an explicit stack and allocates nothing until it hands
/// back its result. On a board problem placements are screened by a <see cref="Lookahead"/>; dead states
/// are remembered in a <see cref="DeadStateMemo"/>.
/// <para>
/// An item to be covered k times branches on its options in list order; an option tried and undone stays
/// hidden for the rest of that branch point, so k identical pieces are placed as a set, never as k! orderings.
/// </para>
/// <para>Not thread safe: one search at a time per instance.</para>
/// </summary>
internal sealed unsafe class DancingLinksSearch : ISearch
{
    // A dead state is remembered only after this much work below it.
    private const int MemoMinNodes = 4;

    private readonly CoverLinks links;
    private readonly Lookahead? lookahead;
    private readonly DeadStateMemo memo;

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
    private SolutionTally tally = new();

    public DancingLinksSearch(CoverLinks links, Lookahead? lookahead, DeadStateMemo memo, int maxDepth)
    {
        this.links = links;
        this.lookahead = lookahead;
        this.memo = memo;
        levelItem = new int[maxDepth];
        levelNode = new int[maxDepth];
        levelTheta = new int[maxDepth];
        levelTweakBase = new int[maxDepth];
        tweaks = new int[links.OptionCount + 1];
        levelSolutions = new long[maxDepth + 1];
        levelNodes = new long[maxDepth + 1];
        levelHash = new ulong[maxDepth + 1];
        levelCheck = new ulong[maxDepth + 1];
    }

    /// <summary>Runs one search from the initial state (the solver has reset the links for its region check).</summary>
    public SolveResult Solve(SolveOptions options)
    {
        var len = links.Len;
        var need = links.Need;

        var look = options.Lookahead ? lookahead : null;
        var useMemo = memo.Usable && options.Memo;

        var cancel = options.Cancellation;
        var budget = options.NodeBudget;
        tally.Begin(options);
        long nodes = 0, pruned = 0, memoHits = 0;
        var tweakTop = 0;
        var level = 0;
        levelHash[0] = 0;
        levelCheck[0] = 0;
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
                tally.Found(levelNode.AsSpan(0, level), levelTheta.AsSpan(0, level));
                if (tally.Stopped)
                {
                    break;
                }
            }
            else if (bestTheta > 0)
            {
                levelItem[level] = item;
                levelTheta[level] = bestTheta;
                levelTweakBase[level] = tweakTop;
                levelSolutions[level] = tally.Solutions;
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
                            tally.Stop(SolveStatus.BudgetExceeded);
                            stop = true;
                            break;
                        }

                        if ((nodes & 1023) == 0 && cancel.IsCancellationRequested)
                        {
                            tally.Stop(SolveStatus.Cancelled);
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

                    if (useMemo && tally.Solutions == levelSolutions[level] && nodes - levelNodes[level] >= MemoMinNodes)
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

        return tally.End(nodes, links.Updates, pruned, memoHits);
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
}
