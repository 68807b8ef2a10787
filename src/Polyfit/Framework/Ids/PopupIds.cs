namespace Polyfit;

/// <summary>Ids of the game's popups.</summary>
public static class PopupIds
{
    /// <summary>Shown when a level is completed.</summary>
    public const string LevelComplete = "level_complete";

    /// <summary>Offers a locked pack for coins.</summary>
    public const string PurchasePack = "purchase_pack";

    /// <summary>Confirms the coins a rewarded ad paid.</summary>
    public const string RewardAdGranted = "reward_ad_granted";

    /// <summary>Sound, music and the publisher's links.</summary>
    public const string Settings = "settings";

    /// <summary>Opened by a spend the coins do not cover.</summary>
    public const string NotEnoughCoins = "not_enough_coins";

    /// <summary>A new name for one of the player's own levels.</summary>
    public const string RenameLevel = "rename_level";

    /// <summary>The tracking-consent popup.</summary>
    public const string TrackingConsent = "att";
}
