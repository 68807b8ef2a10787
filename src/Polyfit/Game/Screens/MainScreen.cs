using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Localisation;
using Polyfit.Framework.Ui;
using Polyfit.Game.Board;
using Polyfit.Game.Flow;

namespace Polyfit.Game.Screens;

/// <summary>
/// The home screen "main". Besides being a screen, its play button continues the player's road: the level after
/// the furthest completed one of the first open pack that is not finished.
/// </summary>
public sealed class MainScreen : Screen
{
    /// <summary>Shows which level the play button starts, refreshed whenever the screen shows.</summary>
    [Setting] public TextLabel? continueText;

    /// <summary>"Level {0}" and the pack's name, as the caption under the play button reads.</summary>
    public static string ContinueFormat => Texts.Get("home.continue");

    private bool shownBefore;

    public override void OnShowing()
    {
        UpdateContinueText();

        // The drift starts on its own the first time; coming back home starts it again if it was stopped.
        if (shownBefore)
        {
            MainMenuParticles.ShowParticlesMainMenu();
        }

        shownBefore = true;
    }

    /// <summary>Bound to the play button: starts the level to continue with, when there is one.</summary>
    public void OnPlayClicked()
    {
        var game = GameManager.Instance;
        if (game == null || !TryGetLevelToContinue(game, out var pack, out var level))
        {
            Framework.Core.Logger.LogError(nameof(MainScreen), "OnPlayClicked | There is no level to play");
            return;
        }

        game.StartLevel(pack, level);
    }

    /// <summary>Shows why a pasted code could not be opened (empty while there is nothing to say).</summary>
    [Setting] public TextLabel? pasteMessage;

    /// <summary>The editor a pasted code opens in.</summary>
    [Setting] public EditorScreen? editor;

    /// <summary>Bound to "Create": the level editor.</summary>
    public static void OnCreateClicked() => ScreenManager.Instance?.Show(ScreenIds.Editor);

    /// <summary>Bound to "Paste code": the clipboard's share code opened in the editor, or on screen why it cannot be.</summary>
    public void OnPasteClicked()
    {
        var code = Clipboard.GetText();
        string? reason = null;
        var read = Polyfit.Board.LevelCode.Decode(code?.Trim());
        if (read.LevelText is not { } text)
        {
            // The log keeps the English reason whatever the language; the player reads it in theirs.
            Framework.Core.Logger.LogError(nameof(MainScreen), "OnPasteClicked | The clipboard's code does not open: " + read.Reason);
            reason = string.IsNullOrWhiteSpace(code) ? Texts.Get("home.paste_empty") : Texts.Format("home.paste_bad", ProblemText(read));
        }
        else if (editor != null && editor.Open(LevelData.FromText(text)))
        {
            OnCreateClicked();
        }
        else
        {
            Framework.Core.Logger.LogError(nameof(MainScreen), "OnPasteClicked | The pasted level does not fit the editor");
            reason = Texts.Get("home.paste_too_big");
        }

        if (pasteMessage != null)
        {
            pasteMessage.Text = reason ?? string.Empty;
        }
    }

    /// <summary>Why a code does not open, in the player's language.</summary>
    public static string ProblemText(Polyfit.Board.LevelCodeResult read)
    {
        ArgumentNullException.ThrowIfNull(read);
        var key = read.Problem switch
        {
            Polyfit.Board.LevelCodeProblem.Empty => "code.empty",
            Polyfit.Board.LevelCodeProblem.TooLong => "code.too_long",
            Polyfit.Board.LevelCodeProblem.NotACode => "code.not_a_code",
            Polyfit.Board.LevelCodeProblem.LookAlike => "code.look_alike",
            Polyfit.Board.LevelCodeProblem.NotLetterOrDigit => "code.not_letter",
            Polyfit.Board.LevelCodeProblem.CutShort => "code.cut_short",
            Polyfit.Board.LevelCodeProblem.Checksum => "code.checksum",
            Polyfit.Board.LevelCodeProblem.NewerVersion => "code.newer",
            Polyfit.Board.LevelCodeProblem.UnknownVersion => "code.unknown_format",
            _ => "code.not_a_level",
        };
        return Texts.Format(key, read.Detail);
    }

    // Enter plays on, B opens the bundles, D the daily puzzle, C the editor and M the player's own levels, like the buttons.
    protected override void Update()
    {
        if ((Input.GetKeyDown(Key.C) || Input.GetKeyDown(Key.M)) && !Input.GetKey(Key.Control) && ScreenKeys.IsShowingWithoutPopup(this))
        {
            if (Input.GetKeyDown(Key.C))
            {
                OnCreateClicked();
            }
            else
            {
                EditorScreen.OnMyLevelsClicked();
            }

            return;
        }

        var play = Input.GetKeyDown(Key.Enter);
        var bundles = Input.GetKeyDown(Key.B);
        var daily = Input.GetKeyDown(Key.D);
        if ((!play && !bundles && !daily) || !ScreenKeys.IsShowingWithoutPopup(this))
        {
            return;
        }

        if (play)
        {
            OnPlayClicked();
        }
        else if (bundles)
        {
            OnBundlesClicked();
        }
        else
        {
            OnDailyClicked();
        }
    }

    /// <summary>Today's daily puzzle, once it is made.</summary>
    public static void OnDailyClicked()
    {
        if (DailyManager.Exists() && DailyManager.Instance!.State == DailyManager.DailyState.Ready)
        {
            DailyManager.Instance.Play();
        }
    }

    /// <summary>Bound to the bundles button: the bundle screen, to choose a pack.</summary>
    public void OnBundlesClicked() => ScreenManager.Instance?.Show(ScreenIds.Bundles);

    /// <summary>
    /// The first open pack, in catalogue order, with a level not yet completed gives its next level; when every
    /// open pack is done, the first pack's first level is played again. False for an empty catalogue.
    /// </summary>
    public static bool TryGetLevelToContinue(GameManager game, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out PackInfo? pack,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out LevelData? level)
    {
        pack = null;
        level = null;
        if (game == null)
        {
            Framework.Core.Logger.LogError(nameof(MainScreen), "TryGetLevelToContinue | The game manager is null");
            return false;
        }

        PackInfo? first = null;
        foreach (var bundle in game.BundleInfos)
        {
            foreach (var candidate in bundle.packInfos)
            {
                if (candidate.LevelDatas.Count == 0 || game.IsPackLocked(candidate))
                {
                    continue;
                }

                first ??= candidate;
                var completed = game.GetNumCompletedLevels(candidate);
                if (completed < candidate.LevelDatas.Count)
                {
                    pack = candidate;
                    level = candidate.LevelDatas[Math.Max(completed, 0)];
                    return true;
                }
            }
        }

        if (first == null)
        {
            return false;
        }

        pack = first;
        level = first.LevelDatas[0];
        return true;
    }

    private void UpdateContinueText()
    {
        if (continueText == null)
        {
            return;
        }

        var game = GameManager.Instance;
        continueText.Text = game != null && TryGetLevelToContinue(game, out var pack, out var level)
            ? Texts.Format("home.continue", level.LevelIndex + 1, pack.DisplayName())
            : string.Empty;
    }
}
