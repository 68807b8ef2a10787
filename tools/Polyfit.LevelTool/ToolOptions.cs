using System.CommandLine;
using System.Globalization;
using System.Numerics;
using Polyfit.Levels.Catalogue;
using Polyfit.Levels.Validation;

namespace Polyfit.LevelTool;

/// <summary>The options several commands share, and the helpers that make the others.</summary>
internal static class ToolOptions
{
    /// <summary>Worker threads; 0 picks one per core.</summary>
    public static Option<int> Threads() => Whole("--threads", "N", "Worker threads (0: one per core)", 0);

    /// <summary>The solver's node budget per level.</summary>
    public static Option<long> Budget(long fallback) => Whole("--budget", "NODES", "Solver nodes allowed per level", fallback);

    /// <summary>The version written into generated level files.</summary>
    public static Option<string> Timestamp() => new("--timestamp")
    {
        Description = "Version written into the level files (letters, digits and - _ : . + /, at most 64)",
        HelpName = "T",
        DefaultValueFactory = _ => CataloguePlan.DefaultTimestamp,
        CustomParser = result =>
        {
            var stamp = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            // The game's save file copies the timestamp unescaped: only what it can hold as it is.
            if (!LevelData.IsSafeTimestamp(stamp) || stamp.Any(char.IsWhiteSpace))
            {
                result.AddError($"--timestamp must be 1 to {LevelData.MaxTimestampLength} letters, digits or - _ : . + /");
            }

            return stamp;
        },
    };

    /// <summary>The catalogue to read: catalogue.json or its folder, by default the repository's assets/levels.</summary>
    public static Argument<string?> Catalogue() => new("CATALOGUE")
    {
        Description = CatalogueFile.FileName + " or its folder (default: the repository's assets/levels)",
        Arity = ArgumentArity.ZeroOrOne,
    };

    /// <summary>A switch.</summary>
    public static Option<bool> Flag(string name, string description) => new(name) { Description = description };

    /// <summary>A whole number option from <paramref name="min"/> to <paramref name="max"/>, <paramref name="fallback"/> when not given.</summary>
    public static Option<T> Whole<T>(string name, string valueName, string description, T fallback, T? min = null, T? max = null)
        where T : struct, IBinaryInteger<T>, IMinMaxValue<T>
    {
        T low = min ?? T.MinValue, high = max ?? T.MaxValue;
        var range = min == null && max == null
            ? "a whole number"
            : string.Create(CultureInfo.InvariantCulture, $"a whole number from {low} to {high}");
        return new Option<T>(name)
        {
            Description = description,
            HelpName = valueName,
            DefaultValueFactory = _ => fallback,
            CustomParser = result =>
            {
                var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
                if (!T.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value < low || value > high)
                {
                    result.AddError($"{name} must be {range}, not \"{text}\"");
                }

                return value;
            },
        };
    }

    /// <summary>The catalogue file named by <paramref name="given"/> (a file or its folder), else the repository's.</summary>
    public static string CataloguePath(string? given)
    {
        var path = given ?? LevelsFolder();
        return Directory.Exists(path) ? Path.Combine(path, CatalogueFile.FileName) : path;
    }

    /// <summary>The repository's assets/levels, found above the current folder.</summary>
    public static string LevelsFolder() =>
        CatalogueFile.FindLevelsFolder(Directory.GetCurrentDirectory())
        ?? throw new UsageException($"no assets/levels/{CatalogueFile.FileName} above the current folder; give the path");

    /// <summary>The default node budget of a catalogue check.</summary>
    public const long CheckBudget = LevelValidator.DefaultNodeBudget;
}
