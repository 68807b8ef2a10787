using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;

namespace Polyfit.Engine.Ui;

public enum ScrollMovement
{
    /// <summary>The content moves freely.</summary>
    Unrestricted,
    /// <summary>The content may be pulled past its ends and springs back.</summary>
    Elastic,
    /// <summary>The content never leaves its range.</summary>
    Clamped,
}

/// <summary>
/// Scrolls a content rectangle inside a viewport (normally masked) by dragging and the mouse wheel. The content
/// should be a child of the viewport (unscaled), so its anchored position moves in viewport units. After a
/// release it keeps its velocity, decaying by <see cref="decelerationRate"/> per second (the factor left after
/// one second), and an elastic view pulled past its ends springs back in about <see cref="elasticity"/> seconds.
/// Every frame the view moves or changes size, <see cref="onValueChanged"/> is raised once with the normalized
/// position, after the layout pass. A disabled view takes no events and stops.
/// </summary>
public sealed class ScrollView : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [Setting] public RectTransform? content;

    /// <summary>The visible area; the view's own rectangle when unset.</summary>
    [Setting] public RectTransform? viewport;

    [Setting] public bool horizontal;
    [Setting] public bool vertical = true;
    [Setting] public ScrollMovement movementType = ScrollMovement.Elastic;

    /// <summary>Seconds of the spring that pulls an over-stretched elastic view back.</summary>
    [Setting] public float elasticity = 0.1f;
    [Setting] public bool inertia = true;

    /// <summary>The fraction of the velocity left after one second of free movement.</summary>
    [Setting] public float decelerationRate = 0.135f;

    /// <summary>Content units moved by one notch of the wheel.</summary>
    [Setting] public float scrollSensitivity = 60f;

    /// <summary>Raised at most once a frame with the normalized position, when the content moved or a size changed.</summary>
    public readonly UiEvent<Vector2> onValueChanged = new();

    private Vector2 velocity;
    private bool dragging;
    private bool scrolling;
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    private RectF viewBounds;
    private RectF contentBounds;
    private RectF prevViewBounds;
    private RectF prevContentBounds;
    private Vector2 prevPosition;
    private bool hasPrev;
    private Action? step;

    public RectTransform? Content { get => content; set => content = value; }
    public RectTransform? Viewport { get => viewport; set => viewport = value; }
    public bool Horizontal { get => horizontal; set => horizontal = value; }
    public bool Vertical { get => vertical; set => vertical = value; }
    public ScrollMovement MovementType { get => movementType; set => movementType = value; }
    public float Elasticity { get => elasticity; set => elasticity = value; }
    public bool Inertia { get => inertia; set => inertia = value; }
    public float DecelerationRate { get => decelerationRate; set => decelerationRate = value; }
    public float ScrollSensitivity { get => scrollSensitivity; set => scrollSensitivity = value; }
    public UiEvent<Vector2> OnValueChanged => onValueChanged;

    /// <summary>Content units per second; settable (zero stops the motion).</summary>
    public Vector2 Velocity { get => velocity; set => velocity = value; }

    public bool IsDragging => dragging;

    private RectTransform ViewRect => viewport ?? Rect;

    public void StopMovement() => velocity = Vector2.Zero;

    protected internal override void OnEnable()
    {
        step ??= Step;
        UiSystem.Current.LayoutStage += step;
    }

    protected internal override void OnDisable()
    {
        if (step != null)
        {
            UiSystem.Current.LayoutStage -= step;
        }

        dragging = false;
        scrolling = false;
        velocity = Vector2.Zero;
    }

    // ---- pointer events ----

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content == null || !IsActiveAndEnabled)
        {
            return;
        }

        UpdateBounds();
        if (!RectUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, out pointerStartLocal))
        {
            return;
        }

        contentStartPosition = content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || content == null || !IsActiveAndEnabled)
        {
            return;
        }

        if (!RectUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, out var local))
        {
            return;
        }

        UpdateBounds();
        var position = contentStartPosition + (local - pointerStartLocal);
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        if (movementType == ScrollMovement.Elastic)
        {
            if (offset.X != 0)
            {
                position.X -= RubberDelta(offset.X, viewBounds.Width);
            }

            if (offset.Y != 0)
            {
                position.Y -= RubberDelta(offset.Y, viewBounds.Height);
            }
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (content == null || !IsActiveAndEnabled)
        {
            return;
        }

        UpdateBounds();
        // Wheel up (positive) shows what is above: the content moves down.
        var delta = new Vector2(eventData.ScrollDelta.X, -eventData.ScrollDelta.Y);
        if (vertical && !horizontal)
        {
            if (Math.Abs(delta.X) > Math.Abs(delta.Y))
            {
                delta.Y = delta.X;
            }

            delta.X = 0;
        }
        if (horizontal && !vertical)
        {
            if (Math.Abs(delta.Y) > Math.Abs(delta.X))
            {
                delta.X = delta.Y;
            }

            delta.Y = 0;
        }
        scrolling = true;
        var position = content.AnchoredPosition + delta * scrollSensitivity;
        if (movementType == ScrollMovement.Clamped)
        {
            position += CalculateOffset(position - content.AnchoredPosition);
        }

        SetContentAnchoredPosition(position);
    }

    // ---- per frame, after layout ----

    private void Step()
    {
        if (content == null || !IsActiveAndEnabled)
        {
            return;
        }

        UpdateBounds();
        var dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && dt > 0 && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = LayoutMath.Get(offset, axis);
                var v = LayoutMath.Get(velocity, axis);
                var p = LayoutMath.Get(position, axis);
                if (movementType == ScrollMovement.Elastic && off != 0)
                {
                    var smooth = scrolling ? elasticity * 3f : elasticity;
                    p = SmoothDamp(p, p + off, ref v, smooth, dt);
                    if (Math.Abs(v) < 1)
                    {
                        v = 0;
                    }
                }
                else if (inertia)
                {
                    v *= MathF.Pow(decelerationRate, dt);
                    if (Math.Abs(v) < 1)
                    {
                        v = 0;
                    }

                    p += v * dt;
                }
                else
                {
                    v = 0;
                }

                velocity = LayoutMath.With(velocity, axis, v);
                position = LayoutMath.With(position, axis, p);
            }
            if (movementType == ScrollMovement.Clamped)
            {
                position += CalculateOffset(position - content.AnchoredPosition);
            }

            SetContentAnchoredPosition(position);
        }
        if (dragging && inertia && dt > 0)
        {
            var newVelocity = (content.AnchoredPosition - prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, Math.Min(1f, dt * 10));
        }
        if (!hasPrev || viewBounds != prevViewBounds || contentBounds != prevContentBounds || content.AnchoredPosition != prevPosition)
        {
            var first = !hasPrev;
            prevViewBounds = viewBounds;
            prevContentBounds = contentBounds;
            prevPosition = content.AnchoredPosition;
            hasPrev = true;
            if (!first)
            {
                onValueChanged.Invoke(NormalizedPosition);
            }
        }
        scrolling = false;
    }

    // ---- position ----

    /// <summary>0..1 per axis: x 0 at the left end, y 0 at the bottom end (1 at the top).</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        var cs = LayoutMath.Get(contentBounds.Size, axis);
        var vs = LayoutMath.Get(viewBounds.Size, axis);
        var vmin = LayoutMath.Get(viewBounds.Min, axis);
        var cmin = LayoutMath.Get(contentBounds.Min, axis);
        if (cs <= vs)
        {
            return vmin > cmin ? 1 : 0;
        }

        return (vmin - cmin) / (cs - vs);
    }

    private void SetNormalized(float value, int axis)
    {
        if (content == null)
        {
            return;
        }

        UpdateBounds();
        var hidden = LayoutMath.Get(contentBounds.Size, axis) - LayoutMath.Get(viewBounds.Size, axis);
        var targetMin = LayoutMath.Get(viewBounds.Min, axis) - value * hidden;
        var ap = content.AnchoredPosition;
        var newPos = LayoutMath.Get(ap, axis) + targetMin - LayoutMath.Get(contentBounds.Min, axis);
        if (Math.Abs(LayoutMath.Get(ap, axis) - newPos) > 0.01f)
        {
            content.AnchoredPosition = LayoutMath.With(ap, axis, newPos);
            velocity = LayoutMath.With(velocity, axis, 0);
            UpdateBounds();
        }
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        var current = content!.AnchoredPosition;
        if (!horizontal)
        {
            position.X = current.X;
        }

        if (!vertical)
        {
            position.Y = current.Y;
        }

        if (position == current)
        {
            return;
        }

        content.AnchoredPosition = position;
        UpdateBounds();
    }

    // ---- bounds ----

    private void UpdateBounds()
    {
        var view = ViewRect;
        viewBounds = view.Rect;
        if (content == null)
        {
            contentBounds = default;
            return;
        }
        contentBounds = ContentBoundsIn(view);
        // Content smaller than the view counts as the view's size, grown around the content's pivot.
        var size = contentBounds.Size;
        var pos = contentBounds.Center;
        var excess = viewBounds.Size - size;
        var pivot = content.Pivot;
        if (excess.X > 0)
        { pos.X -= excess.X * (pivot.X - 0.5f); size.X = viewBounds.Width; }
        if (excess.Y > 0)
        { pos.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = viewBounds.Height; }
        contentBounds = new RectF(pos.X - size.X / 2, pos.Y - size.Y / 2, size.X, size.Y);
    }

    private RectF ContentBoundsIn(RectTransform view)
    {
        if (!Matrix3x2.Invert(view.WorldMatrix, out var toView))
        {
            return default;
        }

        var m = content!.WorldMatrix * toView;
        var r = content.Rect;
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        return RectF.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    // How far the content (moved by delta) must move back to fill the view; zero inside its range.
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == ScrollMovement.Unrestricted)
        {
            return offset;
        }

        var min = contentBounds.Min + delta;
        var max = contentBounds.Max + delta;
        if (horizontal)
        {
            var maxOffset = viewBounds.XMax - max.X;
            var minOffset = viewBounds.XMin - min.X;
            if (minOffset < -0.001f)
            {
                offset.X = minOffset;
            }
            else if (maxOffset > 0.001f)
            {
                offset.X = maxOffset;
            }
        }
        if (vertical)
        {
            var maxOffset = viewBounds.YMax - max.Y;
            var minOffset = viewBounds.YMin - min.Y;
            if (maxOffset > 0.001f)
            {
                offset.Y = maxOffset;
            }
            else if (minOffset < -0.001f)
            {
                offset.Y = minOffset;
            }
        }
        return offset;
    }

    /// <summary>How far an elastic view gives when pulled <paramref name="overStretching"/> past its end.</summary>
    public static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (Math.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * Math.Sign(overStretching);

    /// <summary>A critically damped spring step towards <paramref name="target"/> (never overshoots).</summary>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float deltaTime)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (target - current > 0f == output > target)
        {
            output = target;
            currentVelocity = (output - target) / deltaTime;
        }
        return output;
    }
}
