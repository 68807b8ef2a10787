namespace Polyfit.Levels.Solving;

/// <summary>
/// The one way into the level solver: an exact-cover problem (made with <see cref="ExactCoverBuilder"/>)
/// and the search that suits it. A board problem (open cells and pieces, at most
/// <see cref="BitboardSearch.MaxCells"/> cells) is searched on bitboards, by sweep or, when asked, by
/// fewest placements; any other problem, or a search with <see cref="SolveOptions.Bitboard"/> off, by
/// dancing links. On a board the regions of open cells are checked first. The searches differ in cost,
/// never in the solutions they count.
/// <para>Not thread safe: one search at a time per instance (a split search runs its own threads).</para>
/// </summary>
public sealed unsafe class Solver
{
    private readonly CoverLinks links;
    private readonly CellLayout layout;
    private readonly RegionCheck? regions;
    private readonly DeadStateMemo memo;
    private readonly DancingLinksSearch dancingLinks;
    private readonly ISearch? bitboard;
    private FewestPlacementsSearch? fewest;
    private bool fewestBuilt;

    internal Solver(ExactCoverBuilder builder)
    {
        links = CoverLinks.Build(builder);
        layout = CellLayout.Build(builder, links);
        memo = DeadStateMemo.Build(builder, links);
        Lookahead? lookahead = null;
        if (layout.IsBoard)
        {
            regions = RegionCheck.Build(layout, links);
            lookahead = Lookahead.Build(links, layout);
            bitboard = BitboardSearch.Build(links, layout, memo);
        }

        // Every chosen option covers at least one unit of need, so the depth is bounded by both.
        MaxDepth = (int)Math.Min(links.TotalNeed, links.OptionCount) + 1;
        dancingLinks = new DancingLinksSearch(links, lookahead, memo, MaxDepth);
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

    /// <summary>Runs one search from the initial state, on the search that suits the problem and the options.</summary>
    public SolveResult Solve(SolveOptions options)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(options.SolutionLimit, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(options.KeepSolutions);
        links.Reset();

        // Regions are checked once, before the search. Inside it nearly every dead end is a cell left
        // without a placement, which the searches catch; flooding the open cells after every placement
        // cost more time than the nodes it saved.
        if (options.RegionPruning && regions != null && !regions.RegionsFillable())
        {
            return new SolveResult(SolveStatus.Exhausted, 0, [], 0, links.Updates, 1, 0, 0, 0);
        }

        return Choose(options).Solve(options);
    }

    private ISearch Choose(SolveOptions options)
    {
        if (!options.Bitboard || !layout.IsBoard)
        {
            return dancingLinks;
        }

        // Full counts that keep no solution are counted by classes of symmetric placements on the sweep.
        var bySymmetry = options.Symmetry && options.KeepSolutions == 0 && options.SolutionLimit == long.MaxValue;
        if (options.FewestPlacements && !bySymmetry)
        {
            // Built on its first use.
            if (!fewestBuilt)
            {
                fewest = FewestPlacementsSearch.Build(links, layout, memo);
                fewestBuilt = true;
            }

            if (fewest != null)
            {
                return fewest;
            }
        }

        return bitboard ?? (ISearch)dancingLinks;
    }
}
