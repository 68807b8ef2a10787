using System.Numerics;
using Polyfit.Engine;
using Polyfit.Services;
using static Polyfit.App.Scenes.UiKit;

namespace Polyfit.App.Views;

/// <summary>The home screen's small "More games" button: opens the publisher's games page.</summary>
public sealed record MoreGamesView(Button Button, FreeGamesButton Link)
{
    public const string Caption = "More games";

    public static MoreGamesView Build(SceneObject parent, Vector2 position, string link)
    {
        FreeGamesButton? links = null;
        Button button = PillButton("more_games_button", parent, Caption, Color.White, Ink, position, new Vector2(430, 112),
            () => links!.PressFreeGamesButton(), out TextLabel label, fontSize: 44);
        label.Rect.AnchoredPosition = new Vector2(36, 4);
        for (int i = 0; i < 4; i++)
        {
            // A small grid of four tiles: other games.
            Vector2 at = new(-170 + ((i % 2) * 26), 16 - ((i / 2) * 26));
            Shape("tile_" + i, button.SceneObject, ShapeKind.RoundedRectangle, i == 3 ? Coral : Blue, at, new Vector2(22, 22), radius: 5);
        }

        links = button.SceneObject.AddComponent<FreeGamesButton>();
        links.gamesPageLink = link;
        return new MoreGamesView(button, links);
    }
}
