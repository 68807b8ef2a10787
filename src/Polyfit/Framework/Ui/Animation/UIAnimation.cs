using System.Collections;
using System.Runtime.CompilerServices;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Core;
using EngineColor = Polyfit.Engine.Basics.Color;

namespace Polyfit.Framework.Ui;

/// <summary>
/// A one-property tween living on the scene object it animates. It advances in its own per-frame hook by the
/// engine's scaled time step. Code obtains tweens through the static factories, which reuse one live tween per
/// property kind per object and let it remove itself when its run ends.
/// </summary>
public sealed partial class UIAnimation : Component
{
    public enum Type
    {
        PositionX = 0,
        PositionY = 1,
        ScaleX = 2,
        ScaleY = 3,
        RotationZ = 4,
        Width = 5,
        Height = 6,
        Color = 7,
        Alpha = 8,
    }

    public enum LoopType
    {
        None = 0,
        Repeat = 1,
        Reverse = 2,
    }

    public enum Style
    {
        Linear = 0,
        EaseIn = 1,
        EaseOut = 2,
        Custom = 3,
    }

    private const string Tag = "UIAnimation";

    // Group fades that a finished tween is removing; they stay on the object until the end of the frame and must
    // not be adopted by a new alpha tween in the meantime.
    private static readonly ConditionalWeakTable<GroupFade, object> RemovedGroups = [];

    [Setting] public string id = "";
    [Setting] public Type type = Type.PositionX;
    [Setting] public LoopType loopType = LoopType.None;
    [Setting] public Style style = Style.Linear;
    [Setting] public float duration;
    [Setting] public float startDelay;
    [Setting] public bool startOnFirstFrame;
    [Setting] public bool useCurrentFrom;
    [Setting] public bool playOnStart;
    [Setting] public AnimationCurve? animationCurve;
    public float elapsedTime;
    [Setting] public float fromValue;
    [Setting] public float toValue;
    [Setting] public EngineColor fromColor = EngineColor.White;
    [Setting] public EngineColor toColor = EngineColor.White;

    private bool isPlaying;
    private bool destroyOnFinish;
    private bool isDestroyed;
    private RectTransform? rectT;
    private Graphic? graphic;
    private GroupFade? groupFade;
    private bool groupFadeAdded;
    private Routine? delayRoutine;

    public bool IsPlaying => isPlaying;

    /// <summary>Removal has been requested; such a tween is never handed out again.</summary>
    public bool IsDestroyed => isDestroyed;

    /// <summary>Remove the tween when a non-looping run ends; every factory sets it.</summary>
    public bool DestroyOnFinish { get => destroyOnFinish; set => destroyOnFinish = value; }

    /// <summary>Called with the tween's scene object when a non-looping run ends.</summary>
    public Action<SceneObject>? OnAnimationFinished { get; set; }

    protected override void Start()
    {
        if (playOnStart)
        {
            Play();
        }
    }

    /// <summary>Starts or restarts a run: from the target's current value for a "to" tween, after the delay if any.</summary>
    public void Play()
    {
        Init();
        if (!Check())
        {
            return;
        }

        if (useCurrentFrom)
        {
            SetFromValue();
        }

        if (startOnFirstFrame && !UpdateAnimation(0f))
        {
            return;
        }

        // A restart replaces a start that is still waiting, so one Play never lands twice.
        if (delayRoutine != null)
        {
            StopRoutine(delayRoutine);
            delayRoutine = null;
        }

        if (startDelay > 0f)
        {
            delayRoutine = StartRoutine(PlayAnimationAfterDelay());
        }
        else
        {
            PlayAnimation();
        }
    }

    /// <summary>Stops advancing; the value stays, nothing is called back and a pending delayed start still fires.</summary>
    public void Stop() => isPlaying = false;

    protected override void Update()
    {
        if (!isPlaying || isDestroyed)
        {
            return;
        }

        elapsedTime += Time.DeltaTime;
        if (!UpdateAnimation(elapsedTime))
        {
            isPlaying = false;
            return;
        }

        if (elapsedTime < duration)
        {
            return;
        }

        isPlaying = false;
        switch (loopType)
        {
            case LoopType.Repeat:
                Play();
                break;
            case LoopType.Reverse:
                useCurrentFrom = false;
                Utilities.SwapValue(ref fromValue, ref toValue);
                Utilities.SwapValue(ref fromColor, ref toColor);
                Play();
                break;
            default:
                if (destroyOnFinish)
                {
                    DestroyAnimation();
                }

                OnAnimationFinished?.Invoke(SceneObject);
                break;
        }
    }

    /// <summary>Marks the tween for removal (gone at the end of the frame), with the group fade it added itself.</summary>
    public void DestroyAnimation()
    {
        isDestroyed = true;
        isPlaying = false;
        if (delayRoutine != null)
        {
            StopRoutine(delayRoutine);
            delayRoutine = null;
        }

        Destroy();
        if (groupFadeAdded && IsLive(groupFade))
        {
            RemovedGroups.AddOrUpdate(groupFade!, this);
            groupFade!.Destroy();
        }

        groupFadeAdded = false;
    }

    /// <summary>The eased progress for a time into the run; the time is clamped to the duration.</summary>
    public float GetLerpT(float time)
    {
        var x = Math.Min(time, duration);
        var t = duration == 0f ? 1f : x / duration;
        return style switch
        {
            Style.EaseIn => Utilities.EaseIn(t),
            Style.EaseOut => Utilities.EaseOut(t),
            Style.Custom => animationCurve?.Evaluate(t) ?? t,
            _ => t,
        };
    }

    private IEnumerator PlayAnimationAfterDelay()
    {
        yield return new WaitForSeconds(startDelay);
        delayRoutine = null;
        PlayAnimation();
    }

    private void PlayAnimation()
    {
        isPlaying = true;
        elapsedTime = 0f;
    }

    private void Init()
    {
        switch (type)
        {
            case Type.PositionX:
            case Type.PositionY:
            case Type.Width:
            case Type.Height:
                rectT = SceneObject.Rect;
                break;
            case Type.Color:
                graphic = GetComponent<Graphic>();
                break;
            case Type.Alpha:
                groupFade = FindGroupFade();
                if (groupFade == null)
                {
                    groupFade = AddComponent<GroupFade>();
                    groupFade.BlocksInput = false;
                    groupFadeAdded = true;
                }

                break;
        }
    }

    // Runs at every restart of a looping fade, so it walks the components without making a list.
    private GroupFade? FindGroupFade()
    {
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is GroupFade { IsAlive: true } group && !RemovedGroups.TryGetValue(group, out _))
            {
                return group;
            }
        }

        return null;
    }

    private bool Check()
    {
        var missing = type switch
        {
            Type.PositionX or Type.PositionY or Type.Width or Type.Height when rectT == null => "UI rectangle",
            Type.Color when !IsLive(graphic) => "graphic",
            Type.Alpha when !IsLive(groupFade) => "group fade",
            _ => null,
        };
        if (missing != null)
        {
            Logger.LogError(Tag, $"Cannot play {type} animation on {SceneObject.Name} because it has no {missing}");
            return false;
        }

        if (style == Style.Custom && animationCurve == null)
        {
            Logger.LogError(Tag, $"Cannot play {type} animation on {SceneObject.Name} because its Custom style has no animation curve");
            return false;
        }

        return true;
    }

    private void SetFromValue()
    {
        var rect = SceneObject.Rect;
        switch (type)
        {
            case Type.PositionX:
                fromValue = rect.AnchoredPosition.X;
                break;
            case Type.PositionY:
                fromValue = rect.AnchoredPosition.Y;
                break;
            case Type.ScaleX:
                fromValue = rect.LocalScale.X;
                break;
            case Type.ScaleY:
                fromValue = rect.LocalScale.Y;
                break;
            case Type.RotationZ:
                fromValue = rect.Rotation;
                break;
            case Type.Width:
                fromValue = rect.SizeDelta.X;
                break;
            case Type.Height:
                fromValue = rect.SizeDelta.Y;
                break;
            case Type.Color:
                fromColor = graphic!.color;
                break;
            case Type.Alpha:
                fromValue = groupFade!.Alpha;
                break;
        }
    }

    /// <summary>Writes the value for a time into the run. False (after logging) when the run cannot go on.</summary>
    private bool UpdateAnimation(float time)
    {
        if (style == Style.Custom && animationCurve == null)
        {
            Logger.LogError(Tag, $"{type} animation on {SceneObject.Name} stopped: its Custom style has no animation curve");
            return false;
        }

        var t = GetLerpT(time);
        if (type == Type.Color)
        {
            if (!IsLive(graphic))
            {
                Logger.LogError(Tag, $"Color animation on {SceneObject.Name} stopped: its graphic is gone");
                return false;
            }

            graphic!.color = EngineColor.Lerp(fromColor, toColor, t);
            return true;
        }

        return SetValue(fromValue + ((toValue - fromValue) * t));
    }

    private bool SetValue(float value)
    {
        var rect = SceneObject.Rect;
        switch (type)
        {
            case Type.PositionX:
                rect.AnchoredPosition = rect.AnchoredPosition with { X = value };
                break;
            case Type.PositionY:
                rect.AnchoredPosition = rect.AnchoredPosition with { Y = value };
                break;
            case Type.ScaleX:
                rect.LocalScale = rect.LocalScale with { X = value };
                break;
            case Type.ScaleY:
                rect.LocalScale = rect.LocalScale with { Y = value };
                break;
            case Type.RotationZ:
                rect.Rotation = value;
                break;
            case Type.Width:
                rect.SizeDelta = rect.SizeDelta with { X = value };
                break;
            case Type.Height:
                rect.SizeDelta = rect.SizeDelta with { Y = value };
                break;
            case Type.Alpha:
                if (!IsLive(groupFade))
                {
                    Logger.LogError(Tag, $"Alpha animation on {SceneObject.Name} stopped: its group fade is gone");
                    return false;
                }

                groupFade!.Alpha = value;
                break;
        }

        return true;
    }
}
