using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Audio;
using Polyfit.Framework.Economy;
using Polyfit.Framework.Ui;
using Polyfit.Game.Board;
using Polyfit.Game.Flow;
using static Polyfit.App.Views.Palette;
using static Polyfit.App.Views.UiKit;
using Logger = Polyfit.Framework.Core.Logger;

namespace Polyfit.App.Views;

/// <summary>The cell kind of a bundle's boards, as its badge shows it.</summary>
public enum BundleKind
{
    Unknown = 0,
    Square = 1,
    Triangle = 2,
    HexagonPointy = 3,
    HexagonFlat = 4,
}

/// <summary>Pieces shared by the views of the pack screens: columns, scroll lists, the kind badge, icons.</summary>
public static class ViewParts
{
    /// <summary>The kind of a bundle's boards: that of its first level (a bundle holds one kind).</summary>
    public static BundleKind KindOf(BundleInfo bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        foreach (var pack in bundle.packInfos)
        {
            if (pack.LevelDatas.Count == 0)
            {
                continue;
            }

            try
            {
                var level = pack.LevelDatas[0];
                return level.Type switch
                {
                    LevelData.LevelType.Square => BundleKind.Square,
                    LevelData.LevelType.Triangle => BundleKind.Triangle,
                    _ => level.IsVertHexagons ? BundleKind.HexagonPointy : BundleKind.HexagonFlat,
                };
            }
            catch (LevelParseException e)
            {
                Logger.LogError("ViewParts", "The kind of bundle " + bundle.bundleName + " is unknown: " + e.Message);
                return BundleKind.Unknown;
            }
        }

        return BundleKind.Unknown;
    }

    /// <summary>Each kind's colour, as the home screen's tiles show them.</summary>
    public static Color ColourOf(BundleKind kind) => kind switch
    {
        BundleKind.Square => Coral,
        BundleKind.Triangle => Blue,
        BundleKind.HexagonPointy => Amber,
        BundleKind.HexagonFlat => Violet,
        _ => Muted,
    };

    public static ShapeKind ShapeOf(BundleKind kind) => kind switch
    {
        BundleKind.Square => ShapeKind.RoundedRectangle,
        BundleKind.Triangle => ShapeKind.TriangleUp,
        BundleKind.HexagonPointy => ShapeKind.HexagonPointy,
        BundleKind.HexagonFlat => ShapeKind.HexagonFlat,
        _ => ShapeKind.Circle,
    };

    /// <summary>A column centred across its parent, from <paramref name="top"/> below its top edge to <paramref name="bottom"/> above its bottom.</summary>
    public static SceneObject Column(string name, SceneObject parent, float top, float bottom, float maxWidth = 1000f, float margin = 40f)
    {
        var column = new SceneObject(name, parent);
        column.Rect.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f));
        column.Rect.Pivot = Centre;
        column.Rect.OffsetMin = new Vector2(-maxWidth / 2f, bottom);
        column.Rect.OffsetMax = new Vector2(maxWidth / 2f, -top);
        var width = column.AddComponent<MaxWidth>();
        width.maxWidth = maxWidth;
        width.margin = margin;
        width.Fit();
        return column;
    }

    /// <summary>
    /// A masked vertical scroll view filling <paramref name="parent"/>; its content is stretched across the top,
    /// grows downwards with what it holds and is returned.
    /// </summary>
    public static ScrollView ScrollList(SceneObject parent, out RectTransform content)
    {
        var view = Stretched("scroll_view", parent);

        // The empty parts of the list take presses too, so they can be dragged.
        view.AddComponent<HitArea>();
        view.AddComponent<Mask>();
        var scroll = view.AddComponent<ScrollView>();
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = ScrollMovement.Elastic;
        scroll.viewport = view.Rect;

        var contentObject = new SceneObject("content", view);
        contentObject.Rect.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        contentObject.Rect.Pivot = new Vector2(0.5f, 1f);
        contentObject.Rect.SizeDelta = Vector2.Zero;
        contentObject.Rect.AnchoredPosition = Vector2.Zero;
        contentObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        scroll.content = contentObject.Rect;
        content = contentObject.Rect;
        return scroll;
    }

    /// <summary>A closed padlock: a shackle ring behind a rounded body with a key hole.</summary>
    public static SceneObject Padlock(string name, SceneObject parent, Vector2 position, float size, Color colour)
    {
        var lockObject = Node(name, parent, Centre, position, new Vector2(size));
        var shackle = Shape("shackle", lockObject, ShapeKind.Circle, Color.Clear, new Vector2(0, size * 0.16f), new Vector2(size * 0.56f));
        shackle.OutlineWidth = size * 0.11f;
        shackle.OutlineColor = colour;
        Shape("body", lockObject, ShapeKind.RoundedRectangle, colour, new Vector2(0, -size * 0.17f), new Vector2(size * 0.8f, size * 0.56f), radius: size * 0.12f);
        Shape("hole", lockObject, ShapeKind.Circle, Color.White.WithAlpha(0.85f), new Vector2(0, -size * 0.15f), new Vector2(size * 0.16f));
        return lockObject;
    }

    /// <summary>A round button with a pointer to the left or right; its group fade greys it while it cannot be used.</summary>
    public static Button ArrowButton(string name, SceneObject parent, bool right, Vector2 anchor, Vector2 position, float size, Action? onClick)
    {
        var root = Node(name, parent, anchor, position, new Vector2(size));
        root.AddComponent<HitArea>();
        root.AddComponent<GroupFade>();
        Shape("shadow", root, ShapeKind.Circle, new Color(0.12f, 0.16f, 0.3f, 0.14f), new Vector2(0, -8), new Vector2(size));
        var face = Shape("face", root, ShapeKind.Circle, Color.White, Vector2.Zero, new Vector2(size));
        var pointer = Shape("pointer", root, ShapeKind.TriangleUp, Ink, new Vector2(right ? size * 0.04f : -size * 0.04f, 0), new Vector2(size * 0.36f, size * 0.3f),
            radius: size * 0.04f);
        pointer.Rect.Rotation = right ? -90f : 90f;
        var button = root.AddComponent<Button>();
        button.targetGraphic = face;
        button.pressedScale = 0.94f;
        button.disabledTint = Color.White;
        if (onClick != null)
        {
            button.onClick.AddListener(onClick);
        }

        root.AddComponent<ButtonSound>().soundId = SoundIds.ButtonClick;
        return button;
    }

    /// <summary>A horizontal progress bar with its "{0} / {1}" text inside.</summary>
    public static ProgressBar ProgressBarView(SceneObject track, Color fillColour, float height, out TextLabel text, float fontSize = 34)
    {
        var bar = ProgressBarOn(track, Color.Hex("#E6EBF4"), fillColour, height, inset: 5, out _);
        text = Label("progress_text", track, "", fontSize, Ink, new Vector2(0, 1), new Vector2(400, height), bold: true);
        text.Rect.Stretch();
        return bar;
    }
}
