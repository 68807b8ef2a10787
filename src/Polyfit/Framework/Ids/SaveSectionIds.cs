using Polyfit.Framework.Audio;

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

    /// <summary>Best results per level and the daily streak (the statistics manager); a section of its own, so the others keep their format.</summary>
    public const string Stats = "stats";

    /// <summary>Best stars of the player's own levels, keyed by their stable ids.</summary>
    public const string OwnLevels = "own_levels";
}
