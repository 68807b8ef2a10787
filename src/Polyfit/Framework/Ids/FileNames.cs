namespace Polyfit;

/// <summary>Names of the files the game reads and writes.</summary>
public static class FileNames
{
    /// <summary>The level catalogue, in the levels folder.</summary>
    public const string Catalogue = CatalogueFile.FileName;

    /// <summary>The game's configuration, in the configuration folder.</summary>
    public const string GameConfig = "game.json";

    /// <summary>The outside services' configuration (tokens, links, desktop delays), in the configuration folder.</summary>
    public const string ServicesConfig = "services.json";

    /// <summary>What the desktop tracker and analytics service would have sent, in the data folder's "services" folder.</summary>
    public const string TrackerRecords = "tracker.jsonl";
    public const string AnalyticsRecords = "analytics.jsonl";

    /// <summary>The desktop messaging service's test inbox (one sender per line), in the data folder's "services" folder.</summary>
    public const string PushInbox = "push-inbox.txt";

    /// <summary>The save file, in the data folder.</summary>
    public const string Save = "save.txt";
}
