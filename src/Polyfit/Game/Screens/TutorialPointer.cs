using System.Numerics;
using Polyfit.Engine;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Localisation;
using Polyfit.Framework.Ui;
using Polyfit.Game.Board;

namespace Polyfit.Game.Screens;

/// <summary>
/// The first level's lesson: a drawn hand that presses on a tray piece, drags it to its place on the grid and lets
/// go, again and again, until the player puts a piece down; then never again (kept in the preference store). Played
/// by keys or a pad, a caption naming the keys or the pad's buttons shows instead. The hand and the caption are
/// pictures only: nothing of them takes a press, so the board under them plays as ever.
/// </summary>
public sealed class TutorialPointer : Component
{
    /// <summary>The preference that records the lesson as learnt.</summary>
    public const string DoneKey = "tutorial_done";

    /// <summary>Whether this run teaches at all (a run without the device's questions does not, unless asked).</summary>
    [Setting] public bool teach;

    [Setting] public GameArea? board;

    /// <summary>The game screen the lesson belongs to; it plays only while that screen shows without a popup.</summary>
    [Setting] public Screen? gameScreen;

    /// <summary>The hand, placed with its fingertip at its rectangle's position.</summary>
    [Setting] public RectTransform? hand;

    /// <summary>Fades the hand in and out.</summary>
    [Setting] public GroupFade? handFade;

    /// <summary>A ring under the fingertip that opens while the hand presses.</summary>
    [Setting] public RectTransform? touchRing;

    [Setting] public GroupFade? touchFade;

    /// <summary>Holds a see-through copy of the demo piece that travels under the finger, and its group fade.</summary>
    [Setting] public RectTransform? ghost;

    [Setting] public GroupFade? ghostFade;

    /// <summary>How solid the travelling copy is.</summary>
    [Setting] public float ghostAlpha = 0.7f;

    /// <summary>The caption for keys and pads, and its group fade.</summary>
    [Setting] public TextLabel? keysCaption;

    [Setting] public GroupFade? captionFade;

    /// <summary>Seconds of one lesson: appear, press, drag, let go, fade, rest.</summary>
    [Setting] public float appearSeconds = 0.35f;
    [Setting] public float pressSeconds = 0.25f;
    [Setting] public float dragSeconds = 1.1f;
    [Setting] public float releaseSeconds = 0.2f;
    [Setting] public float fadeSeconds = 0.35f;
    [Setting] public float restSeconds = 0.6f;

    /// <summary>The hand's size while pressing, against 1 when lifted.</summary>
    [Setting] public float pressedScale = 0.86f;

    /// <summary>Height of the caption's pill for one line of text (two lines get 1.6 times as much).</summary>
    [Setting] public float captionLineHeight = 52f;

    /// <summary>The caption stays this long after the last key.</summary>
    [Setting] public float captionSeconds = 8f;

    public enum Controls
    {
        Pointer = 0,
        Keyboard = 1,
        Pad = 2,
    }

    private readonly List<Image> ghostTiles = [];
    private float clock;
    private LevelData? level;
    private int placed;
    private float sinceKeys = float.MaxValue;
    private bool? done;

    /// <summary>True once the player has put a piece down with the lesson on (and in every later run).</summary>
    public bool Done => done ??= Prefs.GetInt(DoneKey, 0) != 0;

    /// <summary>True while the lesson plays (its hand may be between two rounds, faded out).</summary>
    public bool IsTeaching { get; private set; }

    /// <summary>True while the hand can be seen.</summary>
    public bool IsHandShown => IsTeaching && handFade != null && handFade.Alpha > 0f && hand != null && hand.SceneObject.ActiveSelf;

    /// <summary>True while the hand, pressed, carries its piece across.</summary>
    public bool IsDragging => DragProgress >= 0f;

    /// <summary>How far across the hand is, 0 to 1, while it drags; -1 otherwise.</summary>
    public float DragProgress { get; private set; } = -1f;

    /// <summary>What the player used last on the board; the caption names its keys or buttons.</summary>
    public Controls LastControls { get; private set; }

    /// <summary>True while the caption for keys or a pad shows.</summary>
    public bool IsCaptionShown => captionFade != null && captionFade.Alpha > 0f;

    /// <summary>The tray piece the hand drags, and where it starts and ends (screen pixels, y up).</summary>
    public (int ShapeIndex, Vector2 From, Vector2 To)? Demo { get; private set; }

    protected override void Start() => Hide();

    protected override void Update()
    {
        if (!teach || board == null || Done)
        {
            if (IsTeaching || IsCaptionShown)
            {
                Hide();
            }

            return;
        }

        WatchPlacements();
        if (Done)
        {
            Hide();
            return;
        }

        WatchControls();
        var showing = gameScreen != null && ScreenKeys.IsShowingWithoutPopup(gameScreen);
        Demo = showing ? FindDemo() : null;
        IsTeaching = Demo != null;

        var busy = board.ActiveShapeObject != null || board.IsPointerActive || board.IsPieceMoving;
        if (!IsTeaching || busy || LastControls != Controls.Pointer)
        {
            clock = 0f;
            SetHand(0f, null);
            SetGhost(0f, 0f);
        }
        else
        {
            clock += Time.UnscaledDeltaTime;
            Animate(Demo!.Value.From, Demo.Value.To);
        }

        var caption = IsTeaching && LastControls != Controls.Pointer && sinceKeys < captionSeconds;
        if (caption && keysCaption != null)
        {
            keysCaption.Text = Texts.Get(LastControls == Controls.Pad ? "tutorial.pad" : "tutorial.keys");
            PlaceCaption();
        }

        if (captionFade != null)
        {
            captionFade.Alpha = caption ? 1f : 0f;
        }
    }

    // Just over the tray, as wide as it, between the grid and the tray when they stand one above the other; clear of
    // the buttons either way.
    private void PlaceCaption()
    {
        if (captionFade == null || board?.shapesContainer is not { } tray)
        {
            return;
        }

        var box = tray.Rect.WorldBounds;
        var rect = captionFade.Rect;
        var scale = rect.LossyScale;
        if (scale.X <= 0f || scale.Y <= 0f)
        {
            return;
        }

        // Beside the grid (the tray's top as high as the grid's) there is no room over the tray: the caption then lies
        // along the tray's top edge, on one line.
        var beside = board.gridContainer is { } grid && box.YMax >= grid.WorldBounds.YMax - 1f;
        rect.SizeDelta = new Vector2(box.Width / scale.X, beside ? captionLineHeight : captionLineHeight * 1.6f);
        var half = rect.SizeDelta.Y * scale.Y * 0.5f;
        rect.Position = new Vector2(box.Center.X, beside ? box.YMax - half - 4f : box.YMax + half + 4f);
        if (keysCaption != null)
        {
            keysCaption.Rect.SizeDelta = new Vector2(rect.SizeDelta.X - 32f, rect.SizeDelta.Y - 8f);
            keysCaption.Wrap = !beside;
        }
    }

    // A piece put down on the level shown since the last frame ends the lesson; a new level (or a resumed one,
    // whose pieces come back at once) only takes the new count.
    private void WatchPlacements()
    {
        var now = board!.ShapeObjects.Count(s => s.isOnGrid);
        if (ReferenceEquals(board.ShownLevel, level) && level != null && now > placed && IsTeaching)
        {
            done = true;
            Prefs.SetInt(DoneKey, 1);
            Prefs.Save();
        }

        level = board.ShownLevel;
        placed = now;
    }

    private void WatchControls()
    {
        sinceKeys += Time.UnscaledDeltaTime;
        var keys = board!.IsKeyHeld || Input.GetKeyDown(Key.Tab) || Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Left)
            || Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.Down);
        if (keys)
        {
            LastControls = Runtime.Current.Input.Pad.Connected ? Controls.Pad : Controls.Keyboard;
            sinceKeys = 0f;
        }
        else if (Runtime.Current.Input.Pointers.Any(p => p.Down))
        {
            LastControls = Controls.Pointer;
        }
    }

    // The first piece still in the tray, from its slot to the middle of its solved cells.
    private (int, Vector2, Vector2)? FindDemo()
    {
        foreach (var piece in board!.ShapeObjects)
        {
            if (piece.isOnGrid || piece.shapeContainerMarker is not { } slot)
            {
                continue;
            }

            var sum = Vector2.Zero;
            var count = 0;
            foreach (var c in piece.shape.cellPositions)
            {
                if (board.GetGridTile(c.x, c.y)?.tile is { } cell)
                {
                    sum += cell.Position;
                    count++;
                }
            }

            if (count > 0)
            {
                return (piece.shape.index, slot.Position, sum / count);
            }
        }

        return null;
    }

    private void Animate(Vector2 from, Vector2 to)
    {
        var round = appearSeconds + pressSeconds + dragSeconds + releaseSeconds + fadeSeconds + restSeconds;
        var t = clock % round;
        float alpha, scale = 1f, ring = -1f, travel = 0f;
        var carried = true;
        var at = from;
        DragProgress = -1f;
        if ((t -= appearSeconds) < 0f)
        {
            alpha = 1f + (t / appearSeconds);
            carried = false;
        }
        else if ((t -= pressSeconds) < 0f)
        {
            alpha = 1f;
            var u = 1f + (t / pressSeconds);
            scale = 1f - ((1f - pressedScale) * u);
            ring = u;
        }
        else if ((t -= dragSeconds) < 0f)
        {
            alpha = 1f;
            scale = pressedScale;
            var u = 1f + (t / dragSeconds);
            travel = EaseInOut(u);
            at = Vector2.Lerp(from, to, travel);
            ring = 1f;
            DragProgress = u;
        }
        else if ((t -= releaseSeconds) < 0f)
        {
            alpha = 1f;
            at = to;
            travel = 1f;
            scale = pressedScale + ((1f - pressedScale) * (1f + (t / releaseSeconds)));
        }
        else if ((t -= fadeSeconds) < 0f)
        {
            at = to;
            travel = 1f;
            alpha = -t / fadeSeconds;
        }
        else
        {
            at = to;
            travel = 1f;
            alpha = 0f;
        }

        SetHand(alpha, at, scale, ring);
        SetGhost(carried ? alpha * ghostAlpha : 0f, travel);
    }

    // The demo piece's tiles, each from its place in the tray to its solved cell, growing from tray to grid size.
    private void SetGhost(float alpha, float travel)
    {
        if (ghostFade != null)
        {
            ghostFade.Alpha = alpha;
        }

        if (ghost == null || alpha <= 0f || Demo is not { } demo || demo.ShapeIndex >= board!.ShapeObjects.Count)
        {
            return;
        }

        var piece = board.ShapeObjects[demo.ShapeIndex];
        var scale = ghost.LossyScale;
        var cells = piece.shape.cellPositions;
        var used = 0;
        for (var i = 0; i < piece.tiles.Count && i < cells.Count; i++)
        {
            if (piece.tiles[i].BkgImage is not { } look || board.GetGridTile(cells[i].x, cells[i].y)?.tile is not { } cell)
            {
                continue;
            }

            var from = look.Rect;
            var image = GhostTile(used++);
            image.Shape = look.Shape;
            image.CornerRadius = look.CornerRadius;
            image.Color = look.Color;
            var size = Vector2.Lerp(from.Size * from.LossyScale, cell.Size * cell.LossyScale, travel);
            image.Rect.SizeDelta = scale.X > 0f && scale.Y > 0f ? size / scale : size;
            image.Rect.Position = Vector2.Lerp(from.Position, cell.Position, travel);
        }

        for (var i = used; i < ghostTiles.Count; i++)
        {
            ghostTiles[i].SceneObject.SetActive(false);
        }
    }

    private Image GhostTile(int index)
    {
        if (index < ghostTiles.Count)
        {
            ghostTiles[index].SceneObject.SetActive(true);
            return ghostTiles[index];
        }

        var tile = new SceneObject("ghost_tile", ghost!.SceneObject);
        tile.Rect.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        var image = tile.AddComponent<Image>();
        image.RaycastTarget = false;
        ghostTiles.Add(image);
        return image;
    }

    private void SetHand(float alpha, Vector2? at, float scale = 1f, float ring = -1f)
    {
        if (at == null)
        {
            DragProgress = -1f;
        }

        if (handFade != null)
        {
            handFade.Alpha = alpha;
        }

        if (hand != null && at is { } p)
        {
            hand.Position = p;
            hand.LocalScale = new Vector3(scale, scale, 1f);
        }

        if (touchFade != null)
        {
            touchFade.Alpha = ring < 0f ? 0f : alpha * 0.8f;
        }

        if (touchRing != null && ring >= 0f)
        {
            var s = 0.6f + (0.4f * ring);
            touchRing.LocalScale = new Vector3(s, s, 1f);
        }
    }

    private void Hide()
    {
        IsTeaching = false;
        Demo = null;
        SetHand(0f, null);
        SetGhost(0f, 0f);
        if (captionFade != null)
        {
            captionFade.Alpha = 0f;
        }
    }

    private static float EaseInOut(float u) => u < 0.5f ? 2f * u * u : 1f - (MathF.Pow((-2f * u) + 2f, 2f) / 2f);
}
