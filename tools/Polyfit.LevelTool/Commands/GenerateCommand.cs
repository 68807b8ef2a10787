/*
 * Generates either the whole catalogue or one level, depending on whether --type is given. While
 * the command line is parsed, custom parsers and a validator report bad values and options that do
 * not go together. Read then turns the parse result into CatalogueSettings or LevelSettings, and
 * the action picks the Run overload for that type. Faults found only in Run are thrown as
 * exceptions or returned as an exit code.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Diagnostics;
using System.Globalization;
using Polyfit.Levels.Catalogue;
using Polyfit.Levels.Generation;
using Polyfit.Levels.Validation;
using static Polyfit.Board.LevelData;

namespace Polyfit.LevelTool.Commands;

/// <summary>
/// generate: the shipped catalogue (bundles, packs, level files, catalogue.json) into a folder; with --type, one
/// level, printed or written to a file, with its rating on stderr. The same seed gives the same files.
/// </summary>
internal sealed class GenerateCommand : Command
{
    /// <summary>
    /// These names must agree with the switch in Read. Its last arm takes whatever is not named
    /// there, which today is only "hex-flat"; a name added here without an arm there would be read
    /// as flat hexagons.
    /// </summary>
    private static readonly string[] Types = ["square", "triangle", "hex-upright", "hex-flat"];

    // The whole catalogue.
    private readonly Option<string?> outFolder = new("--out")
    {
        Description = "Write the catalogue into DIR (default: the repository's assets/levels)",
        HelpName = "DIR",
    };

    private readonly Option<int> threads = ToolOptions.Threads();

    // Both.
    private readonly Option<ulong?> seed = new("--seed")
    {
        Description = $"Seed of the generator (default: {CataloguePlan.DefaultSeed} for the catalogue, 1 for a level)",
        HelpName = "N",
        CustomParser = result =>
        {
            // Anything but exactly one token becomes empty text, which fails to parse and so gives
            // the same error as a word or a negative number.
            var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            if (!ulong.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            {
                result.AddError($"--seed must be a whole number, not \"{text}\"");
            }

            // After a failed parse this is 0, but the error added above keeps the command from
            // running with it.
            return value;
        },
    };

    private readonly Option<string> timestamp = ToolOptions.Timestamp();

    // One level.
    private readonly Option<string?> type = new Option<string?>("--type")
    {
        Description = "Generate one level of this grid kind instead of the catalogue",
    }.AcceptOnlyFromAmong(Types);

    private readonly Option<int> width = ToolOptions.Whole("--width", "W", "Columns of the level", 5, min: 1, max: LevelValidator.MaxSide);
    private readonly Option<int> height = ToolOptions.Whole("--height", "H", "Rows of the level", 5, min: 1, max: LevelValidator.MaxSide);
    /// <summary>
    /// The two limits are checked one by one here; that --max is not below --min is checked in Run,
    /// when both values are known.
    /// </summary>
    private readonly Option<int> min = ToolOptions.Whole("--min", "N", "Fewest cells of a piece", 3, min: 1);
    private readonly Option<int> max = ToolOptions.Whole("--max", "N", "Most cells of a piece", 5, min: 1);

    private readonly Option<OutlineKind?> outline = new("--outline")
    {
        Description = "Outline of the board (default: rectangle)",
        HelpName = string.Join('|', Enum.GetNames<OutlineKind>().Select(n => n.ToLowerInvariant())),
        CustomParser = result =>
        {
            var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            // Enum.TryParse also accepts numbers, so "1" could pass as an outline. IsDefined
            // refuses values without a name, and the letter test refuses numbers that do have one.
            // For empty text FirstOrDefault gives the null character, which is no letter.
            if (!Enum.TryParse(text, ignoreCase: true, out OutlineKind kind) || !Enum.IsDefined(kind) || !char.IsLetter(text.FirstOrDefault()))
            {
                result.AddError($"unknown outline \"{text}\"");
            }

            return kind;
        },
    };

    private readonly Option<int> holes = ToolOptions.Whole("--holes", "N", "Blank cells punched into the board", 0, min: 0);
    private readonly Option<int> blocks = ToolOptions.Whole("--blocks", "N", "Fixed block cells", 0, min: 0);
    private readonly Option<bool> unique = ToolOptions.Flag("--unique", "Keep only a level whose solution is unique");
    private readonly Option<string?> output = new("--output") { Description = "Write the level to FILE instead of printing it", HelpName = "FILE" };

    public GenerateCommand()
        : base("generate", "Regenerate the shipped catalogue into DIR; with --type, generate one level and print it (or write it to FILE), "
            + "with its rating on stderr. The same seed gives the same files.")
    {
        foreach (var option in (Option[])[outFolder, threads, seed, timestamp, type, width, height, min, max, outline, holes, blocks, unique, output])
        {
            Options.Add(option);
        }

        // The validator runs during parsing, so its errors end the tool with the usage code before
        // Read is called.
        Validators.Add(OneLevelOptionsNeedAType);
        SetAction(result => Read(result) switch
        {
            CatalogueSettings catalogue => Run(catalogue, result.InvocationConfiguration.Output),
            LevelSettings level => Run(level, result.InvocationConfiguration.Output, result.InvocationConfiguration.Error),
            _ => throw new UnreachableException(),
        });
    }

    /// <summary>What to generate: the catalogue or one level.</summary>
    public abstract record Settings;

    /// <summary>
    /// Out is null when no folder is given; Run then takes the default levels folder.
    /// </summary>
    public sealed record CatalogueSettings(string? Out, ulong Seed, string Timestamp, int Threads) : Settings;

    /// <summary>
    /// A null Output means the level is printed, not written to a file.
    /// </summary>
    public sealed record LevelSettings(GeneratorSettings Generator, ulong Seed, string? Output) : Settings;

    /// <summary>
    /// Chooses by --type alone. The seed option is nullable because its default differs: absent, it
    /// becomes CataloguePlan.DefaultSeed for the catalogue and 1 for a level, while a given 0 stays
    /// 0.
    /// </summary>
    public Settings Read(ParseResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var kind = result.GetValue(type);
        if (kind == null)
        {
            return new CatalogueSettings(result.GetValue(outFolder), result.GetValue(seed) ?? CataloguePlan.DefaultSeed, result.GetValue(timestamp)!,
                result.GetValue(threads));
        }

        (var levelType, var orientation) = kind switch
        {
            "square" => (LevelType.Square, HexagonOrientation.Vertical),
            "triangle" => (LevelType.Triangle, HexagonOrientation.Vertical),
            "hex-upright" => (LevelType.Hexagon, HexagonOrientation.Vertical),
            _ => (LevelType.Hexagon, HexagonOrientation.Horizontal),
        };
        // For example, "--type hex-upright --width 6" gives upright hexagons on 6 columns and 5
        // rows, pieces of 3 to 5 cells, a rectangular outline, no holes or blocks, no demand for
        // uniqueness, and seed 1.
        var generator = new GeneratorSettings
        {
            Type = levelType,
            Orientation = orientation,
            Width = result.GetValue(width),
            Height = result.GetValue(height),
            MinPiece = result.GetValue(min),
            MaxPiece = result.GetValue(max),
            Outline = result.GetValue(outline) ?? OutlineKind.Rectangle,
            Holes = result.GetValue(holes),
            Blocks = result.GetValue(blocks),
            RequireUnique = result.GetValue(unique),
            Timestamp = result.GetValue(timestamp)!,
        };
        return new LevelSettings(generator, result.GetValue(seed) ?? 1, result.GetValue(output));
    }

    // Without --type the catalogue is rewritten: a level option given alone is a mistake, not a request for that.
    private void OneLevelOptionsNeedAType(CommandResult command)
    {
        // An option left out can still have a result, made from its default and marked Implicit.
        // Only options actually typed count; otherwise the default width of 5 would make a plain
        // "generate" look like a mistake.
        var oneLevel = command.GetResult(type) is { Implicit: false };
        // The seed and timestamp are not listed, because both modes use them. A new option for one
        // level has to be added here as well as in the constructor.
        Option[] levelOptions = [width, height, min, max, outline, holes, blocks, unique, output];
        string[] given = [.. levelOptions.Where(o => command.GetResult(o) is { Implicit: false }).Select(o => o.Name)];
        if (!oneLevel && given.Length > 0)
        {
            // "generate --width 6 --holes 2" names "--width, --holes" and says "are options"; with
            // only one of them it says "is an option".
            command.AddError($"{string.Join(", ", given)} {(given.Length == 1 ? "is an option" : "are options")} of one level: give --type {string.Join('|', Types)} too");
        }
        else if (oneLevel && command.GetResult(outFolder) is { Implicit: false })
        {
            command.AddError("--out writes the catalogue; with --type, --output FILE writes the level");
        }
    }

    private static int Run(CatalogueSettings settings, TextWriter output)
    {
        var folder = settings.Out ?? ToolOptions.LevelsFolder();
        var watch = Stopwatch.StartNew();
        // Progress lines go to the output through the callback while the generator works, ahead of
        // the summary.
        var catalogue = CatalogueGenerator.Generate(folder, CataloguePlan.Bundles, settings.Seed, settings.Timestamp, settings.Threads,
            line => output.WriteLine(line));
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "Wrote {0} levels in {1} packs to {2} in {3:0.0} s",
            catalogue.Packs.Sum(p => p.Levels.Count), catalogue.Packs.Count(), Path.GetFullPath(folder), watch.Elapsed.TotalSeconds));
        // There is no failure code on this path: an exception from the generator goes up to
        // ToolCommandLine.Run, which turns the kinds it knows into a message and an exit code.
        return ToolCommandLine.Ok;
    }

    private static int Run(LevelSettings settings, TextWriter output, TextWriter error)
    {
        // Equal limits are allowed. "--min 6" alone fails, because --max stays at its default of
        // 5. ToolCommandLine.Run catches the exception and returns the usage code.
        if (settings.Generator.MaxPiece < settings.Generator.MinPiece)
        {
            throw new UsageException("--max must be at least --min");
        }

        var level = LevelGenerator.Generate(settings.Generator, settings.Seed);
        // Null means the generator found no level. That ends with the fault code, before anything
        // is printed or an output file is touched.
        if (level == null)
        {
            error.WriteLine("polyfit-levels: no level found for these settings; try another seed or looser limits");
            return ToolCommandLine.Faults;
        }

        if (settings.Output == null)
        {
            output.Write(level.Text);
        }
        else
        {
            // An existing file is overwritten.
            File.WriteAllText(settings.Output, level.Text);
        }

        // The rating goes to the error writer so that the normal output holds nothing but the
        // level and can be redirected into a level file.
        error.WriteLine(level.Rating);
        return ToolCommandLine.Ok;
    }
}
