using System.Numerics;
using Polyfit.Engine;
using Polyfit.Game.Board;

namespace Polyfit.Tests.Board;

/// <summary>Finger moves on a board in a headless host, one frame per step, as the board and screen tests make them.</summary>
internal static class BoardPointer
{
    /// <summary>Presses at <paramref name="from"/> and moves so the lifted shape's anchor tile ends over <paramref name="anchorTarget"/>;
    /// returns where the pointer stopped.</summary>
    public static Vector2 PressAndMoveAnchor(HeadlessHost host, GameArea board, Vector2 from, Vector2 anchorTarget,
        int id = 0, int steps = 6, Vector2 nudge = default)
    {
        host.PointerDown(from, id);
        host.Step();
        GameArea.ShapeObject lifted = board.ActiveShapeObject ?? throw new InvalidOperationException("nothing was lifted");
        Vector2 offset = lifted.tiles[0].Rect.Position - from;
        Vector2 to = anchorTarget - offset + nudge;
        Move(host, from, to, id, steps);
        return to;
    }

    public static void Move(HeadlessHost host, Vector2 from, Vector2 to, int id = 0, int steps = 6)
    {
        for (int i = 1; i <= steps; i++)
        {
            host.PointerMove(Vector2.Lerp(from, to, i / (float)steps), id);
            host.Step();
        }
    }

    public static void Release(HeadlessHost host, Vector2 at, int id = 0)
    {
        host.PointerUp(at, id);
        host.Step();
        host.Input.RemovePointer(id);
        host.Step();
    }
}
