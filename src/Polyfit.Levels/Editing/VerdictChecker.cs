using System.Globalization;
using Polyfit.Levels.Solving;

namespace Polyfit.Levels.Editing;

/// <summary>What the solver says of the level being edited.</summary>
public enum VerdictKind
{
    /// <summary>A check is running.</summary>
    Checking,

    /// <summary>Some open cell has no piece yet: there is nothing to check.</summary>
    NotCut,

    OneSolution,

    /// <summary>More than one solution; <see cref="Verdict.Second"/> holds another.</summary>
    Solutions,

    NoSolution,
}

/// <summary>
/// A verdict on one state of the editor (<see cref="Version"/>). With several solutions, <see cref="Count"/>
/// is exact unless <see cref="CountIsAtLeast"/>, and <see cref="Second"/> gives the cells of each piece in
/// a solution other than the first.
/// </summary>
public sealed record Verdict(VerdictKind Kind, int Version, long Count = 0, bool CountIsAtLeast = false, (int X, int Y)[][]? Second = null)
{
    /// <summary>The editor's line for the verdict.</summary>
    public string Text => Kind switch
    {
        VerdictKind.Checking => "Checking…",
        VerdictKind.NotCut => "Cut into pieces",
        VerdictKind.OneSolution => "One solution",
        VerdictKind.NoSolution => "No solution",
        _ => string.Format(CultureInfo.InvariantCulture, "{0}{1} solutions — show another", Count, CountIsAtLeast ? "+" : ""),
    };
}

/// <summary>
/// Checks the editor's level on a worker after every change: the next check cancels a stale one, and
/// <see cref="Current"/> (readable from any thread) says "Checking…" until the check of the latest state
/// has answered. The editor itself is only read on the calling thread, when a check starts.
/// </summary>
public sealed class VerdictChecker : IDisposable
{
    /// <summary>Solutions counted before the count is given as "at least".</summary>
    public const int CountCap = 100;

    private readonly object gate = new();
    private CancellationTokenSource? running;
    private Verdict current = new(VerdictKind.NotCut, -1);

    public Verdict Current
    {
        get
        {
            lock (gate)
            {
                return current;
            }
        }
    }

    /// <summary>
    /// Raised when a verdict (also "Checking…") replaces the current one, on the worker or on the thread that
    /// started the check; one may arrive just after a newer check began, so <see cref="Current"/> is what counts.
    /// </summary>
    public event Action<Verdict>? VerdictChanged;

    /// <summary>Starts the check of the editor's present state, cancelling the one before; the task gives its verdict.</summary>
    public Task<Verdict> Check(LevelEditor editor)
    {
        ArgumentNullException.ThrowIfNull(editor);
        var version = editor.Version;
        var text = editor.ToLevelText("editor");
        CancellationTokenSource cancel;
        lock (gate)
        {
            // Cancelled, not disposed: its worker may still be reading the token.
            running?.Cancel();
            running = cancel = new CancellationTokenSource();
        }

        if (text == null)
        {
            var notCut = new Verdict(VerdictKind.NotCut, version);
            Publish(notCut, cancel);
            return Task.FromResult(notCut);
        }

        Publish(new Verdict(VerdictKind.Checking, version), cancel);
        var token = cancel.Token;
        return Task.Run(() =>
        {
            var verdict = Decide(text, version, token);
            if (verdict != null)
            {
                Publish(verdict, cancel);
            }

            return verdict ?? new Verdict(VerdictKind.Checking, version);
        }, CancellationToken.None);
    }

    /// <summary>Cancels the running check.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            running?.Cancel();
            running = null;
        }
    }

    // The verdict of one level text, or null when the check was cancelled first.
    private static Verdict? Decide(string text, int version, CancellationToken cancel)
    {
        var puzzle = new LevelPuzzle(LevelData.FromText(text));
        var two = puzzle.Solve(new SolveOptions { SolutionLimit = 2, KeepSolutions = 2, Threads = 1, Cancellation = cancel });
        if (two.Status == SolveStatus.Cancelled)
        {
            return null;
        }

        if (two.SolutionCount < 2)
        {
            return new Verdict(two.Found ? VerdictKind.OneSolution : VerdictKind.NoSolution, version);
        }

        // A second solution is shown at once; the count follows up to the cap (a cancelled count says "at least").
        var second = puzzle.CellsOf(two.Solutions[1]);
        var counted = puzzle.Solve(new SolveOptions { SolutionLimit = CountCap, KeepSolutions = 0, Threads = 1, Cancellation = cancel });
        if (counted.Status == SolveStatus.Cancelled && cancel.IsCancellationRequested)
        {
            return null;
        }

        return new Verdict(VerdictKind.Solutions, version, Math.Max(2, counted.SolutionCount), counted.Status != SolveStatus.Exhausted, second);
    }

    // A verdict replaces the current one only while its check is the latest.
    private void Publish(Verdict verdict, CancellationTokenSource from)
    {
        lock (gate)
        {
            if (!ReferenceEquals(running, from))
            {
                return;
            }

            current = verdict;
        }

        VerdictChanged?.Invoke(verdict);
    }
}
