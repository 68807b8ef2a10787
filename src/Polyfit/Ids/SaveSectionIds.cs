namespace Polyfit;

/// <summary>Ids of the sections of the save file, one per saveable manager.</summary>
public static class SaveSectionIds
{
    /// <summary>Progress, records and gifts (the game manager).</summary>
    public const string Game = "game";

    /// <summary>Currency amounts.</summary>
    public const string CurrencyManager = "currency_manager";

    /// <summary>Sound and music switches.</summary>
    public const string SoundManager = "sound_manager";
}
