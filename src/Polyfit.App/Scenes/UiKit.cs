using System.Numerics;
using Polyfit.Engine;
using Polyfit.Framework.Economy;

namespace Polyfit.App.Scenes;

/// <summary>
/// The look of the game's screens, in one place: colours, a vertical gradient, cards, labels, pill buttons with a
/// lip and a gloss, and the gold coin. Sizes are canvas units of the 1080 × 1920 reference.
/// </summary>
public static class UiKit
{
    public static readonly Color Ink = Color.Hex("#26314A");
    public static readonly Color Muted = Color.Hex("#6C7A93");
    public static readonly Color Card = Color.Hex("#FFFFFF");
    public static readonly Color SkyTop = Color.Hex("#D6E6FF");
    public static readonly Color SkyMiddle = Color.Hex("#EAF1FF");
    public static readonly Color SkyBottom = Color.Hex("#FFF0E3");
    public static readonly Color Green = Color.Hex("#22C27A");
    public static readonly Color Blue = Color.Hex("#3D8BFF");
    public static readonly Color Amber = Color.Hex("#FFB627");
    public static readonly Color Coral = Color.Hex("#FF5F6D");
    public static readonly Color Violet = Color.Hex("#8A5CFF");
    public static readonly Color Gold = Color.Hex("#FFC53D");
    public static readonly Color GoldDark = Color.Hex("#E39A12");
    public static readonly Color GoldLight = Color.Hex("#FFE38A");

    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A child placed by its anchors (both at <paramref name="anchor"/>), anchored position and size.</summary>
    public static SceneObject Node(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent);
        RectTransform r = o.Rect;
        r.SetAnchors(anchor, anchor);
        r.Pivot = pivot ?? Centre;
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return o;
    }

    /// <summary>A child stretched over its parent, inset by <paramref name="left"/>, <paramref name="bottom"/>, <paramref name="right"/>, <paramref name="top"/>.</summary>
    public static SceneObject Stretched(string name, SceneObject parent, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        SceneObject o = SceneObject.CreateStretched(name, parent);
        o.Rect.OffsetMin = new Vector2(left, bottom);
        o.Rect.OffsetMax = new Vector2(-right, -top);
        return o;
    }

    /// <summary>A filled shape on its own child object.</summary>
    public static Image Shape(string name, SceneObject parent, ShapeKind shape, Color color, Vector2 position, Vector2 size, float radius = 0, bool hits = false)
    {
        Image image = Node(name, parent, Centre, position, size).AddComponent<Image>();
        image.Shape = shape;
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = hits;
        return image;
    }

    /// <summary>A rounded card with a soft drop shadow under it; the face is returned (a child drawn over the shadow).</summary>
    public static Image CardPanel(string name, SceneObject parent, Vector2 position, Vector2 size, float radius, Color color)
    {
        SceneObject holder = Node(name, parent, Centre, position, size);
        Image shadow = Stretched("shadow", holder, -6, -2, -6, -2).AddComponent<Image>();
        shadow.Rect.AnchoredPosition += new Vector2(0, -16);
        shadow.Shape = ShapeKind.RoundedRectangle;
        shadow.CornerRadius = radius + 6;
        shadow.Color = new Color(0.12f, 0.16f, 0.3f, 0.12f);
        shadow.RaycastTarget = false;
        Image face = Stretched("face", holder).AddComponent<Image>();
        face.Shape = ShapeKind.RoundedRectangle;
        face.CornerRadius = radius;
        face.Color = color;
        return face;
    }

    public static TextLabel Label(string name, SceneObject parent, string text, float size, Color color, Vector2 position, Vector2 box,
        bool bold = false, Alignment alignment = Alignment.MiddleCenter, Vector2? anchor = null)
    {
        TextLabel label = Node(name, parent, anchor ?? Centre, position, box).AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        label.Alignment = alignment;
        label.Wrap = false;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// A pill-shaped button: a darker lip under a coloured face with a light gloss along its top, a bold label,
    /// a click sound, and a slight squeeze while pressed. The label is returned for later changes.
    /// </summary>
    public static Button PillButton(string name, SceneObject parent, string text, Color face, Color textColor, Vector2 position, Vector2 size,
        Action onClick, out TextLabel label, float fontSize = 64, Vector2? anchor = null)
    {
        SceneObject root = Node(name, parent, anchor ?? Centre, position, size);
        float radius = size.Y / 2f;
        Image lip = Stretched("lip", root).AddComponent<Image>();
        lip.Rect.AnchoredPosition = new Vector2(0, -12);
        lip.Shape = ShapeKind.RoundedRectangle;
        lip.CornerRadius = radius;
        lip.Color = Shade(face, 0.78f);
        lip.RaycastTarget = false;

        // The whole pill takes the press; its pictures let it through to here.
        root.AddComponent<HitArea>();

        Image faceImage = Stretched("face", root).AddComponent<Image>();
        faceImage.Shape = ShapeKind.RoundedRectangle;
        faceImage.CornerRadius = radius;
        faceImage.Color = face;
        faceImage.RaycastTarget = false;

        Image gloss = Stretched("gloss", root, radius * 0.6f, size.Y * 0.52f, radius * 0.6f, size.Y * 0.1f).AddComponent<Image>();
        gloss.Shape = ShapeKind.RoundedRectangle;
        gloss.CornerRadius = size.Y * 0.19f;
        gloss.Color = Color.White.WithAlpha(0.22f);
        gloss.RaycastTarget = false;

        label = Label("label", root, text, fontSize, textColor, new Vector2(0, 4), size, bold: true);
        label.Rect.Stretch();
        label.Rect.AnchoredPosition = new Vector2(0, 4);

        Button button = root.AddComponent<Button>();
        button.targetGraphic = faceImage;
        button.pressedScale = 0.96f;
        button.pressedTint = new Color(0.9f, 0.9f, 0.9f);
        button.onClick.AddListener(onClick);
        root.AddComponent<ButtonSound>().soundId = SoundIds.ButtonClick;
        return button;
    }

    /// <summary>A gold coin: a darker rim, a bright face, an inner ring and a small shine.</summary>
    public static SceneObject Coin(string name, SceneObject parent, Vector2 position, float size)
    {
        SceneObject coin = Node(name, parent, Centre, position, new Vector2(size));
        Shape("rim", coin, ShapeKind.Circle, GoldDark, new Vector2(0, -size * 0.04f), new Vector2(size));
        Shape("face", coin, ShapeKind.Circle, Gold, new Vector2(0, size * 0.02f), new Vector2(size * 0.9f));
        Image ring = Shape("ring", coin, ShapeKind.Circle, Color.Clear, new Vector2(0, size * 0.02f), new Vector2(size * 0.62f));
        ring.OutlineWidth = size * 0.07f;
        ring.OutlineColor = GoldDark.WithAlpha(0.55f);
        Shape("shine", coin, ShapeKind.Circle, Color.White.WithAlpha(0.6f), new Vector2(-size * 0.2f, size * 0.22f), new Vector2(size * 0.16f));
        return coin;
    }

    /// <summary>The colour darkened (factor below 1) or lightened towards white (above 1).</summary>
    public static Color Shade(Color c, float factor) => factor <= 1f
        ? new Color(c.R * factor, c.G * factor, c.B * factor, c.A)
        : Color.Lerp(c, Color.White with { A = c.A }, factor - 1f);
}

/// <summary>A vertical gradient through three colours over the object's rectangle.</summary>
public sealed class VerticalGradient : Graphic
{
#pragma warning disable CA1051, IDE1006 // scene settings
    [Setting] public Color top = Color.White;
    [Setting] public Color middle = Color.White;
    [Setting] public Color bottom = Color.White;
#pragma warning restore CA1051, IDE1006

    protected override void Draw(DrawList list, float alpha)
    {
        RectF r = Rect.Rect;
        Matrix3x2 m = Rect.WorldMatrix;
        float midY = r.Y + (r.Height / 2f);
        ref DrawCommand cmd = ref list.Add(DrawKind.Triangles);
        int start = list.AddVertices(12);
        cmd.VertexStart = start;
        cmd.VertexCount = 12;
        Band(list, start, m, r.XMin, r.XMax, r.YMin, midY, Tint(bottom, alpha), Tint(middle, alpha));
        Band(list, start + 6, m, r.XMin, r.XMax, midY, r.YMax, Tint(middle, alpha), Tint(top, alpha));
    }

    private Color Tint(Color c, float alpha)
    {
        Color t = c * color;
        return t with { A = t.A * alpha };
    }

    // Two counter-clockwise triangles from y0 (colour c0) up to y1 (colour c1).
    private static void Band(DrawList list, int at, Matrix3x2 m, float x0, float x1, float y0, float y1, Color c0, Color c1)
    {
        var bl = new DrawVertex(Vector2.Transform(new Vector2(x0, y0), m), c0);
        var br = new DrawVertex(Vector2.Transform(new Vector2(x1, y0), m), c0);
        var tr = new DrawVertex(Vector2.Transform(new Vector2(x1, y1), m), c1);
        var tl = new DrawVertex(Vector2.Transform(new Vector2(x0, y1), m), c1);
        list.Vertex(at) = bl;
        list.Vertex(at + 1) = br;
        list.Vertex(at + 2) = tr;
        list.Vertex(at + 3) = bl;
        list.Vertex(at + 4) = tr;
        list.Vertex(at + 5) = tl;
    }
}
