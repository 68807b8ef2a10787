using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;

namespace Polyfit.Engine.Ui;

/// <summary>Inner margins of a layout container, in local units.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float value) => new(value, value, value, value);
    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
}

public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>A component that places or sizes rectangles in the layout pass.</summary>
public abstract class LayoutComponent : Component
{
    internal int depth;

    protected internal override void OnEnable() => UiSystem.Current.Layouts.Add(this);
    protected internal override void OnDisable() => UiSystem.Current.Layouts.Remove(this);

    /// <summary>Asks for a layout pass before the next drawing (the pass runs every frame; kept for callers' intent).</summary>
    public void MarkForRebuild() => LayoutRebuilder.MarkForRebuild(Rect);

    /// <summary>Sizes this object (fitters); runs children first.</summary>
    internal virtual void ApplySize() { }

    /// <summary>Places the children (layout groups); runs parents first.</summary>
    internal virtual void ApplyPlacement() { }

    /// <summary>The preferred size this component asks for its own object, or null when it has no opinion.</summary>
    internal virtual Vector2? PreferredSize => null;
}

/// <summary>Per-child layout options: leave the child out of its parent's layout, or give it preferred sizes.</summary>
public sealed class LayoutElement : Component
{
    [Setting] public bool ignoreLayout;

    /// <summary>Preferred sizes used when the parent controls the child's size; below 0: unset.</summary>
    [Setting] public float preferredWidth = -1f;
    [Setting] public float preferredHeight = -1f;

    public bool IgnoreLayout { get => ignoreLayout; set => ignoreLayout = value; }
}

/// <summary>
/// The layout containers and fitters of a runtime. Every frame after LateUpdate (and on request) the fitters
/// size their objects deepest first, then the containers place their children shallowest first. Values are
/// written only when they change, so a settled layout costs a little reading and invalidates nothing.
/// </summary>
public sealed class LayoutSystem
{
    private readonly List<LayoutComponent> all = [];
    private readonly List<LayoutComponent> scratch = [];

    internal void Add(LayoutComponent c)
    {
        if (!all.Contains(c))
        {
            all.Add(c);
        }
    }

    internal void Remove(LayoutComponent c) => all.Remove(c);

    public int Count => all.Count;

    /// <summary>Runs the whole layout pass now.</summary>
    public void Rebuild() => Run(null);

    /// <summary>Runs the layout pass for the components at or under <paramref name="root"/>.</summary>
    public void Rebuild(SceneObject root) => Run(root);

    private void Run(SceneObject? root)
    {
        scratch.Clear();
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            if (root != null && !c.SceneObject.IsDescendantOf(root))
            {
                continue;
            }

            c.depth = Depth(c.SceneObject);
            scratch.Add(c);
        }
        // Insertion sort, shallowest first: the list is small and nearly sorted from frame to frame.
        for (var i = 1; i < scratch.Count; i++)
        {
            var c = scratch[i];
            var j = i - 1;
            while (j >= 0 && scratch[j].depth > c.depth)
            {
                scratch[j + 1] = scratch[j];
                j--;
            }
            scratch[j + 1] = c;
        }
        for (var i = scratch.Count - 1; i >= 0; i--)
        {
            Safe(scratch[i], size: true);
        }

        for (var i = 0; i < scratch.Count; i++)
        {
            Safe(scratch[i], size: false);
        }
    }

    private static void Safe(LayoutComponent c, bool size)
    {
        try
        {
            if (size)
            {
                c.ApplySize();
            }
            else
            {
                c.ApplyPlacement();
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"[{c.GetType().Name}] Layout failed on {c.SceneObject.Name}: {e.Message}");
        }
    }

    private static int Depth(SceneObject o)
    {
        var d = 0;
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            d++;
        }

        return d;
    }
}

/// <summary>Layout requests by rectangle, for code that does not hold the layout component.</summary>
public static class LayoutRebuilder
{
    /// <summary>Asks for a layout of <paramref name="rect"/> before the next drawing; the layout pass runs every frame.</summary>
    public static void MarkForRebuild(RectTransform rect) => _ = rect;

    /// <summary>Lays out <paramref name="rect"/>'s object and everything under it now, so positions and sizes can be read at once.</summary>
    public static void ForceRebuildImmediate(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        UiSystem.Current.Layouts.Rebuild(rect.SceneObject);
    }
}

/// <summary>Helpers shared by the layout containers.</summary>
internal static class LayoutMath
{
    /// <summary>The children that take part in the layout, in order (active, not ignoring layout).</summary>
    public static void CollectChildren(SceneObject parent, List<RectTransform> into)
    {
        into.Clear();
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (Participates(children[i]))
            {
                into.Add(children[i].Rect);
            }
        }
    }

    public static bool Participates(SceneObject child)
    {
        if (!child.ActiveInHierarchy)
        {
            return false;
        }

        var e = child.GetComponent<LayoutElement>();
        return e is not { ignoreLayout: true, Enabled: true };
    }

    /// <summary>
    /// Places a child along one axis measured from the parent's left (axis 0) or top (axis 1) edge: anchors on
    /// that edge, size as given, the pivot kept. Writes only what changes.
    /// </summary>
    public static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        var aMin = child.AnchorMin;
        var aMax = child.AnchorMax;
        var anchor = axis == 0 ? 0f : 1f;
        if (Get(aMin, axis) != anchor || Get(aMax, axis) != anchor)
        {
            child.SetAnchors(With(aMin, axis, anchor), With(aMax, axis, anchor));
        }

        var sd = child.SizeDelta;
        if (Get(sd, axis) != size)
        {
            child.SizeDelta = With(sd, axis, size);
        }

        var pivot = Get(child.Pivot, axis);
        var ap = axis == 0 ? pos + size * pivot : -pos - size * (1 - pivot);
        var cur = child.AnchoredPosition;
        if (Get(cur, axis) != ap)
        {
            child.AnchoredPosition = With(cur, axis, ap);
        }
    }

    /// <summary>Like <see cref="SetChildAlongAxis(RectTransform,int,float,float)"/> but keeps the child's own size.</summary>
    public static void SetChildAlongAxis(RectTransform child, int axis, float pos)
    {
        var size = Get(child.Size, axis);
        SetChildAlongAxis(child, axis, pos, size);
    }

    public static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    public static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };

    public static void SetSize(RectTransform rect, int axis, float size)
    {
        if (Math.Abs(Get(rect.Size, axis) - size) < 1e-4f)
        {
            return;
        }

        rect.SetSizeWithCurrentAnchors(axis == 0 ? Axis.Horizontal : Axis.Vertical, size);
    }

    /// <summary>The size a child asks for along an axis: its layout element, its own fitter or layout, else its size.</summary>
    public static float PreferredOf(SceneObject child, int axis)
    {
        var e = child.GetComponent<LayoutElement>();
        if (e is { Enabled: true })
        {
            var p = axis == 0 ? e.preferredWidth : e.preferredHeight;
            if (p >= 0)
            {
                return p;
            }
        }
        var comps = child.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is LayoutComponent { Enabled: true } lc && lc is not ContentSizeFitter && lc.PreferredSize is { } s)
            {
                return Get(s, axis);
            }
        }

        if (child.GetComponent<TextLabel>() is { Enabled: true } label)
        {
            return axis == 0 ? label.PreferredWidth : label.PreferredHeight;
        }

        return Get(child.Rect.Size, axis);
    }
}

/// <summary>
/// Places its children in a grid of equal cells. Cells are filled from <see cref="startCorner"/> along
/// <see cref="startAxis"/>; the block of used cells is aligned in the inner area by <see cref="childAlignment"/>.
/// Each child gets anchors at the container's top-left and the cell size; its anchored position is then the
/// cell's pivot point measured from the top-left corner (x to the right, y negative downwards).
/// </summary>
public sealed class GridLayout : LayoutComponent
{
    [Setting] public Padding padding;
    [Setting] public Vector2 cellSize = new(100, 100);
    [Setting] public Vector2 spacing;
    [Setting] public GridCorner startCorner = GridCorner.UpperLeft;
    [Setting] public Axis startAxis = Axis.Horizontal;
    [Setting] public Alignment childAlignment = Alignment.UpperLeft;
    [Setting] public GridConstraint constraint = GridConstraint.Flexible;
    [Setting] public int constraintCount = 2;

    private readonly List<RectTransform> items = [];

    public Padding Padding { get => padding; set => padding = value; }
    public Vector2 CellSize { get => cellSize; set => cellSize = value; }
    public Vector2 Spacing { get => spacing; set => spacing = value; }
    public GridCorner StartCorner { get => startCorner; set => startCorner = value; }
    public Axis StartAxis { get => startAxis; set => startAxis = value; }
    public Alignment ChildAlignment { get => childAlignment; set => childAlignment = value; }
    public GridConstraint Constraint { get => constraint; set => constraint = value; }
    public int ConstraintCount { get => constraintCount; set => constraintCount = Math.Max(1, value); }

    private void Collect() => LayoutMath.CollectChildren(SceneObject, items);

    /// <summary>Columns and rows the children occupy for the current rectangle and constraint.</summary>
    public (int Columns, int Rows) CellCounts(int childCount)
    {
        var size = Rect.Rect.Size;
        int cx = 1, cy = 1;
        var n = Math.Max(1, constraintCount);
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                cx = n;
                if (childCount > cx)
                {
                    cy = childCount / cx + (childCount % cx > 0 ? 1 : 0);
                }

                break;
            case GridConstraint.FixedRowCount:
                cy = n;
                if (childCount > cy)
                {
                    cx = childCount / cy + (childCount % cy > 0 ? 1 : 0);
                }

                break;
            default:
                cx = cellSize.X + spacing.X <= 0 ? int.MaxValue
                    : Math.Max(1, (int)MathF.Floor((size.X - padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                cy = cellSize.Y + spacing.Y <= 0 ? int.MaxValue
                    : Math.Max(1, (int)MathF.Floor((size.Y - padding.Vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
                break;
        }
        return (cx, cy);
    }

    internal override Vector2? PreferredSize
    {
        get
        {
            Collect();
            var count = items.Count;
            int cols, rows;
            switch (constraint)
            {
                case GridConstraint.FixedColumnCount:
                    cols = Math.Max(1, constraintCount);
                    rows = (int)MathF.Ceiling(count / (float)cols - 0.001f);
                    break;
                case GridConstraint.FixedRowCount:
                    rows = Math.Max(1, constraintCount);
                    cols = (int)MathF.Ceiling(count / (float)rows - 0.001f);
                    break;
                default:
                    cols = (int)MathF.Ceiling(MathF.Sqrt(count));
                    var (cx, _) = CellCounts(count);
                    rows = (int)MathF.Ceiling(count / (float)Math.Max(1, cx));
                    break;
            }
            return new Vector2(
                padding.Horizontal + (cellSize.X + spacing.X) * cols - spacing.X,
                padding.Vertical + (cellSize.Y + spacing.Y) * rows - spacing.Y);
        }
    }

    internal override void ApplyPlacement()
    {
        Collect();
        var count = items.Count;
        if (count == 0)
        {
            return;
        }

        var (cellsX, cellsY) = CellCounts(count);
        var cornerX = (int)startCorner % 2;
        var cornerY = (int)startCorner / 2;
        int perMain, actualX, actualY;
        if (startAxis == Axis.Horizontal)
        {
            perMain = cellsX;
            actualX = Math.Clamp(cellsX, 1, count);
            actualY = Math.Clamp(cellsY, 1, (int)MathF.Ceiling(count / (float)perMain));
        }
        else
        {
            perMain = cellsY;
            actualY = Math.Clamp(cellsY, 1, count);
            actualX = Math.Clamp(cellsX, 1, (int)MathF.Ceiling(count / (float)perMain));
        }
        var required = new Vector2(actualX * cellSize.X + (actualX - 1) * spacing.X, actualY * cellSize.Y + (actualY - 1) * spacing.Y);
        var size = Rect.Rect.Size;
        var startX = padding.Left + (size.X - required.X - padding.Horizontal) * childAlignment.Horizontal();
        var startY = padding.Top + (size.Y - required.Y - padding.Vertical) * childAlignment.FromTop();
        for (var i = 0; i < count; i++)
        {
            int px, py;
            if (startAxis == Axis.Horizontal)
            { px = i % perMain; py = i / perMain; }
            else
            { px = i / perMain; py = i % perMain; }
            if (cornerX == 1)
            {
                px = actualX - 1 - px;
            }

            if (cornerY == 1)
            {
                py = actualY - 1 - py;
            }

            LayoutMath.SetChildAlongAxis(items[i], 0, startX + (cellSize.X + spacing.X) * px, cellSize.X);
            LayoutMath.SetChildAlongAxis(items[i], 1, startY + (cellSize.Y + spacing.Y) * py, cellSize.Y);
        }
    }

    /// <summary>Makes the cells square and fill the rectangle along the constrained axis (a fixed column count
    /// fills the width, otherwise the height).</summary>
    public void FitSquareCells()
    {
        var r = Rect.Rect;
        var columns = constraint == GridConstraint.FixedColumnCount;
        var size = columns ? r.Width : r.Height;
        var margins = columns ? padding.Horizontal : padding.Vertical;
        var gap = columns ? spacing.X : spacing.Y;
        var n = Math.Max(1, constraintCount);
        var cell = (size - (margins + gap * (n - 1))) / n;
        cellSize = new Vector2(cell, cell);
    }
}

/// <summary>
/// Stacks its children from the top: each child gets anchors at the container's top-left, keeps its own height
/// (or its preferred height when <see cref="controlChildHeight"/>) and is placed below the previous one with
/// <see cref="spacing"/> between. Across, children keep their width (or fill the inner width when
/// <see cref="controlChildWidth"/>) and are aligned by <see cref="childAlignment"/>. When the children need less
/// height than there is, the block is aligned vertically too.
/// </summary>
public sealed class VerticalLayout : LayoutComponent
{
    [Setting] public Padding padding;
    [Setting] public float spacing;
    [Setting] public Alignment childAlignment = Alignment.UpperLeft;
    [Setting] public bool controlChildWidth;
    [Setting] public bool controlChildHeight;

    private readonly List<RectTransform> items = [];

    public Padding Padding { get => padding; set => padding = value; }
    public float Spacing { get => spacing; set => spacing = value; }
    public Alignment ChildAlignment { get => childAlignment; set => childAlignment = value; }
    public bool ControlChildWidth { get => controlChildWidth; set => controlChildWidth = value; }
    public bool ControlChildHeight { get => controlChildHeight; set => controlChildHeight = value; }

    private void Collect() => LayoutMath.CollectChildren(SceneObject, items);

    private float ChildHeight(RectTransform c) =>
        controlChildHeight ? LayoutMath.PreferredOf(c.SceneObject, 1) : c.Size.Y;

    private float ChildWidth(RectTransform c, float inner) =>
        controlChildWidth ? inner : c.Size.X;

    internal override Vector2? PreferredSize
    {
        get
        {
            Collect();
            float h = 0, w = 0;
            for (var i = 0; i < items.Count; i++)
            {
                h += ChildHeight(items[i]);
                w = Math.Max(w, controlChildWidth ? LayoutMath.PreferredOf(items[i].SceneObject, 0) : items[i].Size.X);
            }
            if (items.Count > 1)
            {
                h += spacing * (items.Count - 1);
            }

            return new Vector2(w + padding.Horizontal, h + padding.Vertical);
        }
    }

    internal override void ApplyPlacement()
    {
        Collect();
        if (items.Count == 0)
        {
            return;
        }

        var size = Rect.Rect.Size;
        var inner = size.X - padding.Horizontal;
        float total = 0;
        for (var i = 0; i < items.Count; i++)
        {
            total += ChildHeight(items[i]);
        }

        total += spacing * (items.Count - 1);
        var y = padding.Top + Math.Max(0f, size.Y - padding.Vertical - total) * childAlignment.FromTop();
        for (var i = 0; i < items.Count; i++)
        {
            var c = items[i];
            var h = ChildHeight(c);
            var w = ChildWidth(c, inner);
            LayoutMath.SetChildAlongAxis(c, 0, padding.Left + (inner - w) * childAlignment.Horizontal(), w);
            LayoutMath.SetChildAlongAxis(c, 1, y, h);
            y += h + spacing;
        }
    }
}

/// <summary>Sizes its object to the preferred size of the layout container (or text label) on it, per axis.</summary>
public sealed class ContentSizeFitter : LayoutComponent
{
    [Setting] public FitMode horizontalFit = FitMode.Unconstrained;
    [Setting] public FitMode verticalFit = FitMode.Unconstrained;

    public FitMode HorizontalFit { get => horizontalFit; set => horizontalFit = value; }
    public FitMode VerticalFit { get => verticalFit; set => verticalFit = value; }

    internal override void ApplySize()
    {
        if (horizontalFit == FitMode.Unconstrained && verticalFit == FitMode.Unconstrained)
        {
            return;
        }

        if (horizontalFit == FitMode.PreferredSize)
        {
            LayoutMath.SetSize(Rect, 0, LayoutMath.PreferredOf(SceneObject, 0));
        }

        if (verticalFit == FitMode.PreferredSize)
        {
            LayoutMath.SetSize(Rect, 1, LayoutMath.PreferredOf(SceneObject, 1));
        }
    }
}
