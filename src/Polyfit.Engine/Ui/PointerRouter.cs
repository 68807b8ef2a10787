using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;

namespace Polyfit.Engine.Ui;

/// <summary>
/// Turns the raw pointers of each frame into pointer events. The hit is the last-drawn graphic under the point
/// that is a hit target, active, inside every mask above it and under no group fade with input blocking off.
/// Each event goes to the nearest object from the hit upwards with an enabled component that handles it.
/// A press fixes the objects for the rest of that pointer's gesture: up goes to the object that took the
/// press, drags to the nearest drag handler above the pressed graphic. A drag begins once the pointer is
/// <see cref="DragThreshold"/> pixels from its press; it cancels the click and, when another object took the
/// press, that object gets its up at once. Every pointer id has its own gesture.
/// </summary>
public sealed class PointerRouter
{
    private sealed class Tracked
    {
        public readonly PointerEventData Data = new();
        public bool Down;
        public bool Seen;
        public SceneObject? ClickHandler;
    }

    private readonly SceneGraph runtime;
    private readonly UiSystem ui;
    private readonly Dictionary<int, Tracked> pointers = [];
    private readonly List<int> gone = [];
    private readonly PointerEventData wheel = new() { PointerId = -1 };

    internal PointerRouter(SceneGraph runtime, UiSystem ui)
    {
        this.runtime = runtime;
        this.ui = ui;
    }

    /// <summary>Distance in screen pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The event data of a pointer currently known, or null.</summary>
    public PointerEventData? GetPointer(int id) => pointers.TryGetValue(id, out var t) ? t.Data : null;

    /// <summary>True while any pointer is pressed.</summary>
    public bool AnyPressed
    {
        get
        {
            foreach (var (_, t) in pointers)
            {
                if (t.Down)
                {
                    return true;
                }
            }

            return false;
        }
    }

    internal void Process(InputState input)
    {
        foreach (var (_, t) in pointers)
        {
            t.Seen = false;
        }

        var list = input.Pointers;
        for (var i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (!pointers.TryGetValue(p.Id, out var t))
            {
                t = new Tracked();
                t.Data.PointerId = p.Id;
                t.Data.Position = p.Position;
                pointers[p.Id] = t;
            }
            t.Seen = true;
            if (p.Down && !t.Down)
            {
                Press(t, p.Position);
            }
            else if (p.Down)
            {
                Move(t, p.Position);
            }
            else if (t.Down)
            {
                Release(t, p.Position);
            }
            else
            {
                t.Data.Delta = p.Position - t.Data.Position;
                t.Data.Position = p.Position;
            }
        }
        gone.Clear();
        foreach (var (id, t) in pointers)
        {
            if (!t.Seen)
            {
                gone.Add(id);
            }
        }

        foreach (var id in gone)
        {
            var t = pointers[id];
            if (t.Down)
            {
                Release(t, t.Data.Position);
            }

            pointers.Remove(id);
        }
        if (input.Scroll != Vector2.Zero)
        {
            Scroll(input.HoverPosition, input.Scroll);
        }
    }

    private void Press(Tracked t, Vector2 position)
    {
        var d = t.Data;
        t.Down = true;
        d.IsPressed = true;
        d.Delta = Vector2.Zero;
        d.Position = position;
        d.PressPosition = position;
        d.PressTime = (float)runtime.Clock.UnscaledTime;
        d.IsDragging = false;
        d.EligibleForClick = true;
        var hit = Raycast(position);
        d.HitObject = hit;
        var pressed = Execute<IPointerDownHandler>(hit, d, static (h, e) => h.OnPointerDown(e));
        t.ClickHandler = FindHandler<IPointerClickHandler>(hit);
        d.PressObject = pressed ?? t.ClickHandler;
        d.DragObject = FindHandler<IDragHandler>(hit);
        if (d.DragObject != null)
        {
            Send<IInitializePotentialDragHandler>(d.DragObject, d, static (h, e) => h.OnInitializePotentialDrag(e));
        }
    }

    private void Move(Tracked t, Vector2 position)
    {
        var d = t.Data;
        d.Delta = position - d.Position;
        d.Position = position;
        if (d.Delta == Vector2.Zero || d.DragObject == null)
        {
            return;
        }

        var threshold = DragThreshold * ui.WindowScale; // a finger's or mouse's way, the same on every display
        if (!d.IsDragging && Vector2.DistanceSquared(d.PressPosition, position) >= threshold * threshold)
        {
            d.IsDragging = true;
            d.EligibleForClick = false;
            Send<IBeginDragHandler>(d.DragObject, d, static (h, e) => h.OnBeginDrag(e));
            if (d.PressObject != null && d.PressObject != d.DragObject)
            {
                Send<IPointerUpHandler>(d.PressObject, d, static (h, e) => h.OnPointerUp(e));
                d.PressObject = null;
            }
        }
        if (d.IsDragging && d.DragObject != null)
        {
            Send<IDragHandler>(d.DragObject, d, static (h, e) => h.OnDrag(e));
        }
    }

    private void Release(Tracked t, Vector2 position)
    {
        var d = t.Data;
        if (position != d.Position)
        {
            Move(t, position);
        }

        t.Down = false;
        d.IsPressed = false;
        var hit = Raycast(position);
        d.HitObject = hit;
        if (d.PressObject != null)
        {
            Send<IPointerUpHandler>(d.PressObject, d, static (h, e) => h.OnPointerUp(e));
        }

        if (d.EligibleForClick && t.ClickHandler != null && FindHandler<IPointerClickHandler>(hit) == t.ClickHandler)
        {
            Send<IPointerClickHandler>(t.ClickHandler, d, static (h, e) => h.OnPointerClick(e));
        }

        if (d.IsDragging && d.DragObject != null)
        {
            Send<IEndDragHandler>(d.DragObject, d, static (h, e) => h.OnEndDrag(e));
        }

        d.IsDragging = false;
        d.PressObject = null;
        d.DragObject = null;
        t.ClickHandler = null;
    }

    private void Scroll(Vector2 position, Vector2 delta)
    {
        wheel.Position = position;
        wheel.ScrollDelta = delta;
        wheel.Delta = Vector2.Zero;
        var hit = Raycast(position);
        wheel.HitObject = hit;
        Execute<IScrollHandler>(hit, wheel, static (h, e) => h.OnScroll(e));
    }

    /// <summary>The object of the topmost graphic hit at a screen point, or null.</summary>
    public SceneObject? Raycast(Vector2 screenPoint) => ui.Raycast(screenPoint);

    /// <summary>The nearest object from <paramref name="start"/> upwards with an enabled component implementing T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
        {
            if (HasHandler<T>(o))
            {
                return o;
            }
        }

        return null;
    }

    private static bool HasHandler<T>(SceneObject o) where T : class
    {
        if (!o.ActiveInHierarchy)
        {
            return false;
        }

        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T && comps[i].IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    private static SceneObject? Execute<T>(SceneObject? start, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target != null)
        {
            Send(target, data, call);
        }

        return target;
    }

    // Calls every enabled handler of T on the object (in component order); a failing handler is logged.
    private static void Send<T>(SceneObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (!target.ActiveInHierarchy)
        {
            return;
        }

        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !comps[i].IsActiveAndEnabled)
            {
                continue;
            }

            try
            { call(handler, data); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"[{comps[i].GetType().Name}] {typeof(T).Name} failed on {target.Name}: {e}");
            }
        }
    }
}
