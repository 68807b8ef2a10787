using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;

namespace Polyfit.Engine.Ui;

/// <summary>A component that draws into the draw list and can be hit by pointers.</summary>
public abstract class Graphic : Component
{
    [Setting] public Color color = Color.White;

    /// <summary>Whether pointer hits can land on this graphic.</summary>
    [Setting] public bool raycastTarget = true;

    public Color Color { get => color; set => color = value; }

    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    /// <summary>A tint multiplied over <see cref="Color"/> by the button that uses this graphic (pressed, disabled).</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>The colour to draw with: colour × state tint, alpha also × the group alpha.</summary>
    protected Color DrawColor(float groupAlpha)
    {
        var c = color * StateTint;
        return c with { A = c.A * groupAlpha };
    }

    /// <summary>Adds this graphic's commands; <paramref name="alpha"/> is the group alpha from the hierarchy.</summary>
    protected internal abstract void Draw(DrawList list, float alpha);

    /// <summary>Whether a local point counts as a hit on the visible shape (default: the whole rectangle).</summary>
    protected internal virtual bool HitTest(System.Numerics.Vector2 localPoint) => Rect.Rect.Contains(localPoint);

    /// <summary>The local area the graphic draws in; drawing is skipped when it lies outside the clip.</summary>
    protected internal virtual RectF LocalBounds => Rect.Rect;
}

/// <summary>
/// Alpha, interactable and input blocking for an object and its children. Effective alpha is the product of
/// the groups up the hierarchy, stopping at a group that ignores its parents.
/// </summary>
public sealed class GroupFade : Component
{
    [Setting] public float alpha = 1f;
    [Setting] public bool interactable = true;
    [Setting] public bool blocksInput = true;
    [Setting] public bool ignoreParentGroups;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get => interactable; set => interactable = value; }
    public bool BlocksInput { get => blocksInput; set => blocksInput = value; }
    public bool IgnoreParentGroups { get => ignoreParentGroups; set => ignoreParentGroups = value; }

    /// <summary>Product of the alphas of the live, enabled groups from <paramref name="obj"/> upwards.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        var a = 1f;
        for (var o = obj; o != null; o = o.Parent)
        {
            var g = o.GetComponent<GroupFade>();
            if (g == null || !g.Enabled)
            {
                continue;
            }

            a *= g.alpha;
            if (g.ignoreParentGroups)
            {
                break;
            }
        }
        return a;
    }

    /// <summary>False when any enabled group from <paramref name="obj"/> up (to one ignoring its parents) is not interactable.</summary>
    public static bool IsInteractable(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var g = o.GetComponent<GroupFade>();
            if (g == null || !g.Enabled)
            {
                continue;
            }

            if (!g.interactable)
            {
                return false;
            }

            if (g.ignoreParentGroups)
            {
                break;
            }
        }
        return true;
    }

    /// <summary>False when any enabled group from <paramref name="obj"/> up has input blocking off.</summary>
    public static bool AllowsHits(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var g = o.GetComponent<GroupFade>();
            if (g == null || !g.Enabled)
            {
                continue;
            }

            if (!g.blocksInput)
            {
                return false;
            }

            if (g.ignoreParentGroups)
            {
                break;
            }
        }
        return true;
    }
}
