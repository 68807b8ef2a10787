/*
 * Checks that a daily puzzle depends on nothing but its date, and that the weekday sets the
 * difficulty while the grid kind follows a cycle of four days. The tests count from a fixed
 * Monday, so a day offset from 0 to 6 is also the expected difficulty. Generated levels go through
 * LevelValidator, while the growth of the boards is checked on the settings alone, without
 * generating anything.
 */
using Polyfit.Levels.Daily;
using Polyfit.Levels.Validation;

namespace Polyfit.Levels.Tests.Daily;

public class DailyPuzzleTests
{
    // A Monday, so the week below runs from the easiest day to the hardest.
    private static readonly DateOnly Monday = new(2026, 12, 21);

    [Fact]
    public void TheSameDate_GivesTheSameLevelText()
    {
        var first = DailyPuzzle.Generate(Monday.AddDays(3))!.Text;
        var second = DailyPuzzle.Generate(Monday.AddDays(3))!.Text;
        Assert.Equal(first, second);
        Assert.NotEqual(first, DailyPuzzle.Generate(Monday.AddDays(4))!.Text);
    }

    [Fact]
    public void EveryDayOfAWeek_IsAValidLevelWithOneSolution_InTheDaysGridKind()
    {
        var kinds = new List<GridKind>();
        for (var day = 0; day < 7; day++)
        {
            var date = Monday.AddDays(day);
            var level = DailyPuzzle.Generate(date);
            Assert.NotNull(level);
            var report = LevelValidator.Validate(DailyPuzzle.IdOf(date), level.Text, requireUnique: true);
            Assert.True(report.Ok, date + ": " + string.Join("; ", report.Faults));
            // The kind is taken from the parsed level, so this compares the text itself with the
            // rule for the date.
            Assert.Equal(DailyPuzzle.KindOf(date), report.Level!.GridKind);
            Assert.Equal(day, DailyPuzzle.DifficultyOf(date));
            kinds.Add(report.Level.GridKind);
        }

        // The four kinds take turns.
        Assert.Equal(4, kinds.Take(4).Distinct().Count());
        // Day 4 begins the next round of the cycle and so repeats the kind of day 0.
        Assert.Equal(kinds[0], kinds[4]);
    }

    [Fact]
    public void ForEveryGridKind_TheBoardGrowsFromMondayToSunday()
    {
        // Dates four days apart share a grid kind; seven of them cover every weekday.
        for (var start = 0; start < 4; start++)
        {
            // Steps of four days keep the grid kind, and because 4 and 7 share no factor they
            // reach each weekday once. From Monday the offsets modulo 7 are 0, 4, 1, 5, 2, 6, 3,
            // and sorting by difficulty puts them back in weekday order.
            var week = Enumerable.Range(0, 7)
                .Select(k => Monday.AddDays(start + (4 * k)))
                .OrderBy(DailyPuzzle.DifficultyOf)
                .Select(DailyPuzzle.SettingsFor)
                .ToList();
            Assert.Single(week.Select(s => (s.Type, s.Orientation)).Distinct());
            for (var d = 1; d < 7; d++)
            {
                // Neighbouring days may have boards of equal area; only Sunday against Monday has
                // to be strictly larger.
                Assert.True(week[d].Width * week[d].Height >= week[d - 1].Width * week[d - 1].Height, "day " + d);
                Assert.True(week[d].MaxPiece >= week[d - 1].MaxPiece, "day " + d);
            }

            Assert.True(week[6].Width * week[6].Height > week[0].Width * week[0].Height);
        }
    }

    /// <summary>
    /// A literal value is needed because .NET string hashes can differ between processes, which a
    /// comparison within one run would not reveal. A different seed for a date would change that
    /// day's puzzle.
    /// </summary>
    [Fact]
    public void Seeds_AreFixedValues_NotTheRuntimesHash() =>
        Assert.Equal(0xE95B07F26113451AUL, DailyPuzzle.SeedOf(new DateOnly(2026, 1, 1)));
}
