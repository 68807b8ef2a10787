/*
 * Assembles the ghost's holder, the pointing hand, the touch ring and the caption under one
 * overlay on the game screen, and gives their rects and fades to a TutorialPointer, which is
 * returned. Build places the parts, Part draws the shapes of the hand and the ring, and Fade
 * starts each group invisible and deaf to input. Nothing is shown or moved here; that is done
 * later through the references stored on the pointer.
 */
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;
using Polyfit.Game.Board;
using Polyfit.Game.Screens;
using static Polyfit.App.Views.Palette;
using static Polyfit.App.Views.UiKit;

namespace Polyfit.App.Views;

/// <summary>
/// The first level's lesson over the game screen: a see-through copy of the piece it carries, a white hand with a dark outline, its fingertip at the point it
/// presses, a blue ring opening under the finger, and a dark caption pill just over the tray for keys and pads.
/// Nothing here takes a press.
/// </summary>
public static class TutorialView
{
    public static TutorialPointer Build(Framework.Ui.Screen gameScreen, GameArea board, bool teach)
    {
        var overlay = Stretched("tutorial", gameScreen.SceneObject);
        var tutorial = overlay.AddComponent<TutorialPointer>();
        tutorial.teach = teach;
        tutorial.board = board;
        tutorial.gameScreen = gameScreen;

        var ghost = Node("tutorial_ghost", overlay, Centre, Vector2.Zero, Vector2.Zero);
        tutorial.ghost = ghost.Rect;
        tutorial.ghostFade = Fade(ghost);

        var hand = Node("tutorial_hand", overlay, Centre, Vector2.Zero, Vector2.Zero);
        tutorial.hand = hand.Rect;
        tutorial.handFade = Fade(hand);

        // A child of the hand at its origin, so the ring travels with the fingertip, while its own
        // fade lets it come and go apart from the hand. Made before the body, it lies under the
        // fingers.
        var touch = Node("touch", hand, Centre, Vector2.Zero, new Vector2(96));
        tutorial.touchRing = touch.Rect;
        tutorial.touchFade = Fade(touch);
        Part(touch, "touch_fill", ShapeKind.Circle, Blue.WithAlpha(0.22f), Vector2.Zero, new Vector2(96), 0f, 0f, outline: false);
        var ring = Part(touch, "touch_ring", ShapeKind.Circle, Color.Clear, Vector2.Zero, new Vector2(96), 0f, 0f, outline: false);
        ring.OutlineWidth = 6;
        ring.OutlineColor = Blue;

        // The hand leans a little, as a right hand pointing up does; every part is drawn from the fingertip down.
        var body = Node("hand_body", hand, Centre, Vector2.Zero, Vector2.Zero);
        // The body has no size and sits on the hand's origin, so it turns about that point and the
        // lean leaves the pressing point in place.
        body.Rect.Rotation = -14f;
        var skin = Color.White;
        Part(body, "thumb", ShapeKind.RoundedRectangle, skin, new Vector2(-44, -150), new Vector2(40, 92), 20f, 38f);
        Part(body, "palm", ShapeKind.RoundedRectangle, skin, new Vector2(20, -168), new Vector2(124, 118), 40f, 0f);
        Part(body, "ring_finger", ShapeKind.RoundedRectangle, skin, new Vector2(52, -104), new Vector2(36, 64), 18f, 0f);
        Part(body, "middle_finger", ShapeKind.RoundedRectangle, skin, new Vector2(18, -98), new Vector2(36, 70), 18f, 0f);
        Part(body, "little_finger", ShapeKind.RoundedRectangle, skin, new Vector2(80, -116), new Vector2(32, 52), 16f, 0f);
        // Centred 62 below the origin and 124 high, its top is at 0, level with the touch point; a
        // new length needs y at minus half of it. Drawn after the palm, it covers the palm's
        // outline.
        Part(body, "index_finger", ShapeKind.RoundedRectangle, skin, new Vector2(-16, -62), new Vector2(40, 124), 20f, 0f);
        Part(body, "cuff", ShapeKind.RoundedRectangle, Blue, new Vector2(24, -236), new Vector2(104, 34), 12f, 0f);

        var caption = Node("tutorial_caption", overlay, new Vector2(0.5f, 0f), new Vector2(0, 38), new Vector2(1000, 84));
        tutorial.captionFade = Fade(caption);
        var pill = caption.AddComponent<Image>();
        pill.Shape = ShapeKind.RoundedRectangle;
        pill.CornerRadius = 32;
        pill.Color = Ink.WithAlpha(0.88f);
        pill.RaycastTarget = false;
        // Blank until text is set through keysCaption. The box leaves 20 units at each side of the
        // pill and 4 above and below.
        var label = Label("caption_text", caption, "", 30, Color.White, Vector2.Zero, new Vector2(960, 76), bold: true);
        label.ShrinkToFit = true;
        label.Wrap = true;
        label.RaycastTarget = false;
        tutorial.keysCaption = label;
        return tutorial;
    }

    /// <summary>
    /// Alpha 0 keeps a group unseen until its fade is raised; the two flags keep it from taking
    /// presses meant for the board even while it shows.
    /// </summary>
    private static GroupFade Fade(SceneObject o)
    {
        var fade = o.AddComponent<GroupFade>();
        fade.Alpha = 0f;
        fade.Interactable = false;
        fade.BlocksInput = false;
        return fade;
    }

    private static Image Part(SceneObject parent, string name, ShapeKind kind, Color colour, Vector2 position, Vector2 size, float radius, float rotation,
        bool outline = true)
    {
        var image = Shape(name, parent, kind, colour, position, size, radius: radius);
        image.RaycastTarget = false;
        if (outline)
        {
            image.OutlineWidth = 5;
            image.OutlineColor = Ink;
        }

        image.Rect.Rotation = rotation;
        return image;
    }
}
