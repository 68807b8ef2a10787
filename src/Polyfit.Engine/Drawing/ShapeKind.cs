namespace Polyfit.Engine.Drawing;

/// <summary>The vector outline an image fills, inscribed in its rectangle.</summary>
public enum ShapeKind
{
    Rectangle,
    RoundedRectangle,
    Circle,
    /// <summary>Base along the bottom edge, apex at the top centre.</summary>
    TriangleUp,
    /// <summary>Base along the top edge, apex at the bottom centre.</summary>
    TriangleDown,
    /// <summary>Corners at the top and bottom centres.</summary>
    HexagonPointy,
    /// <summary>Corners at the left and right centres.</summary>
    HexagonFlat,
}
