/*
 * Fits a coin counter with a short, non-looping animation: a transparent shine child, a player
 * holding one state, and the CurrencyAnimator that is returned. The state is filed under
 * CurrencyAnimator.StateName and its second track names the child "shine", so those names must
 * stay in step.
 */
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Effects;
using Polyfit.Engine.Ui;
using Polyfit.Services;
using static Polyfit.App.Views.Palette;
using static Polyfit.App.Views.UiKit;

namespace Polyfit.App.Views;

/// <summary>The coin counter's "CurrencyChanged": a short bump of the pill and a shine across it.</summary>
public static class CoinBumpView
{
    public const float Length = 0.45f;

    public static CurrencyAnimator Attach(SceneObject coins)
    {
        ArgumentNullException.ThrowIfNull(coins);
        var size = coins.Rect.SizeDelta;
        var shine = Stretched("shine", coins).AddComponent<Image>();
        shine.Shape = ShapeKind.RoundedRectangle;
        // Half the height as radius gives round ends; the size is read once, so a later resize
        // leaves it unchanged.
        shine.CornerRadius = size.Y / 2f;
        // Starts at alpha 0, where the alpha track also begins and ends, so nothing shows at rest.
        shine.Color = GoldLight.WithAlpha(0f);
        shine.RaycastTarget = false;

        var player = coins.AddComponent<AnimationPlayer>();
        player.AddState(new AnimationState(CurrencyAnimator.StateName, Length, loop: false,
            new AnimationTrack(AnimatedProperty.Scale, new AnimationCurve(
                new Keyframe(0f, 1f), new Keyframe(0.12f, 1.16f), new Keyframe(0.28f, 0.97f), new Keyframe(Length, 1f))),
            new AnimationTrack(AnimatedProperty.ColorAlpha, new AnimationCurve(
                new Keyframe(0f, 0f), new Keyframe(0.1f, 0.7f), new Keyframe(Length, 0f)), "shine")));
        return coins.AddComponent<CurrencyAnimator>();
    }
}
