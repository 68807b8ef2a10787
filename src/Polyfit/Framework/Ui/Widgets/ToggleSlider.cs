using System.Numerics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Core;

namespace Polyfit.Framework.Ui;

/// <summary>
/// An on/off switch with a knob on a track: the knob's x runs from −width/2 (off) to +width/2 (on). A press on
/// the other half switches it (or, when the knob follows the pointer, the release decides); the knob's tint and
/// the two labels follow the knob's position.
/// </summary>
public class ToggleSlider : UIComponent, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    [Setting] public bool defaultIsOn = true;
    [Setting] public RectTransform? handle;
    [Setting] public RectTransform? handleSlideArea;
    [Setting] public float handleAnimSpeed;
    [Setting] public bool handleFollowsMouse;
    [Setting] public Graphic? handleColorGraphic;
    [Setting] public Polyfit.Engine.Basics.Color handleOnColor = Polyfit.Engine.Basics.Color.White;
    [Setting] public Polyfit.Engine.Basics.Color handleOffColor = Polyfit.Engine.Basics.Color.White;
    [Setting] public TextLabel? onText;
    [Setting] public TextLabel? offText;

    private CanvasCamera? canvasCamera;
    private bool isHandleMoving;
    private bool isHandleAnimating;

    public bool IsOn { get; set; }

    /// <summary>Called by every <see cref="SetToggle"/>, whether the value changed or not.</summary>
    public Action<bool>? OnValueChanged { get; set; }

    /// <summary>The camera of the slider's canvas; overlay canvases have none.</summary>
    public CanvasCamera? CanvasCamera => canvasCamera;

    protected override void Start()
    {
        canvasCamera = Utilities.GetCanvasCamera(RectT);
        SetToggle(defaultIsOn, false);
        SetUI(IsOn ? 1f : 0f);
    }

    public void Toggle() => SetToggle(!IsOn, true);

    public void SetToggle(bool on, bool animate)
    {
        IsOn = on;
        OnValueChanged?.Invoke(on);
        MoveHandle(on, animate);
    }

    /// <summary>Tints the knob and fades the labels for a position between off (0) and on (1).</summary>
    public void SetUI(float t)
    {
        if (handleColorGraphic != null)
        {
            handleColorGraphic.color = Polyfit.Engine.Basics.Color.Lerp(handleOffColor, handleOnColor, t);
        }

        if (onText != null)
        {
            onText.color = onText.color.WithAlpha(t);
        }

        if (offText != null)
        {
            offText.color = offText.color.WithAlpha(1f - t);
        }
    }

    protected override void Update()
    {
        if ((isHandleMoving || isHandleAnimating) && handle != null && handleSlideArea != null)
        {
            var width = handleSlideArea.Rect.Width;
            if (width > 0f)
            {
                SetUI((handle.AnchoredPosition.X + (width * 0.5f)) / width);
            }
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        isHandleMoving = true;
        UpdateHandlePosition(eventData.Position, false);
    }

    public void OnDrag(PointerEventData eventData) => UpdateHandlePosition(eventData.Position, false);

    public void OnPointerUp(PointerEventData eventData)
    {
        isHandleMoving = false;
        UpdateHandlePosition(eventData.Position, true);
    }

    private void UpdateHandlePosition(Vector2 screenPosition, bool dragEnded)
    {
        if (handle == null || handleSlideArea == null)
        {
            return;
        }

        // Overlay canvases: world space is screen pixels, so the track's inverse transform needs no camera.
        var local = handleSlideArea.InverseTransformPoint(screenPosition);
        var half = handleSlideArea.Rect.Width * 0.5f;
        var x = Math.Clamp(local.X, -half, half);
        if (!dragEnded && handleFollowsMouse)
        {
            handle.AnchoredPosition = new Vector2(x, 0f);
            return;
        }

        if (x > 0f && !IsOn)
        {
            SetToggle(true, true);
        }
        else if (x <= 0f && IsOn)
        {
            SetToggle(false, true);
        }
        else if (dragEnded && handleFollowsMouse)
        {
            // Released on the side it already has: the knob slides back to its end, the value stays.
            MoveHandle(IsOn, true);
        }
    }

    private void MoveHandle(bool on, bool animate)
    {
        if (handle == null || handleSlideArea == null)
        {
            SetUI(on ? 1f : 0f);
            return;
        }

        var targetX = handleSlideArea.Rect.Width * (on ? 0.5f : -0.5f);
        if (animate && handleAnimSpeed > 0f)
        {
            var anim = UIAnimation.PositionX(handle, targetX, handleAnimSpeed);
            anim.style = UIAnimation.Style.EaseOut;
            isHandleAnimating = true;
            anim.OnAnimationFinished = _ =>
            {
                isHandleAnimating = false;
                SetUI(on ? 1f : 0f);
            };
            anim.Play();
        }
        else
        {
            // A slide still under way would carry the knob off again.
            UIAnimation.GetAnimation(handle.SceneObject, UIAnimation.Type.PositionX)?.Stop();
            isHandleAnimating = false;
            handle.AnchoredPosition = new Vector2(targetX, 0f);
            SetUI(on ? 1f : 0f);
        }
    }
}

/// <summary>
/// Sits on the knob and takes its drag events for itself, so a drag that starts on the knob reaches the slider
/// only as a press and a release.
/// </summary>
public class ToggleSliderHandle : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
    }

    public void OnEndDrag(PointerEventData eventData)
    {
    }
}
