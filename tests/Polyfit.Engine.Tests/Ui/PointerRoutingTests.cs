/*
 * Drives a UI canvas through a headless host with simulated presses, moves, releases and wheel
 * turns, and checks which scene objects receive the resulting events and in what order. Probes
 * write entries such as "panel:Down" to a journal shared within a test, so its order is the order
 * of delivery across objects. Input set on the host takes effect when a frame runs, so tests that
 * set the pointer by hand follow each change with Step. Two small components stand in where a
 * probe would handle too much: one that takes only drags and one that throws on a press.
 */
using System.Numerics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;

namespace Polyfit.Engine.Tests.Ui;

public class PointerRoutingTests
{
    /// <summary>
    /// The caller owns the journal and may pass the same list to several probes, which is how the
    /// order between two objects becomes visible.
    /// </summary>
    private static PointerProbe Probe(SceneObject o, List<string> journal)
    {
        var p = o.AddComponent<PointerProbe>();
        p.Journal = journal;
        return p;
    }

    [Fact]
    public void EventsBubbleToTheNearestHandler_AndATapClicks()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        var panel = UiFixture.Box("panel", f.Canvas, 0, 0, 300, 300);
        Probe(panel, journal);
        // The icon is the topmost graphic at (20, 20), so the press has to climb to the panel to
        // find a handler.
        UiFixture.ImageBox("icon", panel, 10, 10, 50, 50); // a graphic without handlers
        f.Host.Click(new Vector2(20, 20), id: 3);
        Assert.Equal(["panel:Down", "panel:Up", "panel:Click"], journal);
        var e = panel.GetComponent<PointerProbe>()!.Events[0];
        Assert.Equal(3, e.PointerId);
        Assert.Equal(new Vector2(20, 20), e.PressPosition);
    }

    /// <summary>
    /// The pointer ends over b, yet b's probe stays silent: drag and up events follow the press,
    /// not the object under the pointer.
    /// </summary>
    [Fact]
    public void Drag_AndUpGoToTheObjectThatTookThePress()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        var a = UiFixture.ImageBox("a", f.Canvas, 0, 0, 100, 100);
        var b = UiFixture.ImageBox("b", f.Canvas, 200, 0, 100, 100);
        Probe(a, journal);
        Probe(b, journal);
        // Four steps over 200 px put the pointer at x = 100, 150, 200 and 250. The first crosses
        // the threshold and yields both BeginDrag and Drag, so there are four Drag entries. Index
        // 3 of the events is the second of them, from 100 to 150, hence its delta of 50.
        f.Host.Drag(new Vector2(50, 50), new Vector2(250, 50), steps: 4);
        Assert.Equal(["a:Down", "a:BeginDrag", "a:Drag", "a:Drag", "a:Drag", "a:Drag", "a:Up", "a:EndDrag"], journal);
        var events = a.GetComponent<PointerProbe>()!.Events;
        Assert.Equal(new Vector2(100, 50), events[1].Position);   // begin drag at the first step past the threshold
        Assert.Equal(new Vector2(50, 0), events[3].Delta);
        Assert.Equal(new Vector2(50, 50), events[^1].PressPosition);
    }

    /// <summary>
    /// The two distances sit on either side of the limit: 9.9 px is still a click, while exactly 10
    /// px already drags, so the comparison includes the limit.
    /// </summary>
    [Theory]
    [InlineData(9.9f, false)]
    [InlineData(10f, true)]
    public void ADragBeginsAtTheThreshold_AndCancelsTheClick(float distance, bool drags)
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        var row = UiFixture.ImageBox("row", f.Canvas, 0, 0, 300, 100);
        Probe(row, journal);
        var start = new Vector2(100, 50);
        f.Host.PointerDown(start);
        f.Host.Step();
        f.Host.PointerMove(start + new Vector2(0, distance));
        f.Host.Step();
        f.Host.PointerUp(start + new Vector2(0, distance));
        f.Host.Step();
        string[] expected = drags
            ? ["row:Down", "row:BeginDrag", "row:Drag", "row:Up", "row:EndDrag"]
            : ["row:Down", "row:Up", "row:Click"];
        Assert.Equal(expected, journal);
    }

    /// <summary>
    /// The press and the drag find different handlers here. The button on the row takes the press,
    /// but has no part in the drag, which bubbles up to the list.
    /// </summary>
    [Fact]
    public void ADragTakenByAParentLiftsThePressOfTheChild_WithoutAClick()
    {
        using var f = new UiFixture();
        var list = UiFixture.ImageBox("list", f.Canvas, 0, 0, 300, 600);
        var dragJournal = new List<string>();
        list.AddComponent<DragOnly>().Journal = dragJournal;
        var row = UiFixture.ImageBox("row", list, 0, 0, 300, 100);
        var button = row.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        f.Host.PointerDown(new Vector2(100, 50));
        f.Host.Step();
        Assert.True(button.IsPressed);
        f.Host.PointerMove(new Vector2(100, 80));
        f.Host.Step();
        Assert.False(button.IsPressed); // the list took the drag: the row's press ended
        // Going back to the press point puts the release over the button again, so a missing click
        // can only come from the drag having ended the press. This move is also the second "Drag"
        // in the journal.
        f.Host.PointerMove(new Vector2(100, 50));
        f.Host.Step();
        f.Host.PointerUp(new Vector2(100, 50));
        f.Host.Step();
        Assert.Equal(0, clicks);
        Assert.Equal(["Begin", "Drag", "Drag", "End"], dragJournal);

        // A fresh press on the same button must click, which shows that the cancelled gesture
        // leaves nothing behind.
        f.Host.Click(new Vector2(100, 50));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ReleaseOutsideThePressedObjectIsAnUp_WithoutAClick()
    {
        using var f = new UiFixture();
        var button = UiFixture.ImageBox("button", f.Canvas, 0, 0, 100, 100).AddComponent<Button>();
        UiFixture.ImageBox("other", f.Canvas, 200, 0, 100, 100);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        f.Host.PointerDown(new Vector2(50, 50));
        f.Host.Step();
        // With no frame between the move and the release, the router sees both at once and has to
        // compare the release position with the pressed object before it decides on a click.
        f.Host.Runtime.Input.SetPointer(0, new Vector2(250, 50), false); // jump and release in one frame
        f.Host.Step();
        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
    }

    /// <summary>
    /// Pointer 0 stays down while pointer 1 runs through a complete drag. Pointer 0 then moves 30
    /// px and must still begin its own drag from its own press point at (100, 100).
    /// </summary>
    [Fact]
    public void ASecondPointerHasItsOwnGesture()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        var board = UiFixture.ImageBox("board", f.Canvas, 0, 0, 500, 500);
        var probe = Probe(board, journal);

        f.Host.PointerDown(new Vector2(100, 100), id: 0);
        f.Host.Step();
        f.Host.PointerDown(new Vector2(300, 300), id: 1);
        f.Host.Step();
        f.Host.PointerMove(new Vector2(300, 350), id: 1);
        f.Host.Step();
        f.Host.PointerUp(new Vector2(300, 350), id: 1);
        f.Host.Step();
        // The up of pointer 1 was handled in the frame before, so removing it now adds no second
        // release to the journal.
        f.Host.Runtime.Input.RemovePointer(1);
        f.Host.PointerMove(new Vector2(100, 130), id: 0);
        f.Host.Step();
        f.Host.PointerUp(new Vector2(100, 130), id: 0);
        f.Host.Step();

        // Journal and events grow in step, so Zip pairs them by index. Cutting the five letters of
        // "board" leaves ":Down", which becomes "0:Down" with the pointer's id in front.
        var byPointer = journal.Zip(probe.Events, (j, e) => $"{e.PointerId}{j[5..]}").ToList();
        Assert.Equal(["0:Down", "1:Down", "1:BeginDrag", "1:Drag", "1:Up", "1:EndDrag", "0:BeginDrag", "0:Drag", "0:Up", "0:EndDrag"], byPointer);
    }

    /// <summary>
    /// Removal counts as a release at the last known position. That is still over the pressed
    /// object here, so a click follows the up, and the router then forgets the pointer.
    /// </summary>
    [Fact]
    public void APointerThatVanishes_WhileDownIsReleased()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        Probe(UiFixture.ImageBox("a", f.Canvas, 0, 0, 100, 100), journal);
        f.Host.PointerDown(new Vector2(50, 50), id: 7);
        f.Host.Step();
        f.Host.Runtime.Input.RemovePointer(7);
        f.Host.Step();
        Assert.Equal(["a:Down", "a:Up", "a:Click"], journal);
        Assert.Null(f.Pointers.GetPointer(7));
    }

    [Fact]
    public void WheelGoesToTheScrollHandlerUnderTheHoverPoint()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        var a = UiFixture.ImageBox("a", f.Canvas, 0, 0, 100, 100);
        var probe = Probe(a, journal);
        f.Host.Scroll(new Vector2(50, 50), new Vector2(0, 2));
        f.Host.Step();
        // Nothing lies under (500, 500), so this turn of the wheel reaches no handler and the
        // journal keeps its single entry.
        f.Host.Scroll(new Vector2(500, 500), new Vector2(0, 2));
        f.Host.Step();
        Assert.Equal(["a:Scroll"], journal);
        Assert.Equal(new Vector2(0, 2), probe.Events[0].ScrollDelta);
    }

    /// <summary>
    /// The exception from the first click must stay inside the router. If it escaped, the test
    /// would end there, and if it left the router in a broken state, the second click would not
    /// count.
    /// </summary>
    [Fact]
    public void AFailingHandlerIsLogged_AndTheRouterCarriesOn()
    {
        using var f = new UiFixture();
        using var errors = new LogCapture();
        UiFixture.ImageBox("bad", f.Canvas, 0, 0, 100, 100).AddComponent<Throwing>();
        var button = UiFixture.ImageBox("good", f.Canvas, 200, 0, 100, 100).AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        f.Host.Click(new Vector2(50, 50));
        f.Host.Click(new Vector2(250, 50));
        Assert.Equal(1, clicks);
        // The log line starts with the name of the component type that threw, which tells a reader
        // of the log where to look.
        Assert.Contains(errors.Errors, e => e.StartsWith("[Throwing]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Has no down, up or click handler, so a press on a child does not stop here while a drag
    /// does. Tests replace the journal with their own list.
    /// </summary>
    private sealed class DragOnly : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Journal { get; set; } = [];
        public void OnBeginDrag(PointerEventData eventData) => Journal.Add("Begin");
        public void OnDrag(PointerEventData eventData) => Journal.Add("Drag");
        public void OnEndDrag(PointerEventData eventData) => Journal.Add("End");
    }

    private sealed class Throwing : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData eventData) => throw new InvalidOperationException("boom");
    }
}
