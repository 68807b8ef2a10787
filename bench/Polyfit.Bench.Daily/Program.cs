/*
 * Generates the puzzle for seven dates in each week, starting from the given Monday, and keeps the
 * timings, rating scores and piece counts in three arrays of lists indexed by day, 0 for Monday to
 * 6 for Sunday. The tables are printed from those lists once every date has run, with the Sunday
 * times also grouped by grid kind. The exit code is 2 for a start date that is not a Monday, 1 if
 * some date gave no level, and otherwise 0; missing the time goal does not change it.
 */
using System.Diagnostics;
using System.Globalization;
using Polyfit.Levels.Daily;

// Times the daily puzzle's generation for each day of the week over many weeks: the hardest day (Sunday) is the
// one a player waits for. Usage: dotnet run -c Release --project bench/Polyfit.Bench.Daily -- [WEEKS] [FIRST-MONDAY]
var weeks = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 26;
var monday = args.Length > 1 ? DateOnly.Parse(args[1], CultureInfo.InvariantCulture) : new DateOnly(2026, 12, 21);
if (monday.DayOfWeek != DayOfWeek.Monday)
{
    Console.Error.WriteLine($"{monday:yyyy-MM-dd} is not a Monday");
    return 2;
}

// Warm-up: the JIT and the first allocations are not the generator's.
for (var i = 0; i < 3; i++)
{
    DailyPuzzle.Generate(monday.AddDays(-7 * (i + 1)));
}

var times = new List<double>[7];
var scores = new List<double>[7];
var pieces = new List<int>[7];
for (var d = 0; d < 7; d++)
{
    times[d] = [];
    scores[d] = [];
    pieces[d] = [];
}

var failures = 0;
for (var w = 0; w < weeks; w++)
{
    for (var d = 0; d < 7; d++)
    {
        var date = monday.AddDays((7 * w) + d);
        var start = Stopwatch.GetTimestamp();
        var level = DailyPuzzle.Generate(date);
        // Recorded before the null check, so each day's list has one entry per week; the grouping
        // by kind relies on that when it reads times[6][w].
        times[d].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        if (level != null)
        {
            scores[d].Add(level.Rating.Score);
            pieces[d].Add(level.Rating.Pieces);
        }
        else
        {
            failures++;
            Console.Error.WriteLine($"{date:yyyy-MM-dd}: no level with one solution");
        }
    }
}

Console.WriteLine($"daily puzzle generation, {weeks} weeks from {monday:yyyy-MM-dd}, ms (Release, {Environment.ProcessorCount} cores)");
Console.WriteLine("day        median      p90      max   rating  pieces");
string[] names = ["Monday", "Tuesday", "Wednesday", "Thursday", "Friday", "Saturday", "Sunday"];
for (var d = 0; d < 7; d++)
{
    // On a sorted copy of 26 times, the median is index 13 and p90 is index (int)23.4 = 23.
    List<double> t = [.. times[d].Order()];
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{names[d],-9} {t[t.Count / 2],8:F1} {t[(int)(t.Count * 0.9)],8:F1} {t[^1],8:F1} {scores[d].DefaultIfEmpty().Average(),8:F1} {pieces[d].DefaultIfEmpty().Average(),7:F1}"));
}

var byKind = new Dictionary<GridKind, List<double>>();
for (var w = 0; w < weeks; w++)
{
    var kind = DailyPuzzle.KindOf(monday.AddDays((7 * w) + 6));
    (byKind.TryGetValue(kind, out var list) ? list : byKind[kind] = []).Add(times[6][w]);
}

foreach ((var kind, var list) in byKind.OrderBy(k => k.Key))
{
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Sunday, {kind,-18}: {list.Count,2} days, max {list.Max(),8:F1} ms"));
}

List<double> sunday = [.. times[6].Order()];
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"hardest day (Sunday): median {sunday[sunday.Count / 2]:F1} ms, max {sunday[^1]:F1} ms; goal (every Sunday) < 200 ms: {(sunday[^1] < 200 ? "met" : "not met")}"));
return failures == 0 ? 0 : 1;
