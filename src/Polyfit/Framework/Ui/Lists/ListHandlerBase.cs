using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Core;

namespace Polyfit.Framework.Ui;

/// <summary>
/// The walk shared by the recycling lists: one empty placeholder rectangle per row gives the scroll view's
/// content its full height, and real item views live only in the placeholders that overlap the viewport. As the
/// content scrolls, views that leave the viewport go back to a pool and rows coming into view get one.
/// The list container stacks the placeholders from its top, each with its pivot at its vertical centre.
/// </summary>
public abstract class ListHandlerBase<T, TItem>
    where T : class
    where TItem : Component
{
    private readonly List<RectTransform> listItemPlaceholders = [];
    private List<T> dataObjects;
    private bool subscribed;

    protected ListHandlerBase(List<T> dataObjects, TItem listItemTemplate, RectTransform listContainer, ScrollView listScrollRect)
    {
        this.dataObjects = dataObjects ?? [];
        ListItemTemplate = listItemTemplate;
        ListContainer = listContainer;
        ListScrollRect = listScrollRect;
        var poolContainer = ObjectPool.CreatePoolContainer(listContainer.SceneObject, "pool_container");
        ListItemPool = new ObjectPool(listItemTemplate.SceneObject, 0, poolContainer, ObjectPool.PoolBehaviour.SceneObject);
    }

    public IReadOnlyList<T> DataObjects => dataObjects;

    public TItem ListItemTemplate { get; }

    public RectTransform ListContainer { get; }

    public ScrollView ListScrollRect { get; }

    public ObjectPool ListItemPool { get; }

    /// <summary>Placeholder i stands for row i; spares beyond the row count stay inactive.</summary>
    public IReadOnlyList<RectTransform> Placeholders => listItemPlaceholders;

    /// <summary>First row that holds an item view.</summary>
    public int TopItemIndex { get; protected set; }

    /// <summary>Last row that holds an item view (inclusive).</summary>
    public int BottomItemIndex { get; protected set; }

    /// <summary>The template's size relative to its anchors; its height is a row's height.</summary>
    protected System.Numerics.Vector2 ListItemSize => ListItemTemplate.SceneObject.Rect.SizeDelta;

    protected List<T> Rows => dataObjects;

    protected List<RectTransform> PlaceholderList => listItemPlaceholders;

    /// <summary>Call once, after setting the callbacks: hooks the scroll event, makes the placeholders and fills the view.</summary>
    public void Setup()
    {
        if (!subscribed)
        {
            ListScrollRect.onValueChanged.AddListener(OnListScrolled);
            subscribed = true;
        }

        SyncPlaceholdersObjects();
        LayoutRebuilder.ForceRebuildImmediate(ListContainer);
        Reset();
    }

    /// <summary>Scrolls to the top and rebuilds the visible items.</summary>
    public virtual void Reset()
    {
        ListContainer.AnchoredPosition = System.Numerics.Vector2.Zero;
        foreach (var placeholder in listItemPlaceholders)
        {
            RemoveListItem(placeholder);
        }

        BeforeResetLayout();
        LayoutRebuilder.ForceRebuildImmediate(ListContainer);
        UpdateList(true);
    }

    /// <summary>Replaces the rows, resizes the placeholder set and starts again from the top.</summary>
    protected void ReplaceRows(List<T> newDataObjects)
    {
        dataObjects = newDataObjects ?? [];
        SyncPlaceholdersObjects();
        Reset();
    }

    /// <summary>Lets a subclass settle placeholder sizes after the views are gone and before the layout pass.</summary>
    protected virtual void BeforeResetLayout()
    {
    }

    protected abstract void AddListItem(int index, RectTransform placeholder, bool addingOnTop);

    /// <summary>Hands the placeholder's view back to the pool and tells it so.</summary>
    protected abstract void RemoveListItem(RectTransform placeholder);

    /// <summary>The view a placeholder holds when it holds exactly one child, else none.</summary>
    protected TItem? ViewIn(RectTransform placeholder) =>
        placeholder.SceneObject.ChildCount == 1 ? placeholder.SceneObject.GetChild(0).GetComponent<TItem>() : null;

    protected bool ReturnToPool(RectTransform placeholder, out TItem? view)
    {
        view = null;
        if (placeholder.SceneObject.ChildCount != 1)
        {
            return false;
        }

        var child = placeholder.SceneObject.GetChild(0);
        view = child.GetComponent<TItem>();
        ObjectPool.ReturnObjectToPool(child);
        return true;
    }

    protected void SyncPlaceholdersObjects()
    {
        var n = dataObjects.Count;
        for (var i = 0; i < n && i < listItemPlaceholders.Count; i++)
        {
            listItemPlaceholders[i].SceneObject.SetActive(true);
        }

        while (listItemPlaceholders.Count < n)
        {
            var obj = new SceneObject("list_item", ListContainer.SceneObject);
            obj.Rect.SizeDelta = ListItemSize;
            listItemPlaceholders.Add(obj.Rect);
        }

        for (var i = n; i < listItemPlaceholders.Count; i++)
        {
            listItemPlaceholders[i].SceneObject.SetActive(false);
        }
    }

    protected void UpdateList(bool reset)
    {
        if (reset)
        {
            TopItemIndex = 0;
            BottomItemIndex = FillList(0, 1);
            return;
        }

        RecycleList();
        TopItemIndex = FillList(TopItemIndex, -1);
        BottomItemIndex = FillList(BottomItemIndex, 1);
    }

    /// <summary>Binds the consecutive visible rows from a start row in one direction; returns the last one.</summary>
    private int FillList(int startIndex, int indexInc)
    {
        if (startIndex < 0)
        {
            return startIndex;
        }

        var last = startIndex;
        var count = Math.Min(dataObjects.Count, listItemPlaceholders.Count);
        for (var i = startIndex; i >= 0 && i < count && IsVisible(i, listItemPlaceholders[i]); i += indexInc)
        {
            var placeholder = listItemPlaceholders[i];
            if (placeholder.SceneObject.ChildCount == 0)
            {
                AddListItem(i, placeholder, indexInc == -1);
            }

            last = i;
        }

        return last;
    }

    /// <summary>A row is visible when one unit of it overlaps the viewport (strictly).</summary>
    protected bool IsVisible(int index, RectTransform placeholder)
    {
        _ = index;
        var y = placeholder.AnchoredPosition.Y;
        var h = placeholder.Rect.Height;
        var c = ListContainer.AnchoredPosition.Y;
        var v = ViewportHeight;
        return -y - (h / 2f) < c + v && -y + (h / 2f) > c;
    }

    protected float ViewportHeight => (ListScrollRect.Viewport ?? ListScrollRect.Rect).Rect.Height;

    private void RecycleList()
    {
        if (listItemPlaceholders.Count == 0)
        {
            return;
        }

        var top = TopItemIndex;
        var bottom = BottomItemIndex;
        for (var i = top; i <= bottom && i < listItemPlaceholders.Count; i++)
        {
            if (IsVisible(i, listItemPlaceholders[i]))
            {
                break;
            }

            if (listItemPlaceholders[i].SceneObject.ChildCount > 0)
            {
                RemoveListItem(listItemPlaceholders[i]);
                TopItemIndex++;
            }
        }

        for (var i = bottom; i >= TopItemIndex && i >= 0; i--)
        {
            if (i < listItemPlaceholders.Count && IsVisible(i, listItemPlaceholders[i]))
            {
                break;
            }

            if (i < listItemPlaceholders.Count && listItemPlaceholders[i].SceneObject.ChildCount > 0)
            {
                RemoveListItem(listItemPlaceholders[i]);
                BottomItemIndex--;
            }
        }

        if (TopItemIndex <= BottomItemIndex)
        {
            return;
        }

        // Every view went back: the content jumped past the whole window in one event. Walk from the old window
        // in the direction of the jump to the first visible row.
        var count = Math.Min(dataObjects.Count, listItemPlaceholders.Count);
        var start = TopItemIndex < count ? TopItemIndex : BottomItemIndex;
        if (start < 0 || start >= count)
        {
            return;
        }

        var c = ListContainer.AnchoredPosition.Y;
        var forwards = c > -listItemPlaceholders[start].AnchoredPosition.Y;
        var step = forwards ? 1 : -1;
        for (var i = start; i >= 0 && i < count; i += step)
        {
            if (IsVisible(i, listItemPlaceholders[i]))
            {
                TopItemIndex = i;
                BottomItemIndex = i;
                return;
            }
        }
    }

    private void OnListScrolled(System.Numerics.Vector2 position) => UpdateList(false);
}
