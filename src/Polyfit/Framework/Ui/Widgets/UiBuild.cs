using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;

namespace Polyfit.Framework.Ui;

/// <summary>
/// The smallest builders of the interface, shared by the app's views and the desktop services' own screens (the
/// house ads): a placed node, a stretched child, a label. Sizes are canvas units of the 1080 × 1920 reference.
/// </summary>
public static class UiBuild
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A child placed by its anchors (both at <paramref name="anchor"/>), anchored position and size.</summary>
    public static SceneObject Node(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent);
        var r = o.Rect;
        r.SetAnchors(anchor, anchor);
        r.Pivot = pivot ?? Centre;
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return o;
    }

    /// <summary>A child stretched over its parent, inset by <paramref name="left"/>, <paramref name="bottom"/>, <paramref name="right"/>, <paramref name="top"/>.</summary>
    public static SceneObject Stretched(string name, SceneObject parent, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var o = SceneObject.CreateStretched(name, parent);
        o.Rect.OffsetMin = new Vector2(left, bottom);
        o.Rect.OffsetMax = new Vector2(-right, -top);
        return o;
    }

    /// <summary>A one-line label that shrinks to fit its box (a longer translation gets smaller rather than leave it).</summary>
    public static TextLabel Label(string name, SceneObject parent, string text, float size, Color color, Vector2 position, Vector2 box,
        bool bold = false, Alignment alignment = Alignment.MiddleCenter, Vector2? anchor = null)
    {
        var label = Node(name, parent, anchor ?? Centre, position, box).AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        label.Alignment = alignment;
        label.Wrap = false;
        label.ShrinkToFit = true;
        label.RaycastTarget = false;
        return label;
    }
}
