/*
 * Assembles the gift from plain shapes and wires it to a GiftBox component, which receives the
 * parts as separate fades. The pieces are created back to front: glow and rays, base, lid, then
 * the coin panel. They share one centre, so their offsets can be compared directly. On return the
 * base and lid are showing, the glow and rays are at zero alpha and the panel is inactive.
 */
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Effects;
using Polyfit.Engine.Ui;
using Polyfit.Game.Screens;
using static Polyfit.App.Views.Palette;
using static Polyfit.App.Views.UiKit;

namespace Polyfit.App.Views;

/// <summary>The gift: rays behind, the box and its lid, and the panel with the coins that rises out of it.</summary>
public static class GiftBoxView
{
    /// <summary>The gift on <paramref name="box"/>; <paramref name="amountText"/> shows the coins it gives.</summary>
    public static GiftBox Build(SceneObject box, out TextLabel amountText)
    {
        var middle = Node("gift_middle", box, Centre, Vector2.Zero, new Vector2(1000, 1000));
        var middleFade = middle.AddComponent<GroupFade>();
        // The 1000-unit square reaches far beyond the box, so it must not catch clicks meant for
        // what lies around it.
        middleFade.BlocksInput = false;
        Shape("glow", middle, ShapeKind.Circle, GoldLight.WithAlpha(0.4f), Vector2.Zero, new Vector2(560));
        var rays = Node("rays", middle, Centre, Vector2.Zero, new Vector2(10));
        const int rayCount = 14;
        for (var i = 0; i < rayCount; i++)
        {
            var arm = Node("ray_" + i, rays, Centre, Vector2.Zero, new Vector2(10));
            // Spreads the arms evenly over the circle: 360 / 14 is about 25.7 degrees, so ray 3
            // stands at about 77.
            arm.Rect.Rotation = i * 360f / rayCount;
            // Centred 280 up with a height of 560, the triangle has its tip on the arm's origin,
            // so turning the arm swings the ray about the middle.
            var ray = Shape("ray", arm, ShapeKind.TriangleDown, GoldLight.WithAlpha(0.38f), new Vector2(0, 280), new Vector2(96, 560));
            ray.RaycastTarget = false;
        }

        var player = middle.AddComponent<AnimationPlayer>();
        // Both tracks end as they began, so the 12-second loop has no jump: the rays make one full
        // turn while the glow swells and shrinks four times, 3 seconds each. The tracks find their
        // targets by the node names "rays" and "glow", so renaming a node means changing its track
        // too.
        player.AddState(new AnimationState(GiftBox.RaysState, 12f, loop: true,
            new AnimationTrack(AnimatedProperty.Rotation, AnimationCurve.Linear(0f, 0f, 12f, -360f), "rays"),
            new AnimationTrack(AnimatedProperty.Scale, new AnimationCurve(
                new Keyframe(0f, 0.92f), new Keyframe(1.5f, 1.08f), new Keyframe(3f, 0.92f), new Keyframe(4.5f, 1.08f), new Keyframe(6f, 0.92f),
                new Keyframe(7.5f, 1.08f), new Keyframe(9f, 0.92f), new Keyframe(10.5f, 1.08f), new Keyframe(12f, 0.92f)), "glow")));

        var boxColour = Coral;
        var boxBase = Node("gift_base", box, Centre, Vector2.Zero, new Vector2(400, 400));
        var baseFade = boxBase.AddComponent<GroupFade>();
        Shape("base_lip", boxBase, ShapeKind.RoundedRectangle, Shade(boxColour, 0.75f), new Vector2(0, -92), new Vector2(320, 240), radius: 30);
        // Ends at y = -195 while the darker lip reaches -212, which leaves a 17-unit edge showing
        // below.
        Shape("base_face", boxBase, ShapeKind.RoundedRectangle, boxColour, new Vector2(0, -80), new Vector2(320, 230), radius: 30);
        Shape("base_ribbon", boxBase, ShapeKind.Rectangle, Gold, new Vector2(0, -80), new Vector2(64, 230));

        var top = Node("gift_top", box, Centre, Vector2.Zero, new Vector2(400, 400));
        var topFade = top.AddComponent<GroupFade>();
        Shape("bow_left", top, ShapeKind.Circle, GoldDark, new Vector2(-58, 150), new Vector2(120, 86));
        Shape("bow_right", top, ShapeKind.Circle, GoldDark, new Vector2(58, 150), new Vector2(120, 86));
        Shape("bow_knot", top, ShapeKind.Circle, Gold, new Vector2(0, 144), new Vector2(62, 62));
        // The lid reaches down to y = 14 and the base up to 35, so they overlap and no gap shows
        // while the box is closed.
        Shape("lid_lip", top, ShapeKind.RoundedRectangle, Shade(boxColour, 0.75f), new Vector2(0, 64), new Vector2(360, 100), radius: 26);
        Shape("lid_face", top, ShapeKind.RoundedRectangle, Shade(boxColour, 1.12f), new Vector2(0, 72), new Vector2(360, 94), radius: 26);
        Shape("lid_ribbon", top, ShapeKind.Rectangle, Gold, new Vector2(0, 72), new Vector2(64, 94));

        var panel = Node("gift_container", box, Centre, Vector2.Zero, new Vector2(400, 160));
        var panelFade = panel.AddComponent<GroupFade>();
        var panelFace = panel.AddComponent<Image>();
        panelFace.Shape = ShapeKind.RoundedRectangle;
        // Half the panel's height of 160, which makes its ends full half circles.
        panelFace.CornerRadius = 80;
        panelFace.Color = Color.White;
        panelFace.RaycastTarget = false;
        Coin("coin", panel, new Vector2(-110, 0), 104);
        amountText = Label("amount", panel, "+0", 84, GoldDark, new Vector2(50, 4), new Vector2(240, 140), bold: true);
        panel.SetActive(false);

        var gift = box.AddComponent<GiftBox>();
        gift.giftBase = baseFade;
        gift.giftTop = topFade;
        gift.giftContainer = panelFade;
        gift.giftMiddle = middleFade;
        // Overshoots to 1.12 at 0.65 before settling at 1, which gives a small bounce.
        gift.animCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2.2f), new Keyframe(0.65f, 1.12f), new Keyframe(1f, 1f));
        middleFade.Alpha = 0f;
        return gift;
    }
}
