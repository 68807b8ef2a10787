using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;
using Polyfit.Game.Screens;
using static Polyfit.App.Views.Palette;
using static Polyfit.App.Views.UiKit;

namespace Polyfit.App.Views;

/// <summary>The home screen's daily puzzle button: a wide violet pill with a little calendar, "Daily" and the streak under it.</summary>
public static class DailyButtonView
{
    public static readonly Vector2 Size = new(790, 150);

    public static DailyButton Build(SceneObject parent, Vector2 position)
    {
        DailyButton daily = null!;
        var button = PillButton("daily_button", parent, DailyButton.Title, Violet, Color.White, position, Size, () => { }, out var title,
            fontSize: 58);
        var root = button.SceneObject;
        title.Rect.AnchoredPosition = new Vector2(50, 28);
        Inset(title, 160, 60); // right of the calendar, over the caption
        var caption = Label("caption", root, "", 36, Color.White.WithAlpha(0.92f), new Vector2(50, -34), new Vector2(Size.X - 200, 50), bold: true);

        // A calendar leaf with today's kinds of cells on it: a square, a triangle and a hexagon.
        var leaf = Node("calendar", root, Centre, new Vector2(-(Size.X / 2f) + 100, 2), new Vector2(96, 100));
        Shape("page", leaf, ShapeKind.RoundedRectangle, Color.White, Vector2.Zero, new Vector2(96, 100), radius: 18);
        Shape("band", leaf, ShapeKind.RoundedRectangle, Coral, new Vector2(0, 36), new Vector2(96, 28), radius: 12);
        Shape("cell_square", leaf, ShapeKind.RoundedRectangle, Blue, new Vector2(-24, -6), new Vector2(30, 30), radius: 6);
        Shape("cell_triangle", leaf, ShapeKind.TriangleUp, Amber, new Vector2(20, -6), new Vector2(34, 30), radius: 4);
        Shape("cell_hexagon", leaf, ShapeKind.HexagonPointy, Green, new Vector2(0, -34), new Vector2(26, 28), radius: 4);

        daily = root.AddComponent<DailyButton>();
        daily.button = button;
        daily.titleText = title;
        daily.captionText = caption;
        daily.fade = root.AddComponent<GroupFade>();
        return daily;
    }
}
