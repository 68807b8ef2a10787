using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Framework.Audio;
using Polyfit.Framework.Economy;
using Polyfit.Framework.Ui;
using Polyfit.Game.Board;
using Polyfit.Game.Flow;

namespace Polyfit.Game.Screens;

/// <summary>
/// The screen "game": holds the board and its reset and hint buttons, and rebuilds the board from the game
/// manager's active level and record at every level start. H asks for a hint and R resets while it is showing.
/// </summary>
public sealed class GameScreen : Screen
{
    /// <summary>The board; set in the scene.</summary>
    [Setting] public GameArea? gameArea;

    private GameEventManager? events;
    private bool keysLive;
    private ScreenManager? backScreens;

    public override void Initialize()
    {
        if (gameArea == null)
        {
            Framework.Core.Logger.LogError(nameof(GameScreen), "Initialize | No game area is set");
        }
        else
        {
            gameArea.Initialize();

            // The board reports drops and asks for its sounds through these seams; here they reach the managers.
            gameArea.ShapePlacedHandler ??= static (shape, cell) => GameManager.Instance?.SetShapePlaced(shape, cell);
            gameArea.SoundPlayer ??= static id =>
            {
                if (SoundManager.Exists())
                {
                    SoundManager.Instance!.Play(id);
                }
            };
        }

        // Back during a drag only cancels the drag.
        if (gameArea != null && ScreenManager.Instance is { } screens)
        {
            backScreens = screens;
            screens.AddBackHandler(gameArea.CancelDrag);
        }

        events = GameEventManager.Instance;
        if (events == null)
        {
            Framework.Core.Logger.LogError(nameof(GameScreen), "Initialize | There is no event hub; the board is never set up");
            return;
        }

        events.RegisterEventHandler(GameEventManager.LevelStartedEventId, OnLevelStarted);
        if (gameArea != null)
        {
            events.RegisterEventHandler(GameEventManager.ActiveLevelCompletedEventId, gameArea.OnActiveLevelCompleted);
        }
    }

    protected override void OnDestroy()
    {
        if (events != null && IsLive(events))
        {
            events.UnRegisterEventHandler(GameEventManager.LevelStartedEventId, OnLevelStarted);
            if (gameArea != null)
            {
                events.UnRegisterEventHandler(GameEventManager.ActiveLevelCompletedEventId, gameArea.OnActiveLevelCompleted);
            }
        }

        events = null;
        if (backScreens != null && gameArea != null && IsLive(backScreens))
        {
            backScreens.RemoveBackHandler(gameArea.CancelDrag);
        }

        backScreens = null;
    }

    /// <summary>Handler of "LevelStarted": the board is rebuilt whichever screen is showing.</summary>
    public void OnLevelStarted(string eventId, object[] data) => SetupGameArea();

    /// <summary>Builds the board for the active level and restores its placements and hints.</summary>
    public void SetupGameArea()
    {
        var game = GameManager.Instance;
        if (gameArea == null || game?.ActiveLevelData is not { } level || game.ActiveLevelSaveData is not { } record)
        {
            return;
        }

        gameArea.SetupLevel(level, record.placedCellPositions, record.hintsPlaced);
    }

    /// <summary>Bound to the reset button: every shape goes back to the tray, which keeps its order; the hints stay.</summary>
    public void OnResetClicked()
    {
        var game = GameManager.Instance;
        if (game == null || game.IsActiveLevelCompleted)
        {
            return; // a finished board stays as it is until the next level starts
        }

        game.ResetActiveLevel();
        gameArea?.ResetLevel();
    }

    /// <summary>Bound to the hint button: shows one more shape's place when the game manager grants it.</summary>
    public void OnHintClicked()
    {
        // Only a board that takes moves can show a hint; no coins go for one it would refuse.
        var game = GameManager.Instance;
        if (gameArea?.ActiveLevelData == null || game == null)
        {
            return;
        }

        if (game.TryUseHint(out var shapeIndex))
        {
            gameArea.DisplayHint(shapeIndex);
            gameArea.SoundPlayer?.Invoke(SoundIds.HintShown);
        }
    }

    protected override void Update()
    {
        // Keys count from the frame after the screen (or the board after a popup) came up: the key that brought
        // it up is not a move.
        var showing = IsShowingWithoutPopup();
        var wasShowing = keysLive;
        keysLive = showing;
        if (!showing || !wasShowing)
        {
            return;
        }

        if (Input.GetKey(Key.Control))
        {
            // Ctrl with a letter is a shortcut of its own, never R or H.
        }
        else if (Input.GetKeyDown(Key.R))
        {
            OnResetClicked();
        }
        else if (Input.GetKeyDown(Key.H))
        {
            OnHintClicked();
        }

        if (gameArea != null)
        {
            BoardKeys(gameArea);
        }
    }

    // Play by the keys: Tab picks a tray piece, the arrows move it, Enter or Space drops it, Backspace lifts the
    // last one placed, Ctrl+Z undoes and Ctrl+Y or Ctrl+Shift+Z redoes.
    private static void BoardKeys(GameArea board)
    {
        var control = Input.GetKey(Key.Control);
        var shift = Input.GetKey(Key.Shift);
        if (control)
        {
            if (Input.GetKeyDown(Key.Y) || (shift && Input.GetKeyDown(Key.Z)))
            {
                board.Redo();
            }
            else if (Input.GetKeyDown(Key.Z))
            {
                board.Undo();
            }

            return;
        }

        if (Input.GetKeyDown(Key.Tab))
        {
            board.FocusNextShape(backwards: shift);
        }

        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space))
        {
            board.PressFocusedShape();
        }

        if (Input.GetKeyDown(Key.Backspace))
        {
            board.LiftLastPlacedShape();
        }

        var dx = (Input.GetKeyDown(Key.Right) ? 1 : 0) - (Input.GetKeyDown(Key.Left) ? 1 : 0);
        var dy = (Input.GetKeyDown(Key.Up) ? 1 : 0) - (Input.GetKeyDown(Key.Down) ? 1 : 0);
        if (dx != 0 || dy != 0)
        {
            board.MoveKeyHeldShape(dx, dy);
        }
    }

    // The shortcuts act only where the buttons could be pressed: on this screen, with no popup over it.
    private bool IsShowingWithoutPopup()
    {
        var screens = ScreenManager.Instance;
        if (screens == null || !string.Equals(screens.CurrentScreenId, Id, StringComparison.Ordinal))
        {
            return false;
        }

        var popups = PopupManager.Instance;
        return popups == null || popups.ActivePopups.Count == 0;
    }
}
