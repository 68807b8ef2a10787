using Polyfit.Engine.Core;


namespace Polyfit.Framework.Ui;

/// <summary>
/// Keeps a horizontally centred column as wide as its parent less <see cref="margin"/> on each side, but never
/// wider than <see cref="maxWidth"/>: lists stay a readable column in a wide window.
/// </summary>
public sealed class MaxWidth : Component
{
    [Setting] public float maxWidth = 1000f;
    [Setting] public float margin = 40f;

    protected override void Awake() => Fit();

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        var parent = Rect.ParentSize.X;
        if (parent <= 0)
        {
            return;
        }

        // Anchored at the centre horizontally, the width is the size delta itself.
        var width = Math.Max(0f, Math.Min(maxWidth, parent - (2f * margin)));
        if (Math.Abs(Rect.SizeDelta.X - width) > 0.01f)
        {
            Rect.SizeDelta = Rect.SizeDelta with { X = width };
        }
    }
}
