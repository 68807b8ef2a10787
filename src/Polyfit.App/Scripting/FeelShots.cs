using Polyfit.App.Scenes;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Framework.Economy;
using Polyfit.Game.Board;
using Logger = Polyfit.Framework.Core.Logger;

namespace Polyfit.App.Scripting;

/// <summary>
/// With a shots folder, the board's motions caught in the middle, once each: "drop-snap.png" while a dropped piece
/// settles into its cells, "return-flight.png" while one let go where it does not fit flies back, "board-sweep.png"
/// while the shine crosses a finished board, "hint-outline.png" soon after a hint shows and "tutorial.png" while the
/// first level's hand drags its piece, "coins-fly.png" while won coins fly to the counter. Written by the window at
/// the end of the frame, so what a player saw at that moment.
/// </summary>
public sealed class FeelShots : Component
{
    /// <summary>Frames after a drop at which it is caught (of about 7 for a settle and 12 for a flight at 60 per second).</summary>
    public const int SnapFrame = 2;

    public const int FlightFrame = 3;

    private MainSceneParts? parts;
    private string? folder;
    private readonly HashSet<string> taken = [];
    private bool wasHeld;
    private int placedBefore;
    private string? pending;
    private int wait;
    private float shining;
    private int hints;

    public void Init(MainSceneParts sceneParts, string shotsFolder)
    {
        parts = sceneParts;
        folder = shotsFolder;
    }

    protected override void LateUpdate()
    {
        if (parts == null || folder == null || !IsLive(parts.Board))
        {
            return;
        }

        var board = parts.Board;
        var placed = board.ShapeObjects.Count(s => s.isOnGrid);
        var held = board.ActiveShapeObject != null;

        // A drop ended this frame: into the cells or back to the tray.
        if (wasHeld && !held && board.IsPieceMoving && pending == null)
        {
            (pending, wait) = placed > placedBefore ? ("drop-snap", SnapFrame) : ("return-flight", FlightFrame);
            if (taken.Contains(pending))
            {
                pending = null;
            }
        }

        if (board.IsShining)
        {
            shining += Time.UnscaledDeltaTime;
            if (shining >= BoardFeel.ShineSeconds * 0.45f)
            {
                Take("board-sweep");
            }
        }
        else
        {
            shining = 0f;
        }

        if (board.HintShapeObjects.Count > hints)
        {
            (pending, wait) = ("hint-outline", 20);
        }

        hints = board.HintShapeObjects.Count;
        if (parts.Tutorial is { DragProgress: >= 0.5f, IsHandShown: true })
        {
            Take("tutorial");
        }

        if (CoinFlight.Find() is { Elapsed: >= CoinFeel.FlightSeconds * 0.55f })
        {
            Take("coins-fly");
        }

        if (pending != null && --wait <= 0)
        {
            Take(pending);
            pending = null;
        }

        wasHeld = held;
        placedBefore = placed;
    }

    private void Take(string name)
    {
        if (!taken.Add(name))
        {
            return;
        }

        Directory.CreateDirectory(folder!);
        Screenshots.Capture(Path.GetFullPath(Path.Combine(folder!, name + ".png")));
        Logger.Log("FeelShots", $"{name}.png");
    }
}
