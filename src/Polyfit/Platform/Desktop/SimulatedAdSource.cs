using Polyfit.Engine;

namespace Polyfit.Platform.Desktop;

/// <summary>
/// What both desktop ad services simulate their ads with: one seeded random source (so a run can be repeated),
/// the answers they owe on the engine's unscaled clock, the draws of a load (its delay within a range, whether
/// it fills) and of a show (whether it fails to display), the count of calls per operation that their failure
/// scripts go by, and the turn of the bundles their house ads advertise.
/// </summary>
internal sealed class SimulatedAdSource
{
    private readonly DueAnswers pending = new();
    private readonly Dictionary<string, int> calls = [];
    private Random random = new(1);
    private int creativeIndex;

    public double Now => Runtime.Current.Clock.UnscaledTime;

    /// <summary>Starts the random source again from <paramref name="seed"/>.</summary>
    public void Seed(int seed) => random = new Random(seed);

    /// <summary>Queues an answer for <paramref name="seconds"/> from now; the soonest is on the next frame.</summary>
    public void After(double seconds, Action answer) => pending.After(Now, seconds, answer);

    /// <summary>Runs the answers that are due; called every frame.</summary>
    public void RunDue() => pending.RunDue(Now);

    /// <summary>One more call of <paramref name="operation"/>, numbered from 1.</summary>
    public int Count(string operation) => calls[operation] = calls.GetValueOrDefault(operation) + 1;

    /// <summary>The number of the last call of <paramref name="operation"/> (0 before the first).</summary>
    public int Calls(string operation) => calls.GetValueOrDefault(operation);

    /// <summary>A load's delay from <paramref name="min"/> to <paramref name="max"/> seconds and whether it fills, drawn in that order.</summary>
    public (double Delay, bool Fills) DrawLoad(double min, double max, double fillRate)
    {
        var delay = min + (random.NextDouble() * Math.Max(0, max - min));
        return (delay, random.NextDouble() < fillRate);
    }

    /// <summary>A draw from 0 to 1, for what else a service decides by chance.</summary>
    public double Draw() => random.NextDouble();

    /// <summary>Whether a show fails to display at <paramref name="displayFailRate"/>.</summary>
    public bool DrawDisplayFailure(double displayFailRate) => random.NextDouble() < displayFailRate;

    /// <summary>The next bundle to advertise: in turn, from a random start.</summary>
    public HouseAdCreative NextCreative(IReadOnlyList<HouseAdCreative> creatives)
    {
        if (creatives.Count == 0)
        {
            return HouseAdCreative.Default;
        }

        if (creativeIndex == 0)
        {
            creativeIndex = 1 + random.Next(creatives.Count);
        }

        return creatives[creativeIndex++ % creatives.Count];
    }
}
