using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Effects;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Audio;
using Polyfit.Framework.Economy;
using Polyfit.Framework.Ui;
using Polyfit.Game.Board;
using static Polyfit.App.Views.Palette;

namespace Polyfit.App.Views;

/// <summary>
/// The look the screens and popups share: placed nodes, shapes, cards, labels, pill buttons with a lip and a
/// gloss, the gold coin, a progress bar, confetti and the fading screen root. Sizes are canvas units of the
/// 1080 × 1920 reference; colours come from <see cref="Palette"/>.
/// </summary>
/// <remarks>
/// Each screen and popup has one view in this folder: a static class <c>NameView</c> whose <c>Build</c> makes it
/// from these helpers and returns its <c>View</c>, a record of the parts that scripts and tests reach (see
/// <see cref="TopBarView"/> for a small one).
/// </remarks>
public static class UiKit
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A child placed by its anchors (both at <paramref name="anchor"/>), anchored position and size.</summary>
    public static SceneObject Node(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        UiBuild.Node(name, parent, anchor, position, size, pivot);

    /// <summary>A child stretched over its parent, inset by <paramref name="left"/>, <paramref name="bottom"/>, <paramref name="right"/>, <paramref name="top"/>.</summary>
    public static SceneObject Stretched(string name, SceneObject parent, float left = 0, float bottom = 0, float right = 0, float top = 0) =>
        UiBuild.Stretched(name, parent, left, bottom, right, top);

    /// <summary>A filled shape on its own child object.</summary>
    public static Image Shape(string name, SceneObject parent, ShapeKind shape, Color color, Vector2 position, Vector2 size, float radius = 0, bool hits = false)
    {
        var image = Node(name, parent, Centre, position, size).AddComponent<Image>();
        image.Shape = shape;
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = hits;
        return image;
    }

    /// <summary>A rounded card with a soft drop shadow under it; the face is returned (a child drawn over the shadow).</summary>
    public static Image CardPanel(string name, SceneObject parent, Vector2 position, Vector2 size, float radius, Color color)
    {
        var holder = Node(name, parent, Centre, position, size);
        var shadow = Stretched("shadow", holder, -6, -2, -6, -2).AddComponent<Image>();
        shadow.Rect.AnchoredPosition += new Vector2(0, -16);
        shadow.Shape = ShapeKind.RoundedRectangle;
        shadow.CornerRadius = radius + 6;
        shadow.Color = Shadow;
        shadow.RaycastTarget = false;
        var face = Stretched("face", holder).AddComponent<Image>();
        face.Shape = ShapeKind.RoundedRectangle;
        face.CornerRadius = radius;
        face.Color = color;
        return face;
    }

    public static TextLabel Label(string name, SceneObject parent, string text, float size, Color color, Vector2 position, Vector2 box,
        bool bold = false, Alignment alignment = Alignment.MiddleCenter, Vector2? anchor = null) =>
        UiBuild.Label(name, parent, text, size, color, position, box, bold, alignment, anchor);

    /// <summary>
    /// Narrows a pill's label to the part of the pill <paramref name="left"/> and <paramref name="right"/> in from its
    /// ends (beside an icon), where a long text shrinks to fit; <paramref name="alignment"/> keeps the text against the icon.
    /// </summary>
    public static void Inset(TextLabel label, float left, float right, Alignment alignment = Alignment.MiddleCenter)
    {
        ArgumentNullException.ThrowIfNull(label);
        label.Rect.OffsetMin = label.Rect.OffsetMin with { X = left };
        label.Rect.OffsetMax = label.Rect.OffsetMax with { X = -right };
        label.Alignment = alignment;
    }

    /// <summary>
    /// A pill-shaped button: a darker lip under a coloured face with a light gloss along its top, a bold label,
    /// a click sound, and a slight squeeze while pressed. The label is returned for later changes.
    /// </summary>
    public static Button PillButton(string name, SceneObject parent, string text, Color face, Color textColor, Vector2 position, Vector2 size,
        Action onClick, out TextLabel label, float fontSize = 64, Vector2? anchor = null)
    {
        var root = Node(name, parent, anchor ?? Centre, position, size);
        var radius = size.Y / 2f;
        var lip = Stretched("lip", root).AddComponent<Image>();
        lip.Rect.AnchoredPosition = new Vector2(0, -12);
        lip.Shape = ShapeKind.RoundedRectangle;
        lip.CornerRadius = radius;
        lip.Color = Shade(face, 0.78f);
        lip.RaycastTarget = false;

        // The whole pill takes the press; its pictures let it through to here.
        root.AddComponent<HitArea>();

        var faceImage = Stretched("face", root).AddComponent<Image>();
        faceImage.Shape = ShapeKind.RoundedRectangle;
        faceImage.CornerRadius = radius;
        faceImage.Color = face;
        faceImage.RaycastTarget = false;

        var gloss = Stretched("gloss", root, radius * 0.6f, size.Y * 0.52f, radius * 0.6f, size.Y * 0.1f).AddComponent<Image>();
        gloss.Shape = ShapeKind.RoundedRectangle;
        gloss.CornerRadius = size.Y * 0.19f;
        gloss.Color = Color.White.WithAlpha(0.22f);
        gloss.RaycastTarget = false;

        label = Label("label", root, text, fontSize, textColor, new Vector2(0, 4), size, bold: true);
        label.Rect.Stretch();
        label.Rect.AnchoredPosition = new Vector2(0, 4);
        Inset(label, radius * 0.5f, radius * 0.5f); // clear of the rounded ends

        var button = root.AddComponent<Button>();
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
        var coin = Node(name, parent, Centre, position, new Vector2(size));
        Shape("rim", coin, ShapeKind.Circle, GoldDark, new Vector2(0, -size * 0.04f), new Vector2(size));
        Shape("face", coin, ShapeKind.Circle, Gold, new Vector2(0, size * 0.02f), new Vector2(size * 0.9f));
        var ring = Shape("ring", coin, ShapeKind.Circle, Color.Clear, new Vector2(0, size * 0.02f), new Vector2(size * 0.62f));
        ring.OutlineWidth = size * 0.07f;
        ring.OutlineColor = GoldDark.WithAlpha(0.55f);
        Shape("shine", coin, ShapeKind.Circle, Color.White.WithAlpha(0.6f), new Vector2(-size * 0.2f, size * 0.22f), new Vector2(size * 0.16f));
        return coin;
    }

    /// <summary>The colour darkened (factor below 1) or lightened towards white (above 1).</summary>
    public static Color Shade(Color c, float factor) => factor <= 1f
        ? new Color(c.R * factor, c.G * factor, c.B * factor, c.A)
        : Color.Lerp(c, Color.White with { A = c.A }, factor - 1f);

    /// <summary>A rounded track with a gold fill and a label over it; <paramref name="text"/> is the label.</summary>
    public static ProgressBar ProgressBarView(SceneObject parent, Vector2 position, Vector2 size, out TextLabel text)
    {
        var track = Node("progress_bar", parent, Centre, position, size);
        var bar = ProgressBarOn(track, Track, Gold, size.Y, inset: 6, out var fill);
        var shine = Stretched("shine", fill, 14, (size.Y - 12) * 0.55f, 14, 6).AddComponent<Image>();
        shine.Shape = ShapeKind.RoundedRectangle;
        shine.CornerRadius = 8;
        shine.Color = Color.White.WithAlpha(0.35f);
        shine.RaycastTarget = false;
        text = Label("progress_text", track, "", 40, Ink, new Vector2(0, 2), size, bold: true);
        return bar;
    }

    /// <summary>Makes <paramref name="track"/> a progress bar: a rounded track of <paramref name="height"/> and a
    /// rounded fill <paramref name="inset"/> inside it (<paramref name="fill"/>), never narrower than it is high.</summary>
    public static ProgressBar ProgressBarOn(SceneObject track, Color trackColour, Color fillColour, float height, float inset, out SceneObject fill)
    {
        var trackImage = track.AddComponent<Image>();
        trackImage.Shape = ShapeKind.RoundedRectangle;
        trackImage.CornerRadius = height / 2f;
        trackImage.Color = trackColour;
        trackImage.RaycastTarget = false;
        var area = Stretched("fill_area", track, inset, inset, inset, inset);
        fill = new("fill", area);
        fill.Rect.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        fill.Rect.Pivot = new Vector2(0, 0.5f);
        fill.Rect.SizeDelta = new Vector2(height - 2 * inset, 0);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Shape = ShapeKind.RoundedRectangle;
        fillImage.CornerRadius = (height - 2 * inset) / 2f;
        fillImage.Color = fillColour;
        fillImage.RaycastTarget = false;
        var bar = track.AddComponent<ProgressBar>();
        bar.barFillArea = area.Rect;
        bar.bar = fill.Rect;
        bar.minSize = height - 2 * inset;
        var empty = track.AddComponent<EmptyFillHidden>();
        empty.fill = fill.AddComponent<GroupFade>();
        empty.fill.BlocksInput = false;
        empty.emptyWidth = bar.minSize;
        return bar;
    }

    /// <summary>Bright confetti falling from the object's position: one effect per colour, the first holding the others.</summary>
    public static ParticleEffect Confetti(SceneObject holder, int seed)
    {
        var palette = BoardArtwork.Palette;
        ParticleEffect? first = null;
        for (var i = 0; i < 4; i++)
        {
            var target = i == 0 ? holder : Node("confetti_" + i, holder, Centre, Vector2.Zero, new Vector2(10));
            var effect = target.AddComponent<ParticleEffect>();
            effect.particleShape = i % 2 == 0 ? ShapeKind.RoundedRectangle : ShapeKind.Circle;
            effect.emitArea = new Vector2(1100, 0);
            effect.direction = -90;
            effect.spread = 50;
            effect.speed = new Vector2(120, 420);
            effect.gravity = new Vector2(0, -260);
            effect.lifetime = new Vector2(2.8f, 4.2f);
            effect.duration = 1.2f;
            effect.looping = false;
            effect.emissionRate = 10;
            effect.burstCount = 10;
            effect.maxParticles = 40;
            effect.startSize = 34;
            effect.endSize = 24;
            effect.spin = 220;
            effect.seed = seed + (i * 7);
            var tint = palette[(i * 2) % palette.Count];
            effect.startColor = tint;
            effect.endColor = tint.WithAlpha(0f);
            first ??= effect;
        }

        return first!;
    }

    /// <summary>A full-size screen inside the safe area that fades in and out.</summary>
    public static T ScreenRoot<T>(SceneObject parent, string id) where T : Screen, new()
    {
        var screen = Stretched("screen_" + id, parent).AddComponent<T>();
        screen.id = id;
        screen.adjustForSafeArea = true;
        Fade(screen.showTransition, 0.3f);
        Fade(screen.hideTransition, 0.2f);
        return screen;
    }

    /// <summary>The root of a popup: stretched over its layer, faded, zooming in and out, closed by back.</summary>
    public static T PopupRoot<T>(SceneObject layer, string id) where T : Popup, new()
    {
        var root = Stretched("popup_" + id, layer);
        var popup = root.AddComponent<T>();
        root.AddComponent<GroupFade>();
        popup.animDuration = 0.35f;
        popup.animType = Popup.AnimType.Zoom;
        popup.animCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2.6f), new Keyframe(0.7f, 1.06f), new Keyframe(1f, 1f));
        popup.canAndroidBackClosePopup = true;
        return popup;
    }

    /// <summary>
    /// A popup's dim backdrop and its card of <paramref name="size"/>, fitted inside the canvas; the card's holder is
    /// returned, which zooms as the popup shows.
    /// </summary>
    public static SceneObject PopupCard(SceneObject root, Popup popup, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(popup);
        var backdrop = Stretched("backdrop", root).AddComponent<Image>();
        backdrop.Color = new Color(0.08f, 0.1f, 0.2f, 0.55f);
        var fitted = Node("panel_fit", root, Centre, Vector2.Zero, size + new Vector2(80));
        fitted.AddComponent<FitInside>().size = size + new Vector2(80);
        var panel = Node("panel", fitted, Centre, Vector2.Zero, size);
        popup.animContainer = panel.Rect;
        CardPanel("card", panel, Vector2.Zero, size, 64, Card);
        return panel;
    }

    private static void Fade(Screen.TransitionInfo info, float duration)
    {
        info.animate = true;
        info.animationType = Screen.TransitionInfo.Type.Fade;
        info.animationDuration = duration;
        info.animationStyle = UIAnimation.Style.EaseOut;
    }
}
