using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;

namespace Polyfit.Game.Board;

// The board's scene settings: its artwork and containers, the shapes' colours and pictures, the hint pulse and
// the look of a dragged shape. The drag controller and the view read them from here.
public sealed partial class GameArea
{
    /// <summary>Artwork of square levels.</summary>
    [Setting] public TileTemplates? squareTileTemplates;

    /// <summary>Artwork of triangle cells whose x + y is even.</summary>
    [Setting] public TileTemplates? triangleTileTemplates;

    /// <summary>Artwork of triangle cells whose x + y is odd.</summary>
    [Setting] public TileTemplates? triangleFlippedTileTemplates;

    /// <summary>Artwork of vertical-hexagon levels.</summary>
    [Setting] public TileTemplates? hexagonVerticalTileTemplates;

    /// <summary>Artwork of horizontal-hexagon levels.</summary>
    [Setting] public TileTemplates? hexagonHorizontalTileTemplates;

    /// <summary>Holds the grid; a child of the board.</summary>
    [Setting] public RectTransform? gridContainer;

    /// <summary>The tray: one slot per shape.</summary>
    [Setting] public GridLayout? shapesContainer;

    /// <summary>Alpha of the drop preview.</summary>
    [Setting] public float shapePlacementAlpha = 0.5f;

    /// <summary>Colour of shape i: entry i modulo the count.</summary>
    [Setting] public List<Color> shapeColors = [];

    /// <summary>Picture of shape i: entry i modulo the count; the first five are shuffled at every set-up.</summary>
    [Setting] public List<Picture> shapeImages = [];

    /// <summary>Lowest alpha of the hint pulse.</summary>
    [Setting] public float hintMinAlpha = 0.5f;

    /// <summary>Highest alpha of the hint pulse.</summary>
    [Setting] public float hintMaxAlpha = 0.5f;

    /// <summary>Easing of the hint pulse.</summary>
    [Setting] public AnimationCurve? hintAnimCurve;

    /// <summary>Seconds of one sweep of the hint pulse; it then runs back over the same time.</summary>
    [Setting] public float hintAnimDuration = 1f;

    /// <summary>Colour of the shadow under a lifted shape; fully transparent for none.</summary>
    [Setting] public Color liftShadowColor = BoardArtwork.ShadowColor;

    /// <summary>Offset of that shadow from the shape, in cells of the grid (x right, y up).</summary>
    [Setting] public Vector2 liftShadowOffset = new(0.04f, -0.12f);
}
