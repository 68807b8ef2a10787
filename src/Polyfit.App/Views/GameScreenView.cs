/*
 * Builds the game screen's object tree once and returns the parts a caller needs. Build makes the
 * screen root, then the framed board, then the bar with its two buttons, whose clicks go to the
 * GameScreen. Last it hands the frame, board and bar to a GameScreenLayout, which from then on
 * owns their placement and refits them on every update.
 */
using System.Globalization;
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Localisation;
using Polyfit.Game.Board;
using Polyfit.Game.Screens;
using static Polyfit.App.Views.Palette;
using static Polyfit.App.Views.UiKit;

namespace Polyfit.App.Views;

/// <summary>
/// The game screen "game": the board in its frame under the top bar, and the reset and hint buttons below it (beside
/// the grid, under the tray, when the window is wider than tall).
/// </summary>
public static class GameScreenView
{
    /// <summary>
    /// Also read by GameScreenLayout, as the frame's bottom margin in portrait and, scaled, as the
    /// room kept under the side tray.
    /// </summary>
    public const float BottomBarHeight = 250f;

    public sealed record View(GameScreen Screen, GameArea Board, Button ResetButton, Button HintButton);

    public static View Build(SceneObject parent, int hintCost, bool freeHints)
    {
        var screen = ScreenRoot<GameScreen>(parent, ScreenIds.Game);
        var root = screen.SceneObject;

        var frame = new SceneObject("board_frame", root);
        var boardFrame = frame.AddComponent<BoardFrame>();
        boardFrame.margins = new Padding(24f, 24f, TopBarView.Height + 10f, BottomBarHeight);
        var templates = BoardArtwork.CreateTemplates(root);
        var board = BoardBuilder.Create(frame, templates);
        screen.gameArea = board;

        var bar = Node("bottom_bar", root, new Vector2(0.5f, 0f), new Vector2(0, BottomBarHeight / 2f), new Vector2(1080, BottomBarHeight));
        var captured = screen;
        var reset = PillButton("reset_button", bar, Texts.Get("game.reset"), Color.White, Ink, new Vector2(-250, 0), new Vector2(430, 156),
            () => captured.OnResetClicked(), out var resetLabel, fontSize: 58);
        // 215 is half the button's width, so the text starts at x = -60, just past the arrow's
        // box, which ends at -110 + 45 = -65.
        Inset(resetLabel, 215 - 60, 30, Alignment.MiddleLeft); // right of the arrow
        Label("reset_icon", reset.SceneObject, "\u21BB", 70, Ink, new Vector2(-110, 6), new Vector2(90, 90), bold: true);

        var hint = PillButton("hint_button", bar, Texts.Get("game.hint"), Amber, Color.White, new Vector2(250, 0), new Vector2(430, 156),
            () => captured.OnHintClicked(), out var hintLabel, fontSize: 58);
        // The text ends at x = 15, clear of the cost box, which starts at 110 - 85 = 25.
        Inset(hintLabel, 30, 215 - 15, Alignment.MiddleRight); // left of the cost
        var cost = Node("cost", hint.SceneObject, Centre, new Vector2(110, 4), new Vector2(170, 90));
        // Decided once, at build time: a later change of price or of free hints does not reach
        // these labels.
        if (freeHints)
        {
            Label("cost_free", cost, Texts.Get("game.free"), 46, Color.White, Vector2.Zero, new Vector2(170, 90), bold: true);
        }
        else
        {
            Coin("coin", cost, new Vector2(-48, 0), 62);
            Label("cost_amount", cost, hintCost.ToString(CultureInfo.InvariantCulture), 50, Color.White, new Vector2(30, 0),
                new Vector2(100, 90), bold: true);
        }

        // Portrait or side by side, by the window's shape.
        var layout = root.AddComponent<GameScreenLayout>();
        layout.frame = boardFrame;
        layout.board = board;
        layout.buttonBar = bar.Rect;
        // Fit returns early while any of the three fields is null, so it comes after they are set.
        layout.Fit();
        return new View(screen, board, reset, hint);
    }
}
