using System.Numerics;

namespace Polyfit.Engine;

/// <summary>Clips the drawing (and hits) of an object's children to a world-space rectangle.</summary>
public interface IClipper
{
    bool TryGetClip(out RectF worldRect);
}

/// <summary>
/// The UI stages of the frame loop: pointer routing, layout, and the draw list built depth first in hierarchy
/// order (later siblings over earlier ones).
/// </summary>
public sealed class UiSystem
{
    private readonly Runtime runtime;
    private readonly List<Component> scratch = [];

    internal UiSystem(Runtime runtime) => this.runtime = runtime;

    public Vector2 ScreenSize { get; set; } = new(1080, 1920);
    public RectF? SafeArea { get; set; }
    public DrawList DrawList { get; } = new();

    /// <summary>Set by the pointer router; called at the start of every frame.</summary>
    public Action? InputStage { get; set; }

    /// <summary>Extra layout work (layout containers, scroll views); called after the canvases are fitted.</summary>
    public event Action? LayoutStage;

    internal void ProcessInput()
    {
        runtime.Services.Audio.Update(runtime.Clock.UnscaledTime);
        InputStage?.Invoke();
    }

    public void Layout()
    {
        foreach (var root in runtime.roots)
        {
            if (!root.ActiveInHierarchy) continue;
            var canvas = root.GetComponent<Canvas>();
            if (canvas is { Enabled: true }) canvas.Fit();
        }
        LayoutStage?.Invoke();
    }

    public void BuildDrawList()
    {
        var list = DrawList;
        list.Clear();
        list.ScreenSize = ScreenSize;
        for (var i = 0; i < runtime.roots.Count; i++)
        {
            var root = runtime.roots[i];
            if (root.ActiveInHierarchy) DrawObject(root, 1f, list);
        }
    }

    private void DrawObject(SceneObject obj, float alpha, DrawList list)
    {
        IClipper? clipper = null;
        var comps = obj.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is GroupFade { Enabled: true } g)
                alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
            else if (comps[i] is IClipper c && comps[i].Enabled)
                clipper = c;
        }
        if (alpha <= 0f) return; // nothing under a fully faded group can show
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic { Enabled: true } graphic)
            {
                try { graphic.Draw(list, alpha); }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Error($"[{graphic.GetType().Name}] Draw failed on {obj.Name}: {e.Message}");
                    graphic.Enabled = false;
                }
            }
        }
        var clipped = clipper != null && clipper.TryGetClip(out var clip) && Push(list, clip);
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveInHierarchy) DrawObject(children[i], alpha, list);
        if (clipped) list.PopClip();
    }

    private static bool Push(DrawList list, RectF clip)
    {
        list.PushClip(clip);
        return true;
    }
}
