using System.Text;
using Polyfit.App.Scenes;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Ui;
using Polyfit.Game.Screens;
using Logger = Polyfit.Framework.Core.Logger;

namespace Polyfit.App.Scripting;

/// <summary>
/// Support for a script that plays the level started with --level in the window: once the level has settled it
/// writes the solution plan and the "before" screenshot; the first time a held piece shows its drop preview
/// for a moment it writes "during"; when the level-complete popup has been up for a while, "after"; and when a
/// gift was won, "gift" once the opened box shows the coins.
/// </summary>
public sealed class ScriptedPlay : Component
{
    /// <summary>Seconds after the level start for the screen fade and the header swap to end.</summary>
    public const float SettleSeconds = 1.2f;

    /// <summary>Frames the preview must stay visible before "during" is taken.</summary>
    public const int PreviewFrames = 4;

    /// <summary>Seconds the popup is open before "after" is taken (its bar has moved by then; a gift sequence is waited for).</summary>
    public const float PopupSeconds = 1.8f;

    /// <summary>True once the plan or a screenshot could not be written; the run then ends with a failure.</summary>
    public static bool WriteFailed { get; private set; }

    private MainSceneParts? parts;
    private string? solutionPath;
    private string? shotsDir;
    private float settled;
    private int previewFrames;
    private float popupTime;
    private bool planned;
    private bool during;
    private bool after;
    private bool gift;

    public void Init(MainSceneParts sceneParts, string? solutionFile, string? shotsFolder)
    {
        parts = sceneParts;
        solutionPath = solutionFile;
        shotsDir = shotsFolder;
    }

    protected override void Update()
    {
        if (parts == null)
        {
            return;
        }

        if (!planned)
        {
            var ready = parts.Launcher is { Started: true } && parts.Board.ActiveLevelData != null
                && parts.Screens.CurrentScreenId == ScreenIds.Game;
            settled = ready ? settled + Time.UnscaledDeltaTime : 0f;
            if (settled >= SettleSeconds)
            {
                planned = true;
                WritePlan();
                Shot("before");
            }

            return;
        }

        if (!during)
        {
            previewFrames = parts.Board.IsPlacementShown ? previewFrames + 1 : 0;
            if (previewFrames >= PreviewFrames)
            {
                during = true;
                Shot("during");
            }
        }

        if (!gift && parts.LevelComplete.giftBox?.giftContainer is { } panel && panel.SceneObject.ActiveInHierarchy
            && parts.LevelComplete.GiftBoxAnimRoutine == null && parts.LevelComplete.GiveGiftAnimRoutine != null)
        {
            gift = true;
            Shot("gift");
        }

        if (!after)
        {
            popupTime = parts.LevelComplete.CurrentState is Popup.State.Shown ? popupTime + Time.UnscaledDeltaTime : 0f;
            if (popupTime >= PopupSeconds && parts.LevelComplete.GiveGiftAnimRoutine == null)
            {
                after = true;
                Shot("after");
            }
        }
    }

    private void WritePlan()
    {
        if (solutionPath == null || parts?.Board.ActiveLevelData is not { } level)
        {
            return;
        }

        var text = SolutionPlan.Format(SolutionPlan.Compute(parts.Board), Display.Size, level.Id, SolutionPlan.ComputeKeys(parts.Board));
        var full = Path.GetFullPath(solutionPath);
        // Written beside and moved into place, so a script waiting for the file never reads half of it.
        if (Storage.TryReplace(full, Encoding.UTF8.GetBytes(text), out var error))
        {
            Logger.Log("ScriptedPlay", $"The solution of level {level.Id} is in {full}");
        }
        else
        {
            Logger.LogError("ScriptedPlay", $"Cannot write the solution to {full}: {error}");
            Fail();
        }
    }

    private void Shot(string name)
    {
        if (shotsDir == null)
        {
            return;
        }

        var path = Path.Combine(shotsDir, name + ".png");
        try
        {
            Directory.CreateDirectory(shotsDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("ScriptedPlay", $"Cannot write the screenshot {name} to {shotsDir}: {e.Message}");
            Fail();
            return;
        }

        Screenshots.Capture(path);
        Logger.Log("ScriptedPlay", $"Screenshot {name}: {Path.GetFullPath(path)}");
    }

    // A script waits for files that will not come: end the run at once, with a failure.
    private static void Fail()
    {
        WriteFailed = true;
        AppInfo.Quit();
    }
}
