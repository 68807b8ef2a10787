using System.Collections;
using Polyfit.Engine;

namespace Polyfit.App.Demo;

/// <summary>Turns its object steadily, one step a frame, from a frame routine.</summary>
internal sealed class Spin : Component
{
    public float DegreesPerSecond = 40f;

    protected override void Start() => StartRoutine(Turn());

    private IEnumerator Turn()
    {
        while (true)
        {
            Rect.Rotation += DegreesPerSecond * Time.DeltaTime;
            yield return null;
        }
    }
}

/// <summary>Sweeps a ring from empty to full, holds it, and starts again.</summary>
internal sealed class RingSweep : Component
{
    public float Seconds = 2f;

    protected override void Start() => StartRoutine(Sweep());

    private IEnumerator Sweep()
    {
        var ring = GetComponent<RawShape>();
        if (ring == null) yield break;
        while (true)
        {
            for (var t = 0f; t < Seconds; t += Time.DeltaTime)
            {
                ring.SweepAngle = 360f * t / Seconds;
                yield return null;
            }
            ring.SweepAngle = 360f;
            yield return new WaitForSeconds(0.4f);
        }
    }
}

/// <summary>Shows the frame count and the frames per second, refreshed twice a second.</summary>
internal sealed class FrameCounter : Component
{
    protected override void Start() => StartRoutine(Count());

    private IEnumerator Count()
    {
        var label = GetComponent<TextLabel>();
        if (label == null) yield break;
        while (true)
        {
            var frames = Time.FrameCount;
            var since = Time.UnscaledTimeSinceStart;
            yield return new WaitForSecondsRealtime(0.5f);
            var fps = (Time.FrameCount - frames) / Math.Max(1e-3f, Time.UnscaledTimeSinceStart - since);
            label.Text = $"frame {Time.FrameCount} · {fps:0} fps";
        }
    }
}
