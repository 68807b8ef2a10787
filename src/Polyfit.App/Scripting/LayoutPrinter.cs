using System.Globalization;
using System.Numerics;
using System.Text;
using Polyfit.App.Scenes;
using Polyfit.App.Views;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Ui;
using Polyfit.Game.Flow;
using Polyfit.Game.Screens;
using Polyfit.Platform.Desktop;
using Logger = Polyfit.Framework.Core.Logger;

namespace Polyfit.App.Scripting;

/// <summary>
/// Support for a script that plays the game by mouse in the window. Whenever what can be pressed has stayed still
/// for <see cref="SettleSeconds"/> and differs from what was written last (the digits of its texts aside), it writes
/// the layout file: the screen, the open popup, the current bundle and coins, the device's question on screen, each
/// button that can be pressed now with its centre in window pixels (origin top-left, y down) followed by its box's
/// width and height, every visible text with its box (top-left corner, width, height), the size its content is
/// drawn at and the content itself (in quotes; a quote, a backslash and a line break written \", \\ and \n), and,
/// on the game screen, the boxes of the board, its grid, its tray and its drawn cells (under a popup too), the
/// piece held, and the solution plan of the pieces still in the tray.
/// With a shots folder it also writes a screenshot of that moment, named in the file.
/// <code>
/// layout 3
/// screen bundles
/// popup none
/// bundle 1 Triangles
/// coins 150
/// ad none
/// prompt none
/// button left_button 66 170 60 60
/// button pack_triangles-1 270 420 open 0 30 480 140
/// button pack_triangles-2 270 580 locked 100 480 140
/// button level_1 80 300 completed 90 90
/// button level_2 200 300 next playable 90 90
/// text 40 400 460 40 212 34 "Squares - \"Corner\" Cuts"
/// board 0 120 540 720
/// grid 13 120 513 513
/// tray 0 663 540 177
/// cells 40 150 460 460
/// lifted 2 keys
/// tutorial hand
/// piece 0 120 800 300 400
/// shot /tmp/shots/003-bundles.png
/// </code>
/// Before "Main" is built (the start-up scene) the screen is "splash" and only a full-screen ad's buttons are
/// listed. The printer is kept across scene loads, so its count goes on from the splash into the game.
/// </summary>
public sealed class LayoutPrinter : Component
{
    /// <summary>Seconds the layout must stay the same before it is written (screen fades and slides end sooner).</summary>
    public const float SettleSeconds = 0.7f;

    private MainSceneParts? parts;
    private string? layoutPath;
    private string? shotsDir;
    private string pending = "";
    private string written = "";
    private float still;
    private int count;
    private string? waiting;

    /// <summary>The screen named while no game scene has been built.</summary>
    public const string SplashScreenId = "splash";

    public void Init(MainSceneParts? sceneParts, string layoutFile, string? shotsFolder)
    {
        parts = sceneParts;
        layoutPath = Path.GetFullPath(layoutFile);
        shotsDir = shotsFolder;
        SceneObject.KeepAcrossLoads();
    }

    /// <summary>From now on the layout is that of this "Main".</summary>
    public void Attach(MainSceneParts sceneParts) => parts = sceneParts;

    protected override void LateUpdate()
    {
        if (layoutPath == null)
        {
            return;
        }

        // The layout names its screenshot only once the host has written it (after a drawn frame).
        if (waiting != null)
        {
            if (Screenshots.PendingCount > 0)
            {
                return;
            }

            Write(waiting);
            waiting = null;
        }

        // A "Main" of a finished load is gone; until the next one is attached the splash is described.
        if (parts != null && !IsLive(parts.Screens))
        {
            parts = null;
        }

        var full = parts != null ? Describe(parts) : DescribeSplash();
        var now = SettleKey(full);
        if (!string.Equals(now, pending, StringComparison.Ordinal))
        {
            pending = now;
            still = 0f;
            return;
        }

        still += Time.UnscaledDeltaTime;
        if (still < SettleSeconds || string.Equals(pending, written, StringComparison.Ordinal))
        {
            return;
        }

        written = pending;
        count++;
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"layout {count}\n").Append(full);
        if (shotsDir != null)
        {
            var shot = Path.GetFullPath(Path.Combine(shotsDir, string.Format(CultureInfo.InvariantCulture, "{0:000}-{1}.png", count, parts?.Screens.CurrentScreenId ?? SplashScreenId)));
            Directory.CreateDirectory(shotsDir);
            Screenshots.Capture(shot);
            text.Append(CultureInfo.InvariantCulture, $"shot {shot}\n");
            waiting = text.ToString();
            return;
        }

        Write(text.ToString());
    }

    // What must hold still before a layout is written: all but the digits of the texts and their drawn sizes, which
    // may change every frame (a percentage, a countdown, a rolling counter) while nothing else moves; a text that
    // comes, goes or changes its words makes a new layout. The texts written are those of that frame.
    public static string SettleKey(string description)
    {
        var kept = new StringBuilder(description.Length);
        foreach (var line in description.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!line.StartsWith("text ", StringComparison.Ordinal))
            {
                kept.Append(line).Append('\n');
                continue;
            }

            // text X Y W H DRAWN_W DRAWN_H "CONTENT": the box and the content's non-digits.
            var parts = line.Split(' ', 8);
            kept.Append(string.Join(' ', parts, 0, 5));
            foreach (var ch in parts.Length > 7 ? parts[7] : "")
            {
                if (!char.IsAsciiDigit(ch))
                {
                    kept.Append(ch);
                }
            }

            kept.Append('\n');
        }

        return kept.ToString();
    }

    /// <summary>The start-up scene's layout: the splash, and a full-screen ad's buttons while one shows.</summary>
    public static string DescribeSplash()
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append(c, $"screen {SplashScreenId}\n").Append("popup none\n");
        var ad = HouseAdScreen.Current;
        text.Append(c, $"ad {AdState(ad)}\n");
        var prompt = DevicePrompt();
        text.Append(c, $"prompt {prompt?.Name ?? "none"}\n");
        if (prompt != null)
        {
            AppendButtons(text, [prompt]);
        }
        else if (ad != null)
        {
            AppendButtons(text, [ad.SceneObject]);
        }

        AppendTexts(text, VisibleTexts(ad, prompt));

        return text.ToString();
    }

    /// <summary>The layout of the moment as text, without the counter and the screenshot.</summary>
    public static string Describe(MainSceneParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        var screenId = parts.Screens.CurrentScreenId;
        text.Append(c, $"screen {screenId}\n");
        var popups = parts.Popups.ActivePopups;
        var top = popups.Count > 0 ? popups[^1] : null;
        var popupId = top == null ? "none" : parts.Popups.popupInfos.Find(i => i.popup == top)?.popupId ?? top.SceneObject.Name;
        text.Append(c, $"popup {popupId}{(top != null && top.CurrentState != Popup.State.Shown ? " " + top.CurrentState : "")}\n");
        var bundles = parts.BundleScreen;
        text.Append(c, $"bundle {bundles.CurrentBundleIndex} {bundles.CurrentBundle?.bundleName}{(bundles.IsAnimatingContainers ? " sliding" : "")}\n");
        text.Append(c, $"coins {parts.Currency.GetAmount(GameManager.CoinsCurrencyId)}\n");
        var ad = HouseAdScreen.Current;
        text.Append(c, $"ad {AdState(ad)}\n");
        text.Append(c, $"language {Polyfit.Framework.Localisation.Texts.Language.Code}\n");
        var prompt = DevicePrompt();
        text.Append(c, $"prompt {prompt?.Name ?? "none"}\n");

        // Only what a press can reach: a question of the device's while one is up, else a full-screen ad's buttons
        // while one shows, else the top popup's while one is open, else the screen's and the bar's.
        var roots = new List<SceneObject>();
        if (prompt != null)
        {
            roots.Add(prompt);
        }
        else if (ad != null)
        {
            roots.Add(ad.SceneObject);
        }
        else if (top != null)
        {
            roots.Add(top.SceneObject);
        }
        else
        {
            roots.Add(parts.TopBar.SceneObject);
            foreach (var screen in parts.Screens.screens)
            {
                if (string.Equals(screen.Id, screenId, StringComparison.Ordinal))
                {
                    roots.Add(screen.SceneObject);
                }
            }
        }

        AppendButtons(text, roots);
        AppendTexts(text, VisibleTexts(ad, prompt));
        AppendBoard(text, parts);
        AppendEditor(text, parts);
        var size = Display.Size;
        if (ad == null && top == null && string.Equals(screenId, ScreenIds.Game, StringComparison.Ordinal) && parts.Board.ActiveLevelData != null)
        {
            foreach (var step in SolutionPlan.Compute(parts.Board))
            {
                if (!parts.Board.ShapeObjects[step.ShapeIndex].isOnGrid)
                {
                    text.Append(c, $"piece {step.ShapeIndex} {(int)MathF.Round(step.Press.X)} {(int)MathF.Round(size.Y - step.Press.Y)} {(int)MathF.Round(step.Target.X)} {(int)MathF.Round(size.Y - step.Target.Y)}\n");
                }
            }
        }

        return text.ToString();
    }

    // Every button under the roots that a press can reach now, with its centre in window pixels.
    private static void AppendButtons(StringBuilder text, List<SceneObject> roots)
    {
        var c = CultureInfo.InvariantCulture;
        var size = Display.Size;
        foreach (var root in roots)
        {
            foreach (var button in root.GetComponentsInChildren<Button>())
            {
                if (!button.IsActiveAndEnabled || !button.IsInteractable() || GroupFade.EffectiveAlpha(button.SceneObject) < 0.5f)
                {
                    continue;
                }

                var at = button.Rect.Position;
                if (!InsideMasks(button.SceneObject, at))
                {
                    continue;
                }

                var box = button.Rect.WorldBounds;
                text.Append(c, $"button {NameOf(button, out var extra)} {(int)MathF.Round(at.X)} {(int)MathF.Round(size.Y - at.Y)}{extra} {(int)MathF.Round(box.Width)} {(int)MathF.Round(box.Height)}\n");
            }
        }
    }

    // The root of the device's question on screen (consent, review), which stands over everything, or null.
    private static SceneObject? DevicePrompt()
    {
        foreach (var canvas in SceneManager.FindAll<Canvas>())
        {
            if (canvas.sortOrder >= SystemPromptView.SortOrder && canvas.IsActiveAndEnabled)
            {
                return canvas.SceneObject;
            }
        }

        return null;
    }

    // Texts behind a popup can still be read; a full-screen ad hides everything but a device's question over it.
    private static IEnumerable<TextLabel> VisibleTexts(HouseAdScreen? ad, SceneObject? prompt)
    {
        if (ad == null)
        {
            return SceneManager.FindAll<TextLabel>();
        }

        var texts = ad.SceneObject.GetComponentsInChildren<TextLabel>().ToList();
        if (prompt != null)
        {
            texts.AddRange(prompt.GetComponentsInChildren<TextLabel>());
        }

        return texts;
    }

    // Every text a player can see, with its box and the size of what is drawn in it, in window pixels.
    private static void AppendTexts(StringBuilder text, IEnumerable<TextLabel> labels)
    {
        var c = CultureInfo.InvariantCulture;
        var height = Display.Size.Y;
        foreach (var label in labels)
        {
            if (!label.IsActiveAndEnabled || string.IsNullOrWhiteSpace(label.Text) || label.FontSize <= 0 ||
                label.Color.A * GroupFade.EffectiveAlpha(label.SceneObject) < 0.05f)
            {
                continue;
            }

            var box = label.Rect.WorldBounds;
            if (!InsideMasks(label.SceneObject, box.Center))
            {
                continue;
            }

            var scale = label.Rect.LossyScale;
            var drawn = label.DrawnSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            text.Append(c, $"text {(int)MathF.Round(box.X)} {(int)MathF.Round(height - box.YMax)} {(int)MathF.Round(box.Width)} {(int)MathF.Round(box.Height)} {(int)MathF.Round(drawn.X)} {(int)MathF.Round(drawn.Y)} \"{Escape(label.Text)}\"\n");
        }
    }

    /// <summary>Content as it stands between the quotes of a text line.</summary>
    public static string Escape(string content) =>
        content.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal)
            .Replace("\r", "", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);

    // On the game screen, whatever lies over it: "board", "grid" and "tray" with their boxes and "cells" with the box
    // of the drawn cells, each X Y W H in window pixels (top-left corner, y down); "lifted N keys|pointer" while a
    // piece is held; "tutorial hand" while the first level's lesson plays, "tutorial caption keyboard|pad" while it
    // names the keys instead.
    private static void AppendBoard(StringBuilder text, MainSceneParts parts)
    {
        var board = parts.Board;
        if (!string.Equals(parts.Screens.CurrentScreenId, ScreenIds.Game, StringComparison.Ordinal) || board.ShownLevel == null
            || board.gridContainer == null || board.shapesContainer == null)
        {
            return;
        }

        AppendBox(text, "board", board.Rect.WorldBounds);
        AppendBox(text, "grid", board.gridContainer.WorldBounds);
        AppendBox(text, "tray", board.shapesContainer.Rect.WorldBounds);
        RectF? cells = null;
        foreach (var row in board.GridTiles)
        {
            foreach (var tile in row)
            {
                if (tile?.tile is { } view)
                {
                    var b = view.WorldBounds;
                    cells = cells is { } c ? RectF.FromMinMax(Vector2.Min(c.Min, b.Min), Vector2.Max(c.Max, b.Max)) : b;
                }
            }
        }

        if (cells is { } drawn)
        {
            AppendBox(text, "cells", drawn);
        }

        if (board.ActiveShapeObject is { } lifted)
        {
            text.Append(CultureInfo.InvariantCulture, $"lifted {lifted.shape.index} {(board.IsKeyHeld ? "keys" : "pointer")}\n");
        }

        if (parts.Tutorial is { IsTeaching: true } lesson)
        {
            text.Append(lesson.IsCaptionShown ? "tutorial caption " + lesson.LastControls.ToString().ToLowerInvariant() + "\n" : "tutorial hand\n");
        }
    }

    // On the editor: "editor KIND COLUMNS ROWS VERDICT COUNT TOOL" (COUNT the solutions, 0 unless several), "second" while
    // the second solution is drawn, and "ecell X Y PX PY STATE PIECE" for every cell, its centre in window pixels.
    private static void AppendEditor(StringBuilder text, MainSceneParts parts)
    {
        if (!string.Equals(parts.Screens.CurrentScreenId, ScreenIds.Editor, StringComparison.Ordinal))
        {
            return;
        }

        var c = CultureInfo.InvariantCulture;
        var screen = parts.EditorView.Screen;
        var editor = screen.Editor;
        var verdict = screen.Verdict;
        text.Append(c, $"editor {editor.Kind} {editor.Columns} {editor.Rows} {verdict.Kind} {verdict.Count} {screen.Tool}{(screen.IsCutting ? " cutting" : "")}\n");
        if (screen.ShowsSecondSolution)
        {
            text.Append("second\n");
        }

        var height = Display.Size.Y;
        for (var y = 0; y < editor.Rows; y++)
        {
            for (var x = 0; x < editor.Columns; x++)
            {
                var at = parts.EditorView.Board.CellScreenCentre(x, y);
                text.Append(c, $"ecell {x} {y} {(int)MathF.Round(at.X)} {(int)MathF.Round(height - at.Y)} {editor.CellAt(x, y)} {editor.PieceAt(x, y)}\n");
            }
        }
    }

    private static void AppendBox(StringBuilder text, string name, RectF box)
    {
        var height = Display.Size.Y;
        text.Append(CultureInfo.InvariantCulture,
            $"{name} {(int)MathF.Round(box.X)} {(int)MathF.Round(height - box.Y - box.Height)} {(int)MathF.Round(box.Width)} {(int)MathF.Round(box.Height)}\n");
    }

    // "none", or the kind of the ad on screen and, for a rewarded one, whether it is asking to close or has paid.
    private static string AdState(HouseAdScreen? ad)
    {
        if (ad == null)
        {
            return "none";
        }

        var kind = ad.Request.Kind.ToString().ToLowerInvariant();
        if (ad.Request.Kind != HouseAdKind.Rewarded)
        {
            return kind;
        }

        return kind + (ad.IsAskingToClose ? " asking" : ad.RewardEarnedSoFar ? " earned" : " watching");
    }

    // Rows and cells are named by what they show, with their state after the position.
    private static string NameOf(Button button, out string extra)
    {
        extra = "";
        var game = GameManager.Exists() ? GameManager.Instance : null;
        if (button.GetComponent<PackListItem>() is { Data: PackInfo pack })
        {
            extra = game != null && game.IsPackLocked(pack)
                ? " locked " + pack.unlockCoinsAmount.ToString(CultureInfo.InvariantCulture)
                : string.Format(CultureInfo.InvariantCulture, " open {0} {1}", game?.GetNumCompletedLevels(pack) ?? 0, pack.levelFiles.Count);
            return "pack_" + pack.packId;
        }

        if (button.GetComponent<LevelListItem>() is { Data: Polyfit.Board.LevelData level } cell)
        {
            extra = (cell.IsNext ? " next " : " ") + cell.State.ToString().ToLowerInvariant();
            return "level_" + (level.LevelIndex + 1).ToString(CultureInfo.InvariantCulture);
        }

        return button.SceneObject.Name;
    }

    private static bool InsideMasks(SceneObject obj, Vector2 point)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o.GetComponent<Mask>() is { } mask && !mask.Rect.WorldBounds.Contains(point))
            {
                return false;
            }
        }

        return true;
    }

    private void Write(string text)
    {
        // Written beside and moved into place, so a script never reads half of it.
        if (!Storage.TryReplace(layoutPath!, Encoding.UTF8.GetBytes(text), out var error))
        {
            Logger.LogError("LayoutPrinter", $"Cannot write the layout to {layoutPath}: {error}");
        }
    }
}
