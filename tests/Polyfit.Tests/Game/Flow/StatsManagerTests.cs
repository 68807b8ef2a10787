/*
 * Tests the statistics kept beside the game's progress: stars, best time and plays per level, and
 * the streak of daily puzzles. Scene builds a game with one pack and adds StatsManager to it, Play
 * takes a level from start to finish, and the tests read the results from the running manager.
 * Restarting the scene sends the values through the save file. The tests of bad saves close the
 * game, write their own text, restart, and then check the values read, the logged error and the
 * copy kept of the file.
 */
using Polyfit.Engine.Core;
using Polyfit.Framework.Core;
using Polyfit.Game.Flow;

namespace Polyfit.Tests.Game.Flow;

public sealed class StatsManagerTests
{
    private static List<BundleInfo> OnePack() => [FlowScene.Bundle("b", FlowScene.Pack("first", 10))];

    /// <summary>
    /// The component can be left out, so that saves with and without statistics can be compared.
    /// Hints are free because Play asserts that each one it asks for is granted.
    /// </summary>
    private static FlowScene Scene(bool withStats = true) =>
        new(OnePack, g =>
        {
            g.freeHints = true;
            if (withStats)
            {
                g.SceneObject.AddComponent<StatsManager>();
            }
        });

    /// <summary>
    /// Looked up at each use, so that after a restart the tests talk to the manager of the new run.
    /// </summary>
    private static StatsManager Stats => StatsManager.Instance!;

    /// <summary>
    /// The clock is moved between the start and the last placement, so the given seconds become the
    /// solve time that the statistics record.
    /// </summary>
    private static void Play(FlowScene scene, int level, int hints, float seconds = 1f)
    {
        scene.Game.StartLevel(scene.FirstPack, scene.FirstPack.LevelDatas[level]);
        for (var i = 0; i < hints; i++)
        {
            Assert.True(scene.Game.TryUseHint(out _));
        }

        scene.Host.Advance(seconds);
        scene.PlaceAll();
        scene.CloseLevelComplete();
    }

    /// <summary>
    /// Each hint costs a star, but a solved level keeps at least one: 3 - 2 = 1, and a third hint
    /// still leaves 1.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    public void Stars_CountTheHintsUsed(int hints, int stars)
    {
        using var scene = Scene();
        Play(scene, 0, hints);
        Assert.Equal(stars, Stats.LastStars);
        Assert.Equal(stars, Stats.BestStars("first_0"));
    }

    [Fact]
    public void TheBestResult_IsKept_AndPlaysCount()
    {
        using var scene = Scene();
        Play(scene, 0, hints: 0, seconds: 9f);
        // Stars and time are kept as separate bests. The first play gives 3 stars in 9 seconds and
        // the second 1 star in 4, so the stored result is 3 stars and about 4 seconds, a mix of
        // both.
        Play(scene, 0, hints: 2, seconds: 4f);
        Assert.Equal(1, Stats.LastStars);
        scene.Restart();

        var best = Stats.Get("first_0")!;
        Assert.Equal(3, best.BestStars);
        Assert.Equal(2, best.Plays);
        Assert.InRange(best.BestSeconds, 3.9, 4.2);
        Assert.Equal(0, Stats.BestStars("first_1"));
    }

    [Fact]
    public void TheGamesOwnSections_AreWrittenExactlyAsWithoutStatistics()
    {
        string SaveText(bool withStats)
        {
            using var scene = Scene(withStats);
            Play(scene, 0, hints: 1);
            Play(scene, 1, hints: 0);
            // The section as it should stand in the file, with its leading comma, so that cutting
            // it out leaves valid text to compare. It is taken before Close, while the manager is
            // still running. Without statistics it is empty and the text is returned as read.
            var stats = withStats ? ",\"" + SaveSectionIds.Stats + "\":" + Utilities.ConvertToJsonString(Stats.Save(), false) : "";
            scene.Close();
            var text = scene.ReadSaveFile();
            Assert.Contains(stats, text, StringComparison.Ordinal);
            return stats.Length > 0 ? text.Replace(stats, "", StringComparison.Ordinal) : text;
        }

        // The last-ad timestamp follows each run's wall clock; everything else matches byte for byte.
        static string Masked(string s) => System.Text.RegularExpressions.Regex.Replace(s, "\"last_ad_timestamp\":[0-9.]+", "");
        Assert.Equal(Masked(SaveText(false)), Masked(SaveText(true)));
    }

    /// <summary>
    /// A day solved twice counts once, so 0, 0, 1 gives 2. A gap starts the count again at 1, so 0,
    /// 2, 3, 4 gives 3.
    /// </summary>
    public static TheoryData<int[], int, int> Streaks => new()
    {
        // days solved (offsets from a start day), streak on the last of them, streak a day after that
        { [0], 1, 1 },
        { [0, 1, 2], 3, 3 },
        { [0, 1, 3], 1, 1 },
        { [0, 0, 1], 2, 2 },
        { [0, 2, 3, 4], 3, 3 },
    };

    [Theory]
    [MemberData(nameof(Streaks))]
    public void TheDailyStreak_CountsConsecutiveDays(int[] days, int streak, int nextDay)
    {
        using var scene = Scene();
        var start = new DateOnly(2026, 12, 20);
        foreach (var d in days)
        {
            Stats.DailySolved(start.AddDays(d));
        }

        var last = start.AddDays(days[^1]);
        Assert.Equal(streak, Stats.StreakOn(last));
        // The streak still stands on the day after the last solve, since solving that day would
        // extend it.
        Assert.Equal(nextDay, Stats.StreakOn(last.AddDays(1)));
        Assert.Equal(0, Stats.StreakOn(last.AddDays(2))); // a missed day ends it
    }

    [Fact]
    public void TheStreak_SurvivesARestart()
    {
        using var scene = Scene();
        Stats.DailySolved(new DateOnly(2026, 12, 23));
        Stats.DailySolved(new DateOnly(2026, 12, 24));
        scene.Restart();
        Assert.Equal(2, Stats.StreakOn(new DateOnly(2026, 12, 25)));
        Assert.Equal(2, Stats.BestDailyStreak);
    }

    [Fact]
    public void TheStreak_IsSafeAtTheCalendarsEnds()
    {
        // DateOnly throws when a day is taken from MinValue or added to MaxValue, so both solving
        // and asking are tried at those two dates.
        using var scene = Scene();
        Stats.DailySolved(DateOnly.MinValue);
        Assert.Equal(1, Stats.StreakOn(DateOnly.MinValue));
        Assert.Equal(1, Stats.StreakOn(DateOnly.MinValue.AddDays(1)));
        Stats.DailySolved(new DateOnly(2026, 12, 23));
        Assert.Equal(0, Stats.StreakOn(DateOnly.MinValue)); // a clock set back to year 1 after a streak
        Stats.DailySolved(DateOnly.MaxValue);
        Assert.Equal(1, Stats.StreakOn(DateOnly.MaxValue));
    }

    /// <summary>
    /// In the second case 9 stars are read back as 3, the highest rating. In the third the section
    /// is a number instead of an object, so no level is read from it.
    /// </summary>
    [Theory]
    [InlineData("{\"stats\":{\"levels\":[{\"id\":\"a\\\"b\",\"best_stars\":3}]}}", 0)]
    [InlineData("{\"stats\":{\"levels\":[{\"id\":\"first_0\",\"best_stars\":9}]}}", 3)]
    [InlineData("{\"stats\":7}", 0)]
    public void ABadStatsSection_IsReportedAndBounded(string file, int stars)
    {
        using var scene = Scene();
        scene.Close();
        scene.WriteSaveFile(file);
        scene.Restart();
        Assert.Equal(stars, Stats.BestStars("first_0"));
        AssertReportedAndKept(scene, file);
    }

    /// <summary>
    /// Numbers out of range are brought to the nearest bound: 99 stars become 3 and -7 plays become
    /// 0. Numbers in quotes are still read, but "five" becomes 0. A last day that is no date reads
    /// as null and takes the streak of 3 with it, leaving 0.
    /// </summary>
    public static TheoryData<string, string, int, int, int, string?> OddValues => new()
    {
        // the level's entry, the daily section; then stars, plays, streak and the last day read
        { "\"best_stars\":99,\"plays\":2", "\"streak\":2,\"last_solved\":\"2026-01-01\"", 3, 2, 2, "2026-01-01" },
        { "\"best_stars\":2,\"plays\":-7", "\"streak\":2,\"last_solved\":\"2026-01-01\"", 2, 0, 2, "2026-01-01" },
        { "\"best_stars\":\"2\",\"plays\":\"4\"", "\"streak\":\"five\",\"last_solved\":\"2026-01-01\"", 2, 4, 0, "2026-01-01" },
        { "\"best_stars\":2,\"plays\":1", "\"streak\":3,\"last_solved\":\"yesterday\"", 2, 1, 0, null },
    };

    [Theory]
    [MemberData(nameof(OddValues))]
    public void AValueOfTheWrongTypeOrRange_IsReadAsItsPlainValue_ReportedAndKeptInTheCopy(
        string level, string daily, int stars, int plays, int streak, string? lastSolved)
    {
        using var scene = Scene();
        scene.Close();
        var file = "{\"stats\":{\"levels\":[{\"id\":\"first_0\"," + level + ",\"best_time\":4}],\"daily\":{" + daily + ",\"best_streak\":3}}}";
        scene.WriteSaveFile(file);
        scene.Restart();

        Assert.Equal(stars, Stats.BestStars("first_0"));
        Assert.Equal(plays, Stats.Get("first_0")!.Plays);
        Assert.Equal(streak, Stats.DailyStreak);
        Assert.Equal(lastSolved, Stats.LastDailySolved?.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        AssertReportedAndKept(scene, file);
    }

    /// <summary>
    /// The manager must have logged an error from LoadSave, and exactly one ".bad-" copy must hold
    /// the text as it was before the restart. None or two copies fail the check.
    /// </summary>
    private static void AssertReportedAndKept(FlowScene scene, string file)
    {
        Assert.Contains(scene.Log.Errors, e => e.StartsWith("[StatsManager] LoadSave | ", StringComparison.Ordinal));
        var copy = Assert.Single(Directory.GetFiles(scene.DataPath, FileNames.Save + ".bad-*"));
        Assert.Equal(file, Polyfit.Tests.Framework.Core.PlainSave.Read(copy));
    }
}
