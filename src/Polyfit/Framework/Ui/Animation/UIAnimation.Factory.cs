/*
 * Finds, starts, stops and removes tweens on a scene object, and prepares runs for code that
 * animates one property. Each public factory passes a property kind and its end values to
 * CreateAnimation or CreateColorAnimation, which obtain their tween through CreateUIAnimation and
 * GetUIAnimation. Tweens are components of the object, so all state lives on them and nothing is
 * kept here between calls. After Play, the component's own Update does the moving, and a
 * non-looping run from a factory ends by removing its tween.
 */
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using EngineColor = Polyfit.Engine.Basics.Color;

namespace Polyfit.Framework.Ui;

// The static side: lookups over an object's tweens (in component order) and the factories. A factory only
// prepares the tween; the caller sets style, curve and callback as needed and calls Play.
public sealed partial class UIAnimation
{
    /// <summary>
    /// Ids are compared exactly, case included. Tweens marked for removal are not skipped, but
    /// their Update returns early, so they do not advance.
    /// </summary>
    public static void PlayAllById(SceneObject obj, string animId)
    {
        foreach (var anim in obj.GetComponents<UIAnimation>())
        {
            if (string.Equals(anim.id, animId, StringComparison.Ordinal))
            {
                anim.Play();
            }
        }
    }

    public static void StopAllById(SceneObject obj, string animId)
    {
        foreach (var anim in obj.GetComponents<UIAnimation>())
        {
            if (string.Equals(anim.id, animId, StringComparison.Ordinal))
            {
                // Has the same effect as Stop: delayRoutine is left alone, so a tween still
                // waiting out its startDelay begins anyway.
                anim.isPlaying = false;
            }
        }
    }

    /// <summary>The first tween of a kind on the object, tweens marked for removal included.</summary>
    public static UIAnimation? GetAnimation(SceneObject obj, Type animType)
    {
        foreach (var anim in obj.GetComponents<UIAnimation>())
        {
            if (anim.type == animType)
            {
                return anim;
            }
        }

        return null;
    }

    /// <summary>
    /// Builds a new list on each call, empty when nothing matches. Tweens marked for removal are
    /// included, so check IsDestroyed where that matters.
    /// </summary>
    public static List<UIAnimation> GetAnimationsById(SceneObject obj, string animId)
    {
        var list = new List<UIAnimation>();
        foreach (var anim in obj.GetComponents<UIAnimation>())
        {
            if (string.Equals(anim.id, animId, StringComparison.Ordinal))
            {
                list.Add(anim);
            }
        }

        return list;
    }

    public static void DestroyAllAnimations(SceneObject obj)
    {
        foreach (var anim in obj.GetComponents<UIAnimation>())
        {
            // isDestroyed is set at once, though the component stays until the end of the frame,
            // so a factory called right afterwards makes a new tween. OnAnimationFinished is not
            // called.
            anim.DestroyAnimation();
        }
    }

    /// <summary>
    /// The object's first live tween of the kind (a designer's tween qualifies and keeps its settings), or a new one.
    /// So an object has at most one live code-driven tween per property kind.
    /// </summary>
    public static UIAnimation GetUIAnimation(SceneObject obj, Type animType)
    {
        foreach (var anim in obj.GetComponents<UIAnimation>())
        {
            if (!anim.isDestroyed && anim.type == animType)
            {
                return anim;
            }
        }

        var created = obj.AddComponent<UIAnimation>();
        // Must be set before Play, because Init, Check and the value writes pick their target by
        // it; a new component starts as PositionX.
        created.type = animType;
        return created;
    }

    /// <summary>
    /// The start is read when Play runs, not here. With X at 40 by then, a target of 100 and a
    /// duration of 0.5, a linear run is at 40 + 60 * 0.5 = 70 after 0.25 seconds.
    /// </summary>
    public static UIAnimation PositionX(RectTransform rect, float to, float duration) => CreateAnimation(Type.PositionX, rect.SceneObject, true, 0f, to, duration);

    public static UIAnimation PositionX(RectTransform rect, float from, float to, float duration) => CreateAnimation(Type.PositionX, rect.SceneObject, false, from, to, duration);

    public static UIAnimation PositionY(RectTransform rect, float to, float duration) => CreateAnimation(Type.PositionY, rect.SceneObject, true, 0f, to, duration);

    public static UIAnimation PositionY(RectTransform rect, float from, float to, float duration) => CreateAnimation(Type.PositionY, rect.SceneObject, false, from, to, duration);

    public static UIAnimation ScaleX(RectTransform rect, float to, float duration) => CreateAnimation(Type.ScaleX, rect.SceneObject, true, 0f, to, duration);

    public static UIAnimation ScaleX(RectTransform rect, float from, float to, float duration) => CreateAnimation(Type.ScaleX, rect.SceneObject, false, from, to, duration);

    public static UIAnimation ScaleY(RectTransform rect, float to, float duration) => CreateAnimation(Type.ScaleY, rect.SceneObject, true, 0f, to, duration);

    public static UIAnimation ScaleY(RectTransform rect, float from, float to, float duration) => CreateAnimation(Type.ScaleY, rect.SceneObject, false, from, to, duration);

    public static UIAnimation RotationZ(RectTransform rect, float to, float duration) => CreateAnimation(Type.RotationZ, rect.SceneObject, true, 0f, to, duration);

    public static UIAnimation RotationZ(RectTransform rect, float from, float to, float duration) => CreateAnimation(Type.RotationZ, rect.SceneObject, false, from, to, duration);

    /// <summary>
    /// Width and Height tween the matching part of SizeDelta.
    /// </summary>
    public static UIAnimation Width(RectTransform rect, float to, float duration) => CreateAnimation(Type.Width, rect.SceneObject, true, 0f, to, duration);

    public static UIAnimation Width(RectTransform rect, float from, float to, float duration) => CreateAnimation(Type.Width, rect.SceneObject, false, from, to, duration);

    public static UIAnimation Height(RectTransform rect, float to, float duration) => CreateAnimation(Type.Height, rect.SceneObject, true, 0f, to, duration);

    public static UIAnimation Height(RectTransform rect, float from, float to, float duration) => CreateAnimation(Type.Height, rect.SceneObject, false, from, to, duration);

    /// <summary>
    /// The group only supplies the scene object. Init looks up the fade to animate itself, taking
    /// the first live one not being removed.
    /// </summary>
    public static UIAnimation Alpha(GroupFade group, float to, float duration) => CreateAnimation(Type.Alpha, group.SceneObject, true, 0f, to, duration);

    public static UIAnimation Alpha(GroupFade group, float from, float to, float duration) => CreateAnimation(Type.Alpha, group.SceneObject, false, from, to, duration);

    /// <summary>
    /// White is only a filler, as Play reads the graphic's own colour into fromColor.
    /// </summary>
    public static UIAnimation Color(Graphic graphic, EngineColor to, float duration) => CreateColorAnimation(graphic.SceneObject, true, EngineColor.White, to, duration);

    public static UIAnimation Color(Graphic graphic, EngineColor from, EngineColor to, float duration) => CreateColorAnimation(graphic.SceneObject, false, from, to, duration);

    private static UIAnimation CreateAnimation(Type animType, SceneObject obj, bool useCurrentFrom, float from, float to, float duration)
    {
        var anim = CreateUIAnimation(obj, animType, duration, useCurrentFrom);
        // For a "to" tween the passed start is ignored, and Play overwrites fromValue.
        if (!useCurrentFrom)
        {
            anim.fromValue = from;
        }

        anim.toValue = to;
        return anim;
    }

    private static UIAnimation CreateColorAnimation(SceneObject obj, bool useCurrentFrom, EngineColor from, EngineColor to, float duration)
    {
        var anim = CreateUIAnimation(obj, Type.Color, duration, useCurrentFrom);
        if (!useCurrentFrom)
        {
            anim.fromColor = from;
        }

        anim.toColor = to;
        return anim;
    }

    private static UIAnimation CreateUIAnimation(SceneObject obj, Type animType, float duration, bool useCurrentFrom)
    {
        // A reused tween keeps its style, curve, loop type, delay and callbacks, so set those that
        // matter. If it is still running, it carries on with the new values until Play restarts
        // it.
        var anim = GetUIAnimation(obj, animType);
        anim.duration = duration;
        // Update removes the tween before it calls OnAnimationFinished, so a callback asking for
        // the same kind gets a fresh one, as SwapText does for its fade in.
        anim.destroyOnFinish = true;
        anim.useCurrentFrom = useCurrentFrom;
        return anim;
    }
}
