using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Localisation;
using Polyfit.Services;
using static Polyfit.App.Views.Palette;
using static Polyfit.App.Views.UiKit;

namespace Polyfit.App.Views;

/// <summary>The home screen's small "More games" button: opens the publisher's games page; without a link it is hidden.</summary>
public static class MoreGamesView
{
    public static string Caption => Texts.Get("home.more_games");

    public sealed record View(Button Button, FreeGamesButton Link);

    public static View Build(SceneObject parent, Vector2 position, string link)
    {
        FreeGamesButton? links = null;
        LinkFailedNote? note = null;
        var button = PillButton("more_games_button", parent, Caption, Color.White, Ink, position, new Vector2(430, 112),
            () => note!.Press(links!.PressFreeGamesButton), out var label, fontSize: 44);
        note = button.SceneObject.AddComponent<LinkFailedNote>();
        note.label = label;
        Inset(label, 215 - 118, 25); // right of the arrow
        // An arrow out of the game: the page opens in the browser.
        Label("icon", button.SceneObject, "\u2197", 52, Blue, new Vector2(-160, 6), new Vector2(70, 80), bold: true);

        links = button.SceneObject.AddComponent<FreeGamesButton>();
        links.gamesPageLink = link;
        button.SceneObject.SetActive(!string.IsNullOrWhiteSpace(link));
        return new View(button, links);
    }
}
