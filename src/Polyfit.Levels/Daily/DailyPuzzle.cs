using System.Globalization;
using Polyfit.Levels.Generation;
using static Polyfit.Board.LevelData;

namespace Polyfit.Levels.Daily;

/// <summary>
/// Today's level, made on the device from the date alone: the same date gives the same level text on every
/// machine. The grid kind rotates through the four kinds day by day; the board grows from Monday (easiest) to
/// Sunday (hardest); every daily level has exactly one solution.
/// </summary>
public static class DailyPuzzle
{
    /// <summary>Generator seeds tried for one date before giving up (each one deterministic).</summary>
    public const int MaxSeeds = 16;

    private readonly record struct Day(int Columns, int Rows, int MinPiece, int MaxPiece, int Holes);

    // Monday to Sunday: the board grows by a row or a column a day; the weekend brings bigger pieces and a hole.
    private static readonly Day[] Week =
    [
        new(5, 5, 3, 5, 0),
        new(6, 5, 3, 5, 0),
        new(6, 6, 3, 5, 0),
        new(7, 6, 3, 5, 0),
        new(7, 7, 3, 5, 0),
        new(8, 7, 3, 6, 1),
        new(8, 8, 3, 6, 1),
    ];

    private static readonly GridKind[] Rotation =
        [GridKind.Square, GridKind.Triangle, GridKind.VerticalHexagons, GridKind.HorizontalHexagons];

    /// <summary>The grid kind of <paramref name="date"/>: the four kinds in turn, one a day.</summary>
    public static GridKind KindOf(DateOnly date) => Rotation[date.DayNumber % Rotation.Length];

    /// <summary>0 on Mondays up to 6 on Sundays.</summary>
    public static int DifficultyOf(DateOnly date) => ((int)date.DayOfWeek + 6) % 7;

    /// <summary>"daily-YYYYMMDD": the id the game files the day's level under.</summary>
    public static string IdOf(DateOnly date) => "daily-" + date.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    /// <summary>The generator's settings for <paramref name="date"/>.</summary>
    public static GeneratorSettings SettingsFor(DateOnly date)
    {
        var d = DifficultyOf(date);
        var kind = KindOf(date);
        var day = Week[d];
        // A triangle is half a square: about twice the columns for a board of the same shape, a row less and
        // pieces one cell larger keep the piece count (what makes a day hard) in step with the other kinds.
        var triangles = kind == GridKind.Triangle;
        (var width, var height) = triangles ? ((2 * day.Columns) - 3, day.Rows - 1) : (day.Columns, day.Rows);
        var grow = triangles ? 1 : 0;
        return new GeneratorSettings
        {
            Type = kind switch
            {
                GridKind.Triangle => LevelType.Triangle,
                GridKind.VerticalHexagons or GridKind.HorizontalHexagons => LevelType.Hexagon,
                _ => LevelType.Square,
            },
            Orientation = kind == GridKind.HorizontalHexagons ? HexagonOrientation.Horizontal : HexagonOrientation.Vertical,
            Width = width,
            Height = height,
            Outline = OutlineKind.Rectangle,
            Holes = day.Holes,
            MinPiece = day.MinPiece + grow,
            MaxPiece = day.MaxPiece + grow,
            RequireUnique = true,
            Timestamp = date.ToString("yyyyMMdd", CultureInfo.InvariantCulture) + "T000000Z",
        };
    }

    /// <summary>The seed of attempt <paramref name="attempt"/> for a date: a fixed mix of the day number.</summary>
    public static ulong SeedOf(DateOnly date, int attempt = 0)
    {
        // SplitMix64 of the day and the attempt: stable across runtimes and machines, unlike string hashes.
        var z = ((ulong)(uint)date.DayNumber << 8) + (ulong)attempt + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>
    /// Generates the level of <paramref name="date"/>; null only when no seed of <see cref="MaxSeeds"/> gives a
    /// level with one solution (or the work is cancelled).
    /// </summary>
    public static GeneratedLevel? Generate(DateOnly date, CancellationToken cancel = default)
    {
        var settings = SettingsFor(date);
        for (var attempt = 0; attempt < MaxSeeds && !cancel.IsCancellationRequested; attempt++)
        {
            var level = LevelGenerator.Generate(settings, SeedOf(date, attempt), cancel);
            if (level is { Rating.Unique: true })
            {
                return level;
            }
        }

        return null;
    }
}
