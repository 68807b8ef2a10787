using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;


namespace Polyfit.Framework.Ui;

/// <summary>
/// A modal panel shown by <see cref="PopupManager"/>. It fades in (or fades in while its panel zooms), and on
/// closing tells the close callback of the current showing whether it was cancelled and what it hands back.
/// </summary>
public class Popup : UIComponent
{
    public enum AnimType
    {
        Fade = 0,
        Zoom = 1,
    }

    public enum State
    {
        Shown = 0,
        Hidden = 1,
        Showing = 2,
        Hidding = 3,
    }

    /// <summary>Told when the popup closes: whether it was cancelled, and the values it hands back (may be null).</summary>
    public delegate void PopupClosed(bool cancelled, object?[]? outData);

    [Setting] public bool canAndroidBackClosePopup;
    [Setting] public float animDuration;
    [Setting] public AnimType animType = AnimType.Fade;
    [Setting] public AnimationCurve? animCurve;
    [Setting] public RectTransform? animContainer;

    /// <summary>The button Enter and Space press while this popup is on top and no button has the focus ring.</summary>
    [Setting] public Button? primaryButton;

    /// <summary>What Enter and Space press now: <see cref="primaryButton"/>, or what the popup shows in its place.</summary>
    public virtual Button? PrimaryButton => primaryButton;

    private State state = State.Hidden;
    private PopupClosed? callback;

    public bool CanAndroidBackClosePopup => canAndroidBackClosePopup;

    public State CurrentState => state;

    /// <summary>Called once by the manager at its creation: the popup starts hidden and inactive.</summary>
    public virtual void Initialize()
    {
        SceneObject.SetActive(false);
        CG.Alpha = 0f;
        state = State.Hidden;
    }

    public void Show() => Show(null, null);

    /// <summary>Starts showing; false when the popup is not hidden (the earlier callback then stays).</summary>
    public bool Show(object?[]? inData, PopupClosed? closedCallback)
    {
        Log.Info("in This Popup");
        if (state != State.Hidden)
        {
            Log.Info("This " + state);
            return false;
        }

        callback = closedCallback;
        state = State.Showing;
        SceneObject.SetActive(true);
        if (animType == AnimType.Zoom)
        {
            DoZoomAnim();
        }
        else
        {
            DoFadeAnim();
        }

        OnShowing(inData);
        return true;
    }

    public void Hide(bool cancelled) => Hide(cancelled, null);

    public void Hide(bool cancelled, object?[]? outData)
    {
        Log.Info(state.ToString());
        if (state is State.Hidden or State.Hidding)
        {
            return;
        }

        if (state == State.Showing)
        {
            // The show tweens stop where they are; the fade-out below starts from full alpha.
            UIAnimation.DestroyAllAnimations(SceneObject);
            if (animContainer != null)
            {
                UIAnimation.DestroyAllAnimations(animContainer.SceneObject);
            }
        }

        state = State.Hidding;
        callback?.Invoke(cancelled, outData);

        var fade = UIAnimation.Alpha(CG, 1f, 0f, animDuration);
        fade.style = UIAnimation.Style.EaseOut;
        fade.startOnFirstFrame = true;
        fade.OnAnimationFinished = _ =>
        {
            state = State.Hidden;
            SceneObject.SetActive(false);
        };
        fade.Play();

        OnHiding(cancelled);
    }

    /// <summary>Closes with a fixed action word: the callback gets (false, [action]).</summary>
    public void HideWithAction(string action) => Hide(false, [action]);

    /// <summary>Fills the popup from the values passed to Show; it is already active and animating.</summary>
    protected virtual void OnShowing(object?[]? inData)
    {
    }

    /// <summary>An override must call this base, which takes the popup off the manager's list.</summary>
    protected virtual void OnHiding(bool cancelled)
    {
        var manager = PopupManager.Instance;
        manager?.OnPopupHiding(this);
    }

    private void DoFadeAnim()
    {
        var fade = UIAnimation.Alpha(CG, 0f, 1f, animDuration);
        fade.startOnFirstFrame = true;
        fade.OnAnimationFinished = _ => state = State.Shown;
        fade.Play();
    }

    private void DoZoomAnim()
    {
        if (animContainer == null)
        {
            Framework.Core.Logger.LogError(nameof(Popup), SceneObject.Name + " zooms but has no animContainer; it fades in instead");
            DoFadeAnim();
            return;
        }

        var fade = UIAnimation.Alpha(CG, 0f, 1f, animDuration);
        fade.style = UIAnimation.Style.EaseOut;
        fade.startOnFirstFrame = true;
        fade.Play();

        var scaleX = UIAnimation.ScaleX(animContainer, 0f, 1f, animDuration);
        SetZoomStyle(scaleX);
        scaleX.Play();

        var scaleY = UIAnimation.ScaleY(animContainer, 0f, 1f, animDuration);
        SetZoomStyle(scaleY);
        scaleY.OnAnimationFinished = _ => state = State.Shown;
        scaleY.Play();
    }

    private void SetZoomStyle(UIAnimation anim)
    {
        anim.style = UIAnimation.Style.Custom;
        anim.animationCurve = animCurve;
        anim.startOnFirstFrame = true;
    }
}
