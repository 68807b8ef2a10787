using System.Numerics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Hosts;
using Polyfit.Engine.Tests.Core;
using Polyfit.Engine.Ui;

namespace Polyfit.Engine.Tests.Ui;

/// <summary>A headless engine with one canvas at the reference size, so canvas units are screen pixels.</summary>
public sealed class UiFixture : IDisposable
{
    private readonly EngineFixture engine = new();

    public UiFixture()
    {
        Canvas = new SceneObject("canvas");
        Canvas.AddComponent<Canvas>();
        Host.Runtime.Ui.Layout();
    }

    public HeadlessHost Host => engine.Host;
    public SceneObject Canvas { get; }
    public PointerRouter Pointers => Host.Runtime.Ui.Pointers;

    /// <summary>An object covering [x, x+w] × [y, y+h] of its parent's rectangle, measured from the parent's bottom-left.</summary>
    public static SceneObject Box(string name, SceneObject parent, float x, float y, float w, float h)
    {
        var o = new SceneObject(name, parent);
        o.Rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        o.Rect.Pivot = Vector2.Zero;
        o.Rect.AnchoredPosition = new Vector2(x, y);
        o.Rect.SizeDelta = new Vector2(w, h);
        return o;
    }

    /// <summary>A box with an image (a hit target).</summary>
    public static SceneObject ImageBox(string name, SceneObject parent, float x, float y, float w, float h)
    {
        var o = Box(name, parent, x, y, w, h);
        o.AddComponent<Image>();
        return o;
    }

    public void Dispose() => engine.Dispose();
}

/// <summary>Records the pointer events it receives as "name:Event".</summary>
public sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public List<string> Journal { get; set; } = [];
    /// <summary>Copies of the event data as each event arrived (the router reuses one object per pointer).</summary>
    public List<Snapshot> Events { get; } = [];

    public readonly record struct Snapshot(int PointerId, Vector2 Position, Vector2 Delta, Vector2 PressPosition, Vector2 ScrollDelta);

    private void Note(string e, PointerEventData d)
    {
        Journal.Add($"{Name}:{e}");
        Events.Add(new Snapshot(d.PointerId, d.Position, d.Delta, d.PressPosition, d.ScrollDelta));
    }

    public void OnPointerDown(PointerEventData eventData) => Note("Down", eventData);
    public void OnPointerUp(PointerEventData eventData) => Note("Up", eventData);
    public void OnPointerClick(PointerEventData eventData) => Note("Click", eventData);
    public void OnBeginDrag(PointerEventData eventData) => Note("BeginDrag", eventData);
    public void OnDrag(PointerEventData eventData) => Note("Drag", eventData);
    public void OnEndDrag(PointerEventData eventData) => Note("EndDrag", eventData);
    public void OnScroll(PointerEventData eventData) => Note("Scroll", eventData);
}
