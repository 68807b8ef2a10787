using System.Numerics;
using System.Runtime.CompilerServices;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Services;

namespace Polyfit.Engine.Ui;

/// <summary>Clips the drawing (and hits) of an object's children to a world-space rectangle.</summary>
public interface IClipper
{
    bool TryGetClip(out RectF worldRect);
}

/// <summary>
/// The UI stages of the frame loop: pointer routing, layout, and the draw list built depth first in hierarchy
/// order (later siblings over earlier ones). Roots are drawn in order of their canvas's sort order (roots
/// without a canvas count as 0), ties in root order; hits are tested in the reverse of that order.
/// </summary>
public sealed class UiSystem
{
    private static UiSystem? current;

    private readonly SceneGraph runtime;
    private readonly EngineServices services;
    private readonly List<SceneObject> rootOrder = [];

    internal UiSystem(SceneGraph runtime, EngineServices services)
    {
        this.runtime = runtime;
        this.services = services;
        Pointers = new PointerRouter(runtime, this);
        Layouts = new LayoutSystem();
    }

    /// <summary>The UI of the current runtime.</summary>
    internal static UiSystem Current => current ?? throw new InvalidOperationException("No engine runtime is running");

    internal static void MakeCurrent(UiSystem ui) => current = ui;

    internal static void Release(UiSystem ui)
    {
        if (current == ui)
        {
            current = null;
        }
    }

    /// <summary>The screen in pixels: what is laid out and drawn, and where pointers are reported.</summary>
    public Vector2 ScreenSize { get; set; } = new(1080, 1920);

    /// <summary>
    /// Pixels per window unit: the window scale the system reports (2 on a display shown at 200 %). The screen is
    /// drawn at its real pixel size while the window's size and the pointer's dead zones count in window units.
    /// </summary>
    public float WindowScale
    {
        get => windowScale;
        set => windowScale = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    private float windowScale = 1f;

    /// <summary>The window's size in its own units (<see cref="ScreenSize"/> over <see cref="WindowScale"/>).</summary>
    public Vector2 WindowSize => ScreenSize / windowScale;
    public RectF? SafeArea { get; set; }
    public DrawList DrawList { get; } = new();

    /// <summary>Pointer routing: hits, press, drag and release of every pointer.</summary>
    public PointerRouter Pointers { get; }

    /// <summary>The layout containers and fitters, rebuilt every frame before drawing.</summary>
    public LayoutSystem Layouts { get; }

    /// <summary>Extra input work after the pointer events of the frame have been routed.</summary>
    public Action? InputStage { get; set; }

    /// <summary>Extra layout work; called after the canvases are fitted and the layouts rebuilt.</summary>
    public event Action? LayoutStage;

    /// <summary>Graphics drawn in the last draw list (those outside every clip and the screen are skipped).</summary>
    public int DrawnGraphics { get; private set; }

    internal void ProcessInput()
    {
        services.Audio.Update(runtime.Clock.UnscaledTime);
        FitCanvases();
        Pointers.Process(services.Input);
        InputStage?.Invoke();
    }

    public void Layout()
    {
        FitCanvases();
        Layouts.Rebuild();
        LayoutStage?.Invoke();
    }

    private void FitCanvases()
    {
        foreach (var root in runtime.roots)
        {
            if (!root.ActiveInHierarchy)
            {
                continue;
            }

            var canvas = root.GetComponent<Canvas>();
            if (canvas is { Enabled: true })
            {
                canvas.Fit();
            }
        }
    }

    /// <summary>The roots in drawing order.</summary>
    public IReadOnlyList<SceneObject> RootsInDrawOrder()
    {
        rootOrder.Clear();
        foreach (var root in runtime.roots)
        {
            var key = SortKey(root);
            var i = rootOrder.Count;
            rootOrder.Add(root);
            while (i > 0 && SortKey(rootOrder[i - 1]) > key)
            {
                rootOrder[i] = rootOrder[i - 1];
                i--;
            }
            rootOrder[i] = root;
        }
        return rootOrder;
    }

    private static int SortKey(SceneObject root) => root.GetComponent<Canvas>() is { } c ? c.sortOrder : 0;

    /// <summary>
    /// Told of each graphic as it is drawn, with the index of its first command in the list (null: nobody asks).
    /// For tools that describe a frame, such as the frame benchmark's plain-raylib baseline.
    /// </summary>
    public Action<Graphic, int>? GraphicDrawn { get; set; }

    public void BuildDrawList()
    {
        var list = DrawList;
        list.Clear();
        list.ScreenSize = ScreenSize;
        DrawnGraphics = 0;
        if (planVersion != runtime.hierarchyVersion || planNodes.Length == 0)
        {
            BuildPlan();
        }

        var screen = new RectF(0, 0, ScreenSize.X, ScreenSize.Y);
        var order = RootsInDrawOrder();
        for (var i = 0; i < order.Count; i++)
        {
            var root = order[i];
            if (root.ActiveInHierarchy && root.planIndex >= 0 && root.planVersion == planVersion)
            {
                DrawNode(root.planIndex, 1f, list, screen);
            }
        }
    }

    // The traversal is recorded while the hierarchy stands (the same objects, active states, order and
    // components): only the objects that draw, fade or clip, each with its components of those kinds and the
    // extent of its subtree. A frame then walks that array instead of every object and component; what can
    // change without touching the hierarchy (enabled flags, alphas, clips, bounds, a graphic's own fields) is
    // read anew each frame.
    private struct PlanNode
    {
        public SceneObject Obj;
        public int SpecialStart;
        public int SpecialCount;
        public int GraphicStart;
        public int GraphicCount;
        public int End;
    }

    private PlanNode[] planNodes = [];
    private int planCount;
    private Component[] planComponents = new Component[64];
    private int planComponentCount;
    private long planVersion = -1;

    /// <summary>How often the recorded traversal was rebuilt (the hierarchy changed since the last draw list).</summary>
    public int PlanBuilds { get; private set; }

    private void BuildPlan()
    {
        planCount = 0;
        planComponentCount = 0;
        planVersion = runtime.hierarchyVersion;
        PlanBuilds++;
        if (planNodes.Length == 0)
        {
            planNodes = new PlanNode[256];
        }

        foreach (var root in runtime.roots)
        {
            root.planVersion = planVersion;
            root.planIndex = root.ActiveInHierarchy ? PlanObject(root, true) : -1;
        }
    }

    // Adds an object and its subtree; one that neither draws, fades nor clips is left out and its children
    // stand in its place (a root is always kept, as the start of its range). Returns its index, or -1.
    private int PlanObject(SceneObject obj, bool keep)
    {
        var comps = obj.components;
        int specialStart = planComponentCount, graphicStart;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is GroupFade or IClipper)
            {
                AddPlanComponent(comps[i]);
            }
        }
        graphicStart = planComponentCount;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic)
            {
                AddPlanComponent(comps[i]);
            }
        }
        var index = -1;
        if (keep || planComponentCount > specialStart)
        {
            if (planCount == planNodes.Length)
            {
                Array.Resize(ref planNodes, planCount * 2);
            }

            index = planCount++;
            planNodes[index] = new PlanNode
            {
                Obj = obj,
                SpecialStart = specialStart,
                SpecialCount = graphicStart - specialStart,
                GraphicStart = graphicStart,
                GraphicCount = planComponentCount - graphicStart,
            };
        }
        var children = obj.children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveInHierarchy)
            {
                PlanObject(children[i], false);
            }
        }

        if (index >= 0)
        {
            planNodes[index].End = planCount;
        }

        return index;
    }

    private void AddPlanComponent(Component c)
    {
        if (planComponentCount == planComponents.Length)
        {
            Array.Resize(ref planComponents, planComponentCount * 2);
        }

        planComponents[planComponentCount++] = c;
    }

    private void DrawNode(int index, float alpha, DrawList list, RectF clip)
    {
        ref readonly var node = ref planNodes[index];
        IClipper? clipper = null;
        var hideOwn = false;
        var comps = planComponents;
        for (var i = node.SpecialStart; i < node.SpecialStart + node.SpecialCount; i++)
        {
            if (comps[i] is GroupFade { Enabled: true } g)
            {
                alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
            }
            else if (comps[i] is IClipper c && comps[i].Enabled)
            {
                clipper = c;
                if (comps[i] is Mask { showMaskGraphic: false })
                {
                    hideOwn = true;
                }
            }
        }
        if (alpha <= 0f)
        {
            return; // nothing under a fully faded group can show
        }

        if (!hideOwn)
        {
            for (var i = node.GraphicStart; i < node.GraphicStart + node.GraphicCount; i++)
            {
                var graphic = Unsafe.As<Graphic>(comps[i]);
                if (!graphic.Enabled || !Visible(graphic, clip))
                {
                    continue;
                }

                DrawnGraphics++;
                GraphicDrawn?.Invoke(graphic, list.Count);
                try
                { graphic.Draw(list, alpha); }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Error($"[{graphic.GetType().Name}] Draw failed on {node.Obj.Name}: {e.Message}");
                    graphic.Enabled = false;
                }
            }
        }
        var childClip = clip;
        var clipped = false;
        if (clipper != null && clipper.TryGetClip(out var own))
        {
            childClip = clip.Intersect(own);
            list.PushClip(childClip);
            clipped = true;
        }
        for (var j = index + 1; j < node.End; j = planNodes[j].End)
        {
            DrawNode(j, alpha, list, childClip);
        }

        if (clipped)
        {
            list.PopClip();
        }
    }

    // A graphic whose bounds miss the current clip (or the screen) adds nothing to the picture. The world box
    // of the local one is its centre's image grown by the matrix's absolute columns (the corners' min and max).
    private static bool Visible(Graphic g, RectF clip)
    {
        var b = g.LocalBounds;
        var m = g.Rect.WorldMatrix;
        var hx = MathF.Abs(b.Width) * 0.5f;
        var hy = MathF.Abs(b.Height) * 0.5f;
        var c = Vector2.Transform(new Vector2(b.X + b.Width * 0.5f, b.Y + b.Height * 0.5f), m);
        // One pixel of slack for the anti-aliased rim.
        var ex = MathF.Abs(m.M11) * hx + MathF.Abs(m.M21) * hy + 1;
        var ey = MathF.Abs(m.M12) * hx + MathF.Abs(m.M22) * hy + 1;
        return c.X + ex >= clip.XMin && c.X - ex <= clip.XMax && c.Y + ey >= clip.YMin && c.Y - ey <= clip.YMax;
    }

    /// <summary>The object of the topmost graphic under a screen point that takes hits, or null.</summary>
    public SceneObject? Raycast(Vector2 screenPoint)
    {
        var order = RootsInDrawOrder();
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var hit = RaycastObject(order[i], screenPoint, false, false, default);
            if (hit != null)
            {
                return hit;
            }
        }
        return null;
    }

    private static SceneObject? RaycastObject(SceneObject obj, Vector2 p, bool blocked, bool clipped, RectF clip)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        var comps = obj.components;
        var childClipped = clipped;
        var childClip = clip;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is GroupFade { Enabled: true } g)
            {
                blocked = g.ignoreParentGroups ? !g.blocksInput : blocked || !g.blocksInput;
            }
            else if (comps[i] is IClipper c && comps[i].Enabled && c.TryGetClip(out var r))
            {
                childClip = childClipped ? childClip.Intersect(r) : r;
                childClipped = true;
            }
        }
        // Outside a clip nothing below can be hit: the clip only shrinks further down.
        if (childClipped && !childClip.Contains(p))
        {
            return clipped && !clip.Contains(p) ? null : HitOwn(obj, p, blocked);
        }

        var children = obj.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastObject(children[i], p, blocked, childClipped, childClip);
            if (hit != null)
            {
                return hit;
            }
        }
        if (clipped && !clip.Contains(p))
        {
            return null;
        }

        return HitOwn(obj, p, blocked);
    }

    private static SceneObject? HitOwn(SceneObject obj, Vector2 p, bool blocked)
    {
        if (blocked)
        {
            return null;
        }

        var comps = obj.components;
        for (var i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is not Graphic { raycastTarget: true } g || !g.IsActiveAndEnabled)
            {
                continue;
            }

            if (!RectUtility.ScreenPointToLocalPoint(g.Rect.WorldMatrix, p, out var local))
            {
                continue;
            }

            if (g.HitTest(local))
            {
                return obj;
            }
        }
        return null;
    }
}
