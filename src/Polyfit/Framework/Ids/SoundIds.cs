namespace Polyfit;

/// <summary>Ids of the game's sounds.</summary>
public static class SoundIds
{
    /// <summary>A piece is picked up.</summary>
    public const string ShapeSelected = "shape-selected";

    /// <summary>A piece lands on the grid.</summary>
    public const string ShapePlaced = "shape-placed";

    /// <summary>A piece let go where it does not fit flies back to the tray.</summary>
    public const string ShapeMissed = "shape-missed";

    /// <summary>A level is completed.</summary>
    public const string LevelCompleted = "level-completed";

    /// <summary>The gift box opens.</summary>
    public const string GiftAwarded = "gift-awarded";

    /// <summary>A button with a click sound is pressed.</summary>
    public const string ButtonClick = "button-click";

    /// <summary>A hint shows its piece on the board.</summary>
    public const string HintShown = "hint-shown";

    /// <summary>Coins come in (a rewarded ad paid, free coins).</summary>
    public const string CoinsEarned = "coins-earned";

    /// <summary>A popup opens.</summary>
    public const string PopupOpen = "popup-open";

    /// <summary>A popup closes.</summary>
    public const string PopupClose = "popup-close";
}
