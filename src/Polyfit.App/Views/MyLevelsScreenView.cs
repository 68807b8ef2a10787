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

/// <summary>The screen "my_levels": "Made by you" over a page of rows (name and stars over Play, Edit, Rename and Delete) and the page buttons.</summary>
public static class MyLevelsScreenView
{
    public const int Rows = 7;
    public const float RowHeight = 190f;

    public sealed record View(MyLevelsScreen Screen, IReadOnlyList<MyLevelRow> Rows, IReadOnlyList<Button> Play, IReadOnlyList<Button> Edit,
        IReadOnlyList<Button> Rename, IReadOnlyList<Button> Delete, Button Previous, Button Next);

    public static View Build(SceneObject parent, EditorScreen editor)
    {
        var screen = ScreenRoot<MyLevelsScreen>(parent, ScreenIds.MyLevels);
        screen.editor = editor;
        var holder = Stretched("my_levels_area", screen.SceneObject, top: TopBarView.Height);
        var root = Node("content", holder, Centre, Vector2.Zero, new Vector2(1080, 1740));
        root.AddComponent<FitInside>().size = new Vector2(1080, 1740);
        var s = screen;
        var title = Label("title", root, Texts.Get("mine.title"), 70, Ink, new Vector2(0, 790), new Vector2(1000, 110), bold: true);
        screen.emptyText = Label("empty", root, "", 46, Muted, new Vector2(0, 300), new Vector2(1000, 80));

        var rows = new List<MyLevelRow>();
        List<Button> play = [], edit = [], rename = [], delete = [];
        for (var i = 0; i < Rows; i++)
        {
            var row = i;
            var card = CardPanel("level_row_" + i, root, new Vector2(0, 635 - (i * (RowHeight + 20))), new Vector2(1040, RowHeight), 36, Card);
            var o = card.SceneObject.Parent!;
            var item = o.AddComponent<MyLevelRow>();
            // The name is the player's own text: a tag typed in it is shown, not read.
            item.nameText = Label("name", o, "", 46, Ink, new Vector2(-130, 50), new Vector2(740, 60), bold: true, alignment: Alignment.MiddleLeft);
            item.nameText.RichText = false;
            item.starsText = Label("stars", o, "", 40, Amber, new Vector2(375, 50), new Vector2(250, 50), alignment: Alignment.MiddleRight);
            // Four buttons of 240 with 13 between them under the name.
            Button Add(string name, string text, Color face, float x, Action<int> click) =>
                PillButton(name + "_" + row, o, text, face, Color.White, new Vector2(x, -36), new Vector2(240, 84), () => click(row), out _, fontSize: 36);
            play.Add(Add("play", Texts.Get("home.play"), Green, -379.5f, s.OnPlayClicked));
            edit.Add(Add("edit", Texts.Get("mine.edit"), Blue, -126.5f, s.OnEditClicked));
            rename.Add(Add("rename", Texts.Get("mine.rename"), Violet, 126.5f, s.OnRenameClicked));
            delete.Add(Add("delete", Texts.Get("mine.delete"), Coral, 379.5f, s.OnDeleteClicked));
            rows.Add(item);
        }

        screen.rows = rows;
        var previous = PillButton("page_previous", root, "‹", Muted, Color.White, new Vector2(-300, -790), new Vector2(160, 110), () => s.OnPageClicked(-1), out _, fontSize: 70);
        screen.pageText = Label("page", root, "", 44, Muted, new Vector2(0, -790), new Vector2(360, 80));
        var next = PillButton("page_next", root, "›", Muted, Color.White, new Vector2(300, -790), new Vector2(160, 110), () => s.OnPageClicked(1), out _, fontSize: 70);
        screen.pageButtons = [previous.SceneObject, next.SceneObject];

        // In a wide window the rows stand in two columns (four on the left, three on the right) under the title,
        // so they are drawn larger than one tall column shrunk to the window's height.
        var wide = root.AddComponent<WideArrangement>();
        wide.tallSize = new Vector2(1080, 1740);
        wide.wideSize = new Vector2(2200, 1100);
        wide.Place(title.SceneObject, new Vector2(0, 480));
        wide.Place(screen.emptyText.SceneObject, new Vector2(0, 200));
        for (var i = 0; i < rows.Count; i++)
        {
            wide.Place(rows[i].SceneObject, new Vector2(i < 4 ? -545 : 545, 330 - ((i % 4) * (RowHeight + 20))));
        }

        wide.Place(previous.SceneObject, new Vector2(-300, -480));
        wide.Place(screen.pageText.SceneObject, new Vector2(0, -480));
        wide.Place(next.SceneObject, new Vector2(300, -480));
        return new View(screen, rows, play, edit, rename, delete, previous, next);
    }
}
