/*
 * Builds a single static page for judging the drawing backend by eye, laid out by hand in canvas
 * units around the centre line x = 540. Build goes from top to bottom: gradient, titles, a
 * three-column grid of cards, the sound button, text samples, symbols and a frame counter. Place
 * converts the top-left, y-down coordinates used there into anchored positions, and Label builds
 * on it; the fill methods instead work inside a card's holder, measured from its centre with y up.
 * After Build returns, only the Spin and FrameCounter routines and the button change anything.
 */
using System.Numerics;
using Polyfit.App.Views;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Ui;
using static Polyfit.App.Views.Palette;

namespace Polyfit.App.Demo;

/// <summary>
/// A check of the window backend: one card per shape the engine's tessellator draws (rectangle, rounded rectangle,
/// ellipse, triangles, hexagon, free vertex triangles, picture, clipping, outline), text in several sizes with
/// symbols, and animation driven by frame routines.
/// </summary>
internal static class DemoScene
{

    public static void Build(Scene scene)
    {
        // The parameter is not needed for the building but has to stay: AppScenes registers this
        // method as the scene's builder.
        _ = scene;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();

        var background = SceneObject.CreateStretched("Background", canvas);
        var gradient = background.AddComponent<VerticalGradient>();
        gradient.top = SkyTop;
        // The midpoint of the two end colours, so the three stops form one even gradient.
        gradient.middle = Color.Lerp(SkyTop, SkyBottom, 0.5f);
        gradient.bottom = SkyBottom;

        Label(canvas, "Title", "Polyfit", 110, Ink, new Vector2(540, 130), new Vector2(1000, 140), bold: true);
        Label(canvas, "Subtitle", "Engine shapes — every kind", 42, Muted, new Vector2(540, 225), new Vector2(1000, 60));

        // Each entry pairs a caption with the method that fills its holder. The nine entries make
        // three rows; a tenth would open a row centred at y = 1540, on top of the sound button and
        // the first text samples.
        var cells = new (string Caption, Action<SceneObject> Fill)[]
        {
            ("Rectangle", o => Shape(o, ShapeKind.Rectangle, Coral, new Vector2(150, 150)).AddComponent<Spin>()),
            ("Rounded", o => Shape(o, ShapeKind.RoundedRectangle, Teal, new Vector2(190, 150)).CornerRadius = 40),
            ("Ellipse", o => Shape(o, ShapeKind.Circle, Blue, new Vector2(200, 130))),
            ("Triangles", TrianglePair),
            ("Hexagon", o => Shape(o, ShapeKind.HexagonFlat, Gold, new Vector2(200, 175)).CornerRadius = 14),
            ("Vertices", o => Star(o, Leaf, Color.Hex("#F4FFB0"), new Vector2(190, 190))),
            ("Picture", PictureCard),
            ("Clip", Clipped),
            ("Outline", EngineImage),
        };
        for (var i = 0; i < cells.Length; i++)
        {
            // Column i % 3 and row i / 3 in whole numbers: i = 5 gives column 2, row 1, so the
            // centre is (880, 820).
            var centre = new Vector2(200 + i % 3 * 340, 460 + i / 3 * 360);
            var card = Place(new SceneObject("Card " + cells[i].Caption, canvas), centre, new Vector2(310, 340));
            var image = card.AddComponent<Image>();
            image.Shape = ShapeKind.RoundedRectangle;
            image.CornerRadius = 36;
            image.Color = Card;
            image.OutlineWidth = 3;
            image.OutlineColor = Edge;
            var holder = new SceneObject("Shape", card);
            holder.Rect.AnchoredPosition = new Vector2(0, 25);
            holder.Rect.SizeDelta = new Vector2(220, 220);
            cells[i].Fill(holder);
            var caption = Label(card, "Caption", cells[i].Caption, 34, Ink, Vector2.Zero, new Vector2(290, 50), bold: true);
            // Label has anchored the caption to the card's top-left corner through Place, so it is
            // anchored anew to the middle and the zero position passed above is replaced. At -130
            // the 50-unit box spans -155 to -105, inside the card's lower edge at -170.
            caption.Rect.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
            caption.Rect.AnchoredPosition = new Vector2(0, -130);
        }

        SoundButton(canvas);

        var y = 1540f;
        foreach (var size in new[] { 24, 36, 48, 64 })
        {
            Label(canvas, "Text " + size, size < 64 ? $"Text at {size} — the quick brown fox" : "Text at 64 — Puzzle!", size, Ink,
                new Vector2(540, y), new Vector2(1000, size * 1.4f), bold: size == 64);
            // Steps by the line just placed plus 12: the samples land at 1540, 1582, 1639 and
            // 1711, and y ends at 1803, which puts the symbols at 1819, clear of the counter at
            // 1890.
            y += size * 1.25f + 12;
        }
        Label(canvas, "Symbols", "★ ✓ ✕ ♪ ← → … € é ü ß ©", 44, Violet, new Vector2(540, y + 16), new Vector2(1000, 70));
        var counter = Label(canvas, "Frames", "frame 0", 28, Muted, new Vector2(540, 1890), new Vector2(1000, 40));
        // FrameCounter looks for a TextLabel on its own object and gives up without one, so it is
        // added to the label. "frame 0" stays until its first refresh half a second in.
        counter.AddComponent<FrameCounter>();
    }

    // A pill button that plays a synthesised chime: pointer input and the sound path in one.
    private static void SoundButton(SceneObject canvas)
    {
        var o = Place(new SceneObject("Sound Button", canvas), new Vector2(540, 1440), new Vector2(420, 96));
        var pill = o.AddComponent<Image>();
        pill.Shape = ShapeKind.RoundedRectangle;
        // Half the height of 96, which makes the ends full half circles.
        pill.CornerRadius = 48;
        pill.Color = Violet;
        var source = o.AddComponent<AudioSource>();
        // The clip is synthesised once, while the scene is built, and each click replays it.
        source.Clip = Chime.Make();
        var button = o.AddComponent<Button>();
        button.TargetGraphic = pill;
        button.pressedScale = 0.96f;
        button.OnClick.AddListener(source.Play);
        var label = Label(o, "Label", "♪  Play a chime", 40, Color.White, Vector2.Zero, new Vector2(400, 90), bold: true);
        label.Rect.Stretch();
        // The label covers the pill, so it is taken out of pointer hits to let them reach the
        // button's own graphic.
        label.RaycastTarget = false;
    }

    /// <summary>
    /// Returns the image so that callers can go on to set a corner radius, a picture, a position or
    /// a Spin.
    /// </summary>
    private static Image Shape(SceneObject holder, ShapeKind kind, Color color, Vector2 size)
    {
        var o = new SceneObject(kind.ToString(), holder);
        o.Rect.SizeDelta = size;
        var image = o.AddComponent<Image>();
        image.Shape = kind;
        image.Color = color;
        return image;
    }

    /// <summary>
    /// A star is a component of its own and not a ShapeKind, so Shape cannot make it.
    /// </summary>
    private static void Star(SceneObject holder, Color color, Color middle, Vector2 size)
    {
        var o = new SceneObject("Star", holder);
        o.Rect.SizeDelta = size;
        var star = o.AddComponent<StarShape>();
        star.Color = color;
        star.Middle = middle;
    }

    // An upward and a downward triangle side by side, as the triangle board tiles them.
    private static void TrianglePair(SceneObject holder)
    {
        var up = Shape(holder, ShapeKind.TriangleUp, Violet, new Vector2(150, 130));
        // The centres are 76 apart, one more than half the width of 150, so the facing slanted
        // edges run parallel with a 1-unit gap.
        up.Rect.AnchoredPosition = new Vector2(-38, 0);
        var down = Shape(holder, ShapeKind.TriangleDown, Gold, new Vector2(150, 130));
        down.Rect.AnchoredPosition = new Vector2(38, 0);
        down.CornerRadius = 8;
    }

    private static void PictureCard(SceneObject holder)
    {
        var image = Shape(holder, ShapeKind.RoundedRectangle, Color.White, new Vector2(170, 170));
        image.CornerRadius = 24;
        image.Picture = Pattern();
    }

    // A big disc inside a smaller mask: only the part inside the dashed frame shows.
    private static void Clipped(SceneObject holder)
    {
        var frame = new SceneObject("Mask", holder);
        frame.Rect.SizeDelta = new Vector2(200, 150);
        var tint = frame.AddComponent<Image>();
        tint.Color = Mist;
        frame.AddComponent<Mask>();
        // Both discs are children of the mask, which is what clips them. This one reaches past the
        // right, top and bottom edges of the 200x150 mask and the smaller one past the left and
        // top, so all four sides are tested.
        var disc = Shape(frame, ShapeKind.Circle, Coral, new Vector2(260, 260));
        disc.Rect.AnchoredPosition = new Vector2(60, -40);
        var inner = Shape(frame, ShapeKind.Circle, Gold, new Vector2(120, 120));
        inner.Rect.AnchoredPosition = new Vector2(-80, 50);
    }

    // The engine's own image: a pointy hexagon with an outline, and a circle.
    private static void EngineImage(SceneObject holder)
    {
        var hex = new SceneObject("Hexagon", holder);
        hex.Rect.SizeDelta = new Vector2(170, 190);
        hex.Rect.AnchoredPosition = new Vector2(-20, 0);
        var image = hex.AddComponent<Image>();
        image.Shape = ShapeKind.HexagonPointy;
        image.Color = Teal;
        image.OutlineWidth = 8;
        image.OutlineColor = Ink;
        var dot = new SceneObject("Circle", holder);
        dot.Rect.SizeDelta = new Vector2(80, 80);
        dot.Rect.AnchoredPosition = new Vector2(70, -60);
        var circle = dot.AddComponent<Image>();
        circle.Shape = ShapeKind.Circle;
        // Slightly see-through, and placed to overlap the hexagon's lower right, so that blending
        // shows as well.
        circle.Color = Coral with { A = 0.85f };
    }

    private static Picture Pattern()
    {
        var light = Color.Hex("#FFE3A3");
        var dark = Color.Hex("#FF8A5C");
        return new Picture("demo pattern", 64, 64).Fill((x, y) =>
        {
            // Diagonal bands 8 pixels wide: x + y from 0 to 7 is light, 8 to 15 dark, 16 to 23
            // light again.
            var stripe = (x + y) / 8 % 2 == 0 ? light : dark;
            // Measured from the pixel's centre, hence the 0.5, which keeps the disc symmetric
            // about (32, 32).
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32, 32));
            if (x < 16 && y < 16)
            {
                return Ink; // marks the top-left corner: pictures are not flipped
            }

            return d < 14 ? Blue : d < 18 ? Color.White : stripe;
        });
    }

    /// <summary>A centred child of the canvas, placed by its centre measured from the top-left (y down).</summary>
    private static SceneObject Place(SceneObject o, Vector2 centreFromTopLeft, Vector2 size)
    {
        // Equal anchors make SizeDelta the actual size. (0, 1) is the parent's top-left corner
        // with y pointing up, so y is negated: a centre of (540, 130) becomes (540, -130).
        o.Rect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        o.Rect.SizeDelta = size;
        o.Rect.AnchoredPosition = new Vector2(centreFromTopLeft.X, -centreFromTopLeft.Y);
        return o;
    }

    private static TextLabel Label(SceneObject parent, string name, string text, float size, Color color, Vector2 centre,
        Vector2 box, bool bold = false)
    {
        var o = Place(new SceneObject(name, parent), centre, box);
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        // Text stays on one line, so the box serves to centre it and does not break it.
        label.Wrap = false;
        label.Alignment = Alignment.MiddleCenter;
        return label;
    }
}
