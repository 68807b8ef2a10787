namespace Polyfit.Board;

/// <summary>Integer rectangle of cells: smallest column and row, and the extent in columns and rows.</summary>
public readonly record struct CellBounds(int x, int y, int width, int height);
