using System.Numerics;
using Polyfit.Engine.Core;

namespace Polyfit.Framework.Ui;

/// <summary>
/// A second arrangement of a screen's parts for a window wider than tall: each part placed with <see cref="Place"/>
/// moves to its wide position there and back to where it was built when the window turns tall again, and the
/// design size that <see cref="FitInside"/> keeps in view follows. A portrait layout shrunk into a landscape window
/// would leave most of it empty.
/// </summary>
public sealed class WideArrangement : Component
{
    /// <summary>The design size while tall (the size the screen was built for).</summary>
    [Setting] public Vector2 tallSize = new(1080, 1780);

    /// <summary>The design size while wide.</summary>
    [Setting] public Vector2 wideSize = new(2100, 1000);

    private readonly List<(RectTransform Rect, Vector2 Tall, Vector2 Wide)> parts = [];
    private bool? wide;

    /// <summary>Whether the wide arrangement shows.</summary>
    public bool IsWide => wide == true;

    /// <summary>Gives <paramref name="part"/> its wide position; its tall one is where it stands now.</summary>
    public void Place(SceneObject part, Vector2 widePosition)
    {
        ArgumentNullException.ThrowIfNull(part);
        parts.Add((part.Rect, part.Rect.AnchoredPosition, widePosition));
        wide = null;
    }

    protected override void Awake() => Arrange();

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var parent = Rect.ParentSize;
        if (parent.X <= 0 || parent.Y <= 0)
        {
            return;
        }

        var now = parent.X > parent.Y;
        if (now == wide)
        {
            return;
        }

        wide = now;
        foreach (var (rect, tall, widePosition) in parts)
        {
            rect.AnchoredPosition = now ? widePosition : tall;
        }

        var size = now ? wideSize : tallSize;
        Rect.SizeDelta = size;
        if (SceneObject.GetComponent<FitInside>() is { } fit)
        {
            fit.size = size;
            fit.Fit();
        }
    }
}
