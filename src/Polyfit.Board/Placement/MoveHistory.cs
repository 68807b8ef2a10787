using static Polyfit.Board.LevelData;

namespace Polyfit.Board;

/// <summary>One move of a piece: shape <see cref="Shape"/> went from anchor cell <see cref="From"/> to <see cref="To"/> (null: the tray).</summary>
public readonly record struct Move(int Shape, CellPos? From, CellPos? To)
{
    /// <summary>The move that takes this one back.</summary>
    public Move Inverted() => new(Shape, To, From);

    /// <summary>"shape 2 [1,0] -> tray": the shape, where it was, where it went.</summary>
    public override string ToString() => $"shape {Shape} {From?.ToString() ?? "tray"} -> {To?.ToString() ?? "tray"}";
}

/// <summary>
/// The moves made on one board, for undo and redo: a new move forgets what was undone, undo hands back the last
/// move made (to be taken back), redo the last one undone (to be made again). Cells are copied in and out, so a
/// caller's positions are never shared.
/// </summary>
public sealed class MoveHistory
{
    private readonly List<Move> done = [];
    private readonly List<Move> undone = [];

    public bool CanUndo => done.Count > 0;

    public bool CanRedo => undone.Count > 0;

    /// <summary>Moves that can be undone, oldest first.</summary>
    public IReadOnlyList<Move> Done => done;

    /// <summary>Records a move made by the player; one that changes nothing is not a move.</summary>
    public void Record(int shape, CellPos? from, CellPos? to)
    {
        if (Equals(from, to))
        {
            return;
        }

        done.Add(new Move(shape, from?.Copy(), to?.Copy()));
        undone.Clear();
    }

    /// <summary>The last move made, now undone; null when there is none.</summary>
    public Move? Undo()
    {
        if (done.Count == 0)
        {
            return null;
        }

        var move = done[^1];
        done.RemoveAt(done.Count - 1);
        undone.Add(move);
        return Copy(move);
    }

    /// <summary>The last move undone, now made again; null when there is none.</summary>
    public Move? Redo()
    {
        if (undone.Count == 0)
        {
            return null;
        }

        var move = undone[^1];
        undone.RemoveAt(undone.Count - 1);
        done.Add(move);
        return Copy(move);
    }

    public void Clear()
    {
        done.Clear();
        undone.Clear();
    }

    private static Move Copy(Move move) => new(move.Shape, move.From?.Copy(), move.To?.Copy());
}
