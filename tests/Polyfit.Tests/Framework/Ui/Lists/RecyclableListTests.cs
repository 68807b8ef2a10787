/*
 * Checks that a RecyclableListHandler keeps item views on just the rows in the viewport and moves
 * them between rows as the content scrolls. Tests of the list start with Build, which makes the
 * scene, template and handler, sets the list up and steps one frame. They then scroll, drag or
 * swap the data, step again so that the handler can react, and often end in AssertConsistent. The
 * rows field must hold the same data as the handler, since the helpers count and compare against
 * it.
 */
using Polyfit.Engine.Core;
using Polyfit.Framework.Ui;

namespace Polyfit.Tests.Framework.Ui.Lists;

public sealed class RecyclableListTests : IDisposable
{
    private readonly UiTestHost host = new();
    private readonly RowJournal journal = new();
    /// <summary>
    /// Assigned by Build and not by a constructor, as row count and viewport height vary by test;
    /// ViewOf throws until Build has run.
    /// </summary>
    private ListScene scene = null!;
    private RecyclableListHandler<RowData> list = null!;
    private List<RowData> rows = [];

    public void Dispose() => host.Dispose();

    private sealed class TestRow : RecyclableListItem<RowData>
    {
        [Setting] public RowJournal? journal;

        public RowData? Bound { get; private set; }

        public override void Initialize(RowData data) => journal!.Initialized++;

        public override void Setup(RowData data)
        {
            Bound = data;
            journal!.Setups++;
        }

        public override void Removed()
        {
            // Clearing the row here means that a recycled view placed without a new Setup fails
            // the Same check in AssertConsistent.
            Bound = null;
            journal!.Removed++;
        }
    }

    private void Build(int rowCount, float viewportHeight = 650f, Action<RecyclableListHandler<RowData>>? beforeSetup = null)
    {
        scene = new ListScene(viewportHeight);
        var template = ListScene.Template();
        var row = template.AddComponent<TestRow>();
        row.journal = journal;
        rows = RowData.Make(rowCount);
        list = new RecyclableListHandler<RowData>(rows, row, scene.Content, scene.Scroll);
        // Runs between construction and Setup, so callbacks set here are in place before the first
        // views are created.
        beforeSetup?.Invoke(list);
        list.Setup();
        host.Step();
    }

    /// <summary>
    /// Exactly one child counts as a bound row. An empty placeholder gives null, and so would one
    /// with two views left on it.
    /// </summary>
    private TestRow? ViewOf(int row) =>
        list.Placeholders[row].SceneObject.ChildCount == 1 ? list.Placeholders[row].SceneObject.GetChild(0).GetComponent<TestRow>() : null;

    private List<int> BoundRows() =>
        Enumerable.Range(0, rows.Count).Where(i => ViewOf(i) != null).ToList();

    /// <summary>The views sit in exactly the rows in view, each showing its own row, and the window matches.</summary>
    private void AssertConsistent()
    {
        var inView = scene.RowsInView(list.Placeholders, rows.Count);
        // Fails in both directions: for a row in view without a view, and for a view left on a row
        // outside the viewport.
        Assert.Equal(inView, BoundRows());
        foreach (var i in inView)
        {
            var view = ViewOf(i)!;
            Assert.Same(rows[i], view.Bound);
            Assert.Equal(i, view.Index);
        }

        // With no row in view there is no first or last element to compare, so the window is left
        // unchecked here.
        if (inView.Count > 0)
        {
            Assert.Equal(inView[0], list.TopItemIndex);
            Assert.Equal(inView[^1], list.BottomItemIndex);
        }
    }

    [Fact]
    public void EmptyList_HasNoViewsAndAWindowOfZero()
    {
        Build(0);

        Assert.Equal(0, list.TopItemIndex);
        Assert.Equal(0, list.BottomItemIndex);
        Assert.Empty(list.Placeholders);
        Assert.Empty(list.ListItemPool.PoolObjects);
    }

    [Fact]
    public void HundredRowsWithSixAndAHalfInView_BindsRowsZeroToSix()
    {
        Build(100);

        Assert.Equal(100, list.Placeholders.Count);
        Assert.Equal(10000f, scene.Content.Rect.Height);
        // The position refers to the middle of the 100-high row, half a row below the content's
        // top.
        Assert.Equal(-50f, list.Placeholders[0].AnchoredPosition.Y);
        // The viewport covers 0 to 650, so row 6, at 600 to 700, is cut in half yet still needs a
        // view.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], BoundRows());
        Assert.Equal((0, 6), (list.TopItemIndex, list.BottomItemIndex));
        Assert.Equal(7, journal.Initialized);
        Assert.Equal(7, list.ListItemPool.PoolObjects.Count);
        Assert.All(list.Placeholders, p => Assert.Equal("list_item", p.SceneObject.Name));
        AssertConsistent();
    }

    [Fact]
    public void ScrollingDownOneRow_RecyclesRowZerosViewIntoRowSeven()
    {
        Build(100);
        var first = ViewOf(0)!;

        scene.ScrollTo(100f);
        host.Step();

        Assert.Null(ViewOf(0));
        // The viewport now spans 100 to 750: row 0 leaves as row 7 enters, so one view serves
        // both.
        Assert.Same(first, ViewOf(7));
        Assert.Equal((1, 7), (list.TopItemIndex, list.BottomItemIndex));
        Assert.Equal(7, journal.Initialized);
        Assert.Equal(1, journal.Removed);
        // Seven bindings from the build plus one for row 7; rows 1 to 6 keep theirs.
        Assert.Equal(8, journal.Setups);
        AssertConsistent();
    }

    /// <summary>
    /// 9350 is the end of the list, 10000 - 650, where half of row 93 still shows. 2345 reaches
    /// down to 2995, so rows 23 and 29 are both cut.
    /// </summary>
    [Theory]
    [InlineData(5000f, 50, 56)]
    [InlineData(9350f, 93, 99)]
    [InlineData(2345f, 23, 29)]
    public void AFarJump_RecyclesEverythingAndFindsTheNewWindow(float contentY, int top, int bottom)
    {
        Build(100);

        scene.ScrollTo(contentY);
        host.Step();

        Assert.Equal((top, bottom), (list.TopItemIndex, list.BottomItemIndex));
        // No old row overlaps the new window, yet the pool stays at seven because the views are
        // reused.
        Assert.Equal(7, list.ListItemPool.PoolObjects.Count);
        AssertConsistent();
    }

    [Fact]
    public void AFarJumpBack_WalksBackwardsToTheTop()
    {
        Build(100);
        scene.ScrollTo(5000f);
        host.Step();

        scene.ScrollTo(30f);
        host.Step();

        Assert.Equal((0, 6), (list.TopItemIndex, list.BottomItemIndex));
        AssertConsistent();
    }

    [Fact]
    public void DraggingTheContent_KeepsTheViewsOnTheRowsInView()
    {
        Build(100);
        System.Numerics.Vector2 centre = new(540f, 960f);

        host.Host.Drag(centre, centre + new System.Numerics.Vector2(0f, 250f), steps: 5);
        AssertConsistent();
        Assert.True(scene.Content.AnchoredPosition.Y > 150f, $"content at {scene.Content.AnchoredPosition.Y}");
        // The views are checked again 30 frames later, in case the content keeps moving after the
        // drag ends.
        host.Step(30);

        AssertConsistent();
        // A 650 viewport can touch eight rows at once, for example rows 0 to 7 at offset 75, so
        // eight views are enough at any offset.
        Assert.True(list.ListItemPool.PoolObjects.Count <= 8);
    }

    [Fact]
    public void ARowExactlyTouchingTheViewportsBottom_IsNotInView()
    {
        Build(100, viewportHeight: 600f);

        Assert.Equal([0, 1, 2, 3, 4, 5], BoundRows());

        // Row 6 begins at 600, right on the viewport's bottom edge; half a unit of scroll brings
        // it in while row 0 still shows 99.5.
        scene.ScrollTo(0.5f);
        host.Step();
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], BoundRows());
    }

    [Fact]
    public void FewerRows_DeactivateTheSparePlaceholdersAndRebindFromTheTop()
    {
        Build(100);
        scene.ScrollTo(2000f);
        host.Step();
        var fewer = RowData.Make(3, "new");
        // BoundRows and AssertConsistent read this field, so it has to change together with the
        // handler's data.
        rows = fewer;

        list.UpdateDataObjects(fewer);
        host.Step();

        Assert.Equal(0f, scene.Content.AnchoredPosition.Y);
        // Spare placeholders are kept but switched off: 100 exist, 3 are active, and the content
        // height of 300 counts just the active ones.
        Assert.Equal(100, list.Placeholders.Count);
        Assert.Equal(3, list.Placeholders.Count(p => p.SceneObject.ActiveSelf));
        Assert.Equal([0, 1, 2], BoundRows());
        Assert.Equal("new2", ViewOf(2)!.Bound!.Name);
        Assert.Equal(300f, scene.Content.Rect.Height);
        AssertConsistent();
    }

    [Fact]
    public void MoreRows_AddPlaceholdersOfTheTemplatesSize()
    {
        Build(5);
        var more = RowData.Make(12, "more");
        rows = more;

        list.UpdateDataObjects(more);
        host.Step();

        Assert.Equal(12, list.Placeholders.Count);
        Assert.All(list.Placeholders, p => Assert.Equal(100f, p.Rect.Height));
        Assert.Equal("list_item", list.Placeholders[11].SceneObject.Name);
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], BoundRows());
        AssertConsistent();
    }

    [Fact]
    public void Refresh_BindsTheShowingViewsAgainWithoutMovingAnything()
    {
        Build(100);
        rows[3].Name = "changed";
        var setups = journal.Setups;

        list.Refresh();

        // The count is what proves a new binding, one for each of the 7 showing views; the changed
        // name is visible through the shared RowData object either way.
        Assert.Equal(setups + 7, journal.Setups);
        Assert.Equal("changed", ViewOf(3)!.Bound!.Name);
        Assert.Equal(0, journal.Removed);
        Assert.Equal((0, 6), (list.TopItemIndex, list.BottomItemIndex));
    }

    [Fact]
    public void Clicks_ReachTheHandlerWithTheRowsData()
    {
        var clicked = new List<RowData>();
        var created = new List<RecyclableListItem<RowData>>();
        Build(100, beforeSetup: l =>
        {
            l.OnListItemClicked = clicked.Add;
            l.OnListItemCreated = created.Add;
        });

        ViewOf(4)!.UIButton!.Press();

        Assert.Equal([rows[4]], clicked);
        // The callback comes once per view created, not per row: 7 views serve the 100 rows.
        Assert.Equal(7, created.Count);
    }

    [Fact]
    public void Clicks_WithoutAHandlerCallback_OnlyWarn()
    {
        Build(10);

        ViewOf(1)!.UIButton!.Press();

        // The name at the end of the message, row, is the one ListScene gives its template object.
        Assert.Equal(["[ClickableListItem] OnListItemClicked has not been set on object row"], host.Logs.Warnings);
    }

    [Fact]
    public void AnItemWithoutAButton_LogsOnceWhenFirstActive()
    {
        var obj = UiTestHost.Obj("plain");
        obj.AddComponent<ClickableListItem>();

        // Three frames with a single error expected show that the message does not repeat on each
        // frame.
        host.Step(3);

        var error = Assert.Single(host.Logs.Errors);
        Assert.StartsWith("[ClickableListItem] There is no Button component", error);
    }
}
