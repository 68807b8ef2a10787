using System.Numerics;
using Polyfit.Game.Board;

namespace Polyfit.Tests.Game.Board;

/// <summary>The shared pointer driver aimed at a board: moves that follow the lifted shape, as a player who watches it does.</summary>
internal static class BoardPointer
{
    /// <summary>Presses at <paramref name="from"/> and moves so the lifted shape's anchor tile ends over <paramref name="anchorTarget"/>;
    /// returns where the pointer stopped.</summary>
    public static Vector2 PressAndMoveAnchor(PointerDriver pointer, GameArea board, Vector2 from, Vector2 anchorTarget,
        int id = 0, int steps = 6, Vector2 nudge = default)
    {
        pointer.Press(from, id);
        var lifted = board.ActiveShapeObject ?? throw new InvalidOperationException("nothing was lifted");

        // A piece from the tray grows to its grid size first; its anchor is aimed once it has.
        for (var i = 0; i < 30 && board.IsLiftGrowing; i++)
        {
            pointer.Move(from, from, id, steps: 1);
        }

        var offset = lifted.tiles[0].Rect.Position - from;
        var to = anchorTarget - offset + nudge;
        pointer.Move(from, to, id, steps);
        return to;
    }
}
