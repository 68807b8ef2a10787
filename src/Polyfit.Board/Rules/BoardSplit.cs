using System.Numerics;

namespace Polyfit.Board;

/// <summary>Sizes and centre positions of the grid container and the tray within the board.</summary>
public readonly record struct BoardSplit(Vector2 GridSize, Vector2 GridPosition, Vector2 TraySize, Vector2 TrayPosition);
