using System.Globalization;
using System.Numerics;
using System.Text;
using Polyfit.Game.Board;

namespace Polyfit.App.Scripting;

/// <summary>One move of a scripted play: press on a piece in the tray, drag to the target and let go.</summary>
/// <param name="ShapeIndex">The piece.</param>
/// <param name="Press">Its tray slot's centre, in screen pixels (y up).</param>
/// <param name="Target">Where the finger must be let go so the piece's anchor tile lies on its solution cell.</param>
public readonly record struct PlanStep(int ShapeIndex, Vector2 Press, Vector2 Target);

/// <summary>
/// Where to press and where to let go for every piece of the board's level to land on its solution. A lifted
/// piece floats above the finger at grid size (its lower edge at the touch point), so the target is the anchor
/// cell's centre less the anchor tile's offset from the finger.
/// </summary>
public static class SolutionPlan
{
    public static List<PlanStep> Compute(GameArea board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var steps = new List<PlanStep>();
        foreach (var shapeObject in board.ShapeObjects)
        {
            var anchor = shapeObject.shape.Anchor;
            if (shapeObject.shapeContainerMarker is not { } slot || shapeObject.tileContainer is not { } container
                || shapeObject.tiles.Count == 0 || board.GetGridTile(anchor.x, anchor.y)?.tile is not { } cell)
            {
                continue;
            }

            var scale = cell.LocalScale;
            var tile = shapeObject.tiles[0].Rect.LocalPosition;
            var offsetLocal = new Vector2(scale.X * tile.X, (container.Size.Y * scale.Y * 0.5f) + (scale.Y * tile.Y));
            var offset = board.Rect.TransformPoint(offsetLocal) - board.Rect.TransformPoint(Vector2.Zero);
            steps.Add(new PlanStep(shapeObject.shape.index, slot.Position, cell.Position - offset));
        }

        return steps;
    }

    /// <summary>
    /// The keys that solve the board's level from its start without the pointer, as window tools name them: Tab
    /// once to focus the first tray piece, then for each tray piece in turn Return to lift it, the arrows to bring it
    /// over its solution cell and Return to drop it (the focus then moves on to the next piece). Empty when some piece
    /// cannot be brought there.
    /// </summary>
    public static List<string> ComputeKeys(GameArea board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var keys = new List<string>();
        if (board.ActiveLevelData is not { } level)
        {
            return keys;
        }

        // Looks ahead on its own copy of the placements, in the order the pieces go down.
        var scratch = new Placements(level);
        keys.Add("Tab");
        foreach (var shapeObject in board.TrayOrder())
        {
            var anchor = shapeObject.shape.Anchor;
            if (board.GetKeyStartCell(shapeObject, scratch) is not { } start
                || board.KeyPathTo(shapeObject, start, anchor) is not { } path || !scratch.TryPlace(shapeObject.shape.index, anchor))
            {
                return [];
            }

            keys.Add("Return");
            foreach ((var dx, var dy) in path)
            {
                keys.Add(dx > 0 ? "Right" : dx < 0 ? "Left" : dy > 0 ? "Up" : "Down");
            }

            keys.Add("Return");
        }

        return keys;
    }

    /// <summary>
    /// The plan as text for a script: a "window W H" line, then "piece INDEX PRESS_X PRESS_Y TARGET_X TARGET_Y"
    /// per piece in whole window pixels with the origin at the top-left (y down), as window tools count; with
    /// <paramref name="keys"/> a last line "keys KEY..." that solves it from the keyboard (see <see cref="ComputeKeys"/>).
    /// </summary>
    public static string Format(IReadOnlyList<PlanStep> steps, Vector2 screenSize, string levelId, IReadOnlyList<string>? keys = null)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var text = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        text.Append(c, $"# Polyfit solution of level {levelId}: press on each piece, drag it to its target, let go\n");
        text.Append(c, $"window {(int)screenSize.X} {(int)screenSize.Y}\n");
        foreach (var step in steps)
        {
            text.Append(c, $"piece {step.ShapeIndex} {X(step.Press)} {Y(step.Press, screenSize)} {X(step.Target)} {Y(step.Target, screenSize)}\n");
        }

        if (keys is { Count: > 0 })
        {
            text.Append("keys ").Append(string.Join(' ', keys)).Append('\n');
        }

        return text.ToString();
    }

    private static int X(Vector2 p) => (int)MathF.Round(p.X);

    private static int Y(Vector2 p, Vector2 screen) => (int)MathF.Round(screen.Y - p.Y);
}
