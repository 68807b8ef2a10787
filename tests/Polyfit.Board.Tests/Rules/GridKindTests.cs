/*
 * Checks that a level's type and hexagon orientation combine into one GridKind and that the kind
 * converts back to them. Orientation matters only for hexagons, so squares give the same kind with
 * either value.
 */
using static Polyfit.Board.LevelData;

namespace Polyfit.Board.Tests.Rules;

public class GridKindTests
{
    /// <summary>
    /// The cast to 7 stands for a type outside those handled, which must give Unknown and not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(LevelType.Square, HexagonOrientation.Vertical, GridKind.Square)]
    [InlineData(LevelType.Square, HexagonOrientation.Horizontal, GridKind.Square)]
    [InlineData(LevelType.Triangle, HexagonOrientation.Horizontal, GridKind.Triangle)]
    [InlineData(LevelType.Hexagon, HexagonOrientation.Vertical, GridKind.VerticalHexagons)]
    [InlineData(LevelType.Hexagon, HexagonOrientation.Horizontal, GridKind.HorizontalHexagons)]
    [InlineData((LevelType)7, HexagonOrientation.Vertical, GridKind.Unknown)]
    public void ALevelTypeAndOrientation_NameOneGridKind(LevelType type, HexagonOrientation orientation, GridKind kind)
    {
        Assert.Equal(kind, GridKinds.Of(type, orientation));
    }

    [Theory]
    [InlineData(GridKind.Square)]
    [InlineData(GridKind.Triangle)]
    [InlineData(GridKind.VerticalHexagons)]
    [InlineData(GridKind.HorizontalHexagons)]
    public void AGridKind_WritesBackToTheTypeAndOrientationItCameFrom(GridKind kind)
    {
        // Compares kinds after the round trip, not orientations, because a square or triangle does
        // not retain which orientation it was given.
        Assert.Equal(kind, GridKinds.Of(kind.ToLevelType(), kind.ToOrientation()));
        Assert.Equal(kind.ToLevelType() == LevelType.Hexagon, kind.IsHexagons());
    }

    [Fact]
    public void AParsedLevel_ReportsItsGridKind()
    {
        Assert.Equal(GridKind.HorizontalHexagons, LevelData.FromText("t,2,True,1,1,2").GridKind);
        // Unknown has no level type to go back to, so this direction throws although Of returns
        // Unknown quietly.
        Assert.Throws<ArgumentOutOfRangeException>(() => GridKind.Unknown.ToLevelType());
    }
}
