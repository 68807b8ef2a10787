/*
 * Lays out the level editor and wires it to an EditorScreen, which does the work: each button's
 * click calls one of its handlers, and the labels without fixed text are stored in its fields.
 * Build first places the parts in a 1080 by 1780 portrait design, then reads those positions back
 * to register a second, wide arrangement. The board and the screen hold references to each other.
 */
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

/// <summary>
/// The screen "editor": the grid's kind and size on top, the four tools, the board, the verdict (a button while
/// it offers another solution), "Cut into pieces" with its piece sizes, and undo, redo and "Copy code".
/// </summary>
public static class EditorScreenView
{
    public static readonly Vector2 BoardSize = new(1000, 820);

    public sealed record View(EditorScreen Screen, EditorBoard Board, Button Kind, Button Smaller, Button Larger, IReadOnlyList<Button> Tools,
        Button Verdict, Button Cut, Button Range, Button Undo, Button Redo, Button Play, Button CopyCode, Button Save, Button MyLevels);

    public static View Build(SceneObject parent)
    {
        var screen = ScreenRoot<EditorScreen>(parent, ScreenIds.Editor);
        // The holder leaves the top bar's height free, so the content is centred and fitted in the
        // space below the bar.
        var holder = Stretched("editor_area", screen.SceneObject, top: TopBarView.Height);
        var root = Node("content", holder, Centre, Vector2.Zero, new Vector2(1080, 1780));
        // Scales the design as a whole when the holder is smaller: at 1080 by 1424 the factor is
        // 1424 / 1780 = 0.8.
        root.AddComponent<FitInside>().size = new Vector2(1080, 1780);
        var s = screen;

        var kind = PillButton("kind_button", root, "", Violet, Color.White, new Vector2(-215, 800), new Vector2(560, 120), () => s.OnKindClicked(), out var kindLabel, fontSize: 50);
        var smaller = PillButton("size_smaller", root, "−", Blue, Color.White, new Vector2(180, 800), new Vector2(120, 120), () => s.OnSizeClicked(-1), out _, fontSize: 64);
        screen.sizeText = Label("size", root, "", 50, Ink, new Vector2(330, 800), new Vector2(170, 100), bold: true);
        var larger = PillButton("size_larger", root, "+", Blue, Color.White, new Vector2(480, 800), new Vector2(120, 120), () => s.OnSizeClicked(1), out _, fontSize: 64);
        screen.kindText = kindLabel;

        string[] toolKeys = ["editor.tool_open", "editor.tool_hole", "editor.tool_block", "editor.tool_piece"];
        Color[] toolColours = [Teal, Muted, Ink, Amber];
        var tools = new List<Button>();
        for (var i = 0; i < toolKeys.Length; i++)
        {
            // The index is cast to the enum, so toolKeys and toolColours must follow the order of
            // EditorTool's values. Declaring the variable in the body gives each click handler its
            // own tool; capturing i would hand them all its final value, 4.
            var tool = (EditorTool)i;
            tools.Add(PillButton("tool_" + tool.ToString().ToLowerInvariant(), root, Texts.Get(toolKeys[i]), toolColours[i], Color.White,
                new Vector2(-405 + (i * 270), 660), new Vector2(240, 110), () => s.OnToolClicked(tool), out _, fontSize: 44));
        }

        screen.toolButtons = tools;

        // The card is 1040 by 860 and, centred at y 155, spans 585 down to -275, between the tool
        // row and the verdict.
        var boardCard = CardPanel("board_card", root, new Vector2(0, 155), BoardSize + new Vector2(40, 40), 40, Card);
        var boardNode = Node("board", boardCard.SceneObject, Centre, Vector2.Zero, BoardSize);
        boardNode.AddComponent<HitArea>();
        var board = boardNode.AddComponent<EditorBoard>();
        board.screen = screen;
        screen.board = board;

        var verdict = PillButton("verdict_button", root, "", Color.White, Ink, new Vector2(0, -340), new Vector2(900, 110), () => s.OnVerdictClicked(), out var verdictLabel, fontSize: 46);
        screen.verdictText = verdictLabel;

        var cut = PillButton("cut_button", root, Texts.Get("editor.cut"), Green, Color.White, new Vector2(-160, -525), new Vector2(600, 120), () => s.OnCutClicked(), out _, fontSize: 50);
        var range = PillButton("range_button", root, "", Blue, Color.White, new Vector2(330, -525), new Vector2(340, 120), () => s.OnRangeClicked(), out var rangeLabel, fontSize: 44);
        screen.rangeText = rangeLabel;

        var undo = PillButton("undo_button", root, Texts.Get("editor.undo"), Muted, Color.White, new Vector2(-390, -660), new Vector2(250, 110), () => s.OnUndoClicked(), out _, fontSize: 44);
        var redo = PillButton("redo_button", root, Texts.Get("editor.redo"), Muted, Color.White, new Vector2(-130, -660), new Vector2(250, 110), () => s.OnRedoClicked(), out _, fontSize: 44);
        var play = PillButton("editor_play_button", root, Texts.Get("home.play"), Green, Color.White, new Vector2(130, -660), new Vector2(250, 110), () => s.OnPlayClicked(), out _, fontSize: 44);
        var copy = PillButton("copy_code_button", root, Texts.Get("editor.copy_code"), Violet, Color.White, new Vector2(390, -660), new Vector2(250, 110), () => s.OnCopyCodeClicked(), out _, fontSize: 40);
        var save = PillButton("save_button", root, Texts.Get("editor.save"), Green, Color.White, new Vector2(-200, -795), new Vector2(380, 110), () => s.OnSaveClicked(), out _, fontSize: 44);
        var mine = PillButton("my_levels_button", root, Texts.Get("editor.my_levels"), Blue, Color.White, new Vector2(200, -795), new Vector2(380, 110), EditorScreen.OnMyLevelsClicked, out _, fontSize: 44);
        screen.messageText = Label("message", root, "", 38, Muted, new Vector2(0, -425), new Vector2(1000, 56));

        // In a wide window the board stands on the left and the controls, in the same rows, on the right.
        var wide = root.AddComponent<WideArrangement>();
        // The content node and FitInside above use the same 1080 by 1780, so the three must change
        // together.
        wide.tallSize = new Vector2(1080, 1780);
        wide.wideSize = new Vector2(2240, 1040);
        // The node moved is the card's parent, so this relies on CardPanel wrapping the card in a
        // node of its own; the board inside goes along.
        wide.Place(boardCard.SceneObject.Parent!, new Vector2(-560, 0));
        // A part missing from both lists gets no place in the wide arrangement, so a new control
        // has to join one of them.
        SceneObject[] top = [kind.SceneObject, smaller.SceneObject, screen.sizeText.SceneObject, larger.SceneObject, .. tools.Select(t => t.SceneObject)];
        SceneObject[] bottom = [verdict.SceneObject, screen.messageText.SceneObject, cut.SceneObject, range.SceneObject, undo.SceneObject,
            redo.SceneObject, play.SceneObject, copy.SceneObject, save.SceneObject, mine.SceneObject];
        foreach (var part in top)
        {
            // Moves the upper rows right and down: the kind button goes from (-215, 800) to (345,
            // 420), inside the wide height, which reaches 520 from the centre. The position is
            // read here, so the parts must already stand at their portrait places.
            wide.Place(part, part.Rect.AnchoredPosition + new Vector2(560, -380));
        }

        foreach (var part in bottom)
        {
            // The lower rows go up instead: the verdict from y -340 to 140, below the tools at
            // 280, and the last row from -795 to -315.
            wide.Place(part, part.Rect.AnchoredPosition + new Vector2(560, 480));
        }

        return new View(screen, board, kind, smaller, larger, tools, verdict, cut, range, undo, redo, play, copy, save, mine);
    }
}
