using System.Collections;
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Effects;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Ui;

namespace Polyfit.Game.Screens;

/// <summary>
/// The gift of the level-complete popup: a box that grows to full size, opens with rays behind it and lifts a
/// panel with the coins won out of itself. It remembers where the scene put it and goes back there on reset.
/// </summary>
public sealed class GiftBox : UIComponent
{
    [Setting] public GroupFade? giftBase;
    [Setting] public GroupFade? giftTop;

    /// <summary>The panel that rises out of the opened box.</summary>
    [Setting] public GroupFade? giftContainer;

    /// <summary>The rays; its animation player has the state "TrophyRays".</summary>
    [Setting] public GroupFade? giftMiddle;

    /// <summary>Easing of the box's growth.</summary>
    [Setting] public AnimationCurve? animCurve;

    public const string RaysState = "TrophyRays";
    public const float GrowDuration = 1f;
    public const float RaysFadeDuration = 0.5f;
    public const float OpenPause = 0.5f;
    public const float PanelRiseDuration = 0.5f;
    public const float PanelRiseHeight = 600f;

    private SceneObject? originalParent;
    private Vector3 originalScale = Vector3.One;
    private Vector3 originalPosition;

    public SceneObject? OriginalParent => originalParent;

    public Vector3 OriginalScale => originalScale;

    public Vector3 OriginalPosition => originalPosition;

    protected override void Awake()
    {
        originalParent = SceneObject.Parent;
        originalScale = RectT.LocalScale;
        originalPosition = new Vector3(RectT.AnchoredPosition, 0f);
    }

    /// <summary>Grows the box with the rays fading in behind it, then lifts the panel out of it.</summary>
    public IEnumerator PlayOpenAnimation()
    {
        giftContainer?.SceneObject.SetActive(false);
        if (giftMiddle != null)
        {
            Tween(UIAnimation.Alpha(giftMiddle, 0f, 1f, RaysFadeDuration), UIAnimation.Style.EaseOut, true).Play();
            var rays = giftMiddle.GetComponent<AnimationPlayer>();
            if (rays != null)
            {
                rays.Play(RaysState);
            }
        }

        Tween(UIAnimation.ScaleX(RectT, 1f, GrowDuration), UIAnimation.Style.Custom, false).Play();
        var growY = Tween(UIAnimation.ScaleY(RectT, 1f, GrowDuration), UIAnimation.Style.Custom, false);
        growY.Play();
        while (growY.IsPlaying && !growY.IsDestroyed)
        {
            yield return null;
        }

        yield return new WaitForSeconds(OpenPause);

        if (giftContainer == null)
        {
            yield break;
        }

        giftContainer.SceneObject.SetActive(true);
        Tween(UIAnimation.PositionY(giftContainer.SceneObject.Rect, PanelRiseHeight, PanelRiseDuration), UIAnimation.Style.EaseOut, false).Play();
        var fade = Tween(UIAnimation.Alpha(giftContainer, 0f, 1f, PanelRiseDuration), UIAnimation.Style.EaseOut, true);
        fade.Play();
        yield return new WaitForSeconds(0.15f);
        while (fade.IsPlaying && !fade.IsDestroyed)
        {
            yield return null;
        }
    }

    /// <summary>Stops every tween of the box, puts it back where the scene had it and closes it.</summary>
    public void ResetUI()
    {
        foreach (var part in (ReadOnlySpan<GroupFade?>)[giftBase, giftContainer, giftTop])
        {
            if (part != null)
            {
                UIAnimation.DestroyAllAnimations(part.SceneObject);
            }
        }

        UIAnimation.DestroyAllAnimations(SceneObject);
        if (giftMiddle != null)
        {
            UIAnimation.DestroyAllAnimations(giftMiddle.SceneObject);
            giftMiddle.GetComponent<AnimationPlayer>()?.Stop();
        }

        if (originalParent != null && originalParent.IsAlive && SceneObject.Parent != originalParent)
        {
            SceneObject.SetParent(originalParent, true);
        }

        RectT.LocalScale = originalScale;
        RectT.AnchoredPosition = new Vector2(originalPosition.X, originalPosition.Y);

        giftContainer?.SceneObject.SetActive(false);
        giftBase?.SceneObject.SetActive(true);
        giftTop?.SceneObject.SetActive(true);
        SetAlpha(giftBase, 1f);
        SetAlpha(giftTop, 1f);
        SetAlpha(giftContainer, 1f);
        SetAlpha(giftMiddle, 0f);
        if (giftContainer != null)
        {
            giftContainer.SceneObject.Rect.AnchoredPosition = Vector2.Zero;
        }

        if (giftTop != null)
        {
            giftTop.SceneObject.Rect.AnchoredPosition = Vector2.Zero;
        }
    }

    private UIAnimation Tween(UIAnimation anim, UIAnimation.Style style, bool startOnFirstFrame)
    {
        anim.style = style;
        anim.animationCurve = style == UIAnimation.Style.Custom ? animCurve : null;
        anim.startOnFirstFrame = startOnFirstFrame;
        anim.startDelay = 0f;
        anim.loopType = UIAnimation.LoopType.None;
        anim.OnAnimationFinished = null;
        return anim;
    }

    private static void SetAlpha(GroupFade? group, float alpha)
    {
        if (group != null)
        {
            group.Alpha = alpha;
        }
    }
}
