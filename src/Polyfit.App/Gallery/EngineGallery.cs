/*
 * Assembles a static showcase of UI components on one canvas, with sizes and positions given as
 * fixed numbers. Build runs one method per section, and the section methods share the helpers at
 * the end for cards, labels and generated pictures. BuildButton has to come before BuildList,
 * because it returns the status label that the list rows write to as well. After building,
 * behaviour lives in the components: TapCounter reacts to the button, each row's listener reports
 * its number, and the animation player and particle effects run by their own settings.
 */
using System.Globalization;
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Effects;
using Polyfit.Engine.Ui;
using static Polyfit.App.Views.Palette;
using Logger = Polyfit.Framework.Core.Logger;

namespace Polyfit.App.Gallery;

/// <summary>
/// A look at the engine's UI layer in the window: every vector shape laid out by a grid layout, text in several
/// sizes with colour tags, a button in the middle of the window that counts its taps (and bursts particles),
/// a masked list of 60 rows that scrolls by dragging or the wheel, and an animation player turning a ring of
/// rays. The background is a gradient picture made in code.
/// </summary>
public static class EngineGallery
{
    /// <summary>The tap button sits at the centre of the window whatever its size (scripted clicks aim there).</summary>
    public const string ButtonName = "Tap button";

    public const string ButtonText = "Tap me";


    public static void Build(Scene scene)
    {
        _ = scene;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var background = SceneObject.CreateStretched("Background", canvas);
        var gradient = background.AddComponent<Image>();
        gradient.Picture = Gradient(SkyTop, SkyBottom);
        // The background covers the whole canvas, so it is kept out of pointer hit testing.
        gradient.raycastTarget = false;

        Label(canvas, "Title", "Engine gallery", 76, Ink, new Vector2(540, 95), new Vector2(1000, 100), bold: true);
        Label(canvas, "Subtitle", "shapes · text · button · grid · list · particles · animation", 32, Muted,
            new Vector2(540, 165), new Vector2(1000, 50));

        BuildShapes(canvas);
        BuildText(canvas);
        var status = BuildButton(canvas);
        BuildList(canvas, status);
        BuildAnimation(canvas);
    }

    // ---- shapes in a grid layout ----

    private static void BuildShapes(SceneObject canvas)
    {
        // Centre and size together give the edges: this card runs from 40 to 1040 across and from
        // 215 to 665 down. Changing one card's height therefore means checking its neighbours by
        // hand.
        var card = CardAt(canvas, "Shapes", new Vector2(540, 440), new Vector2(1000, 450));
        var gridObj = SceneObject.CreateStretched("Grid", card);
        var grid = gridObj.AddComponent<GridLayout>();
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        // The eight cells fill the card closely: four columns take 4 * 225 + 3 * 10 + 44 = 974 of
        // 1000 units, and two rows take 2 * 200 + 10 + 40 = 450, the full height. A ninth cell
        // would start a third row and overflow.
        grid.CellSize = new Vector2(225, 200);
        grid.Spacing = new Vector2(10, 10);
        grid.Padding = new Padding(22, 22, 20, 20);
        grid.ChildAlignment = Alignment.MiddleCenter;

        var pattern = Pattern();
        var cells = new (string Caption, ShapeKind Shape, Color Color, float Radius, Picture? Picture)[]
        {
            ("Rectangle", ShapeKind.Rectangle, Coral, 0, null),
            ("Rounded", ShapeKind.RoundedRectangle, Teal, 28, null),
            ("Circle", ShapeKind.Circle, Blue, 0, null),
            ("Triangle up", ShapeKind.TriangleUp, Gold, 0, null),
            ("Triangle down", ShapeKind.TriangleDown, Violet, 0, null),
            ("Pointy hexagon", ShapeKind.HexagonPointy, Leaf, 0, null),
            ("Flat hexagon", ShapeKind.HexagonFlat, Rose, 0, null),
            ("Picture", ShapeKind.HexagonPointy, Color.White, 10, pattern),
        };
        foreach (var c in cells)
        {
            var cell = new SceneObject("Cell " + c.Caption, gridObj);
            var shape = new SceneObject(c.Caption, cell);
            // Raised by 22 to leave room for the caption: a 140-unit shape then ends 48 below the
            // cell's centre, while the caption's top edge is 60 below it.
            shape.Rect.AnchoredPosition = new Vector2(0, 22);
            // A regular hexagon is about 0.866 times as wide across its flats as across its
            // points, and 140 * 0.866 is roughly 121. The long side is vertical for the pointy
            // kind and horizontal for the flat one.
            shape.Rect.SizeDelta = c.Shape is ShapeKind.HexagonPointy ? new Vector2(121, 140) : c.Shape is ShapeKind.HexagonFlat ? new Vector2(140, 121) : new Vector2(140, 140);
            var image = shape.AddComponent<Image>();
            image.Shape = c.Shape;
            image.Color = c.Color;
            image.CornerRadius = c.Radius;
            image.Picture = c.Picture;
            if (c.Picture != null)
            {
                image.OutlineWidth = 5;
                image.OutlineColor = Violet;
            }
            var caption = Label(cell, "Caption", c.Caption, 28, Muted, Vector2.Zero, new Vector2(225, 40));
            caption.Wrap = false;
            // Label received a zero position and so set only the size; the anchors now tie the
            // caption to the bottom edge of its cell, centred 20 units up.
            caption.Rect.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
            caption.Rect.AnchoredPosition = new Vector2(0, 20);
        }
    }

    // ---- text sizes and tags ----

    private static void BuildText(SceneObject canvas)
    {
        var card = CardAt(canvas, "Text", new Vector2(540, 775), new Vector2(1000, 200));
        var column = SceneObject.CreateStretched("Lines", card);
        var layout = column.AddComponent<VerticalLayout>();
        layout.Padding = new Padding(36, 36, 18, 18);
        layout.Spacing = 2;
        layout.ControlChildWidth = true;
        var lines = new (string Text, float Size, bool Bold)[]
        {
            ("24 — small print, the quick brown fox", 24, false),
            ("36 — body text with <color=#FF6F5E>colour</color> <color=#1FB5A8>tags</color>", 36, false),
            ("52 — a bold heading", 52, true),
        };
        foreach (var l in lines)
        {
            // The box height is 1.25 times the font size, giving 30, 45 and 65. With two gaps of 2
            // and 36 of padding, the lines need 180 of the card's 200 units.
            var label = Label(column, "Text " + l.Size.ToString(CultureInfo.InvariantCulture), l.Text, l.Size, Ink, Vector2.Zero,
                new Vector2(900, l.Size * 1.25f), bold: l.Bold);
            label.Alignment = Alignment.MiddleLeft;
        }
    }

    // ---- the tap button ----

    private static TextLabel BuildButton(SceneObject canvas)
    {
        var obj = new SceneObject(ButtonName, canvas);
        obj.Rect.SizeDelta = new Vector2(560, 124); // anchored at the canvas centre
        var image = obj.AddComponent<Image>();
        image.Shape = ShapeKind.RoundedRectangle;
        // Half of the button's height of 124, which rounds the ends into full semicircles. Change
        // both together.
        image.CornerRadius = 62;
        image.Color = Teal;
        var button = obj.AddComponent<Button>();
        button.pressedScale = 0.96f;
        var text = Label(obj, "Label", ButtonText, 52, Color.White, Vector2.Zero, Vector2.Zero, bold: true);
        // The zero size passed above is only a placeholder; stretching makes the label follow the
        // button's size.
        text.Rect.Stretch();
        text.Alignment = Alignment.MiddleCenter;
        text.raycastTarget = false;

        var status = Label(canvas, "Status", "Nothing tapped yet", 34, Muted, Vector2.Zero, new Vector2(1000, 50));
        // Measured from the canvas centre with y pointing up, so the 50-unit line spans 75 to 125
        // below it and clears the button, whose lower edge is at 62.
        status.Rect.AnchoredPosition = new Vector2(0, -100);
        status.Alignment = Alignment.MiddleCenter;

        var burst = new SceneObject("Burst", obj).AddComponent<ParticleEffect>();
        burst.looping = false;
        // With no continuous emission and no looping, particles come only from the burst of 40
        // that a Play call releases.
        burst.emissionRate = 0;
        burst.burstCount = 40;
        burst.lifetime = new Vector2(0.6f, 1.1f);
        burst.speed = new Vector2(250, 650);
        burst.spread = 160;
        burst.gravity = new Vector2(0, -900);
        burst.startColor = Gold;
        // Ending at zero alpha lets particles fade out rather than vanish at the end of their
        // life.
        burst.endColor = Coral.WithAlpha(0);
        burst.startSize = 22;
        burst.endSize = 6;
        burst.particleShape = ShapeKind.HexagonPointy;
        burst.spin = 180;

        var counter = obj.AddComponent<TapCounter>();
        counter.button = button;
        counter.label = text;
        counter.status = status;
        counter.burst = burst;
        return status;
    }

    /// <summary>Counts the taps of its button, shows the count and bursts particles.</summary>
    public sealed class TapCounter : Component
    {
        [Setting] public Button? button;
        [Setting] public TextLabel? label;
        [Setting] public TextLabel? status;
        [Setting] public ParticleEffect? burst;

        public int Taps { get; private set; }

        /// <summary>
        /// BuildButton assigns the fields after AddComponent has returned, so the subscription
        /// waits for Start. Without a button nothing is subscribed and the count stays at zero.
        /// </summary>
        protected override void Start() => button?.onClick.AddListener(OnTap);

        /// <summary>
        /// Each reference is checked on its own, so a missing label or effect skips just that part
        /// and the tap is still counted and logged. Odd counts colour the button violet and even
        /// ones teal: tap 1 reads "1 time" in violet, tap 2 "2 times" in teal.
        /// </summary>
        private void OnTap()
        {
            Taps++;
            var times = Taps == 1 ? "1 time" : Taps.ToString(CultureInfo.InvariantCulture) + " times";
            label?.Text = "Tapped " + times;
            status?.Text = "The button was tapped " + times;
            if (button != null && button.targetGraphic != null)
            {
                button.targetGraphic.Color = Taps % 2 == 1 ? Violet : Teal;
            }

            burst?.Play();
            Logger.Log("EngineGallery", "Button tapped " + times);
        }
    }

    // ---- a masked scrolling list ----

    private static void BuildList(SceneObject canvas, TextLabel status)
    {
        var card = CardAt(canvas, "List", new Vector2(345, 1500), new Vector2(620, 740));
        var viewport = SceneObject.CreateStretched("Viewport", card);
        viewport.Rect.OffsetMin = new Vector2(18, 18);
        // OffsetMax is measured from the parent's upper right corner, so it must be negative to
        // move the edge inwards by the same 18 units as OffsetMin.
        viewport.Rect.OffsetMax = new Vector2(-18, -18);
        viewport.AddComponent<HitArea>();
        viewport.AddComponent<Mask>();
        var scroll = viewport.AddComponent<ScrollView>();

        var content = new SceneObject("Content", viewport);
        content.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        // With the pivot and anchors on the top edge, the first row stays at the top and the
        // content grows downwards as rows are added.
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = Vector2.Zero;
        var layout = content.AddComponent<VerticalLayout>();
        layout.Spacing = 12;
        layout.ControlChildWidth = true;
        // The height comes from the rows, which is why SizeDelta could start at zero: 60 rows of
        // 96 plus 59 gaps of 12 make 6468 units, against 704 visible in the viewport.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content.Rect;

        Color[] tints = [Teal, Blue, Violet, Rose, Coral, Gold, Leaf];
        for (var i = 1; i <= 60; i++)
        {
            var row = new SceneObject("Row " + i, content);
            row.Rect.SizeDelta = new Vector2(0, 96);
            var bg = row.AddComponent<Image>();
            bg.Shape = ShapeKind.RoundedRectangle;
            bg.CornerRadius = 24;
            bg.Color = Color.Hex("#F3F6FB");
            var dot = new SceneObject("Dot", row);
            dot.Rect.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
            dot.Rect.AnchoredPosition = new Vector2(56, 0);
            dot.Rect.SizeDelta = new Vector2(52, 52);
            var dotImage = dot.AddComponent<Image>();
            // Casts 2 to 6 to shape kinds, repeating every five rows: row 1 gives 3, row 5 gives
            // 2. Reordering ShapeKind would change the dots without any compile error.
            dotImage.Shape = (ShapeKind)(2 + i % 5);
            dotImage.Color = tints[i % tints.Length];
            var text = Label(row, "Label", "Row " + i.ToString(CultureInfo.InvariantCulture), 36, Ink, Vector2.Zero, Vector2.Zero);
            text.Rect.Stretch();
            // The dot is centred at 56 and is 52 wide, so it ends at 82; starting the text at 110
            // leaves a gap of 28.
            text.Rect.OffsetMin = new Vector2(110, 0);
            text.Alignment = Alignment.MiddleLeft;
            text.raycastTarget = false;
            // A for loop has one variable shared by all its closures. Without this copy, every row
            // would report 61, the value left after the loop.
            var number = i;
            row.AddComponent<Button>().onClick.AddListener(() => status.Text = "Row " + number.ToString(CultureInfo.InvariantCulture) + " tapped");
        }
    }

    // ---- animation player and a particle fountain ----

    private static void BuildAnimation(SceneObject canvas)
    {
        var card = CardAt(canvas, "Animation", new Vector2(860, 1500), new Vector2(360, 740));
        var rays = new SceneObject("Rays", card);
        rays.Rect.AnchoredPosition = new Vector2(0, 150);
        rays.Rect.SizeDelta = new Vector2(260, 260);
        // Each bar runs through the centre and shows as two opposite arms, so six bars at steps of
        // 30 degrees, from 0 to 150, make an even ring of twelve.
        for (var i = 0; i < 6; i++)
        {
            var ray = new SceneObject("Ray " + i, rays);
            ray.Rect.SizeDelta = new Vector2(36, 250);
            ray.Rect.Rotation = i * 30;
            var img = ray.AddComponent<Image>();
            img.Shape = ShapeKind.RoundedRectangle;
            img.CornerRadius = 18;
            img.Color = Gold.WithAlpha(0.55f);
        }
        // The third animation track below addresses this object by its name, so a rename has to be
        // made in both places.
        var core = new SceneObject("Core", rays);
        core.Rect.SizeDelta = new Vector2(110, 110);
        var coreImage = core.AddComponent<Image>();
        coreImage.Shape = ShapeKind.Circle;
        coreImage.Color = Coral;
        coreImage.OutlineWidth = 8;
        coreImage.OutlineColor = Color.White;

        var player = rays.AddComponent<AnimationPlayer>();
        // The loop has no visible jump because the curves end where they began: a turn of -360
        // degrees matches the starting angle, the ring's scale returns to 0.9 at second 6, and the
        // core's last key, at second 3, is back at 1.
        player.AddState(new AnimationState("TrophyRays", 6f, loop: true,
            new AnimationTrack(AnimatedProperty.Rotation, AnimationCurve.Linear(0, 0, 6, -360)),
            new AnimationTrack(AnimatedProperty.Scale, new AnimationCurve(new Keyframe(0, 0.9f), new Keyframe(3, 1.08f), new Keyframe(6, 0.9f))),
            new AnimationTrack(AnimatedProperty.Scale, new AnimationCurve(new Keyframe(0, 1f), new Keyframe(1.5f, 0.8f), new Keyframe(3, 1f)), "Core")));
        // Must equal the name given to the state above, since the player finds its state by this
        // string.
        player.defaultState = "TrophyRays";

        var fountain = new SceneObject("Fountain", card);
        fountain.Rect.AnchoredPosition = new Vector2(0, -250);
        var fx = fountain.AddComponent<ParticleEffect>();
        fx.playOnAwake = true;
        fx.emissionRate = 30;
        fx.speed = new Vector2(420, 560);
        fx.spread = 40;
        // Negative y pulls the particles down, because y points up in this layout.
        fx.gravity = new Vector2(0, -520);
        fx.lifetime = new Vector2(0.9f, 1.2f);
        fx.startColor = Blue;
        fx.endColor = Violet.WithAlpha(0);
        fx.startSize = 18;
        fx.endSize = 4;

        var caption = Label(card, "Caption", "animation player\n+ particles", 30, Muted, Vector2.Zero, new Vector2(320, 80));
        // Placed from the card's centre: the 80-unit box reaches 360 below it, just inside the
        // card's half height of 370, and its top edge is 30 under the fountain.
        caption.Rect.AnchoredPosition = new Vector2(0, -320);
    }

    // ---- helpers ----

    /// <summary>A white rounded card whose centre is given from the canvas's top-left (y down), in reference units.</summary>
    private static SceneObject CardAt(SceneObject canvas, string name, Vector2 centreFromTopLeft, Vector2 size)
    {
        var card = Place(new SceneObject(name, canvas), centreFromTopLeft, size);
        var image = card.AddComponent<Image>();
        image.Shape = ShapeKind.RoundedRectangle;
        image.CornerRadius = 36;
        image.Color = Card;
        image.OutlineWidth = 3;
        image.OutlineColor = Edge;
        return card;
    }

    private static SceneObject Place(SceneObject o, Vector2 centreFromTopLeft, Vector2 size)
    {
        o.Rect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        // Anchored positions grow upwards, so the sign of y is flipped: a centre of (540, 95) from
        // the top left becomes (540, -95).
        o.Rect.AnchoredPosition = new Vector2(centreFromTopLeft.X, -centreFromTopLeft.Y);
        o.Rect.SizeDelta = size;
        return o;
    }

    private static TextLabel Label(SceneObject parent, string name, string text, float size, Color color, Vector2 centreFromTopLeft,
        Vector2 box, bool bold = false)
    {
        var o = new SceneObject(name, parent);
        // A zero centre means "not placed": the label keeps its default anchors and only gets a
        // size, and the caller or a layout positions it afterwards. A label therefore cannot be
        // put exactly on the top-left corner through this parameter.
        if (centreFromTopLeft != Vector2.Zero)
        {
            Place(o, centreFromTopLeft, box);
        }
        else
        {
            o.Rect.SizeDelta = box;
        }

        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        label.Alignment = Alignment.MiddleCenter;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A vertical gradient, two pixels wide, stretched smoothly over the background.</summary>
    private static Picture Gradient(Color top, Color bottom)
    {
        const int height = 64;
        // Dividing by height - 1 makes both ends exact: row 0 gives the top colour and row 63
        // gives 63 / 63 = 1, the bottom colour. The float literal avoids an integer division that
        // would yield 0 for nearly every row.
        return new Picture("gallery-gradient", 2, height).Fill((_, y) => Color.Lerp(top, bottom, y / (height - 1f)));
    }

    /// <summary>Diagonal stripes with dots: a pattern picture made in code.</summary>
    private static Picture Pattern()
    {
        const int size = 64;
        var a = Color.Hex("#FFE08A");
        var b = Color.Hex("#FFB36B");
        var dot = Coral;
        return new Picture("gallery-pattern", size, size).Fill((x, y) =>
        {
            // Offsets from the middle of a 16-pixel tile, from -8 to 7, so the picture holds four
            // by four dots. The limit compares squared distances: (2, 2) gives 8 and is inside,
            // (3, 2) gives 13 and is not.
            var dx = x % 16 - 8;
            var dy = y % 16 - 8;
            if (dx * dx + dy * dy < 12)
            {
                return dot;
            }

            // Integer division groups the diagonals into bands of eight: sums 0 to 7 take the
            // first colour, 8 to 15 the second, and 16 starts again with the first.
            return (x + y) / 8 % 2 == 0 ? a : b;
        });
    }
}
