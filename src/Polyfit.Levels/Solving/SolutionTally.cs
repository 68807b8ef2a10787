namespace Polyfit.Levels.Solving;

/// <summary>
/// What a search has found so far: the count up to the limit, the first solutions kept, why it stopped and
/// the forced choices on the way to the first solution. Every search keeps one as a field (a struct, so the
/// hot path reads it without an indirection) and hands it back as a <see cref="SolveResult"/>.
/// </summary>
internal struct SolutionTally
{
    private List<int[]> kept;
    private int keep;
    private long limit;

    public SolutionTally()
    {
        kept = [];
    }

    public long Solutions { get; private set; }

    public SolveStatus Status { get; private set; }

    /// <summary>True once the limit is reached or the search was stopped for another reason.</summary>
    public bool Stopped { get; private set; }

    /// <summary>True while more solutions are to be kept, so a known state cannot be counted without a visit.</summary>
    public readonly bool KeepsMore => kept.Count < keep;

    public int ForcedOnFirst { get; private set; }

    public int ChoicesOnFirst { get; private set; }

    public void Begin(SolveOptions options)
    {
        keep = options.KeepSolutions;
        limit = options.SolutionLimit;
        kept = new List<int[]>(Math.Min(keep, 16));
        Solutions = 0;
        Status = SolveStatus.Exhausted;
        Stopped = false;
        ForcedOnFirst = ChoicesOnFirst = 0;
    }

    /// <summary>
    /// A solution made of the options on <paramref name="path"/>, reached through levels with
    /// <paramref name="branches"/> alternatives each; it stands for <paramref name="weight"/> solutions
    /// (a class of symmetric ones).
    /// </summary>
    public void Found(ReadOnlySpan<int> path, ReadOnlySpan<int> branches, long weight = 1)
    {
        if (Solutions == 0)
        {
            ChoicesOnFirst = path.Length;
            var forced = 0;
            foreach (var b in branches)
            {
                forced += b == 1 ? 1 : 0;
            }

            ForcedOnFirst = forced;
        }

        Add(weight);
        if (kept.Count < keep)
        {
            var solution = path.ToArray();
            Array.Sort(solution);
            kept.Add(solution);
        }

        StopAtLimit();
    }

    /// <summary>Solutions below a known state, counted without visiting them again.</summary>
    public void AddCounted(long below)
    {
        if (below == 0)
        {
            return;
        }

        Add(below);
        StopAtLimit();
    }

    public void Stop(SolveStatus why)
    {
        Stopped = true;
        Status = why;
    }

    public SolveResult End(long nodes, long updates, long pruned, long memoHits)
    {
        var result = new SolveResult(Status, Solutions, kept, nodes, updates, pruned, memoHits, ForcedOnFirst, ChoicesOnFirst);
        kept = [];
        return result;
    }

    // The count saturates at the limit (once past it), so a weighted class never overflows it.
    private void Add(long count) => Solutions = Math.Min(Solutions + count, Math.Max(limit, Solutions));

    private void StopAtLimit()
    {
        if (Solutions >= limit)
        {
            Stop(SolveStatus.LimitReached);
        }
    }
}
