using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Localisation;
using Polyfit.Framework.Ui;
using Polyfit.Game.Screens;
using static Polyfit.App.Views.Palette;
using static Polyfit.App.Views.UiKit;

namespace Polyfit.App.Views;

/// <summary>The screen "my_levels": "Made by you" over a page of rows (name, stars, Play, Edit, Delete) and the page buttons.</summary>
public static class MyLevelsScreenView
{
    public const int Rows = 7;
    public const float RowHeight = 170f;

    public sealed record View(MyLevelsScreen Screen, IReadOnlyList<MyLevelRow> Rows, IReadOnlyList<Button> Play, IReadOnlyList<Button> Edit,
        IReadOnlyList<Button> Delete, Button Previous, Button Next);

    public static View Build(SceneObject parent, EditorScreen editor)
    {
        var screen = ScreenRoot<MyLevelsScreen>(parent, ScreenIds.MyLevels);
        screen.editor = editor;
        var holder = Stretched("my_levels_area", screen.SceneObject, top: TopBarView.Height);
        var root = Node("content", holder, Centre, Vector2.Zero, new Vector2(1080, 1740));
        root.AddComponent<FitInside>().size = new Vector2(1080, 1740);
        var s = screen;
        Label("title", root, Texts.Get("mine.title"), 70, Ink, new Vector2(0, 790), new Vector2(1000, 110), bold: true);
        screen.emptyText = Label("empty", root, "", 46, Muted, new Vector2(0, 300), new Vector2(1000, 80));

        var rows = new List<MyLevelRow>();
        List<Button> play = [], edit = [], delete = [];
        for (var i = 0; i < Rows; i++)
        {
            var row = i;
            var card = CardPanel("level_row_" + i, root, new Vector2(0, 620 - (i * (RowHeight + 20))), new Vector2(1040, RowHeight), 36, Card);
            var o = card.SceneObject.Parent!;
            var item = o.AddComponent<MyLevelRow>();
            item.nameText = Label("name", o, "", 46, Ink, new Vector2(-300, 28), new Vector2(400, 60), bold: true, alignment: Alignment.MiddleLeft);
            item.starsText = Label("stars", o, "", 40, Amber, new Vector2(-300, -34), new Vector2(400, 50), alignment: Alignment.MiddleLeft);
            play.Add(PillButton("play_" + i, o, Texts.Get("home.play"), Green, Color.White, new Vector2(10, 0), new Vector2(200, 100), () => s.OnPlayClicked(row), out _, fontSize: 40));
            edit.Add(PillButton("edit_" + i, o, Texts.Get("mine.edit"), Blue, Color.White, new Vector2(225, 0), new Vector2(200, 100), () => s.OnEditClicked(row), out _, fontSize: 40));
            delete.Add(PillButton("delete_" + i, o, Texts.Get("mine.delete"), Coral, Color.White, new Vector2(420, 0), new Vector2(170, 100), () => s.OnDeleteClicked(row), out _, fontSize: 36));
            rows.Add(item);
        }

        screen.rows = rows;
        var previous = PillButton("page_previous", root, "‹", Muted, Color.White, new Vector2(-300, -790), new Vector2(160, 110), () => s.OnPageClicked(-1), out _, fontSize: 70);
        screen.pageText = Label("page", root, "", 44, Muted, new Vector2(0, -790), new Vector2(360, 80));
        var next = PillButton("page_next", root, "›", Muted, Color.White, new Vector2(300, -790), new Vector2(160, 110), () => s.OnPageClicked(1), out _, fontSize: 70);
        screen.pageButtons = [previous.SceneObject, next.SceneObject];
        return new View(screen, rows, play, edit, delete, previous, next);
    }
}
