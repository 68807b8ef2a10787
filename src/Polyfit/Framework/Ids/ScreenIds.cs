namespace Polyfit;

/// <summary>Ids of the game's screens.</summary>
public static class ScreenIds
{
    /// <summary>The home screen.</summary>
    public const string Main = "main";

    /// <summary>Bundles and their packs.</summary>
    public const string Bundles = "bundles";

    /// <summary>The levels of the selected pack.</summary>
    public const string PackLevels = "pack_levels";

    /// <summary>The board.</summary>
    public const string Game = "game";

    /// <summary>The level editor.</summary>
    public const string Editor = "editor";

    /// <summary>The player's own levels.</summary>
    public const string MyLevels = "my_levels";

    /// <summary>Every screen of the game, home first.</summary>
    public static readonly IReadOnlyList<string> All = [Main, Bundles, PackLevels, Game, Editor, MyLevels];
}
