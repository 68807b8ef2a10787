namespace Polyfit.Levels.Solving;

/// <summary>
/// Collects the items and options of an exact-cover problem. Every item must be covered exactly as many
/// times as its multiplicity (1 for a board cell, k for a piece kind with k identical copies).
/// <para>
/// Cells and pieces may be declared as such: with cell adjacency and piece sizes the solver can prune
/// regions of uncovered cells that no combination of the remaining pieces can fill.
/// </para>
/// </summary>
public sealed class ExactCoverBuilder
{
    internal readonly List<int> multiplicity = [];
    internal readonly List<ItemRole> roles = [];
    internal readonly List<int> pieceSize = [];
    internal readonly List<int> optionStarts = [0];
    internal readonly List<int> optionItems = [];
    internal readonly List<(int A, int B)> adjacency = [];
    internal readonly List<(int X, int Y)?> cellPlace = [];

    internal enum ItemRole
    {
        Plain,
        Cell,
        Piece,
    }

    public int ItemCount => multiplicity.Count;

    public int OptionCount => optionStarts.Count - 1;

    /// <summary>An item that must be covered <paramref name="times"/> times (at least 1).</summary>
    public int AddItem(int times = 1) => Add(ItemRole.Plain, times, 0);

    /// <summary>A board cell: covered exactly once.</summary>
    public int AddCell() => Add(ItemRole.Cell, 1, 0);

    /// <summary>
    /// A board cell at grid position (<paramref name="x"/>, <paramref name="y"/>): the bitboard search
    /// sweeps the cells along the board's shorter side when every cell has a position.
    /// </summary>
    public int AddCell(int x, int y)
    {
        var item = Add(ItemRole.Cell, 1, 0);
        cellPlace[item] = (x, y);
        return item;
    }

    /// <summary>
    /// A piece kind of <paramref name="size"/> cells, placed <paramref name="copies"/> times. Each of its
    /// options must name the kind once and exactly <paramref name="size"/> cells.
    /// </summary>
    public int AddPiece(int size, int copies = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        return Add(ItemRole.Piece, copies, size);
    }

    /// <summary>Marks two cells as neighbours (sharing an edge) for region pruning.</summary>
    public void Connect(int cellA, int cellB)
    {
        RequireRole(cellA, ItemRole.Cell);
        RequireRole(cellB, ItemRole.Cell);
        if (cellA != cellB)
        {
            adjacency.Add((cellA, cellB));
        }
    }

    /// <summary>Adds an option covering each of <paramref name="items"/> once; returns its index.</summary>
    public int AddOption(ReadOnlySpan<int> items)
    {
        if (items.IsEmpty)
        {
            throw new ArgumentException("An option needs at least one item.", nameof(items));
        }

        var start = optionItems.Count;
        foreach (var item in items)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(item);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(item, ItemCount);
            for (var k = start; k < optionItems.Count; k++)
            {
                if (optionItems[k] == item)
                {
                    optionItems.RemoveRange(start, optionItems.Count - start);
                    throw new ArgumentException($"Item {item} appears twice in one option.", nameof(items));
                }
            }

            optionItems.Add(item);
        }

        optionStarts.Add(optionItems.Count);
        return OptionCount - 1;
    }

    /// <summary>Builds a solver over the problem as it stands.</summary>
    public Solver Build() => new(this);

    private int Add(ItemRole role, int times, int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(times, 1);
        multiplicity.Add(times);
        roles.Add(role);
        pieceSize.Add(size);
        cellPlace.Add(null);
        return multiplicity.Count - 1;
    }

    private void RequireRole(int item, ItemRole role)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(item);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(item, ItemCount);
        if (roles[item] != role)
        {
            throw new ArgumentException($"Item {item} is not a {role.ToString().ToLowerInvariant()}.", nameof(item));
        }
    }
}
