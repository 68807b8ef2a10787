using Polyfit.Engine.Core;


namespace Polyfit.Framework.Ui;

/// <summary>A ring drawn with two half discs: the first sweeps over 0..0.5, the second over 0.5..1.</summary>
public class ProgressRing : Component
{
    [Setting] public RectTransform? firstHalf;
    [Setting] public RectTransform? secondHalf;

    protected override void Awake() => SetProgress(0f);

    public void SetProgress(float percent)
    {
        if (firstHalf != null)
        {
            firstHalf.Rotation = 180f - (180f * Math.Clamp(percent * 2f, 0f, 1f));
        }

        if (secondHalf != null)
        {
            secondHalf.Rotation = 180f - (180f * Math.Clamp((percent - 0.5f) * 2f, 0f, 1f));
        }
    }
}
