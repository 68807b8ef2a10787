/*
 * Drives an ExpandableListHandler over a ListScene and checks row heights, scroll offset and view
 * binding around an expand or collapse. The constructor sets up the list and steps once, so a test
 * starts with rows already bound; it then acts through the handler or through a row's view, steps
 * the host and compares. Expected offsets come from centring the changed row: its middle minus
 * half the viewport, 325, kept within the content's scroll range. The journal shared by the views
 * counts the callbacks they receive.
 */
using Polyfit.Engine.Core;
using Polyfit.Framework.Ui;

namespace Polyfit.Tests.Framework.Ui.Lists;

/// <summary>Twenty rows of 100 in a 650-high viewport; every animation takes half a second (four frames).</summary>
public sealed class ExpandableListTests : IDisposable
{
    private const int Frames = 4;

    private readonly UiTestHost host = new();
    private readonly RowJournal journal = new();
    private readonly ListScene scene;
    private readonly ExpandableListHandler<RowData> list;
    private readonly List<RowData> rows = RowData.Make(20);

    public ExpandableListTests()
    {
        scene = new ListScene(650f);
        var template = ListScene.Template();
        var item = template.AddComponent<TestItem>();
        // Set on the template before Setup, because the overrides in its copies dereference the
        // journal without a null check.
        item.journal = journal;
        list = new ExpandableListHandler<RowData>(rows, item, scene.Content, scene.Scroll, 0.5f);
        list.Setup();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private sealed class TestItem : ExpandableListItem<RowData>
    {
        [Setting] public RowJournal? journal;

        public RowData? Bound { get; private set; }

        public bool SetupExpanded { get; private set; }

        public override void Initialize(RowData data) => journal!.Initialized++;

        public override void Setup(RowData data, bool isExpanded)
        {
            Bound = data;
            SetupExpanded = isExpanded;
            journal!.Setups++;
        }

        public override void Collapsed() => journal!.Collapsed++;

        public override void Removed() => journal!.Removed++;

        public void AskToExpand(float extraHeight) => Expand(extraHeight);

        public void AskToCollapse() => Collapse();
    }

    /// <summary>
    /// Scroll offset of the content: 0 puts row 0 at the viewport's top, and larger values show
    /// rows further down.
    /// </summary>
    private float C => scene.Content.AnchoredPosition.Y;

    private float HeightOf(int row) => list.Placeholders[row].Rect.Height;

    /// <summary>
    /// A row's view is the single child of its placeholder. Any other child count yields null,
    /// which the tests read as a row without a view.
    /// </summary>
    private TestItem? ViewOf(int row) =>
        list.Placeholders[row].SceneObject.ChildCount == 1 ? list.Placeholders[row].SceneObject.GetChild(0).GetComponent<TestItem>() : null;

    private void Expand(int row, float extra)
    {
        // Steps through the whole animation, so on return the handler accepts another expand; a
        // call made while it runs would be ignored.
        list.ExpandListItem(row, extra);
        host.Step(Frames);
    }

    private void AssertViewsOnRowsInView()
    {
        // The expected rows come from world geometry, so the check does not rely on the handler's
        // own idea of what is showing.
        var inView = scene.RowsInView(list.Placeholders, rows.Count);
        Assert.Equal(inView, Enumerable.Range(0, rows.Count).Where(i => ViewOf(i) != null));
        foreach (var i in inView)
        {
            Assert.Same(rows[i], ViewOf(i)!.Bound);
        }
    }

    [Fact]
    public void Expand_GrowsTheRowAndCentresItWhileTheScrollViewIsOff()
    {
        list.ExpandListItem(2, 200f);

        Assert.True(list.IsExpandingOrCollapsing);
        Assert.False(scene.Scroll.Enabled);
        Assert.True(ViewOf(2)!.IsExpanded);
        host.Step(Frames);

        Assert.False(list.IsExpandingOrCollapsing);
        Assert.True(scene.Scroll.Enabled);
        Assert.Equal(300f, HeightOf(2));
        // Row 2 now spans 200 to 500; its middle, 350, less 325 gives 25.
        Assert.Equal(25f, C);
        Assert.Equal(2, list.ExpandedItemIndex);
        AssertViewsOnRowsInView();
    }

    [Fact]
    public void ExpandingWhileAnotherIsExpanded_ShrinksTheOldRowAndCentresTheNewOne()
    {
        Expand(2, 200f);

        list.ExpandListItem(5, 200f);
        Assert.False(ViewOf(2)!.IsExpanded);
        host.Step(Frames);

        Assert.Equal(100f, HeightOf(2));
        Assert.Equal(300f, HeightOf(5));
        Assert.Equal(5, list.ExpandedItemIndex);

        // Row 2 scrolled out of view before it finished shrinking, so no view was there to be told.
        Assert.Null(ViewOf(2));
        Assert.Equal(0, journal.Collapsed);

        // The scroll target already counted row 2 shrinking: row 5 ends up in the middle of the viewport.
        Assert.Equal(325f, C);
        var rowCentre = list.Placeholders[5].WorldBounds.Center.Y;
        Assert.Equal(scene.Scroll.Rect.WorldBounds.Center.Y, rowCentre, 3);
        Assert.False(list.IsExpandingOrCollapsing);
        Assert.True(scene.Scroll.Enabled);
        AssertViewsOnRowsInView();
    }

    [Fact]
    public void ExpandingTheLastRowNearTheEnd_ScrollsAtMostToTheEndOfTheGrownContent()
    {
        // 1350 is the furthest offset while 2000 of content sits in a 650 viewport.
        scene.ScrollTo(1350f);
        host.Step();

        Expand(19, 200f);

        Assert.Equal(2200f, scene.Content.Rect.Height);
        // Centring row 19, which spans 1900 to 2200, would need 1725, but the grown content allows
        // no more than 2200 - 650 = 1550.
        Assert.Equal(1550f, C);
        Assert.Equal(scene.Scroll.Rect.WorldBounds.YMin, list.Placeholders[19].WorldBounds.YMin, 3);
        AssertViewsOnRowsInView();
    }

    [Fact]
    public void ASecondExpandDuringTheAnimation_IsIgnored()
    {
        list.ExpandListItem(3, 200f);
        // One frame in, three frames of the first animation remain when the second request comes.
        host.Step();

        list.ExpandListItem(6, 200f);
        host.Step(Frames);

        Assert.Equal(3, list.ExpandedItemIndex);
        Assert.Equal(300f, HeightOf(3));
        Assert.Equal(100f, HeightOf(6));
    }

    [Fact]
    public void CollapsingARowThatIsNotExpanded_DoesNothing()
    {
        Expand(3, 200f);
        var c = C;

        list.CollapseListItem(4, false);
        host.Step(Frames);

        Assert.False(list.IsExpandingOrCollapsing);
        Assert.Equal(3, list.ExpandedItemIndex);
        Assert.Equal(300f, HeightOf(3));
        Assert.Equal(c, C);
        Assert.Equal(0, journal.Collapsed);
    }

    [Fact]
    public void CollapsingTheExpandedRow_ShrinksItBackAndTellsItsView()
    {
        Expand(3, 200f);
        var view = ViewOf(3)!;

        view.AskToCollapse();
        Assert.False(scene.Scroll.Enabled);
        host.Step(Frames);

        Assert.Equal(100f, HeightOf(3));
        Assert.Equal(-1, list.ExpandedItemIndex);
        Assert.Equal(1, journal.Collapsed);
        Assert.False(view.IsExpanded);
        Assert.True(scene.Scroll.Enabled);

        // Row 3 (300..400 again) is centred: the viewport runs from 25 to 675.
        Assert.Equal(25f, C);
        AssertViewsOnRowsInView();
    }

    [Fact]
    public void ARowTallerThanTheViewport_IsAlignedWithItsTopAtTheViewportsTop()
    {
        ViewOf(3)!.AskToExpand(900f);
        host.Step(Frames);

        Assert.Equal(1000f, HeightOf(3));
        // A 1000-high row cannot fit in 650, so the offset is the row's top, 300, and not the 475
        // that centring it would give.
        Assert.Equal(300f, C);
        Assert.Equal(scene.Scroll.Rect.WorldBounds.YMax, list.Placeholders[3].WorldBounds.YMax, 3);
        AssertViewsOnRowsInView();
    }

    [Fact]
    public void RowsBoundWhileExpanded_AreSetUpExpandedAndStretchedOverTheirPlaceholder()
    {
        Expand(3, 200f);

        // Row 3 was first bound while collapsed, so SetupExpanded turns true only through a new
        // binding, which Refresh forces.
        list.Refresh();

        var view = ViewOf(3)!;
        Assert.True(view.SetupExpanded);
        Assert.False(ViewOf(4)!.SetupExpanded);
        Assert.Equal(300f, view.RectT.Rect.Height);
        Assert.Equal(list.Placeholders[3].Rect.Width, view.RectT.Rect.Width);
    }

    [Fact]
    public void Reset_CollapsesEveryRowBackToTheTemplateHeight()
    {
        Expand(3, 200f);

        list.Reset();
        host.Step();

        Assert.Equal(-1, list.ExpandedItemIndex);
        Assert.All(list.Placeholders, p => Assert.Equal(100f, p.Rect.Height));
        Assert.Equal(2000f, scene.Content.Rect.Height);
        AssertViewsOnRowsInView();
    }
}
