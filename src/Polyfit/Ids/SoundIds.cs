namespace Polyfit;

/// <summary>Ids of the game's sounds.</summary>
public static class SoundIds
{
    /// <summary>A piece is picked up.</summary>
    public const string ShapeSelected = "shape-selected";

    /// <summary>A piece is let go, placed or not.</summary>
    public const string ShapePlaced = "shape-placed";

    /// <summary>A level is completed.</summary>
    public const string LevelCompleted = "level-completed";

    /// <summary>The gift box opens.</summary>
    public const string GiftAwarded = "gift-awarded";

    /// <summary>A button with a click sound is pressed.</summary>
    public const string ButtonClick = "button-click";
}
