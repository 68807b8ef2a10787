using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;
using static Polyfit.Board.LevelData;
using Logger = Polyfit.Framework.Core.Logger;

namespace Polyfit.Game.Board;

// Play without the pointer, and the moves made: a focus over the tray pieces, a piece held and moved cell by cell
// by the keys, taking the last piece back, undo and redo. The moves are the play's; they are drawn and reported here
// as the pointer's drop is, so the record and the sounds are the same.
public sealed partial class GameArea
{
    /// <summary>Colour of the focus ring around the tray piece the keys point at.</summary>
    [Setting] public Color focusRingColor = new(0.16f, 0.42f, 0.95f);

    private static readonly MoveHistory NoHistory = new();
    private int focusedShape = -1;
    private Image? focusRing;

    /// <summary>The moves of this level so far, for undo and redo; a reset or a new level clears them.</summary>
    public MoveHistory History => play?.History ?? NoHistory;

    /// <summary>The tray piece the keys point at, or null.</summary>
    public ShapeObject? FocusedShape => focusedShape >= 0 && focusedShape < shapeObjects.Count ? shapeObjects[focusedShape] : null;

    /// <summary>True while a shape is held by the keys.</summary>
    public bool IsKeyHeld => drag.IsKeyHeld;

    /// <summary>The cell a key-held shape would be dropped on now, or null.</summary>
    public CellPos? KeyHeldTarget => drag.HeldTarget;

    /// <summary>The cell a key-held shape's anchor is over.</summary>
    public CellPos KeyHeldCell => drag.KeyCell;

    /// <summary>The tray pieces in the order the player sees them (slot order).</summary>
    public List<ShapeObject> TrayOrder()
    {
        var tray = new List<ShapeObject>(shapeObjects.Count);
        var active = ActiveShapeObject;
        foreach (var shapeObject in shapeObjects)
        {
            if (!shapeObject.isOnGrid && shapeObject != active)
            {
                tray.Add(shapeObject);
            }
        }

        tray.Sort((a, b) => SlotIndex(a).CompareTo(SlotIndex(b)));
        return tray;
    }

    private static int SlotIndex(ShapeObject shapeObject) => shapeObject.shapeContainerMarker?.SceneObject.SiblingIndex ?? shapeObject.shape.index;

    /// <summary>
    /// Tab: the focus goes to the next tray piece (the previous one with <paramref name="backwards"/>), wrapping
    /// around. A piece the keys hold goes back to the tray first. False when the board takes no moves.
    /// </summary>
    public bool FocusNextShape(bool backwards)
    {
        if (activeLevelData is null || drag.IsPointerActive)
        {
            return false;
        }

        if (drag.IsKeyHeld)
        {
            drag.Cancel();
        }

        var tray = TrayOrder();
        if (tray.Count == 0)
        {
            focusedShape = -1;
            return false;
        }

        var at = FocusedShape is { } focused ? tray.IndexOf(focused) : -1;
        var next = at < 0 ? (backwards ? tray.Count - 1 : 0) : (at + (backwards ? tray.Count - 1 : 1)) % tray.Count;
        focusedShape = tray[next].shape.index;
        return true;
    }

    /// <summary>Enter: lifts the focused piece, or drops the held one on its preview. False when nothing happened.</summary>
    public bool PressFocusedShape()
    {
        if (drag.IsKeyHeld)
        {
            return DropKeyHeldShape();
        }

        return HoldFocusedShape();
    }

    /// <summary>Lifts the focused tray piece (the first one when none is focused) over the board.</summary>
    public bool HoldFocusedShape()
    {
        if (activeLevelData is null || drag.IsPointerActive || ActiveShapeObject is not null)
        {
            return false;
        }

        if (FocusedShape is not { } focused || focused.isOnGrid)
        {
            if (!FocusNextShape(backwards: false))
            {
                return false;
            }

            focused = FocusedShape!;
        }

        return drag.Hold(focused);
    }

    /// <summary>An arrow key: moves the held piece one cell (x right, y up); lifts the focused piece first when none is held.</summary>
    public bool MoveKeyHeldShape(int dx, int dy)
    {
        if (!drag.IsKeyHeld)
        {
            return HoldFocusedShape();
        }

        return drag.MoveHeld(dx, dy);
    }

    /// <summary>Drops the key-held piece on its preview; the focus moves on to the next tray piece.</summary>
    public bool DropKeyHeldShape()
    {
        var held = ActiveShapeObject?.shape.index ?? -1;
        if (!drag.DropHeld())
        {
            return false;
        }

        // The piece that came after the dropped one in the tray, else the first.
        focusedShape = -1;
        if (activeLevelData is not null)
        {
            var tray = TrayOrder();
            ShapeObject? next = null;
            foreach (var candidate in tray)
            {
                if (held >= 0 && held < shapeObjects.Count && SlotIndex(candidate) > SlotIndex(shapeObjects[held]))
                {
                    next = candidate;
                    break;
                }
            }

            next ??= tray.Count > 0 ? tray[0] : null;
            focusedShape = next?.shape.index ?? -1;
        }

        return true;
    }

    /// <summary>Backspace: the piece placed last goes back to the tray (a piece the keys hold goes back instead).</summary>
    public bool LiftLastPlacedShape()
    {
        if (activeLevelData is null || play is null || drag.IsPointerActive)
        {
            return false;
        }

        if (ActiveShapeObject is not null)
        {
            return drag.Cancel();
        }

        if (play.TakeBackLastPlaced() is not { } move)
        {
            return false;
        }

        ShowKeyMove(move);
        focusedShape = move.Shape;
        return true;
    }

    /// <summary>Takes back the last move (a held piece goes back first); false when there is nothing to undo.</summary>
    public bool Undo() => TakeHistoryMove(undo: true);

    /// <summary>Makes the last undone move again; false when there is nothing to redo.</summary>
    public bool Redo() => TakeHistoryMove(undo: false);

    private bool TakeHistoryMove(bool undo)
    {
        if (activeLevelData is null || play is null || drag.IsPointerActive)
        {
            return false;
        }

        if (ActiveShapeObject is not null)
        {
            drag.Cancel();
        }

        var had = undo ? play.History.CanUndo : play.History.CanRedo;
        if ((undo ? play.Undo() : play.Redo()) is { } move)
        {
            ShowKeyMove(move);
            return true;
        }

        if (had)
        {
            Logger.LogWarning("GameArea", "Undo | The board no longer matches the moves made; the move history is cleared");
        }

        return false;
    }

    // A move the keys made at once: the labels of the cells it left, the move drawn and reported, its sound.
    private void ShowKeyMove(Move move)
    {
        ResetLabels(shapeObjects[move.Shape], move.From);
        ShowMove(move, dropped: false);
        SoundPlayer?.Invoke(SoundIds.ShapePlaced);
    }

    // Every drop passes here before it is reported.
    private void NoteMove(int shape, CellPos? to)
    {
        if (focusedShape == shape && to is not null)
        {
            focusedShape = -1;
        }
    }

    // ---- keys' geometry -----------------------------------------------------------------------------------

    /// <summary>
    /// The next cell in a direction (x right, y up) on which the shape's anchor can sit, skipping blank cells; null at
    /// the edge (see <see cref="LevelPlay.KeyNeighbour"/>).
    /// </summary>
    public CellPos? KeyNeighbour(ShapeObject shapeObject, CellPos from, int dx, int dy)
    {
        ArgumentNullException.ThrowIfNull(shapeObject);
        ArgumentNullException.ThrowIfNull(from);
        return activeLevelData is null ? null : play?.KeyNeighbour(from, dx, dy);
    }

    /// <summary>Where a lifted shape starts under the keys: the cell nearest the grid's centre where it fits, or null.</summary>
    internal CellPos? GetKeyStartCell(ShapeObject shapeObject) => play?.KeyStartCell(shapeObject.shape.index);

    /// <summary><see cref="GetKeyStartCell(ShapeObject)"/> over other placements (a plan looking ahead).</summary>
    public CellPos? GetKeyStartCell(ShapeObject shapeObject, Placements placements)
    {
        ArgumentNullException.ThrowIfNull(shapeObject);
        ArgumentNullException.ThrowIfNull(placements);
        return play?.KeyStartCell(shapeObject.shape.index, placements);
    }

    /// <summary>
    /// The arrow presses, as (dx, dy) steps, that bring a shape held over <paramref name="start"/> to <paramref name="target"/>
    /// by <see cref="KeyNeighbour"/> moves (a shortest such path); null when none does.
    /// </summary>
    public List<(int Dx, int Dy)>? KeyPathTo(ShapeObject shapeObject, CellPos start, CellPos target)
    {
        ArgumentNullException.ThrowIfNull(shapeObject);
        return play?.KeyPath(start, target);
    }

    // ---- focus ring ---------------------------------------------------------------------------------------

    private void UpdateFocusRing()
    {
        var focused = FocusedShape;
        var slot = focused is { isOnGrid: false } && focused != ActiveShapeObject ? focused.shapeContainerMarker : null;
        if (slot is null || shapesContainer is null)
        {
            if (focusRing is not null && focusRing.SceneObject.ActiveSelf)
            {
                focusRing.SceneObject.SetActive(false);
            }

            return;
        }

        if (focusRing is null || !focusRing.IsAlive)
        {
            var ring = new SceneObject("focus_ring", SceneObject);
            focusRing = ring.AddComponent<Image>();
            focusRing.Shape = ShapeKind.RoundedRectangle;
            focusRing.CornerRadius = 28f;
            focusRing.Color = new Color(1f, 1f, 1f, 0f);
            focusRing.OutlineWidth = 8f;
            focusRing.OutlineColor = focusRingColor;
            focusRing.RaycastTarget = false;
            var centre = new Vector2(0.5f);
            ring.Rect.SetAnchors(centre, centre);
            ring.Rect.Pivot = centre;
        }

        var ringObject = focusRing.SceneObject;
        if (!ringObject.ActiveSelf)
        {
            ringObject.SetActive(true);
        }

        // Just above the tray, so the pieces in it draw over the ring's fill.
        var trayIndex = shapesContainer.SceneObject.SiblingIndex;
        if (ringObject.SiblingIndex != trayIndex + 1)
        {
            ringObject.SetSiblingIndex(trayIndex + 1);
        }

        var size = shapesContainer.CellSize + new Vector2(12f);
        var position = Framework.Core.Utilities.SwitchToRect(slot, Rect);
        if (ringObject.Rect.SizeDelta != size)
        {
            ringObject.Rect.SizeDelta = size;
        }

        if (ringObject.Rect.AnchoredPosition != position)
        {
            ringObject.Rect.AnchoredPosition = position;
        }
    }
}
