using System.Numerics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Game.Board;

namespace Polyfit.App.Views;

/// <summary>
/// Lays out the game screen for the window's shape. Taller than wide: the board frame is a portrait column with the
/// tray under the grid and the reset and hint buttons along the bottom. Wider than tall: the frame spans the window
/// under the top bar, the grid on the left as tall as fits, the tray on its right, and the buttons under the tray.
/// </summary>
public sealed class GameScreenLayout : Component
{
    /// <summary>Widest the frame gets beside the board, as a share of its height.</summary>
    public const float SideBySideWidthToHeight = 2.2f;

    /// <summary>Width the two buttons need at full size.</summary>
    public const float ButtonRowWidth = 960f;

    [Setting] public BoardFrame? frame;
    [Setting] public GameArea? board;
    [Setting] public RectTransform? buttonBar;

    /// <summary>True while laid out side by side.</summary>
    public bool IsSideBySide { get; private set; }

    protected override void Awake() => Fit();

    protected override void Update() => Fit();

    public void Fit()
    {
        if (frame is null || board is null || buttonBar is null)
        {
            return;
        }

        var screen = Rect.Size;
        IsSideBySide = screen.X > screen.Y;
        if (!IsSideBySide)
        {
            frame.margins = new Padding(24f, 24f, TopBarView.Height + 10f, GameScreenView.BottomBarHeight);
            frame.maxWidthToHeight = 0.62f;
            frame.Fit();
            board.sideTrayBottomReserve = 0f;
            Place(buttonBar, new Vector2(0f, GameScreenView.BottomBarHeight / 2f), 1f);
            return;
        }

        var margins = new Padding(40f, 40f, TopBarView.Height + 10f, 30f);
        frame.margins = margins;
        frame.maxWidthToHeight = SideBySideWidthToHeight;
        frame.Fit();

        // The buttons shrink to the tray's width and take the room they need under it.
        var size = frame.Rect.SizeDelta;
        var trayWidth = BoardGeometry.GetSideBySideSplit(size, board.spaceBetweenContainers).TraySize.X;
        var scale = Math.Clamp(trayWidth / ButtonRowWidth, 0.3f, 1f);
        var reserve = (GameScreenView.BottomBarHeight - 30f) * scale;
        board.sideTrayBottomReserve = reserve;
        var x = frame.Rect.AnchoredPosition.X + (size.X / 2f) - (trayWidth / 2f);
        Place(buttonBar, new Vector2(x, margins.Bottom + (reserve / 2f)), scale);
    }

    private static void Place(RectTransform bar, Vector2 position, float scale)
    {
        var anchor = new Vector2(0.5f, 0f);
        if (bar.AnchorMin != anchor || bar.AnchorMax != anchor)
        {
            bar.SetAnchors(anchor, anchor);
        }

        if (bar.AnchoredPosition != position)
        {
            bar.AnchoredPosition = position;
        }

        var scale3 = new Vector3(scale, scale, 1f);
        if (bar.LocalScale != scale3)
        {
            bar.LocalScale = scale3;
        }
    }
}
