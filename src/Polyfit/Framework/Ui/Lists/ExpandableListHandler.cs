using System.Collections;
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Core;

namespace Polyfit.Framework.Ui;

/// <summary>
/// The recycling list with one row at a time that can grow taller and shrink back. The growth is animated, the
/// list scrolls so that the row ends up centred in the viewport (a row taller than the viewport is aligned at
/// its top), and the visible rows are kept up to date while the heights change. The rows are fixed after Setup.
/// </summary>
public class ExpandableListHandler<T> : ListHandlerBase<T, ExpandableListItem<T>>
    where T : class
{
    private readonly float expandAnimDuration;
    private int expandedItemIndex = -1;
    private float expandedHeight;

    public ExpandableListHandler(List<T> dataObjects, ExpandableListItem<T> listItemTemplate, RectTransform listContainer, ScrollView listScrollRect, float expandAnimDuration)
        : base(dataObjects, listItemTemplate, listContainer, listScrollRect) => this.expandAnimDuration = expandAnimDuration;

    /// <summary>Called once per newly created item view.</summary>
    public Action<ExpandableListItem<T>>? OnItemCreated { get; set; }

    /// <summary>True while an expand or collapse animation runs; requests are ignored meanwhile.</summary>
    public bool IsExpandingOrCollapsing { get; private set; }

    /// <summary>The expanded row, −1 for none.</summary>
    public int ExpandedItemIndex => expandedItemIndex;

    public float ExpandedHeight => expandedHeight;

    private float CollapsedHeight => ListItemSize.Y;

    public override void Reset()
    {
        expandedItemIndex = -1;
        base.Reset();
    }

    /// <summary>Binds every showing view again with its expanded flag.</summary>
    public void Refresh()
    {
        for (var i = TopItemIndex; i >= 0 && i <= BottomItemIndex && i < Placeholders.Count; i++)
        {
            var view = ViewIn(Placeholders[i]);
            if (view != null)
            {
                view.IsExpanded = i == expandedItemIndex;
                view.Setup(Rows[i], view.IsExpanded);
            }
        }
    }

    public void ExpandListItem(int index, float extraHeight)
    {
        if (IsExpandingOrCollapsing || index < 0 || index >= Placeholders.Count)
        {
            return;
        }

        if (expandedItemIndex != -1 && expandedItemIndex != index)
        {
            CollapseListItem(expandedItemIndex, true);
        }

        IsExpandingOrCollapsing = true;
        var placeholder = Placeholders[index];
        var target = CollapsedHeight + extraHeight;
        ScrollToMiddle(placeholder, target, index);
        expandedItemIndex = index;
        expandedHeight = target;

        var anim = UIAnimation.Height(placeholder, target, expandAnimDuration);
        StopScrolling();
        anim.OnAnimationFinished += _ => EndAnimation();
        PlayAnimation(anim);
        RoutineStarter.Start(UpdateListWhileAnimating());

        var view = ViewIn(placeholder);
        if (view != null)
        {
            view.IsExpanded = true;
        }
    }

    public void CollapseListItem(int index, bool isExpandingNewItem)
    {
        if (IsExpandingOrCollapsing || index != expandedItemIndex || index < 0 || index >= Placeholders.Count)
        {
            return;
        }

        IsExpandingOrCollapsing = true;
        var placeholder = Placeholders[index];
        var anim = UIAnimation.Height(placeholder, CollapsedHeight, expandAnimDuration);
        anim.OnAnimationFinished += _ => ViewIn(placeholder)?.Collapsed();
        if (!isExpandingNewItem)
        {
            ScrollToMiddle(placeholder, CollapsedHeight, index);
            expandedItemIndex = -1;
            StopScrolling();
            anim.OnAnimationFinished += _ => EndAnimation();
            RoutineStarter.Start(UpdateListWhileAnimating());
        }

        PlayAnimation(anim);
        var view = ViewIn(placeholder);
        if (view != null)
        {
            view.IsExpanded = false;
        }
    }

    protected override void BeforeResetLayout()
    {
        // A row left expanded by an earlier run would keep its height while it is out of view.
        foreach (var placeholder in PlaceholderList)
        {
            if (placeholder.Rect.Height != CollapsedHeight)
            {
                placeholder.SetSizeWithCurrentAnchors(Axis.Vertical, CollapsedHeight);
            }
        }
    }

    protected override void AddListItem(int index, RectTransform placeholder, bool addingOnTop)
    {
        var view = ListItemPool.GetObject<ExpandableListItem<T>>(placeholder.SceneObject, out var instantiated);
        if (view == null)
        {
            return;
        }

        SetPlaceholderSize(index, placeholder, addingOnTop);
        var rect = view.RectT;
        rect.SetAnchors(Vector2.Zero, Vector2.One);
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        view.Index = index;
        view.ExpandableListHandler = this;
        var data = Rows[index];
        if (instantiated)
        {
            OnItemCreated?.Invoke(view);
            view.Initialize(data);
        }

        view.IsExpanded = index == expandedItemIndex;
        view.Setup(data, view.IsExpanded);
    }

    protected override void RemoveListItem(RectTransform placeholder)
    {
        if (ReturnToPool(placeholder, out var view))
        {
            view?.Removed();
        }
    }

    private void SetPlaceholderSize(int index, RectTransform placeholder, bool addingOnTop)
    {
        var height = index == expandedItemIndex ? expandedHeight : CollapsedHeight;
        if (addingOnTop)
        {
            // A row appearing above the visible ones grows upwards, so the rows on screen stay put.
            var c = ListContainer.AnchoredPosition;
            ListContainer.AnchoredPosition = c with { Y = c.Y + (height - placeholder.Rect.Height) };
        }

        placeholder.SetSizeWithCurrentAnchors(Axis.Vertical, height);
        LayoutRebuilder.MarkForRebuild(ListContainer);
    }

    /// <summary>Scrolls so the row, at its new height, sits in the middle of the viewport, within the content's range.</summary>
    private void ScrollToMiddle(RectTransform placeholder, float height, int index)
    {
        var c = ListContainer.AnchoredPosition.Y;
        var v = ViewportHeight;
        var y = placeholder.AnchoredPosition.Y;
        var h = placeholder.Rect.Height;
        var top = -(y + (h / 2f));
        var centre = top + (height / 2f);
        if (expandedItemIndex != -1 && expandedItemIndex < index)
        {
            // The expanded row above is about to shrink.
            centre -= expandedHeight - CollapsedHeight;
        }

        var delta = centre - (c + (v / 2f));
        if (centre - (height / 2f) < c + delta)
        {
            delta = centre - (height / 2f) - c;
        }

        if (delta > 0f)
        {
            var contentHeight = ListContainer.Rect.Height;
            if (expandedItemIndex == -1)
            {
                contentHeight += height - CollapsedHeight;
            }

            delta = Math.Min(delta, contentHeight - c - v);
        }
        else if (delta < 0f)
        {
            delta = Math.Max(delta, -c);
        }

        PlayAnimation(UIAnimation.PositionY(ListContainer, c + delta, expandAnimDuration));
    }

    private void PlayAnimation(UIAnimation anim)
    {
        anim.style = UIAnimation.Style.EaseOut;
        anim.startOnFirstFrame = true;
        anim.Play();
    }

    private void StopScrolling()
    {
        ListScrollRect.StopMovement();
        ListScrollRect.Enabled = false;
    }

    private void EndAnimation()
    {
        ListScrollRect.Enabled = true;
        IsExpandingOrCollapsing = false;
    }

    private IEnumerator UpdateListWhileAnimating()
    {
        while (IsExpandingOrCollapsing)
        {
            LayoutRebuilder.MarkForRebuild(ListContainer);
            yield return WaitForEndOfFrame.Instance;
            UpdateList(false);
        }
    }
}

/// <summary>A row of an <see cref="ExpandableListHandler{T}"/> that can ask to grow and to shrink back.</summary>
public abstract class ExpandableListItem<T> : Component
    where T : class
{
    public int Index { get; set; }

    public ExpandableListHandler<T>? ExpandableListHandler { get; set; }

    public bool IsExpanded { get; set; }

    public RectTransform RectT => SceneObject.Rect;

    /// <summary>Once per view, when the pool creates it.</summary>
    public abstract void Initialize(T data);

    /// <summary>On every binding and refresh.</summary>
    public abstract void Setup(T data, bool isExpanded);

    /// <summary>The row finished collapsing.</summary>
    public abstract void Collapsed();

    /// <summary>The view went back to the pool.</summary>
    public abstract void Removed();

    protected void Expand(float extraHeight) => ExpandableListHandler?.ExpandListItem(Index, extraHeight);

    protected void Collapse() => ExpandableListHandler?.CollapseListItem(Index, false);
}
