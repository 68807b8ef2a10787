using System.Numerics;
using Polyfit.Engine;

namespace Polyfit.App.Views;

/// <summary>
/// Shrinks its object (never grows it) so a design of <see cref="size"/> fits inside the parent: the screens are
/// laid out for a portrait phone, and a wide or short window keeps all of them in view.
/// </summary>
public sealed class FitInside : Component
{
    [Setting] public Vector2 size = new(1080, 1920);

    protected override void Awake() => Fit();

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        Vector2 parent = Rect.ParentSize;
        if (parent.X <= 0 || parent.Y <= 0 || size.X <= 0 || size.Y <= 0)
        {
            return;
        }

        float s = Math.Min(1f, Math.Min(parent.X / size.X, parent.Y / size.Y));
        var scale = new Vector3(s, s, 1f);
        if (Rect.LocalScale != scale)
        {
            Rect.LocalScale = scale;
        }
    }
}
