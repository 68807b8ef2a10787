using System.Numerics;
using Polyfit.Engine.Core;

namespace Polyfit.Framework.Ui;

/// <summary>
/// Shrinks its object (never grows it) so a design of <see cref="size"/> fits inside the parent: the screens are
/// laid out for a portrait phone, and a wide or short window keeps all of them in view.
/// </summary>
public sealed class FitInside : Component
{
    [Setting] public Vector2 size = new(1080, 1920);

    /// <summary>
    /// Height kept free at the top when the parent is wider than tall (the top bar), the object centred in the rest:
    /// a popup then never reaches over the bar. Its own position is taken as the centre in a taller parent.
    /// </summary>
    [Setting] public float reserveTopWhenWide;

    private Vector2? restPosition;

    protected override void Awake() => Fit();

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        var parent = Rect.ParentSize;
        if (parent.X <= 0 || parent.Y <= 0 || size.X <= 0 || size.Y <= 0)
        {
            return;
        }

        var top = parent.X > parent.Y ? Math.Clamp(reserveTopWhenWide, 0f, parent.Y * 0.5f) : 0f;
        var s = Math.Min(1f, Math.Min(parent.X / size.X, (parent.Y - top) / size.Y));
        var scale = new Vector3(s, s, 1f);
        if (Rect.LocalScale != scale)
        {
            Rect.LocalScale = scale;
        }

        if (reserveTopWhenWide > 0f)
        {
            restPosition ??= Rect.AnchoredPosition;
            var position = restPosition.Value - new Vector2(0f, top / 2f);
            if (Rect.AnchoredPosition != position)
            {
                Rect.AnchoredPosition = position;
            }
        }
    }
}
