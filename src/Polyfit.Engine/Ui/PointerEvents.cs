using System.Numerics;
using Polyfit.Engine.Core;

namespace Polyfit.Engine.Ui;

/// <summary>
/// One pointer's event: id, screen position (pixels, y up), movement since the last event and where it was
/// pressed. The same object follows a pointer from its press to its release.
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    /// <summary>Screen position in pixels, y up, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Screen position of the press.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement (positive y = away from the user); set on scroll events only.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>True once the pointer moved past the drag threshold and a drag handler took the drag.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>The object that received the press (and will receive the release), or null.</summary>
    public SceneObject? PressObject { get; internal set; }

    /// <summary>The object that receives the drag events of this press, or null.</summary>
    public SceneObject? DragObject { get; internal set; }

    /// <summary>The graphic's object under the pointer when the event was raised, or null.</summary>
    public SceneObject? HitObject { get; internal set; }

    /// <summary>Whether a release over the press object still counts as a click (a begun drag cancels it).</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Unscaled time of the press.</summary>
    public float PressTime { get; internal set; }

    public override string ToString() => $"pointer {PointerId} at {Position} (pressed at {PressPosition})";
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>Receives the release of a press it took, wherever the pointer is then.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Receives a release over the same handler that took the press, with no drag in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>Told at the press that it may get the drag (a scroll view stops its motion here).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData eventData); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }

public interface IDragHandler { void OnDrag(PointerEventData eventData); }

public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>Receives the mouse wheel over it.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData eventData); }
