/*
 * Builds a hidden panel with an empty label under the canvas, then hands both to a
 * SaveFailureNotice added to the managers object.
 */
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Core;

namespace Polyfit.App.Views;

/// <summary>The line that says progress could not be saved: a dark card near the top, over screens and popups.</summary>
public static class SaveNoticeView
{
    public static SaveFailureNotice Build(SceneObject canvas, SceneObject managers)
    {
        var top = new Vector2(0.5f, 1f);
        var panel = UiKit.Node("save_notice", canvas, top, new Vector2(0, -150), new Vector2(980, 120));
        var card = UiKit.Stretched("card", panel).AddComponent<Image>();
        card.Shape = ShapeKind.RoundedRectangle;
        // Half the panel's height of 120, so the ends are full half-circles; change both together.
        card.CornerRadius = 60;
        card.Color = Palette.Ink;
        card.RaycastTarget = false;
        var label = UiKit.Label("text", panel, "", 40, Color.White, Vector2.Zero, new Vector2(920, 100), bold: true);
        label.Wrap = true;
        panel.SetActive(false);
        // Kept off the panel, so that hiding the panel does not deactivate the object this
        // component sits on.
        var notice = managers.AddComponent<SaveFailureNotice>();
        notice.label = label;
        notice.panel = panel;
        return notice;
    }
}
