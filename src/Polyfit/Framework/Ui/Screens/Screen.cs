/*
 * Shows and hides a full-screen view by driving its canvas group and, for swipes, its horizontal
 * position. Show and Hide both go through Transition, which picks a fade, a swipe or a plain
 * switch from the matching settings, and then call their hook. PlayTransition starts the
 * animation, and when hiding its finish handler turns the group off. The hooks and the transition
 * event therefore run once an animation has been started, without waiting for its end.
 */
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;


namespace Polyfit.Framework.Ui;

/// <summary>
/// One full-screen view with an id. The <see cref="ScreenManager"/> shows and hides it with its transitions;
/// a hidden screen stays active and only its group fade is off.
/// </summary>
public class Screen : AdjustRectForSafeArea
{
    /// <summary>An event without arguments that the scene binds handlers to.</summary>
    public sealed class OnTransitionEvent
    {
        private readonly UiEvent inner = new();

        public int ListenerCount => inner.ListenerCount;

        public void AddListener(Action listener) => inner.AddListener(listener);

        public void RemoveListener(Action listener) => inner.RemoveListener(listener);

        public void Invoke() => inner.Invoke();
    }

    /// <summary>How a screen is shown or hidden.</summary>
    public sealed class TransitionInfo
    {
        public enum Type
        {
            Fade = 0,
            Swipe = 1,
        }

        public bool animate;
        public Type animationType = Type.Fade;
        public float animationDuration;
        public UIAnimation.Style animationStyle = UIAnimation.Style.Linear;
        public AnimationCurve? animationCurve;
        public OnTransitionEvent onTransition = new();
    }

    [Setting] public string id = "";
    [Setting] public TransitionInfo showTransition = new();
    [Setting] public TransitionInfo hideTransition = new();

    public string Id => id;

    /// <summary>Called once by the manager before the screen is first hidden.</summary>
    public virtual void Initialize()
    {
    }

    public virtual void Show(bool back, bool immediate)
    {
        Transition(showTransition, back, immediate, true);
        OnShowing();
    }

    public virtual void Hide(bool back, bool immediate)
    {
        Transition(hideTransition, back, immediate, false);
        OnHiding();
    }

    public virtual void OnShowing()
    {
    }

    public virtual void OnHiding()
    {
    }

    /// <summary>Alpha 1, interactable and blocking input when visible; all off when not.</summary>
    public void SetVisibility(bool visible)
    {
        var group = CG;
        group.Alpha = visible ? 1f : 0f;
        group.Interactable = visible;
        group.BlocksInput = visible;
    }

    private void Transition(TransitionInfo info, bool back, bool immediate, bool show)
    {
        // The group goes fully on even for a hide: a swipe only moves the rectangle, so after an
        // earlier hide left alpha at 0 it would slide in unseen. An animated hide thus keeps
        // taking input until the group is switched off.
        if (info.animate)
        {
            SetVisibility(true);
            var duration = immediate ? 0f : info.animationDuration;
            if (info.animationType == TransitionInfo.Type.Swipe)
            {
                StartSwipeAnimation(info, show, back, duration);
            }
            else
            {
                StartFadeAnimation(info, show, duration);
            }

            // An immediate hide switches the group off within this call instead of relying on the
            // finish handler.
            if (immediate && !show)
            {
                SetVisibility(false);
            }
        }
        else
        {
            SetVisibility(show);
        }

        info.onTransition?.Invoke();
    }

    private void StartFadeAnimation(TransitionInfo info, bool show, float duration)
    {
        var anim = show ? UIAnimation.Alpha(CG, 0f, 1f, duration) : UIAnimation.Alpha(CG, 1f, 0f, duration);
        PlayTransition(anim, info, show);
    }

    private void StartSwipeAnimation(TransitionInfo info, bool show, bool back, float duration)
    {
        // With a width of 1080, going forward brings the new screen from 1080 to 0 while the old
        // one leaves from 0 to -1080. Going back mirrors this: in from -1080, out to 1080.
        var w = RectT.Rect.Width;
        (var from, var to) = (show, back) switch
        {
            (true, false) => (w, 0f),
            (true, true) => (-w, 0f),
            (false, false) => (0f, -w),
            (false, true) => (0f, w),
        };
        PlayTransition(UIAnimation.PositionX(RectT, from, to, duration), info, show);
    }

    private void PlayTransition(UIAnimation anim, TransitionInfo info, bool show)
    {
        anim.style = info.animationStyle;
        anim.animationCurve = info.animationCurve;
        anim.startOnFirstFrame = true;
        // A show needs no finish handler, since Transition has already made the group visible and
        // interactable.
        anim.OnAnimationFinished = show ? null : _ => SetVisibility(false);
        anim.Play();
    }
}
