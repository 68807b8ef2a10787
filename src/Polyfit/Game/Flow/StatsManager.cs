using System.Globalization;
using Polyfit.Engine.Core;
using Polyfit.Framework.Core;

namespace Polyfit.Game.Flow;

/// <summary>
/// What the player did with each level: best stars (three without a hint, two with one, one with more), best time
/// and number of plays; and the daily puzzle's streak of consecutive days solved. Kept in the "stats" section of
/// the save file, beside and apart from the game's own sections.
/// </summary>
public sealed class StatsManager : SingletonComponent<StatsManager>, ISaveable
{
    /// <summary>One level's best.</summary>
    public sealed class LevelStats
    {
        public int BestStars { get; internal set; }

        /// <summary>Seconds from start to completion of the fastest completion; 0 before the first.</summary>
        public double BestSeconds { get; internal set; }

        public int Plays { get; internal set; }
    }

    private readonly Dictionary<string, LevelStats> levels = new(StringComparer.Ordinal);
    private string? activeLevelId;
    private double activeStartedAt;

    public string SaveId => SaveSectionIds.Stats;

    /// <summary>Stars of the completion just recorded (what the level-complete popup shows).</summary>
    public int LastStars { get; private set; } = 3;

    /// <summary>Consecutive days of daily puzzles solved, up to <see cref="LastDailySolved"/>.</summary>
    public int DailyStreak { get; private set; }

    public int BestDailyStreak { get; private set; }

    public DateOnly? LastDailySolved { get; private set; }

    /// <summary>Three stars without a hint, two with one, one with more.</summary>
    public static int StarsFor(int hintsUsed) => hintsUsed switch
    {
        <= 0 => 3,
        1 => 2,
        _ => 1,
    };

    protected override void Awake()
    {
        base.Awake();
        var saveManager = SaveManager.Instance;
        saveManager?.Register(this);
        Load(saveManager?.LoadSave(this));
    }

    /// <summary>The level's best so far, or null when it was never played.</summary>
    public LevelStats? Get(string levelId) => levels.GetValueOrDefault(levelId);

    /// <summary>Best stars of a completed level; 0 when it was never completed.</summary>
    public int BestStars(string levelId) => levels.TryGetValue(levelId, out var s) ? s.BestStars : 0;

    /// <summary>A level starts: one more play, and its clock starts.</summary>
    public void LevelStarted(string levelId)
    {
        Entry(levelId).Plays++;
        activeLevelId = levelId;
        activeStartedAt = Time.UnscaledTimeSinceStart;
    }

    /// <summary>A level is completed with <paramref name="hintsUsed"/> hints: the stars it earned; the bests kept.</summary>
    public int LevelCompleted(string levelId, int hintsUsed)
    {
        var stars = StarsFor(hintsUsed);
        var entry = Entry(levelId);
        entry.BestStars = Math.Max(entry.BestStars, stars);
        if (activeLevelId == levelId)
        {
            var seconds = Math.Max(0, Time.UnscaledTimeSinceStart - activeStartedAt);
            entry.BestSeconds = entry.BestSeconds <= 0 ? seconds : Math.Min(entry.BestSeconds, seconds);
        }

        activeLevelId = null;
        LastStars = stars;
        SaveManager.Instance?.RequestSave();
        return stars;
    }

    /// <summary>The daily puzzle of <paramref name="day"/> is solved: the streak goes on from yesterday or starts again.</summary>
    public void DailySolved(DateOnly day)
    {
        if (LastDailySolved is { } last && last >= day)
        {
            return; // that day (or a later one) already counts
        }

        DailyStreak = LastDailySolved is { } previous && previous == DayBefore(day) ? DailyStreak + 1 : 1;
        BestDailyStreak = Math.Max(BestDailyStreak, DailyStreak);
        LastDailySolved = day;
        SaveManager.Instance?.RequestSave();
    }

    /// <summary>The streak as it stands on <paramref name="today"/>: a day missed since the last solve ends it.</summary>
    public int StreakOn(DateOnly today) =>
        LastDailySolved is { } last && (last == today || last == DayBefore(today)) ? DailyStreak : 0;

    // The calendar's first day has none before it (a clock set to year 1 must not throw every frame).
    private static DateOnly? DayBefore(DateOnly day) => day == DateOnly.MinValue ? null : day.AddDays(-1);

    public Dictionary<string, object> Save()
    {
        var list = new List<object>(levels.Count);
        foreach ((var id, var s) in levels)
        {
            list.Add(new Dictionary<string, object>
            {
                ["id"] = id,
                ["best_stars"] = s.BestStars,
                ["best_time"] = Math.Round(s.BestSeconds, 3),
                ["plays"] = s.Plays,
            });
        }

        return new Dictionary<string, object>
        {
            ["levels"] = list,
            ["daily"] = new Dictionary<string, object>
            {
                ["streak"] = DailyStreak,
                ["best_streak"] = BestDailyStreak,
                ["last_solved"] = LastDailySolved?.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) ?? string.Empty,
            },
        };
    }

    private LevelStats Entry(string levelId)
    {
        if (!levels.TryGetValue(levelId, out var entry))
        {
            entry = new LevelStats();
            levels[levelId] = entry;
        }

        return entry;
    }

    // Everything here is checked as it enters: ids by the id rule (the save writer does not escape), numbers in range.
    private void Load(JsonValue? section)
    {
        if (section == null)
        {
            return;
        }

        if (!section.IsObject)
        {
            SaveReading.Damaged(Tag, "The saved section is not an object; statistics start afresh");
            return;
        }

        foreach (var item in section["levels"].Items)
        {
            var id = item["id"].AsString;
            if (item["id"].Kind != JsonKind.String || !Polyfit.Board.CatalogueReader.IsValidId(id))
            {
                SaveReading.Damaged(Tag, "Skipped an entry without a level id: " + item.ToJson());
                continue;
            }

            var entry = Entry(id);
            entry.BestStars = (int)Count(item, "best_stars", "of level " + id, 0, 3);
            entry.BestSeconds = Seconds(item["best_time"], id);
            entry.Plays = (int)Count(item, "plays", "of level " + id, 0, int.MaxValue);
        }

        var daily = section["daily"];
        DailyStreak = (int)Count(daily, "streak", "of the daily puzzle", 0, int.MaxValue);
        BestDailyStreak = Math.Max(DailyStreak, (int)Count(daily, "best_streak", "of the daily puzzle", 0, int.MaxValue));
        var last = daily["last_solved"];
        if (last.IsMissing || (last.Kind == JsonKind.String && last.AsString.Length == 0))
        {
            return;
        }

        if (last.Kind == JsonKind.String
            && DateOnly.TryParseExact(last.AsString.Trim(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
        {
            LastDailySolved = day;
            return;
        }

        SaveReading.Damaged(Tag, "\"last_solved\" is not a date: " + last + "; the streak starts again");
        DailyStreak = 0;
    }

    private const string Tag = "StatsManager";

    // A count with its range; an absent one is 0, a near miss its plain value held in range, each change reported.
    private static long Count(JsonValue node, string key, string what, long min, long max) =>
        node.Has(key) ? SaveReading.Integer(Tag, "\"" + key + "\" " + what, node[key], min, max) ?? 0 : 0;

    private static double Seconds(JsonValue node, string id)
    {
        if (node.IsMissing || (node.Kind == JsonKind.Number && double.IsFinite(node.AsDouble) && node.AsDouble >= 0))
        {
            return node.AsDouble;
        }

        var read = SaveReading.TryPlainNumber(node, out var plain) ? Math.Max(0, plain) : 0;
        SaveReading.Damaged(Tag, "\"best_time\" of level " + id + " is not a number of seconds (" + node + "); read as "
            + read.ToString(CultureInfo.InvariantCulture));
        return read;
    }
}
