using System.Numerics;
using Polyfit.Engine.Basics;

namespace Polyfit.Engine.Core;

/// <summary>
/// The rectangle of a scene object, with anchors, pivot, anchored position, size delta, scale and z-rotation.
/// Semantics per axis, with parent size P and parent rect minimum Pmin:
/// size = P·(anchorMax − anchorMin) + sizeDelta; pivot point = Pmin + P·lerp(anchorMin, anchorMax, pivot) + anchoredPosition;
/// own rect = [−pivot·size, (1−pivot)·size]. y grows upwards. A root's parent has size 0 at the origin.
/// </summary>
public sealed class RectTransform
{
    // Any change anywhere bumps the version, so a read whose cache is of this version is O(1). Past that, a node
    // recomputes only when its own values changed, its parent is another, or the parent's rect or world did (its
    // stamp moved): moving one piece costs its own subtree, not every node's matrices.
    private static long version = 1;
    private static long stamps;

    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);
    private Vector3 localScale = Vector3.One;
    private float rotation;

    private long cachedVersion;
    private bool changed = true;
    private long stamp;
    private long parentStamp;
    private RectTransform? cachedParent;
    private RectF cachedRect;
    private Matrix3x2 cachedLocal;
    private Matrix3x2 cachedWorld;

    public SceneObject SceneObject { get; }

    internal RectTransform(SceneObject owner) => SceneObject = owner;

    internal static void Invalidate() => version++;

    /// <summary>The object moved under another parent (or became a root).</summary>
    internal void ParentChanged() => Changed();

    private void Changed()
    {
        changed = true;
        version++;
    }

    public RectTransform? Parent => SceneObject.Parent?.Rect;

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; Changed(); } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; Changed(); } }
    public Vector2 Pivot { get => pivot; set { pivot = value; Changed(); } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { anchoredPosition = value; Changed(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; Changed(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; Changed(); } }

    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float Rotation { get => rotation; set { rotation = value; Changed(); } }

    /// <summary>Sets both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max) { anchorMin = min; anchorMax = max; Changed(); }

    /// <summary>Stretches over the parent: anchors 0..1 and zero offsets.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        Changed();
    }

    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offsetMax = OffsetMax;
            sizeDelta = offsetMax - value;
            anchoredPosition = value + sizeDelta * pivot;
            Changed();
        }
    }

    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offsetMin = OffsetMin;
            sizeDelta = value - offsetMin;
            anchoredPosition = offsetMin + sizeDelta * pivot;
            Changed();
        }
    }

    /// <summary>The parent's size, or zero for a root.</summary>
    public Vector2 ParentSize => Parent?.Rect.Size ?? Vector2.Zero;

    /// <summary>The own rectangle in local coordinates (origin at the pivot).</summary>
    public RectF Rect { get { Refresh(); return cachedRect; } }

    public Vector2 Size => Rect.Size;

    /// <summary>Sets the size along the current anchors (sizeDelta is adjusted so the rect gets this size).</summary>
    public void SetSize(Vector2 size)
    {
        var p = ParentSize;
        sizeDelta = size - p * (anchorMax - anchorMin);
        Changed();
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var p = ParentSize;
        if (axis == Axis.Horizontal)
        {
            sizeDelta.X = size - p.X * (anchorMax.X - anchorMin.X);
        }
        else
        {
            sizeDelta.Y = size - p.Y * (anchorMax.Y - anchorMin.Y);
        }

        Changed();
    }

    /// <summary>The pivot's position in the parent's local space (the parent's pivot is the origin).</summary>
    public Vector2 LocalPosition
    {
        get { Refresh(); return cachedLocal.Translation; }
        set { anchoredPosition += value - LocalPosition; Changed(); }
    }

    public Matrix3x2 LocalMatrix { get { Refresh(); return cachedLocal; } }

    /// <summary>Local to world (world = screen pixels, y up, under a screen-space canvas).</summary>
    public Matrix3x2 WorldMatrix { get { Refresh(); return cachedWorld; } }

    /// <summary>World position of the pivot.</summary>
    public Vector2 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            var parentWorld = Parent?.WorldMatrix ?? Matrix3x2.Identity;
            if (!Matrix3x2.Invert(parentWorld, out var inv))
            {
                return;
            }

            LocalPosition = Vector2.Transform(value, inv);
        }
    }

    /// <summary>Product of the scales up the hierarchy (x and y).</summary>
    public Vector2 LossyScale
    {
        get
        {
            var s = new Vector2(localScale.X, localScale.Y);
            for (var p = Parent; p != null; p = p.Parent)
            {
                s *= new Vector2(p.localScale.X, p.localScale.Y);
            }

            return s;
        }
    }

    public float WorldRotation
    {
        get
        {
            var r = rotation;
            for (var p = Parent; p != null; p = p.Parent)
            {
                r += p.rotation;
            }

            return r;
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world) =>
        Matrix3x2.Invert(WorldMatrix, out var inv) ? Vector2.Transform(world, inv) : new Vector2(float.NaN);

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = WorldMatrix;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>World-space axis-aligned bounds of the rect.</summary>
    public RectF WorldBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return RectF.FromMinMax(min, max);
        }
    }

    internal void CopyFrom(RectTransform o)
    {
        anchorMin = o.anchorMin;
        anchorMax = o.anchorMax;
        pivot = o.pivot;
        anchoredPosition = o.anchoredPosition;
        sizeDelta = o.sizeDelta;
        localScale = o.localScale;
        rotation = o.rotation;
        Changed();
    }

    internal readonly record struct WorldPlacement(Vector2 Position, Vector2 Scale, float Rotation);

    internal WorldPlacement CaptureWorld() => new(Position, LossyScale, WorldRotation);

    internal void RestoreWorld(WorldPlacement w)
    {
        var parentScale = Parent?.LossyScale ?? Vector2.One;
        var parentRot = Parent?.WorldRotation ?? 0f;
        localScale = new Vector3(
            parentScale.X == 0 ? w.Scale.X : w.Scale.X / parentScale.X,
            parentScale.Y == 0 ? w.Scale.Y : w.Scale.Y / parentScale.Y,
            localScale.Z);
        rotation = w.Rotation - parentRot;
        Changed();
        Position = w.Position;
    }

    private void Refresh()
    {
        if (cachedVersion == version)
        {
            return;
        }

        if (!changed)
        {
            // The parent is the one of the last computation: a new one marks this rect changed.
            var last = cachedParent;
            last?.Refresh();
            if (last == null || last.stamp == parentStamp)
            {
                cachedVersion = version;
                return;
            }
        }

        var parent = Parent;
        parent?.Refresh();

        Vector2 pSize, pMin;
        Matrix3x2 parentWorld;
        if (parent != null)
        {
            var pr = parent.cachedRect;
            pSize = pr.Size;
            pMin = pr.Min;
            parentWorld = parent.cachedWorld;
        }
        else
        {
            pSize = Vector2.Zero;
            pMin = Vector2.Zero;
            parentWorld = Matrix3x2.Identity;
        }
        var size = pSize * (anchorMax - anchorMin) + sizeDelta;
        var anchorPoint = Vector2.Lerp(anchorMin, anchorMax, pivot);
        var pivotPoint = pMin + pSize * anchorPoint + anchoredPosition;
        var rect = new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        cachedLocal = Matrix3x2.CreateScale(localScale.X, localScale.Y)
                      * Matrix3x2.CreateRotation(rotation * (MathF.PI / 180f))
                      * Matrix3x2.CreateTranslation(pivotPoint);
        var world = cachedLocal * parentWorld;
        // Values set again to what they were (layouts do every frame) leave the children's caches standing.
        if (stamp == 0 || rect != cachedRect || world != cachedWorld)
        {
            cachedRect = rect;
            cachedWorld = world;
            stamp = ++stamps;
        }
        changed = false;
        cachedParent = parent;
        parentStamp = parent?.stamp ?? 0;
        cachedVersion = version;
    }
}
