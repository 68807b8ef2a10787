namespace Polyfit.Platform.Desktop;

/// <summary>
/// The answers a desktop service owes, each due at a time: they run in the order they fell due, never inside the
/// call that queued them, and one that queues more leaves those for their own time.
/// </summary>
internal sealed class DueAnswers
{
    private readonly List<(double Due, Action Answer)> pending = [];

    /// <summary>Queues <paramref name="answer"/> for <paramref name="seconds"/> after <paramref name="now"/>; the soonest is on the next frame.</summary>
    public void After(double now, double seconds, Action answer) => pending.Add((now + Math.Max(seconds, 1e-6), answer));

    /// <summary>Runs every answer due by <paramref name="now"/>.</summary>
    public void RunDue(double now)
    {
        for (var i = 0; i < pending.Count;)
        {
            if (pending[i].Due > now + 1e-9)
            {
                i++;
                continue;
            }

            var answer = pending[i].Answer;
            pending.RemoveAt(i);
            answer();
            i = 0;
        }
    }
}
