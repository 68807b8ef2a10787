namespace Polyfit;

/// <summary>Names of the files the game reads and writes.</summary>
public static class FileNames
{
    /// <summary>The level catalogue, in the levels folder.</summary>
    public const string Catalogue = CatalogueFile.FileName;

    /// <summary>The game's configuration, in the configuration folder.</summary>
    public const string GameConfig = "game.json";

    /// <summary>The save file, in the data folder.</summary>
    public const string Save = "save.txt";
}
