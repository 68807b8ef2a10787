using Polyfit.Framework.Core;

namespace Polyfit.Game.Flow;

/// <summary>The game's event hub: its four event ids and the payload each carries.</summary>
public sealed class GameEventManager : EventManager<GameEventManager>
{
    public const string BundleSelectedEventId = "BundleSelected";
    public const string PackSelectedEventId = "PackSelected";
    public const string ActiveLevelCompletedEventId = "ActiveLevelCompleted";
    public const string LevelStartedEventId = "LevelStarted";

    // Built once, on first use of the class; every hub shares this one table.
    private static readonly Dictionary<string, List<Type>> EventDataTypes = new()
    {
        [BundleSelectedEventId] = [typeof(BundleInfo)],
        [PackSelectedEventId] = [typeof(PackInfo)],
        [ActiveLevelCompletedEventId] = [],
        [LevelStartedEventId] = [],
    };

    protected override Dictionary<string, List<Type>> GetEventDataTypes() => EventDataTypes;

    /// <summary>The shared table of payload types, for readers outside the hub.</summary>
    public static IReadOnlyDictionary<string, List<Type>> DataTypes => EventDataTypes;
}
