using static Polyfit.Board.LevelData;

namespace Polyfit.Board;

/// <summary>The kind of grid a level is drawn and played on: its level type with, for hexagons, their orientation.</summary>
public enum GridKind
{
    /// <summary>A level type the game does not know: no geometry, offsets map without correction.</summary>
    Unknown = -1,

    Square = 0,

    Triangle = 1,

    /// <summary>Pointy-top hexagons; odd rows shifted right by half a cell.</summary>
    VerticalHexagons = 2,

    /// <summary>Flat-top hexagons; odd columns shifted down by half a cell.</summary>
    HorizontalHexagons = 3,
}

/// <summary>Conversions between <see cref="GridKind"/> and the level file's type and orientation.</summary>
public static class GridKinds
{
    /// <summary>The grid kind of a level type; the orientation matters for hexagons only.</summary>
    public static GridKind Of(LevelType type, HexagonOrientation orientation) => type switch
    {
        LevelType.Square => GridKind.Square,
        LevelType.Triangle => GridKind.Triangle,
        LevelType.Hexagon => orientation == HexagonOrientation.Vertical ? GridKind.VerticalHexagons : GridKind.HorizontalHexagons,
        _ => GridKind.Unknown,
    };

    /// <summary>The level file's type for a grid kind (<see cref="GridKind.Unknown"/> has none and throws).</summary>
    public static LevelType ToLevelType(this GridKind kind) => kind switch
    {
        GridKind.Square => LevelType.Square,
        GridKind.Triangle => LevelType.Triangle,
        GridKind.VerticalHexagons or GridKind.HorizontalHexagons => LevelType.Hexagon,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no level type for this grid kind"),
    };

    /// <summary>The level file's hexagon orientation for a grid kind; vertical for every kind but horizontal hexagons.</summary>
    public static HexagonOrientation ToOrientation(this GridKind kind) =>
        kind == GridKind.HorizontalHexagons ? HexagonOrientation.Horizontal : HexagonOrientation.Vertical;

    /// <summary>True for both hexagon kinds.</summary>
    public static bool IsHexagons(this GridKind kind) => kind is GridKind.VerticalHexagons or GridKind.HorizontalHexagons;
}
