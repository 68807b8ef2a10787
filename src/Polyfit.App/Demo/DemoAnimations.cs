using System.Collections;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;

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

/// <summary>Shows the frame count and the frames per second, refreshed twice a second.</summary>
internal sealed class FrameCounter : Component
{
    protected override void Start() => StartRoutine(Count());

    private IEnumerator Count()
    {
        var label = GetComponent<TextLabel>();
        if (label == null)
        {
            yield break;
        }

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
