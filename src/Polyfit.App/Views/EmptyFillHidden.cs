using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;


namespace Polyfit.App.Views;

/// <summary>
/// Hides a progress bar's fill (with what is drawn on it) while it is at its width for 0 %: the rounded fill is
/// never narrower than it is high, and at nothing done that least width would read as a filled dot. The fill stays
/// active, so the bar goes on setting its width.
/// </summary>
public sealed class EmptyFillHidden : Component
{
    [Setting] public GroupFade? fill;

    /// <summary>The fill's width at 0 %.</summary>
    [Setting] public float emptyWidth;

    protected override void LateUpdate()
    {
        if (fill == null)
        {
            return;
        }

        var alpha = fill.Rect.SizeDelta.X > emptyWidth + 0.5f ? 1f : 0f;
        if (fill.Alpha != alpha)
        {
            fill.Alpha = alpha;
        }
    }
}
