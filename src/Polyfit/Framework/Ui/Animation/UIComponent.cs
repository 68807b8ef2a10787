using System.Collections;
using System.Numerics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;

namespace Polyfit.Framework.Ui;

/// <summary>
/// Base of the framework's UI components: its rectangle, its group fade (added on first use) and three canned
/// effects built from factory tweens. Each effect is a frame routine; starting one again restarts it.
/// </summary>
public class UIComponent : Component
{
    private Routine? shakeRoutine;
    private Routine? pulseRoutine;
    private Routine? twistRoutine;
    private GroupFade? groupFade;

    /// <summary>The object's UI rectangle; every scene object of this engine has one.</summary>
    public RectTransform RectT => SceneObject.Rect;

    /// <summary>The group fade: the cached one, else the object's own, else a new one with the engine's defaults.</summary>
    public GroupFade CG
    {
        get
        {
            if (!IsLive(groupFade))
            {
                groupFade = GetComponent<GroupFade>() ?? AddComponent<GroupFade>();
            }

            return groupFade!;
        }
    }

    /// <summary>True while the named effect's routine runs.</summary>
    public bool IsShaking => shakeRoutine is { IsRunning: true };

    public bool IsPulsing => pulseRoutine is { IsRunning: true };

    public bool IsTwisting => twistRoutine is { IsRunning: true };

    public void Shake(float origX, int shakeAmount, float shakeForce, float shakeAnimDuration)
    {
        StopRoutine(shakeRoutine);
        shakeRoutine = null;
        var routine = StartRoutine(StartShake(origX, shakeAmount, shakeForce, shakeAnimDuration));
        shakeRoutine = routine.IsRunning ? routine : null;
    }

    public void Pulse(Vector2 origScale, int pulseAmount, float pulseForce, float pulseAnimDuration)
    {
        StopRoutine(pulseRoutine);
        pulseRoutine = null;
        var routine = StartRoutine(StartPulse(origScale, pulseAmount, pulseForce, pulseAnimDuration));
        pulseRoutine = routine.IsRunning ? routine : null;
    }

    public void Twist(int twistAmount, float twistForce, float twistAnimDuration)
    {
        StopRoutine(twistRoutine);
        twistRoutine = null;
        var routine = StartRoutine(StartTwist(twistAmount, twistForce, twistAnimDuration));
        twistRoutine = routine.IsRunning ? routine : null;
    }

    private IEnumerator StartShake(float origX, int shakeAmount, float shakeForce, float duration)
    {
        for (var i = 0; i < shakeAmount; i++)
        {
            var x = i % 2 == 0 ? origX - shakeForce : origX + shakeForce;
            UIAnimation.PositionX(RectT, x, duration).Play();
            yield return new WaitForSeconds(duration);
        }

        UIAnimation.PositionX(RectT, origX, duration).Play();
        shakeRoutine = null;
    }

    private IEnumerator StartPulse(Vector2 origScale, int pulseAmount, float pulseForce, float duration)
    {
        var half = duration * 0.5f;
        for (var i = 0; i < pulseAmount; i++)
        {
            UIAnimation.ScaleX(RectT, origScale.X * pulseForce, half).Play();
            UIAnimation.ScaleY(RectT, origScale.Y * pulseForce, half).Play();
            yield return new WaitForSeconds(half);
            UIAnimation.ScaleX(RectT, origScale.X, half).Play();
            UIAnimation.ScaleY(RectT, origScale.Y, half).Play();
            yield return new WaitForSeconds(half);
        }

        pulseRoutine = null;
    }

    private IEnumerator StartTwist(int twistAmount, float twistForce, float duration)
    {
        UIAnimation.RotationZ(RectT, 0f, -twistForce, duration).Play();
        yield return new WaitForSeconds(duration);
        // The last swing's end; with no swings that is where the first step left the rotation.
        var last = -twistForce;
        for (var i = 0; i < twistAmount; i++)
        {
            var from = i % 2 == 0 ? -twistForce : twistForce;
            last = -from;
            UIAnimation.RotationZ(RectT, from, last, duration).Play();
            yield return new WaitForSeconds(duration);
        }

        UIAnimation.RotationZ(RectT, last, 0f, duration).Play();
        twistRoutine = null;
    }
}

/// <summary>A UI component whose shake does nothing; scenes bind to it where an effect is optional.</summary>
public class UIAnimationBehaviour : UIComponent
{
    public virtual void Shake()
    {
    }
}
