using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;

namespace Polyfit.Engine.Ui;

/// <summary>
/// Raises <see cref="onClick"/> when a press and release land on it without a drag in between. It does nothing
/// (but still takes the press) while not interactable, itself or through a group fade above it. Its target
/// graphic shows the state: tinted while pressed, faded while disabled.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    [Setting] public bool interactable = true;

    /// <summary>The graphic that shows the pressed and disabled looks (the object's own graphic when unset).</summary>
    [Setting] public Graphic? targetGraphic;

    [Setting] public Color normalTint = Color.White;
    [Setting] public Color pressedTint = new(0.78f, 0.78f, 0.78f);
    [Setting] public Color disabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Scale of the object while pressed (1: no change).</summary>
    [Setting] public float pressedScale = 1f;

    /// <summary>The click listeners, in the order they were added.</summary>
    public readonly UiEvent onClick = new();

    private int pressCount;
    private bool scaled;
    private System.Numerics.Vector3 restScale;

    public UiEvent OnClick => onClick;

    public bool Interactable { get => interactable; set => interactable = value; }

    public Graphic? TargetGraphic { get => targetGraphic; set => targetGraphic = value; }

    /// <summary>True while a pointer that pressed it is down (and has not turned into a drag elsewhere).</summary>
    public bool IsPressed => pressCount > 0;

    /// <summary>Interactable itself and under every group fade above it.</summary>
    public bool IsInteractable() => interactable && GroupFade.IsInteractable(SceneObject);

    protected internal override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        pressCount++;
        ApplyLook();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (pressCount > 0)
        {
            pressCount--;
        }

        ApplyLook();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        onClick.Invoke();
    }

    /// <summary>Raises the click as if the player pressed the button (only when interactable).</summary>
    public void Press()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            onClick.Invoke();
        }
    }

    protected internal override void LateUpdate() => ApplyLook();

    protected internal override void OnDisable()
    {
        pressCount = 0;
        ApplyLook();
    }

    private void ApplyLook()
    {
        var pressed = pressCount > 0 && IsActiveAndEnabled;
        if (targetGraphic != null && Component.IsLive(targetGraphic))
        {
            targetGraphic.StateTint = !IsInteractable() ? disabledTint : pressed ? pressedTint : normalTint;
        }

        if (pressedScale == 1f && !scaled)
        {
            return;
        }

        if (pressed && !scaled)
        {
            restScale = Rect.LocalScale;
            Rect.LocalScale = restScale * pressedScale;
            scaled = true;
        }
        else if (!pressed && scaled)
        {
            Rect.LocalScale = restScale;
            scaled = false;
        }
    }
}

/// <summary>Clips the drawing of the object's children, and the hits on them, to its rectangle (axis-aligned).</summary>
public sealed class Mask : Component, IClipper
{
    /// <summary>Whether the object's own graphic is drawn (it is still a hit target when hidden).</summary>
    [Setting] public bool showMaskGraphic = true;

    public bool ShowMaskGraphic { get => showMaskGraphic; set => showMaskGraphic = value; }

    public bool TryGetClip(out RectF worldRect)
    {
        worldRect = Rect.WorldBounds;
        return true;
    }
}
