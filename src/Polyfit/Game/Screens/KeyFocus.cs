using System.Numerics;
using Polyfit.Engine;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Ui;

namespace Polyfit.Game.Screens;

/// <summary>
/// The keyboard over the buttons: Tab and Shift+Tab move a focus ring over the buttons and list cells that can be
/// pressed now (those of the top popup, else those of the screen showing and of <see cref="sharedRoots"/> such as
/// the top bar), in reading order, and Enter or Space presses the focused one. The game screen with no popup over it
/// has keys of its own (the board's) and is left alone. While an overlay holds the keys (a full-screen ad, a system
/// prompt: <see cref="InputState.KeyOwner"/>), Tab and Enter go over that overlay's own buttons instead, read as
/// its keys. It must update before the screens, so a press it takes is not seen by a screen's own Enter. A text
/// field is on the ring as its button: the ring goes to the field that has the focus (pressed, or focused as its
/// popup opened) and a field the ring moves onto takes the focus; while the ring is on it, Left, Right, Space and
/// Enter are the field's (its caret, its text, its Enter) and Up, Down and Tab still move the ring.
/// </summary>
public sealed class KeyFocus : Component
{
    /// <summary>Objects whose buttons join any screen's while they show (the top bar).</summary>
    [Setting] public List<SceneObject> sharedRoots = [];

    /// <summary>Where the ring is drawn: a layer over everything else.</summary>
    [Setting] public SceneObject? ringLayer;

    [Setting] public Color ringColor = new(0.16f, 0.42f, 0.95f);

    /// <summary>The buttons the menu key (a gamepad's Start) presses, the first one that can be pressed now: the gears.</summary>
    [Setting] public List<Button> menuButtons = [];

    private Button? focused;
    private Image? ring;
    private readonly List<Button> scratch = [];

    /// <summary>The button the ring is on, or null.</summary>
    public Button? Focused => focused != null && IsLive(focused) ? focused : null;

    // The overlay holding the keys, when it is one of the scene's components; null while the keys are free.
    private static Component? KeyOwnerScope(out bool keysHeldElsewhere)
    {
        var owner = Runtime.Current.Input.KeyOwner;
        keysHeldElsewhere = owner != null;
        return owner is Component { IsActiveAndEnabled: true } component && IsLive(component) ? component : null;
    }

    // The overlay's own root (its canvas): its buttons and its ring live under it.
    private static SceneObject TopOf(SceneObject obj)
    {
        var top = obj;
        while (top.Parent != null)
        {
            top = top.Parent;
        }

        return top;
    }

    private static bool Down(Component? owner, Key key) =>
        owner == null ? Input.GetKeyDown(key) : Runtime.Current.Input.GetKeyDownFor(owner, key);

    protected override void Update()
    {
        var owner = KeyOwnerScope(out var held);
        if (held && owner == null)
        {
            return;
        }

        List<Button>? buttons = null;
        var editing = FollowTextFocus(owner);
        // The arrows move the ring as Tab does (Up and Left back), where no one else reads them: never over the
        // board, and Left and Right still page the bundles; in a text field Left and Right move its caret.
        var tab = Down(owner, Key.Tab);
        var backwards = tab && (owner == null ? Input.GetKey(Key.Shift) : Runtime.Current.Input.GetKeyFor(owner, Key.Shift));
        if (!tab && editing)
        {
            if (Down(owner, Key.Down) || Down(owner, Key.Up))
            {
                tab = true;
                backwards = Down(owner, Key.Up);
            }
        }
        else if (!tab && EditorTakesArrows(owner))
        {
            // The editor's cursor moves with the arrows; the ring leaves, so Space paints under the cursor.
            if (Down(owner, Key.Down) || Down(owner, Key.Up) || Down(owner, Key.Right) || Down(owner, Key.Left))
            {
                focused = null;
            }
        }
        else if (!tab && (Down(owner, Key.Down) || Down(owner, Key.Up) || (!PagesWithArrows(owner) && (Down(owner, Key.Right) || Down(owner, Key.Left)))))
        {
            tab = true;
            backwards = Down(owner, Key.Up) || Down(owner, Key.Left);
        }

        if (tab)
        {
            buttons = Focusable();
            if (buttons.Count > 0)
            {
                var at = Focused is { } current ? buttons.IndexOf(current) : -1;
                var next = at < 0 ? (backwards ? buttons.Count - 1 : 0) : (at + (backwards ? buttons.Count - 1 : 1)) % buttons.Count;
                focused = buttons[next];
                Input.ConsumeKeyDown(Key.Tab);
                editing = MoveTextFocus();
            }
        }

        if (owner == null && Input.GetKeyDown(Key.Menu) && (PopupManager.Instance is not { } open || open.ActivePopups.Count == 0))
        {
            foreach (var menu in menuButtons)
            {
                if (menu != null && IsPressable(menu))
                {
                    menu.Press();
                    break;
                }
            }
        }

        // A field with the ring takes Enter and Space itself (the text typed, its own Enter).
        if (!editing && Focused is { } button && (Down(owner, Key.Enter) || Down(owner, Key.Space)))
        {
            buttons ??= Focusable();
            if (buttons.Contains(button))
            {
                Input.ConsumeKeyDown(Key.Enter);
                Input.ConsumeKeyDown(Key.Space);
                button.Press();
            }
            else
            {
                focused = null;
            }
        }
    }

    protected override void LateUpdate() => UpdateRing();

    // The ring goes to a text field that took the focus (pressed, or focused as its popup opened), so Tab goes on
    // from there; true while the ring is on the field with the focus.
    private bool FollowTextFocus(Component? owner)
    {
        if (owner != null || TextField.Focused is not { } field || field.GetComponent<Button>() is not { } button)
        {
            return false;
        }

        if (!ReferenceEquals(focused, button) && Focusable().Contains(button))
        {
            focused = button;
        }

        return ReferenceEquals(focused, button);
    }

    // The ring moved: onto a text field, which takes the focus; off one, which loses it.
    private bool MoveTextFocus()
    {
        if (focused?.GetComponent<TextField>() is { } field)
        {
            field.Focus();
            return true;
        }

        TextField.Focused?.Blur();
        return false;
    }

    // The editor with nothing over it moves its cursor with the arrows.
    private static bool EditorTakesArrows(Component? owner) =>
        owner == null && ScreenManager.Instance is { } screens && string.Equals(screens.CurrentScreenId, ScreenIds.Editor, StringComparison.Ordinal)
        && (PopupManager.Instance is not { } popups || popups.ActivePopups.Count == 0);

    // The bundle screen with nothing over it turns its pages with Left and Right.
    private static bool PagesWithArrows(Component? owner) =>
        owner == null && ScreenManager.Instance is { } screens && string.Equals(screens.CurrentScreenId, ScreenIds.Bundles, StringComparison.Ordinal)
        && (PopupManager.Instance is not { } popups || popups.ActivePopups.Count == 0);

    /// <summary>The buttons Tab goes over now, in reading order (rows from the top, left to right within a row).</summary>
    public List<Button> Focusable()
    {
        var result = new List<Button>();
        foreach (var root in Scope())
        {
            scratch.Clear();
            root.GetComponentsInChildren(includeInactive: false, into: scratch);
            foreach (var button in scratch)
            {
                if (IsPressable(button) && !result.Contains(button))
                {
                    result.Add(button);
                }
            }
        }

        var screen = Runtime.Current.Ui.ScreenSize;
        var row = Math.Max(8f, screen.Y / 40f);
        result.Sort((a, b) =>
        {
            Vector2 pa = a.Rect.Position, pb = b.Rect.Position;
            var byRow = MathF.Round(-pa.Y / row).CompareTo(MathF.Round(-pb.Y / row));
            return byRow != 0 ? byRow : pa.X.CompareTo(pb.X);
        });
        return result;
    }

    // The top popup, else the screen showing with the shared roots; nothing on the game screen's board.
    private List<SceneObject> Scope()
    {
        var roots = new List<SceneObject>();
        var owner = KeyOwnerScope(out var held);
        if (held)
        {
            if (owner != null)
            {
                roots.Add(TopOf(owner.SceneObject));
            }

            return roots;
        }

        if (PopupManager.Instance is { } popups && popups.ActivePopups.Count > 0)
        {
            roots.Add(popups.ActivePopups[^1].SceneObject);
            return roots;
        }

        if (ScreenManager.Instance is not { } screens || string.Equals(screens.CurrentScreenId, ScreenIds.Game, StringComparison.Ordinal))
        {
            return roots;
        }

        foreach (var screen in screens.screens)
        {
            if (screen != null && string.Equals(screen.Id, screens.CurrentScreenId, StringComparison.Ordinal))
            {
                roots.Add(screen.SceneObject);
            }
        }

        foreach (var shared in sharedRoots)
        {
            if (shared != null && shared.IsAlive && shared.ActiveInHierarchy)
            {
                roots.Add(shared);
            }
        }

        return roots;
    }

    // Shown, pressable, not faded out, on screen and not clipped away by a list's mask.
    private static bool IsPressable(Button button)
    {
        if (!button.IsActiveAndEnabled || !button.IsInteractable() || GroupFade.EffectiveAlpha(button.SceneObject) < 0.05f
            || !GroupFade.AllowsHits(button.SceneObject))
        {
            return false;
        }

        var centre = button.Rect.Position;
        var screen = Runtime.Current.Ui.ScreenSize;
        if (centre.X < 0f || centre.Y < 0f || centre.X > screen.X || centre.Y > screen.Y)
        {
            return false;
        }

        for (var o = button.SceneObject.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<Mask>() is { Enabled: true } && !RectUtility.RectangleContainsScreenPoint(o.Rect, centre))
            {
                return false;
            }
        }

        return true;
    }

    private void UpdateRing()
    {
        var button = Focused;
        var owner = KeyOwnerScope(out var held);
        var layer = held ? (owner != null ? TopOf(owner.SceneObject) : null) : ringLayer;
        var show = button != null && layer != null && layer.IsAlive && IsPressable(button) && Focusable().Contains(button);
        if (!show)
        {
            if (ring != null && IsLive(ring) && ring.SceneObject.ActiveSelf)
            {
                ring.SceneObject.SetActive(false);
            }

            if (button != null && !IsPressable(button))
            {
                focused = null;
            }

            return;
        }

        if (ring == null || !IsLive(ring))
        {
            var obj = new SceneObject("focus_ring", layer);
            ring = obj.AddComponent<Image>();
            ring.Shape = ShapeKind.RoundedRectangle;
            ring.Color = new Color(1f, 1f, 1f, 0f);
            ring.OutlineColor = ringColor;
            ring.RaycastTarget = false;
            var centre = new Vector2(0.5f);
            obj.Rect.SetAnchors(centre, centre);
            obj.Rect.Pivot = centre;
        }

        var ringObject = ring.SceneObject;
        if (ringObject.Parent != layer)
        {
            ringObject.SetParent(layer, false);
        }

        if (!ringObject.ActiveSelf)
        {
            ringObject.SetActive(true);
        }

        if (ringObject.SiblingIndex != layer!.ChildCount - 1)
        {
            ringObject.SetAsLastSibling();
        }

        // The button's corners in the layer's space, the ring a little outside them.
        Span<Vector2> corners = stackalloc Vector2[4];
        button!.Rect.GetWorldCorners(corners);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var corner in corners)
        {
            RectUtility.ScreenPointToLocalPointInRectangle(layer.Rect, corner, out var local);
            min = Vector2.Min(min, local);
            max = Vector2.Max(max, local);
        }

        var size = max - min + new Vector2(28f);
        var middle = ((min + max) / 2f) - layer.Rect.Rect.Center;
        ringObject.Rect.SizeDelta = size;
        ringObject.Rect.AnchoredPosition = middle;
        ring.CornerRadius = Math.Min(size.Y / 2f, 80f);
        ring.OutlineWidth = 9f;
    }
}
