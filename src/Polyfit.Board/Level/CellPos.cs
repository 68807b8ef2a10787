using System.Globalization;

namespace Polyfit.Board;

/// <summary>
/// A grid cell or shape cell: column <see cref="x"/> from the left, row <see cref="y"/> from the top.
/// Mutable and shared by reference between the level model and the board; store a <see cref="Copy"/>
/// of a position that comes from elsewhere.
/// </summary>
public sealed class CellPos : IEquatable<CellPos>
{
    /// <summary>Column, 0 at the left.</summary>
    public int x;

    /// <summary>Row, 0 at the top.</summary>
    public int y;

    public CellPos(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    /// <summary>A new position with the same coordinates.</summary>
    public CellPos Copy() => new(x, y);

    public bool Equals(CellPos? other) => other is not null && other.x == x && other.y == y;

    public override bool Equals(object? obj) => obj is CellPos other && Equals(other);

    // Positions are mutable; do not mutate one while it is a key of a hashed collection.
    public override int GetHashCode() => HashCode.Combine(x, y);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "[{0},{1}]", x, y);
}
