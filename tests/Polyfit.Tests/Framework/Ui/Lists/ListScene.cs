using System.Numerics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;

namespace Polyfit.Tests.Framework.Ui.Lists;

/// <summary>One list row's data; rows are compared by reference.</summary>
internal sealed class RowData(string name)
{
    public string Name { get; set; } = name;

    public override string ToString() => Name;

    public static List<RowData> Make(int count, string prefix = "row") =>
        Enumerable.Range(0, count).Select(i => new RowData(prefix + i)).ToList();
}

/// <summary>Counts what a list did to its item views; shared by every copy of a template.</summary>
internal sealed class RowJournal
{
    public int Initialized { get; set; }

    public int Setups { get; set; }

    public int Removed { get; set; }

    public int Collapsed { get; set; }
}

/// <summary>
/// A 400-wide scroll view of a given viewport height at the screen's centre, with a content rectangle pinned to
/// its top that stacks its children downwards and grows to fit them.
/// </summary>
internal sealed class ListScene
{
    public ListScene(float viewportHeight)
    {
        var view = UiTestHost.Obj("scroll", UiTestHost.Canvas());
        view.Rect.SizeDelta = new Vector2(400f, viewportHeight);
        view.AddComponent<PlainGraphic>();
        Scroll = view.AddComponent<ScrollView>();
        Scroll.movementType = ScrollMovement.Clamped;
        var content = UiTestHost.Obj("content", view);
        content.Rect.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        content.Rect.Pivot = new Vector2(0.5f, 1f);
        content.Rect.SizeDelta = Vector2.Zero;
        content.Rect.AnchoredPosition = Vector2.Zero;
        content.AddComponent<VerticalLayout>().controlChildWidth = true;
        content.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        Scroll.content = content.Rect;
        Content = content.Rect;
    }

    public ScrollView Scroll { get; }

    public RectTransform Content { get; }

    /// <summary>An inactive template object of the row height, with a button over a graphic.</summary>
    public static SceneObject Template(float height = 100f)
    {
        var template = new SceneObject("row");
        template.SetActive(false);
        template.Rect.SizeDelta = new Vector2(400f, height);
        template.AddComponent<PlainGraphic>();
        template.AddComponent<Button>();
        return template;
    }

    /// <summary>Rows whose placeholder overlaps the viewport by more than an edge, from world geometry alone.</summary>
    public List<int> RowsInView(IReadOnlyList<RectTransform> placeholders, int rowCount)
    {
        var viewport = Scroll.Rect.WorldBounds;
        var rows = new List<int>();
        for (var i = 0; i < rowCount; i++)
        {
            var r = placeholders[i].WorldBounds;
            if (r.YMin < viewport.YMax - 1e-3f && r.YMax > viewport.YMin + 1e-3f)
            {
                rows.Add(i);
            }
        }

        return rows;
    }

    public void ScrollTo(float contentY) => Content.AnchoredPosition = Content.AnchoredPosition with { Y = contentY };
}
