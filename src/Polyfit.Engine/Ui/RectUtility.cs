using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;

namespace Polyfit.Engine.Ui;

/// <summary>
/// Conversions between the screen and rectangles. The UI is a screen-space canvas, so world space is screen
/// pixels (y up, origin bottom-left) and no camera is involved. The overloads taking a matrix are pure.
/// </summary>
public static class RectUtility
{
    /// <summary>The local point of <paramref name="screenPoint"/> for a local-to-world matrix; false when it cannot be inverted.</summary>
    public static bool ScreenPointToLocalPoint(in Matrix3x2 localToWorld, Vector2 screenPoint, out Vector2 localPoint)
    {
        if (!Matrix3x2.Invert(localToWorld, out var inv))
        {
            localPoint = Vector2.Zero;
            return false;
        }
        localPoint = Vector2.Transform(screenPoint, inv);
        return true;
    }

    /// <summary>Converts a screen point to <paramref name="rect"/>'s local space (origin at its pivot).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return ScreenPointToLocalPoint(rect.WorldMatrix, screenPoint, out localPoint);
    }

    /// <summary>Whether a screen point lies inside a local rectangle under a local-to-world matrix (edges included).</summary>
    public static bool ContainsScreenPoint(in Matrix3x2 localToWorld, RectF localRect, Vector2 screenPoint) =>
        ScreenPointToLocalPoint(localToWorld, screenPoint, out var p) && localRect.Contains(p);

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return ContainsScreenPoint(rect.WorldMatrix, rect.Rect, screenPoint);
    }

    /// <summary>Screen position of a point given in <paramref name="rect"/>'s local space.</summary>
    public static Vector2 LocalPointToScreenPoint(RectTransform rect, Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Vector2.Transform(localPoint, rect.WorldMatrix);
    }

    /// <summary>World to screen: the identity for a screen-space canvas, kept so callers say what they mean.</summary>
    public static Vector2 WorldToScreenPoint(Vector2 world) => world;

    public static Vector2 ScreenToWorldPoint(Vector2 screen) => screen;

    /// <summary>Screen pixels to raylib's window coordinates (y down) and back.</summary>
    public static Vector2 FlipY(Vector2 point, float screenHeight) => new(point.X, screenHeight - point.Y);
}
