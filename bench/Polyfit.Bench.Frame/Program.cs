using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Polyfit.App.Scenes;
using Polyfit.App.Scripting;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Raylib;
using Polyfit.Game.Board;
using Polyfit.Game.Flow;

namespace Polyfit.Bench.Frame;

/// <summary>
/// The frame cost of the game while a piece is dragged. For the largest level of each kind in the catalogue
/// the "Main" scene starts the level, lifts a piece and circles it around its place (the drop preview comes
/// and goes), and after a warm-up measures every frame: in the headless host the engine's own CPU time split
/// into update (input to late update), layout and draw list, and the managed bytes the frame allocated; with
/// --window, in a raylib window, the engine time and raylib's time for the same kind of frames (the draw list
/// handed to raylib, then the end of the frame: the GL flush and the buffer swap).
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (!Options.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }

        Log.ConsoleLevel = LogLevel.Warning;
        Console.WriteLine($"Polyfit frame benchmark: {options.Frames} frames after {options.Warmup} of warm-up{(options.Window || options.Warmup == 0 ? "" : " (and at least 2 s a level)")}, window {options.Size.X}x{options.Size.Y}, catalogue {options.CataloguePath}");
        return options.Window ? WindowBench.Run(options) : HeadlessBench.Run(options);
    }
}

internal sealed class Options
{
    public const string Usage =
        """
        Usage: Polyfit.Bench.Frame [--window] [--frames N] [--warmup N] [--catalogue FILE] [--size WxH]
          --window          measure in a raylib window (needs a display; under CI: xvfb-run)
          --frames N        measured frames per level (600)
          --warmup N        frames (window: pairs) run first and not measured (1500 headless, 300 in the window:
                            tiered compilation moves the hot code to its optimised tier only after a while)
          --catalogue FILE  the levels (the shipped catalogue by default)
          --size WxH        the screen (540x960, the window's default)
        """;

    public bool Window { get; private set; }
    public int Frames { get; private set; } = 600;
    private int? warmup;

    public int Warmup => warmup ?? (Window ? 300 : 1500);
    public string CataloguePath { get; private set; } = LevelCatalogue.DefaultPath;
    public Vector2 Size { get; private set; } = new(540, 960);

    public static bool TryParse(string[] args, out Options options, out string error)
    {
        options = new Options();
        error = "";
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (arg == "--window")
            {
                options.Window = true;
                continue;
            }

            if (i + 1 >= args.Length)
            {
                error = arg + " needs a value";
                return false;
            }

            var value = args[++i];
            switch (arg)
            {
                case "--frames" when int.TryParse(value, CultureInfo.InvariantCulture, out var f) && f > 0:
                    options.Frames = f;
                    break;
                case "--warmup" when int.TryParse(value, CultureInfo.InvariantCulture, out var w) && w >= 0:
                    options.warmup = w;
                    break;
                case "--catalogue":
                    options.CataloguePath = value;
                    break;
                case "--size" when TryParseSize(value, out var size):
                    options.Size = size;
                    break;
                default:
                    error = $"Bad option {arg} {value}";
                    return false;
            }
        }

        return true;
    }

    private static bool TryParseSize(string text, out Vector2 size)
    {
        size = default;
        var parts = text.Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out var w) || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out var h) || w < 64 || h < 64)
        {
            return false;
        }

        size = new Vector2(w, h);
        return true;
    }
}

/// <summary>The largest level (most open cells, then most pieces) of each kind in a catalogue.</summary>
internal static class BenchLevels
{
    public static List<(string Kind, PackInfo Pack, LevelData Level)> Largest(IReadOnlyList<BundleInfo> bundles)
    {
        var best = new Dictionary<string, (PackInfo Pack, LevelData Level, int Cells)>();
        foreach (var pack in bundles.SelectMany(b => b.packInfos))
        {
            foreach (var level in pack.LevelDatas)
            {
                try
                {
                    level.EnsureParsed();
                }
                catch (LevelParseException)
                {
                    continue;
                }

                var kind = level.Type switch
                {
                    LevelData.LevelType.Square => "square",
                    LevelData.LevelType.Triangle => "triangle",
                    _ => level.IsVertHexagons ? "hexagon (pointy)" : "hexagon (flat)",
                };
                var cells = level.GridCellTypes.Sum(row => row.Count(c => c == LevelData.CellType.Normal));
                if (!best.TryGetValue(kind, out var current) || cells > current.Cells
                    || (cells == current.Cells && level.Shapes.Count > current.Level.Shapes.Count))
                {
                    best[kind] = (pack, level, cells);
                }
            }
        }

        string[] order = ["square", "triangle", "hexagon (pointy)", "hexagon (flat)"];
        return [.. order.Where(best.ContainsKey).Select(k => (k, best[k].Pack, best[k].Level))];
    }

    public static string Describe(LevelData level) =>
        $"{level.Id} ({level.XCells}x{level.YCells}, {level.GridCellTypes.Sum(r => r.Count(c => c == LevelData.CellType.Normal))} cells, {level.Shapes.Count} pieces)";
}

/// <summary>The pointer path of a drag: lift the largest piece, then circle its anchor around its place.</summary>
internal sealed class DragScript
{
    public const int PointerId = 7;
    private readonly Vector2 press;
    private readonly Vector2 centre;
    private readonly float radius;
    private int frame;

    private DragScript(Vector2 press, Vector2 centre, float radius)
    {
        this.press = press;
        this.centre = centre;
        this.radius = radius;
    }

    /// <summary>The piece with the most cells, pressed in the tray, circled around its solution target.</summary>
    public static DragScript For(GameArea board)
    {
        var plan = SolutionPlan.Compute(board);
        var step = plan.OrderByDescending(s => board.ShapeObjects[s.ShapeIndex].shape.cellPositions.Count).First();
        var cell = board.GetGridTile(board.ShapeObjects[step.ShapeIndex].shape.Anchor.x, board.ShapeObjects[step.ShapeIndex].shape.Anchor.y)!.tile!.WorldBounds.Width;
        return new DragScript(step.Press, step.Target, cell * 1.2f);
    }

    /// <summary>Where the finger is on the next frame (pressed throughout).</summary>
    public Vector2 Next()
    {
        var f = frame++;
        if (f < 20)
        {
            return Vector2.Lerp(press, centre + new Vector2(radius, 0), f / 20f);
        }

        var angle = (f - 20) * (MathF.PI / 90f);
        return centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
    }
}

/// <summary>Sorted samples with their mean and percentiles.</summary>
internal sealed class Samples(int capacity)
{
    private readonly double[] values = new double[capacity];
    private int count;

    public void Add(double value)
    {
        if (count < values.Length)
        {
            values[count++] = value;
        }
    }

    public double Mean => count == 0 ? 0 : values.Take(count).Average();

    public double Percentile(double p)
    {
        if (count == 0)
        {
            return 0;
        }

        double[] sorted = [.. values.Take(count).Order()];
        return sorted[Math.Clamp((int)Math.Ceiling(p * count) - 1, 0, count - 1)];
    }

    public double Max => count == 0 ? 0 : values.Take(count).Max();

    public int CountAbove(double threshold) => values.Take(count).Count(v => v > threshold);

    public string Ms => string.Create(CultureInfo.InvariantCulture, $"{Mean:0.000} ms (p95 {Percentile(0.95):0.000})");
}
