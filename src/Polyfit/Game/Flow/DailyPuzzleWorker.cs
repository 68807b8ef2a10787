using Polyfit.Framework.Core;
using Polyfit.Levels.Daily;

namespace Polyfit.Game.Flow;

/// <summary>Makes the level of one date on its own thread: one step, then it stops.</summary>
public sealed class DailyPuzzleWorker : Worker
{
    private readonly CancellationTokenSource cancel = new();
    private readonly Func<DateOnly, CancellationToken, string?> generate;

    public DailyPuzzleWorker(DateOnly date, Func<DateOnly, CancellationToken, string?>? generator = null)
    {
        Date = date;
        generate = generator ?? (static (day, token) => DailyPuzzle.Generate(day, token)?.Text);
    }

    public DateOnly Date { get; }

    /// <summary>The level file, once the worker has stopped; null when no level came out (or it was cancelled).</summary>
    public string? LevelText { get; private set; }

    /// <summary>Asks the generator to give up as soon as it can (the work is no longer wanted).</summary>
    public void Cancel()
    {
        cancel.Cancel();
        Stop();
    }

    protected override void Begin()
    {
    }

    protected override void DoWork()
    {
        // Read only after Stopped, which is set under the worker's lock after this write.
        LevelText = generate(Date, cancel.Token);
        Progress = 1f;
        Stop();
    }
}
