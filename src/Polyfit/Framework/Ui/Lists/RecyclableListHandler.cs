using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;


namespace Polyfit.Framework.Ui;

/// <summary>
/// A long vertical list in a scroll view with item views only for the rows in view. Owned by the screen that
/// shows it: construct, set the callbacks, <see cref="ListHandlerBase{T, TItem}.Setup"/>; later
/// <see cref="UpdateDataObjects"/> and <see cref="Refresh"/>.
/// </summary>
public class RecyclableListHandler<T> : ListHandlerBase<T, RecyclableListItem<T>>
    where T : class
{
    public RecyclableListHandler(List<T> dataObjects, RecyclableListItem<T> listItemTemplate, RectTransform listContainer, ScrollView listScrollRect)
        : base(dataObjects, listItemTemplate, listContainer, listScrollRect)
    {
    }

    /// <summary>Called once for each item view the pool creates.</summary>
    public Action<RecyclableListItem<T>>? OnListItemCreated { get; set; }

    /// <summary>Called with the row's data when a row is clicked.</summary>
    public Action<T>? OnListItemClicked { get; set; }

    public void UpdateDataObjects(List<T> newDataObjects) => ReplaceRows(newDataObjects);

    /// <summary>Binds every showing view to its row again, without moving anything.</summary>
    public void Refresh()
    {
        if (TopItemIndex < 0)
        {
            return;
        }

        for (var i = TopItemIndex; i <= BottomItemIndex && i < Placeholders.Count; i++)
        {
            var view = ViewIn(Placeholders[i]);
            if (view != null && i < Rows.Count)
            {
                view.Setup(Rows[i]);
            }
        }
    }

    protected override void AddListItem(int index, RectTransform placeholder, bool addingOnTop)
    {
        _ = addingOnTop;
        var view = ListItemPool.GetObject<RecyclableListItem<T>>(placeholder.SceneObject, out var instantiated);
        if (view == null)
        {
            return;
        }

        var data = Rows[index];
        view.Index = index;
        if (OnListItemClicked != null)
        {
            view.Data = data;
            view.OnListItemClicked = OnItemClicked;
        }

        if (instantiated)
        {
            OnListItemCreated?.Invoke(view);
            view.Initialize(data);
        }

        view.Setup(data);
    }

    protected override void RemoveListItem(RectTransform placeholder)
    {
        if (ReturnToPool(placeholder, out var view))
        {
            view?.Removed();
        }
    }

    private void OnItemClicked(int index, object? dataObject)
    {
        _ = index;
        if (dataObject is T data)
        {
            OnListItemClicked?.Invoke(data);
        }
    }
}
