/*
 * Builds a self-running demo of the UI framework: Build makes the canvas and hands it to one
 * builder per exhibit, and these lay out their parts at fixed coordinates through Place, Rounded
 * and Label. Build then gives the screen manager, progress bar and list to a GalleryDirector,
 * whose Update opens the popup, swaps the screens and refills the bar by the clock. The director
 * and a tapped row both reach the popup through PopupManager.Instance and PopupId, not through a
 * reference. ListAutoScroll and LineWave run on their own and look up the component beside them
 * every frame.
 */
using System.Numerics;
using Polyfit.Engine;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Ui;
using static Polyfit.App.Views.Palette;
using UiScreen = Polyfit.Framework.Ui.Screen;

namespace Polyfit.App.Gallery;

/// <summary>
/// A look at the UI framework in the window: two screens that swipe back and forth, a popup that zooms open over
/// them, an animated progress bar, a toggle slider, a thick line, and a recyclable list of 1,000 rows that
/// scrolls by itself until the player takes over. Tapping a row opens the popup for that row; Escape closes the
/// popup, then goes back, then quits.
/// </summary>
public static class FrameworkGallery
{
    /// <summary>
    /// BuildPopupManager registers the popup under this id and both Show calls ask for it, so the
    /// three must keep using the same constant.
    /// </summary>
    public const string PopupId = "gallery_popup";

    // The gallery's own two screens (not the game's).
    private const string HomeScreenId = "main";
    private const string SecondScreenId = "second";


    public static void Build(Scene scene)
    {
        // The scene is not needed: objects are created directly and hang from the canvas.
        _ = scene;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var background = SceneObject.CreateStretched("Background", canvas);
        background.AddComponent<Image>().Color = Mist;

        Label(canvas, "Title", "Framework gallery", 64, Ink, new Vector2(540, 80), new Vector2(1000, 90), bold: true);
        Label(canvas, "Subtitle", "screens · popup · widgets · a list of 1,000 rows", 32, Muted, new Vector2(540, 145), new Vector2(1000, 50));

        var screens = BuildScreens(canvas);
        var popup = BuildPopup(canvas);
        BuildPopupManager(canvas, popup);
        var progress = BuildWidgets(canvas);
        BuildLine(canvas);
        var list = BuildList(canvas);

        // Update skips a null screens or progress, so the director tolerates running before these
        // assignments.
        var director = new SceneObject("Director", canvas).AddComponent<GalleryDirector>();
        director.screens = screens;
        director.progress = progress;
        director.list = list;
    }

    // ---- screens ----

    private static ScreenManager BuildScreens(SceneObject canvas)
    {
        var frame = Place(new SceneObject("Screens", canvas), new Vector2(540, 420), new Vector2(1000, 420));
        Rounded(frame, Card, 36);
        // Clips the screens to the card; without it a swiping screen would be drawn outside the
        // frame as it slides in or out.
        frame.AddComponent<Mask>();
        var manager = frame.AddComponent<ScreenManager>();
        // Must equal the id of one of the screens added below. GalleryDirector also compares the
        // current screen with it to choose between Show and Back.
        manager.homeScreenId = HomeScreenId;
        manager.screens.Add(Screen(frame, HomeScreenId, "Screen A", "the home screen", Teal));
        manager.screens.Add(Screen(frame, SecondScreenId, "Screen B", "slid in from the right", Violet));
        return manager;
    }

    private static UiScreen Screen(SceneObject frame, string id, string title, string caption, Color color)
    {
        var obj = SceneObject.CreateStretched("Screen " + id, frame);
        var screen = obj.AddComponent<UiScreen>();
        screen.id = id;
        // Both directions get the same settings, so the incoming and the outgoing screen move in
        // step. At 0.6 s a swipe is over well before the director's next one, 3 s later.
        foreach (var info in new[] { screen.showTransition, screen.hideTransition })
        {
            info.animate = true;
            info.animationType = UiScreen.TransitionInfo.Type.Swipe;
            info.animationDuration = 0.6f;
            info.animationStyle = UIAnimation.Style.EaseOut;
        }

        var fill = SceneObject.CreateStretched("Fill", obj);
        // Insets the fill by 16 on every side; the maximum corner needs negative offsets to move
        // inwards. In the 1000 by 420 frame the fill becomes 968 by 388.
        fill.Rect.OffsetMin = new Vector2(16, 16);
        fill.Rect.OffsetMax = new Vector2(-16, -16);
        Rounded(fill, color, 28);
        Label(obj, "Title", title, 72, Color.White, new Vector2(500, 110), new Vector2(900, 100), bold: true);
        Label(obj, "Caption", caption, 36, Color.White.WithAlpha(0.85f), new Vector2(500, 330), new Vector2(900, 60));
        return screen;
    }

    // ---- popup ----

    private static Popup BuildPopup(SceneObject canvas)
    {
        // Takes exactly the rectangle of the screens' frame, so its translucent colour dims them
        // and nothing else. The panel inside is placed relative to this root: 500, 210 is the
        // middle of 1000 by 420.
        var root = Place(new SceneObject("Popup", canvas), new Vector2(540, 420), new Vector2(1000, 420));
        Rounded(root, Ink.WithAlpha(0.45f), 36);
        var panel = Place(new SceneObject("Panel", root), new Vector2(500, 210), new Vector2(620, 300));
        var panelImage = Rounded(panel, Card, 40);
        panelImage.OutlineWidth = 4;
        panelImage.OutlineColor = Gold;
        Label(panel, "Title", "A popup", 50, Ink, new Vector2(310, 60), new Vector2(580, 70), bold: true);
        var message = Label(panel, "Message", "", 32, Muted, new Vector2(310, 130), new Vector2(580, 50));

        var closeObj = Place(new SceneObject("Close", panel), new Vector2(310, 225), new Vector2(260, 80));
        var pill = Rounded(closeObj, Coral, 40);
        var close = closeObj.AddComponent<Button>();
        close.TargetGraphic = pill;
        close.pressedScale = 0.95f;
        // The label lies over the pill, so it must not catch the pointer, or presses on the word
        // would not land on the button's own graphic.
        Label(closeObj, "Label", "Close", 36, Color.White, new Vector2(130, 40), new Vector2(240, 70), bold: true).RaycastTarget = false;

        var popup = root.AddComponent<GalleryPopup>();
        popup.message = message;
        popup.animType = Popup.AnimType.Zoom;
        popup.animDuration = 0.45f;
        // The zoom is given the panel alone, not the root that carries the dimming backdrop.
        popup.animContainer = panel.Rect;
        // Rises from 0, overshoots to 1.08 at 70% of the time and settles at 1. With a duration of
        // 0.45 s the peak comes after about 0.315 s.
        popup.animCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(0.7f, 1.08f), new Keyframe(1f, 1f));
        popup.canAndroidBackClosePopup = true;
        close.OnClick.AddListener(() => popup.HideWithAction("close"));
        return popup;
    }

    private static void BuildPopupManager(SceneObject canvas, Popup popup)
    {
        var obj = new SceneObject("Popups", canvas);
        // The object stays inactive while the manager is added and its list filled, so code that
        // runs on activation already finds the popup registered.
        obj.SetActive(false);
        var manager = obj.AddComponent<PopupManager>();
        manager.popupInfos.Add(new PopupManager.PopupInfo(PopupId, popup));
        obj.SetActive(true);
    }

    // ---- widgets ----

    private static ProgressBar BuildWidgets(SceneObject canvas)
    {
        var card = Place(new SceneObject("Widgets", canvas), new Vector2(540, 770), new Vector2(1000, 220));
        Rounded(card, Card, 36).OutlineColor = Edge;

        Label(card, "Progress Caption", "Progress bar", 32, Muted, new Vector2(260, 55), new Vector2(440, 50));
        var area = Place(new SceneObject("Progress", card), new Vector2(260, 130), new Vector2(440, 40));
        Rounded(area, Track, 20);
        SceneObject fill = new("Fill", area);
        fill.Rect.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
        // With anchor and pivot at the left edge, a change of width moves only the right end. A
        // centred pivot would make the bar grow both ways.
        fill.Rect.Pivot = new Vector2(0f, 0.5f);
        fill.Rect.SizeDelta = new Vector2(40, 40);
        Rounded(fill, Teal, 20);
        var progress = area.AddComponent<ProgressBar>();
        progress.barFillArea = area.Rect;
        progress.bar = fill.Rect;
        // Equals the bar's height and twice its corner radius of 20, so at this width the fill is
        // a full circle and its rounded ends do not collapse.
        progress.minSize = 40f;

        Label(card, "Toggle Caption", "Toggle slider", 32, Muted, new Vector2(760, 55), new Vector2(400, 50));
        var trackObj = Place(new SceneObject("Toggle", card), new Vector2(760, 135), new Vector2(200, 84));
        Rounded(trackObj, Track, 42);
        // Inactive until the handle, slide area, colours and texts below are assigned, so that the
        // slider does not start with half of its parts missing.
        trackObj.SetActive(false);
        var slider = trackObj.AddComponent<ToggleSlider>();
        var on = Label(trackObj, "On", "ON", 28, Teal, new Vector2(55, 42), new Vector2(90, 40), bold: true);
        var off = Label(trackObj, "Off", "OFF", 28, Muted, new Vector2(145, 42), new Vector2(90, 40), bold: true);
        on.RaycastTarget = false;
        off.RaycastTarget = false;
        SceneObject knob = new("Knob", trackObj);
        knob.Rect.SizeDelta = new Vector2(70, 70);
        var knobImage = knob.AddComponent<Image>();
        knobImage.Shape = ShapeKind.Circle;
        knob.AddComponent<ToggleSliderHandle>();
        slider.handle = knob.Rect;
        // The area spans 42 to 158 of the 200 wide track. A 70 wide knob centred on either end
        // reaches 7 or 193, which leaves the same margin of 7 as above and below it in the 84 high
        // track.
        slider.handleSlideArea = Place(new SceneObject("Slide Area", trackObj), new Vector2(100, 42), new Vector2(116, 10)).Rect;
        // The knob was created under the track and moves into the slide area here; false keeps its
        // local placement instead of its place on the screen.
        knob.SetParent(slider.handleSlideArea.SceneObject, false);
        slider.handleAnimSpeed = 0.25f;
        slider.handleColorGraphic = knobImage;
        slider.handleOnColor = Teal;
        slider.handleOffColor = Color.Hex("#9AA6BA");
        slider.onText = on;
        slider.offText = off;
        slider.defaultIsOn = true;
        trackObj.SetActive(true);
        return progress;
    }

    private static void BuildLine(SceneObject canvas)
    {
        var card = Place(new SceneObject("Line Card", canvas), new Vector2(540, 985), new Vector2(1000, 170));
        Rounded(card, Card, 36).OutlineColor = Edge;
        // LineWave's points span 840 by 76, which leaves 30 free at either end and 27 above and
        // below. Enlarging the wave means enlarging this box too.
        var obj = Place(new SceneObject("Line", card), new Vector2(500, 85), new Vector2(900, 130));
        var line = obj.AddComponent<UILine>();
        line.color = Coral;
        line.thickness = 7f;
        line.lineRoundness = 8;
        obj.AddComponent<LineWave>();
    }

    // ---- list ----

    private static RecyclableListHandler<GalleryRowData> BuildList(SceneObject canvas)
    {
        var card = Place(new SceneObject("List Card", canvas), new Vector2(540, 1480), new Vector2(1000, 780));
        Rounded(card, Card, 36).OutlineColor = Edge;
        var view = Place(new SceneObject("List", card), new Vector2(500, 390), new Vector2(960, 740));
        view.AddComponent<Image>().Color = Color.Hex("#F6F8FC");
        view.AddComponent<Mask>();
        var scroll = view.AddComponent<ScrollView>();
        scroll.movementType = ScrollMovement.Elastic;
        view.AddComponent<ListAutoScroll>();

        var content = new SceneObject("Content", view);
        // Anchored to the view's top edge at full width with a top pivot, so the content grows
        // downwards and a larger AnchoredPosition.Y brings later rows into view. ListAutoScroll
        // depends on this.
        content.Rect.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        content.Rect.Pivot = new Vector2(0.5f, 1f);
        content.Rect.SizeDelta = Vector2.Zero;
        content.AddComponent<VerticalLayout>().controlChildWidth = true;
        content.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        scroll.content = content.Rect;

        // The template has no parent and is inactive, so it is not itself a visible row; the list
        // handler receives its GalleryRow as the pattern for rows.
        var template = new SceneObject("Row");
        template.SetActive(false);
        template.Rect.SizeDelta = new Vector2(940, 90);
        var tile = SceneObject.CreateStretched("Tile", template);
        // Trims 6 from the top and bottom of the 90 high row: the tile is 78 high and neighbouring
        // tiles stand 12 apart. The button sits on the whole row.
        tile.Rect.OffsetMin = new Vector2(0, 6);
        tile.Rect.OffsetMax = new Vector2(0, -6);
        var tileImage = Rounded(tile, Card, 22);
        var button = template.AddComponent<Button>();
        button.TargetGraphic = tileImage;
        var text = Label(template, "Text", "", 34, Ink, new Vector2(330, 45), new Vector2(600, 60));
        text.Alignment = Alignment.MiddleLeft;
        text.RaycastTarget = false;
        var hint = Label(template, "Hint", "tap", 26, Muted, new Vector2(860, 45), new Vector2(120, 50));
        hint.RaycastTarget = false;
        var row = template.AddComponent<GalleryRow>();
        row.tile = tileImage;
        row.text = text;

        var rows = Enumerable.Range(1, 1000).Select(i => new GalleryRowData(i)).ToList();
        // The callback looks up the popup manager at the moment of the tap and does nothing if
        // there is none. The text is the first array element because GalleryPopup.OnShowing reads
        // it from there.
        var list = new RecyclableListHandler<GalleryRowData>(rows, row, content.Rect, scroll)
        {
            OnListItemClicked = data => PopupManager.Instance?.Show(PopupId, ["Row " + data.Number + " was tapped"]),
        };
        list.Setup();
        return list;
    }

    // ---- helpers ----

    /// <summary>Places an object by its centre measured from its parent's top-left corner (y downwards).</summary>
    private static SceneObject Place(SceneObject obj, Vector2 centreFromTopLeft, Vector2 size)
    {
        // Anchors at the parent's top-left corner, where y grows upwards, hence the sign change: a
        // centre of 540, 80 becomes 540, -80. The pivot is left alone, so the position means the
        // centre only while the pivot is central.
        obj.Rect.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        obj.Rect.SizeDelta = size;
        obj.Rect.AnchoredPosition = new Vector2(centreFromTopLeft.X, -centreFromTopLeft.Y);
        return obj;
    }

    /// <summary>
    /// Adds a new Image on each call, so use it once per object; the image is returned for callers
    /// that go on to set an outline or use it as a button's graphic.
    /// </summary>
    private static Image Rounded(SceneObject obj, Color color, float radius)
    {
        var image = obj.AddComponent<Image>();
        image.Shape = ShapeKind.RoundedRectangle;
        image.CornerRadius = radius;
        image.Color = color;
        return image;
    }

    /// <summary>
    /// The centre is measured from the parent's top-left corner, as in Place. Text does not wrap,
    /// so the box must be wide enough for one line.
    /// </summary>
    private static TextLabel Label(SceneObject parent, string name, string text, float size, Color color, Vector2 centre, Vector2 box, bool bold = false)
    {
        var obj = Place(new SceneObject(name, parent), centre, box);
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        label.Alignment = Alignment.MiddleCenter;
        label.Wrap = false;
        return label;
    }

    // ---- gallery components ----

    /// <summary>One row of the gallery list.</summary>
    public sealed class GalleryRowData(int number)
    {
        public int Number { get; } = number;
    }

    /// <summary>
    /// Row objects are reused for other data while scrolling, so Setup has to overwrite everything
    /// that depends on the row and must not assume a fresh object.
    /// </summary>
    private sealed class GalleryRow : RecyclableListItem<GalleryRowData>
    {
        [Setting] public Image? tile;
        [Setting] public TextLabel? text;

        public override void Initialize(GalleryRowData data)
        {
        }

        public override void Setup(GalleryRowData data)
        {
            if (text != null)
            {
                text.Text = "Row " + data.Number.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
            }

            if (tile != null)
            {
                // Even rows are tinted and odd ones get the card colour. The odd case must be set
                // too, or a reused tile would keep the tint of its previous row.
                tile.Color = data.Number % 2 == 0 ? Color.Hex("#E8F7F5") : Card;
            }
        }

        public override void Removed()
        {
        }
    }

    private sealed class GalleryPopup : Popup
    {
        [Setting] public TextLabel? message;

        protected override void OnShowing(object?[]? inData)
        {
            if (message != null)
            {
                // Only a string as first element is taken. Null, an empty array or another type
                // gives the default sentence, which is what the director's Show without data
                // displays.
                message.Text = inData is [string text, ..] ? text : "zoomed open over Screen A or B";
            }
        }
    }

    /// <summary>Drives the show: the popup opens, the screens swipe every 3 s, the progress bar refills.</summary>
    private sealed class GalleryDirector : Component
    {
        [Setting] public ScreenManager? screens;
        [Setting] public ProgressBar? progress;

        // Held here so the list lives as long as the scene.
        public RecyclableListHandler<GalleryRowData>? list;

        /// <summary>
        /// Time of the next automatic opening, in seconds since the start; float.MaxValue means
        /// that none is planned.
        /// </summary>
        private float popupAt = 0.3f;
        private float swipeAt = 1.2f;
        private float progressAt;

        protected override void Update()
        {
            var now = Time.TimeSinceStart;
            if (now >= popupAt)
            {
                var popups = PopupManager.Instance;
                if (popups != null && popups.ActivePopups.Count == 0)
                {
                    popups.Show(PopupId);
                }

                // Parked even if another popup was open and Show was skipped, for instance after a
                // row tap. The last block of Update plans the next opening once no popup is
                // active.
                popupAt = float.MaxValue;
            }

            if (now >= swipeAt && screens != null)
            {
                // Counted from now and not from the missed due time, so a long frame delays the
                // next swipe instead of causing several in a row.
                swipeAt = now + 3f;
                if (screens.CurrentScreenId == screens.HomeScreenId)
                {
                    screens.Show(SecondScreenId);
                }
                else
                {
                    screens.Back();
                }
            }

            if (now >= progressAt && progress != null)
            {
                progressAt = now + 3f;
                progress.SetProgressAnimated(0f, 1f, 2.4f, 0.2f);
            }

            var manager = PopupManager.Exists() ? PopupManager.Instance : null;
            // The test for float.MaxValue lets this run once per closing. Without it the due time
            // would move 2.5 s ahead on every frame and never be reached. Closed at 10 s, the
            // popup returns at 12.5 s.
            if (popupAt == float.MaxValue && manager != null && manager.ActivePopups.Count == 0)
            {
                // Closed by the player: open again a little later.
                popupAt = now + 2.5f;
            }
        }
    }

    /// <summary>Scrolls the list slowly until the player presses anywhere.</summary>
    private sealed class ListAutoScroll : Component
    {
        private const float Speed = 140f;
        private bool stopped;

        protected override void LateUpdate()
        {
            var scroll = GetComponent<ScrollView>();
            if (stopped || scroll?.content == null)
            {
                return;
            }

            // A press anywhere counts, not just one on the list. The flag is not cleared again, so
            // automatic scrolling ends for good and does not fight the player's position.
            if (Runtime.Current.Ui.Pointers.AnyPressed || scroll.IsDragging)
            {
                stopped = true;
                return;
            }

            var content = scroll.content;
            // The furthest scroll position: 1,000 rows of 90 without spacing in a view of 740 give
            // 89,260. Content shorter than the view would give a negative value, so 0 is the
            // floor.
            var end = Math.Max(0f, content.Rect.Height - scroll.Rect.Rect.Height);
            var y = Math.Min(end, content.AnchoredPosition.Y + (Speed * Time.DeltaTime));
            content.AnchoredPosition = content.AnchoredPosition with { Y = y };
        }
    }

    /// <summary>Moves the line's points along a travelling wave.</summary>
    private sealed class LineWave : Component
    {
        private readonly Vector2[] points = new Vector2[13];

        protected override void Update()
        {
            var line = GetComponent<UILine>();
            if (line == null)
            {
                return;
            }

            var phase = Time.TimeSinceStart * 2.2f;
            for (var i = 0; i < points.Length; i++)
            {
                // Dividing by one less than the count puts the last point exactly on the right
                // end: x is -420 for i = 0, 0 for i = 6 and 420 for i = 12, in steps of 70.
                var x = -420f + (840f * i / (points.Length - 1));
                // Neighbours are 0.9 radians apart, so one wave covers about seven points.
                // Subtracting the growing phase moves the crests to the right, with a period of
                // about 2.9 s.
                points[i] = new Vector2(x, 38f * MathF.Sin((i * 0.9f) - phase));
            }

            line.SetPoints(points);
        }
    }
}
