using System.Diagnostics;
using System.Globalization;
using Polyfit.Levels;
using Polyfit.Levels.Catalogue;
using Polyfit.Levels.Generation;
using Polyfit.Levels.Solving;
using Polyfit.Levels.Validation;
using static Polyfit.Board.LevelData;

namespace Polyfit.LevelTool;

/// <summary>polyfit-levels: generate, validate, solve and describe levels and the catalogue.</summary>
internal static class Program
{
    private const int Ok = 0, Faults = 1, Usage = 2;

    private const string Help = """
        polyfit-levels: levels and catalogue of Polyfit

        Usage:
          polyfit-levels generate [--out DIR] [--seed N] [--timestamp T] [--threads N]
              Regenerate the shipped catalogue (bundles, packs, level files, catalogue.json) into DIR
              (default: the repository's assets/levels). The same seed gives the same files.
          polyfit-levels generate --type square|triangle|hex-upright|hex-flat --width W --height H
                                  [--min 3] [--max 5] [--outline rectangle|octagon|cross|ring|round|blob]
                                  [--holes N] [--blocks N] [--unique] [--seed N] [--timestamp T] [--output FILE]
              Generate one level and print it (or write it to FILE), with its rating on stderr.
          polyfit-levels validate [CATALOGUE] [--threads N] [--budget NODES]
              Check the catalogue (catalogue.json or its folder; default assets/levels) and every level
              in it. Exits with 1 on any fault.
          polyfit-levels solve LEVEL_FILE [--count N] [--budget NODES] [--no-pruning] [--no-memo]
              Solve one level: solutions (up to N, default 2), anchors, cost in nodes and updates.
          polyfit-levels stats [CATALOGUE] [--threads N] [--budget NODES]
              Per pack: levels, board sizes, piece counts, unique or not, solver nodes.
          polyfit-levels --help
        """;

    private static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "--help" or "-h" or "help")
        {
            Console.WriteLine(Help);
            return args.Length == 0 ? Usage : Ok;
        }

        try
        {
            var options = Options.Parse(args.Skip(1));
            if (options.Has("help"))
            {
                Console.WriteLine(Help);
                return Ok;
            }

            return args[0] switch
            {
                "generate" => options.Has("type") ? GenerateLevel(options) : GenerateCatalogue(options),
                "validate" => Validate(options),
                "solve" => Solve(options),
                "stats" => Stats(options),
                _ => throw new UsageException($"unknown command \"{args[0]}\""),
            };
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"polyfit-levels: {e.Message} (see --help)");
            return Usage;
        }
    }

    private static int GenerateCatalogue(Options o)
    {
        string folder = o.Get("out") ?? LevelsFolder();
        ulong seed = o.GetULong("seed", CataloguePlan.DefaultSeed);
        string timestamp = Timestamp(o);
        var watch = Stopwatch.StartNew();
        CatalogueFile catalogue = CatalogueGenerator.Generate(folder, CataloguePlan.Bundles, seed, timestamp, o.GetInt("threads", 0),
            line => Console.WriteLine(line));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "Wrote {0} levels in {1} packs to {2} in {3:0.0} s",
            catalogue.Packs.Sum(p => p.Levels.Count), catalogue.Packs.Count(), Path.GetFullPath(folder), watch.Elapsed.TotalSeconds));
        return Ok;
    }

    private static int GenerateLevel(Options o)
    {
        (LevelType type, HexagonOrientation orientation) = o.Get("type") switch
        {
            "square" => (LevelType.Square, HexagonOrientation.Vertical),
            "triangle" => (LevelType.Triangle, HexagonOrientation.Vertical),
            "hex-upright" => (LevelType.Hexagon, HexagonOrientation.Vertical),
            "hex-flat" => (LevelType.Hexagon, HexagonOrientation.Horizontal),
            var other => throw new UsageException($"--type must be square, triangle, hex-upright or hex-flat, not \"{other}\""),
        };
        string outlineName = o.Get("outline") ?? "rectangle";
        if (!Enum.TryParse(outlineName, ignoreCase: true, out OutlineKind outline) || !Enum.IsDefined(outline))
        {
            throw new UsageException($"unknown outline \"{outlineName}\"");
        }

        var settings = new GeneratorSettings
        {
            Type = type,
            Orientation = orientation,
            Width = o.GetInt("width", 5, min: 1, max: LevelValidator.MaxSide),
            Height = o.GetInt("height", 5, min: 1, max: LevelValidator.MaxSide),
            MinPiece = o.GetInt("min", 3, min: 1),
            MaxPiece = o.GetInt("max", 5, min: 1),
            Outline = outline,
            Holes = o.GetInt("holes", 0, min: 0),
            Blocks = o.GetInt("blocks", 0, min: 0),
            RequireUnique = o.Has("unique"),
            Timestamp = Timestamp(o),
        };
        if (settings.MaxPiece < settings.MinPiece)
        {
            throw new UsageException("--max must be at least --min");
        }

        GeneratedLevel? level = LevelGenerator.Generate(settings, o.GetULong("seed", 1));
        if (level == null)
        {
            Console.Error.WriteLine("polyfit-levels: no level found for these settings; try another seed or looser limits");
            return Faults;
        }

        string? output = o.Get("output");
        if (output == null)
        {
            Console.Write(level.Text);
        }
        else
        {
            File.WriteAllText(output, level.Text);
        }

        Console.Error.WriteLine(level.Rating);
        return Ok;
    }

    private static int Validate(Options o)
    {
        string path = CataloguePath(o);
        var watch = Stopwatch.StartNew();
        CatalogueReport report = CatalogueValidator.Validate(path, o.GetInt("threads", 0), o.GetLong("budget", LevelValidator.DefaultNodeBudget));
        var faults = report.AllFaults.ToList();
        foreach (string fault in faults)
        {
            Console.Error.WriteLine(fault);
        }

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1} packs, {2} levels, {3} fault(s), {4:0.0} s",
            path, report.Packs.Count, report.LevelCount, faults.Count, watch.Elapsed.TotalSeconds));
        return faults.Count == 0 ? Ok : Faults;
    }

    private static int Solve(Options o)
    {
        string file = o.Positional ?? throw new UsageException("solve needs a level file");
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"polyfit-levels: cannot read {file}: {e.Message}");
            return Faults;
        }

        LevelData level = LevelData.FromText(text, Path.GetFileNameWithoutExtension(file));
        LevelPuzzle puzzle;
        try
        {
            puzzle = new LevelPuzzle(level);
        }
        catch (LevelParseException e)
        {
            Console.Error.WriteLine($"polyfit-levels: {file}: {e.Message}");
            return Faults;
        }

        int count = o.GetInt("count", 2, min: 1);
        var watch = Stopwatch.StartNew();
        SolveResult result = puzzle.Solve(new SolveOptions
        {
            SolutionLimit = count,
            KeepSolutions = count,
            NodeBudget = o.GetLong("budget", long.MaxValue),
            RegionPruning = !o.Has("no-pruning"),
            Lookahead = !o.Has("no-pruning"),
            Memo = !o.Has("no-memo"),
        });
        double ms = watch.Elapsed.TotalMilliseconds;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1} x {2} {3}, {4} pieces in {5} kinds, {6} placements",
            file, level.XCells, level.YCells, TypeName(level), level.Shapes.Count, puzzle.KindShapes.Count, puzzle.Solver.OptionCount));
        for (int i = 0; i < result.Solutions.Count; i++)
        {
            Console.WriteLine($"Solution {i + 1}: anchors {string.Join(" ", puzzle.AnchorsOf(result.Solutions[i]).Select(a => a.ToString()))}");
            Console.WriteLine(Render(level, puzzle.CellsOf(result.Solutions[i])));
        }

        string verdict = result.Status switch
        {
            SolveStatus.Exhausted when result.SolutionCount == 0 => "no solution",
            SolveStatus.Exhausted when result.SolutionCount == 1 => "unique",
            SolveStatus.Exhausted => $"exactly {result.SolutionCount} solutions",
            SolveStatus.LimitReached => $"at least {result.SolutionCount} solutions",
            _ => $"stopped ({result.Status}) after {result.SolutionCount} solution(s)",
        };
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}; {1} nodes, {2} updates, {3} regions pruned, {4} memo hits, {5:0.0} ms",
            verdict, result.Nodes, result.Updates, result.PrunedRegions, result.MemoHits, ms));
        return result.Found ? Ok : Faults;
    }

    private static int Stats(Options o)
    {
        string path = CataloguePath(o);
        CatalogueReport report = CatalogueValidator.Validate(path, o.GetInt("threads", 0), o.GetLong("budget", LevelValidator.DefaultNodeBudget), countToTwo: true);
        Console.WriteLine($"{"pack",-16} {"levels",6} {"boards",-13} {"pieces",-12} {"unique",-7} {"nodes median",12} {"nodes max",10}  name");
        foreach (PackReport pack in report.Packs)
        {
            var parsed = pack.Levels.Where(l => l.Level != null).ToList();
            var searched = pack.Levels.Where(l => l.Search != null).Select(l => l.Search!).ToList();
            string boards = parsed.Count == 0 ? "-" : $"{Size(parsed.MinBy(l => Area(l))!)}..{Size(parsed.MaxBy(l => Area(l))!)}";
            string pieces = parsed.Count == 0 ? "-" : string.Format(CultureInfo.InvariantCulture, "{0}..{1} ~{2:0.0}",
                parsed.Min(l => l.Level!.Shapes.Count), parsed.Max(l => l.Level!.Shapes.Count), parsed.Average(l => l.Level!.Shapes.Count));
            long[] nodes = [.. searched.Select(s => s.Nodes).Order()];
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-16} {1,6} {2,-13} {3,-12} {4,-7} {5,12} {6,10}  {7} ({8}{9})",
                pack.Pack.Id, pack.Levels.Count, boards, pieces, $"{searched.Count(s => s.IsUnique)}/{pack.Levels.Count}",
                nodes.Length == 0 ? 0 : nodes[nodes.Length / 2], nodes.Length == 0 ? 0 : nodes[^1], pack.Pack.Name,
                pack.Pack.Unlock == PackUnlockType.Coins ? $"{pack.Pack.Price} coins" : "free",
                pack.Pack.Unique ? ", unique" : string.Empty));
        }

        var faults = report.AllFaults.ToList();
        foreach (string fault in faults)
        {
            Console.Error.WriteLine(fault);
        }

        return faults.Count == 0 ? Ok : Faults;

        static int Area(LevelReport l) => l.Level!.XCells * l.Level.YCells;
        static string Size(LevelReport l) => $"{l.Level!.XCells}x{l.Level.YCells}";
    }

    private static string TypeName(LevelData level) => level.Type switch
    {
        LevelType.Square => "squares",
        LevelType.Triangle => "triangles",
        LevelType.Hexagon => level.IsVertHexagons ? "upright hexagons" : "flat hexagons",
        _ => "cells of unknown type",
    };

    // One letter per piece; odd rows of upright hexagons are shifted half a cell to the right.
    private static string Render(LevelData level, (int X, int Y)[][] pieceCells)
    {
        var grid = new char[level.YCells, level.XCells];
        for (int y = 0; y < level.YCells; y++)
        {
            for (int x = 0; x < level.XCells; x++)
            {
                grid[y, x] = level.GridCellTypes[y][x] == CellType.Block ? '#' : '.';
            }
        }

        for (int i = 0; i < pieceCells.Length; i++)
        {
            char letter = (char)(i < 26 ? 'A' + i : i < 52 ? 'a' + i - 26 : '*');
            foreach ((int x, int y) in pieceCells[i] ?? [])
            {
                grid[y, x] = letter;
            }
        }

        var lines = new List<string>();
        for (int y = 0; y < level.YCells; y++)
        {
            string indent = level.Type == LevelType.Hexagon && level.IsVertHexagons && (y & 1) != 0 ? " " : string.Empty;
            lines.Add("  " + indent + string.Join(' ', Enumerable.Range(0, level.XCells).Select(x => level.GridCellTypes[y][x] == CellType.Blank ? ' ' : grid[y, x])));
        }

        return string.Join('\n', lines);
    }

    private static string Timestamp(Options o)
    {
        string stamp = o.Get("timestamp") ?? CataloguePlan.DefaultTimestamp;
        if (stamp.Length == 0 || stamp.Contains(',', StringComparison.Ordinal) || stamp.Any(char.IsWhiteSpace))
        {
            throw new UsageException("--timestamp must be non-empty, without commas or white space");
        }

        return stamp;
    }

    private static string CataloguePath(Options o)
    {
        string path = o.Positional ?? LevelsFolder();
        return Directory.Exists(path) ? Path.Combine(path, CatalogueFile.FileName) : path;
    }

    private static string LevelsFolder() =>
        CatalogueFile.FindLevelsFolder(Directory.GetCurrentDirectory())
        ?? throw new UsageException("no assets/levels/catalogue.json above the current folder; give the path");
}

internal sealed class UsageException(string message) : Exception(message)
{
    public UsageException()
        : this("bad usage")
    {
    }

    public UsageException(string message, Exception inner)
        : this(message + ": " + inner.Message)
    {
    }
}

/// <summary>--name value pairs, --flags and at most one positional argument.</summary>
internal sealed class Options
{
    private static readonly HashSet<string> Flags = ["unique", "no-pruning", "no-memo", "help"];
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public string? Positional { get; private set; }

    public static Options Parse(IEnumerable<string> args)
    {
        var o = new Options();
        using IEnumerator<string> e = args.GetEnumerator();
        while (e.MoveNext())
        {
            string arg = e.Current;
            if (arg.StartsWith("--", StringComparison.Ordinal))
            {
                string name = arg[2..];
                if (Flags.Contains(name))
                {
                    o.values[name] = "true";
                }
                else if (e.MoveNext())
                {
                    o.values[name] = e.Current;
                }
                else
                {
                    throw new UsageException($"{arg} needs a value");
                }
            }
            else if (o.Positional == null)
            {
                o.Positional = arg;
            }
            else
            {
                throw new UsageException($"unexpected argument \"{arg}\"");
            }
        }

        return o;
    }

    public bool Has(string name) => values.ContainsKey(name);

    public string? Get(string name) => values.GetValueOrDefault(name);

    public int GetInt(string name, int fallback, int min = int.MinValue, int max = int.MaxValue) =>
        (int)GetLong(name, fallback, min, max);

    public long GetLong(string name, long fallback, long min = long.MinValue, long max = long.MaxValue)
    {
        if (!values.TryGetValue(name, out string? text))
        {
            return fallback;
        }

        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value) || value < min || value > max)
        {
            throw new UsageException($"--{name} must be a whole number from {min} to {max}, not \"{text}\"");
        }

        return value;
    }

    public ulong GetULong(string name, ulong fallback)
    {
        if (!values.TryGetValue(name, out string? text))
        {
            return fallback;
        }

        return ulong.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out ulong value)
            ? value
            : throw new UsageException($"--{name} must be a whole number, not \"{text}\"");
    }
}
