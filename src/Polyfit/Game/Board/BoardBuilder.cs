using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;

namespace Polyfit.Game.Board;

/// <summary>
/// Builds a board object ready for <see cref="GameArea.Initialize"/>: the board stretched over its parent and
/// taking the pointer, its grid container and tray, the artwork, the palette (following the colour-vision
/// setting), the pictures and the hint pulse.
/// </summary>
public static class BoardBuilder
{
    /// <summary>Default upper limit of a cell's side, in board units.</summary>
    public const int DefaultMaxCellSize = 180;

    /// <summary>Creates "game_area" under <paramref name="parent"/> with every setting the board needs.</summary>
    public static GameArea Create(SceneObject parent, BoardTemplates templates, int maxCellSize = DefaultMaxCellSize)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(templates);
        var board = SceneObject.CreateStretched("game_area", parent);

        // Presses anywhere on the board reach it; every tile lets them through.
        board.AddComponent<HitArea>();

        var grid = new SceneObject("grid_container", board);
        var tray = new SceneObject("shapes_container", board);
        var trayPanel = tray.AddComponent<Image>();
        trayPanel.Shape = ShapeKind.RoundedRectangle;
        trayPanel.CornerRadius = 36f;
        trayPanel.Color = new Color(1f, 1f, 1f, 0.45f);
        trayPanel.RaycastTarget = false;
        var layout = tray.AddComponent<GridLayout>();
        layout.Padding = Padding.All(20f);
        layout.Spacing = new Vector2(16f, 16f);

        var area = board.AddComponent<GameArea>();
        templates.ApplyTo(area);
        area.gridContainer = grid.Rect;
        area.shapesContainer = layout;
        area.maxCellSize = maxCellSize;
        area.shapeColors = BoardArtwork.CreateShapeColors();
        area.shapeImages = BoardArtwork.CreateShapeImages();
        area.hintMinAlpha = 0.2f;
        area.hintMaxAlpha = 0.75f;
        area.hintAnimDuration = 0.7f;
        area.hintAnimCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

        // The colours follow the player's colour-vision setting.
        board.AddComponent<PiecePalette>();
        return area;
    }
}
