using System.Collections;
using Polyfit.Engine.Core;

namespace Polyfit.Framework.Ui;

/// <summary>
/// A horizontal bar whose fill grows from <see cref="minSize"/> at 0 to the fill area's width at 1. Progress set
/// while the bar is inactive waits for its first active frame; only the last such value is applied.
/// </summary>
public class ProgressBar : Component
{
    [Setting] public RectTransform? barFillArea;
    [Setting] public RectTransform? bar;
    [Setting] public float minSize = 60f;

    private bool setOnUpdate;
    private float setProgress;

    /// <summary>Sets the fill for a progress of 0..1 (not clamped) once layout has run this frame.</summary>
    public void SetProgress(float progress)
    {
        if (bar != null && bar.SceneObject.ActiveInHierarchy && IsActiveAndEnabled)
        {
            StartRoutine(SetProgressAtEndOfFrame(progress));
        }
        else
        {
            setOnUpdate = true;
            setProgress = progress;
        }
    }

    /// <summary>Animates the fill between two progress values, linearly, after a delay; earlier bar tweens are removed.</summary>
    public void SetProgressAnimated(float fromProgress, float toProgress, float animDuration, float startDelay)
    {
        if (bar == null)
        {
            return;
        }

        UIAnimation.DestroyAllAnimations(bar.SceneObject);
        var from = GetBarWidth(fromProgress);
        var to = GetBarWidth(toProgress);
        SetBarWidth(from);
        var anim = UIAnimation.Width(bar, from, to, animDuration);
        anim.style = UIAnimation.Style.Linear;
        anim.startDelay = startDelay;
        anim.Play();
    }

    /// <summary>The fill's width for a progress: minSize + (area width − minSize) × progress.</summary>
    public float GetBarWidth(float progress)
    {
        var area = barFillArea != null ? barFillArea.Rect.Width : 0f;
        return minSize + ((area - minSize) * progress);
    }

    protected override void Update()
    {
        if (setOnUpdate && bar != null && bar.SceneObject.ActiveInHierarchy)
        {
            setOnUpdate = false;
            StartRoutine(SetProgressAtEndOfFrame(setProgress));
        }
    }

    private IEnumerator SetProgressAtEndOfFrame(float progress)
    {
        yield return WaitForEndOfFrame.Instance;
        SetBarWidth(GetBarWidth(progress));
    }

    private void SetBarWidth(float width)
    {
        if (bar != null)
        {
            bar.SizeDelta = bar.SizeDelta with { X = width };
        }
    }
}
