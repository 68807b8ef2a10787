/*
 * Measures the app and a plain raylib window as child processes, one at a time because they share
 * the X server's single pointer. Main either becomes the raw window itself (--raw) or opens the
 * display and a work folder and runs a Bench. Bench.Run calls Prepare first, which fills the
 * config folder, the data template, the level and the screen points that the later runs depend on.
 * Each pair then goes through RawRun, HomeRun, LevelRun and ScriptedMinute, where Child starts a
 * process and maps window to screen coordinates, XDisplay injects input and reads pixels, and
 * ProcStats reads CPU time and memory. Ratios are taken within a pair and summarised at the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Polyfit.Game.Flow;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Polyfit.Bench.Rest;

/// <summary>
/// The game waiting for its player against a raw Raylib-cs program drawing at 60 fps in a window of the same size,
/// in pairs, each side a process of its own driven through the X server as a player drives it: CPU per second at
/// rest on the home screen and on the largest level's screen, CPU while a piece is dragged, the time from a mouse
/// press to the pixels it changes, and the peak resident memory over a scripted minute.
/// </summary>
internal static partial class Program
{
    private const string Usage = "Usage: Polyfit.Bench.Rest [--pairs N] [--app PATH] [--seconds S] [--size WxH]   (internal: --raw W H X Y)";
    private const int Width = 540, Height = 960;
    private const double Idle = 4.5; // "at rest": this long after the last input
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    private static int Main(string[] args)
    {
        // Bench starts this same executable again with these five arguments, so they are
        // recognised before the option loop, which would reject them.
        if (args.Length == 5 && args[0] == "--raw")
        {
            return RawProgram.Run(int.Parse(args[1], C), int.Parse(args[2], C), int.Parse(args[3], C), int.Parse(args[4], C));
        }

        var pairs = 3;
        var seconds = 20.0;
        var app = Path.Combine(AppContext.BaseDirectory, "Polyfit.App");
        // An accepted option consumes its value through the extra i++. A known option with a
        // missing, unparsable or non-positive value, or an app path that does not exist, falls
        // through to the usage text and exit code 2.
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--pairs" && i + 1 < args.Length && int.TryParse(args[i + 1], C, out var n) && n > 0)
            {
                pairs = n;
                i++;
            }
            else if (args[i] == "--seconds" && i + 1 < args.Length && double.TryParse(args[i + 1], C, out var s) && s > 0)
            {
                seconds = s;
                i++;
            }
            else if (args[i] == "--app" && i + 1 < args.Length && File.Exists(args[i + 1]))
            {
                app = Path.GetFullPath(args[i + 1]);
                i++;
            }
            else
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }

        using var x = new XDisplay();
        var work = Path.Combine(Path.GetTempPath(), "polyfit-rest-" + Guid.NewGuid().ToString("N"));
        // The folder goes even when a measure throws. On a normal return the children have ended
        // by then, since the methods that start them dispose them.
        try
        {
            return new Bench(x, app, work, pairs, seconds).Run();
        }
        finally
        {
            if (Directory.Exists(work))
            {
                Directory.Delete(work, true);
            }
        }
    }

    /// <summary>
    /// The fields below stay empty or zero until Prepare has run. The points are in window
    /// coordinates; Child.X and Child.Y turn them into screen coordinates.
    /// </summary>
    private sealed class Bench(XDisplay x, string app, string work, int pairs, double seconds)
    {
        private readonly string self = Path.Combine(AppContext.BaseDirectory, "Polyfit.Bench.Rest");
        private string config = "";
        private string template = "";
        private string level = "";
        private Vector2 play;
        private Vector2 gear;
        private Vector2 bundles;
        private Vector2 firstPack;
        private Vector2 piece;
        private Vector2 target;

        public int Run()
        {
            Console.WriteLine($"Polyfit at rest: {pairs} pairs of the app and a raw Raylib-cs window at 60 fps, {Width} x {Height}, {seconds:0} s a measure");
            Console.WriteLine($"app: {app}");
            // Read before Prepare starts the first app process, so the "before" figure does not
            // include the load of the bench's own runs.
            var load = ProcStats.LoadAverage();
            Prepare();
            var rows = new Dictionary<string, List<(double App, double Raw)>>();
            void Add(string row, double a, double r)
            {
                if (!rows.TryGetValue(row, out var list))
                {
                    rows[row] = list = [];
                }

                list.Add((a, r));
            }

            for (var p = 0; p < pairs; p++)
            {
                // The raw window's one resting figure is the partner of both the home and the
                // level figure of this pair.
                var raw = RawRun();
                var home = HomeRun();
                var lvl = LevelRun();
                var rss = ScriptedMinute();
                Console.WriteLine($"pair {p + 1}: rest home {home.Cpu:0.000} / level {lvl.Cpu:0.000} / raw {raw.Cpu:0.000} cores; drag {lvl.Drag:0.000} / raw {raw.Drag:0.000}; " +
                    $"latency {home.Latency:0.0} / raw {raw.Latency:0.0} ms; peak RSS {rss:0} / raw {raw.Rss:0} MB; load {ProcStats.LoadAverage():0.0}");
                Add("CPU at rest, home screen (cores)", home.Cpu, raw.Cpu);
                Add("CPU at rest, largest level (cores)", lvl.Cpu, raw.Cpu);
                Add("CPU while dragging (cores)", lvl.Drag, raw.Drag);
                Add("input to frame, median (ms)", home.Latency, raw.Latency);
                Add("peak RSS, scripted minute (MB)", rss, raw.Rss);
            }

            Console.WriteLine();
            Console.WriteLine($"{"measure",-36} {"app (median)",13} {"raw (median)",13} {"ratio min",10} {"median",8} {"max",8}");
            foreach (var (row, list) in rows)
            {
                // Each pair gives its own ratio, and the median is of those ratios, not a ratio of
                // the medians: app 2 and 3 against raw 1 and 3 gives ratios 2 and 1, median 1.5,
                // where the medians alone would give 2.5 / 2 = 1.25. Sorting puts the minimum
                // first and the maximum last.
                var ratios = list.Select(v => v.App / v.Raw).Order().ToList();
                Console.WriteLine($"{row,-36} {Median(list.Select(v => v.App)),13:0.000} {Median(list.Select(v => v.Raw)),13:0.000} {ratios[0],10:0.000} {Median(ratios),8:0.000} {ratios[^1],8:0.000}");
            }

            Console.WriteLine($"load average {load:0.0} before, {ProcStats.LoadAverage():0.0} after; level {level}");
            return 0;
        }

        private static double Median(IEnumerable<double> values)
        {
            var v = values.Order().ToList();
            // An even count averages the two middle values: 1, 2, 3, 4 takes indexes 1 and 2 and
            // gives 2.5. No values give NaN.
            return v.Count == 0 ? double.NaN : v.Count % 2 == 1 ? v[v.Count / 2] : (v[(v.Count / 2) - 1] + v[v.Count / 2]) / 2;
        }

        // A data folder with the music already cached (a first run renders it on workers for a while), every pack
        // open, and the places of the buttons and of a piece read from the game's own layout print.
        private void Prepare()
        {
            // The app runs on a copy, so the edit below leaves its shipped configuration as it
            // was.
            config = Path.Combine(work, "config");
            CopyFolder(Path.Combine(Path.GetDirectoryName(app)!, "assets", "config"), config);
            var game = Path.Combine(config, "game.json");
            // This is a plain text replacement: it takes effect only while the key is written with
            // exactly this spacing, and otherwise leaves the text unchanged.
            File.WriteAllText(game, File.ReadAllText(game).Replace("\"unlockAllPacks\": false", "\"unlockAllPacks\": true", StringComparison.Ordinal));
            level = LargestLevel();

            template = Path.Combine(work, "template");
            using (var first = App(template, []))
            {
                var clock = Stopwatch.StartNew();
                // Waits for three matching lines in the app's output, whether rendered or read
                // from the cache, and goes on after two minutes in any case. Leaving the using
                // block ends the app before Fresh copies its folder.
                while (first.Count("rendered and cached") + first.Count("read from the cache") < 3 && clock.Elapsed < TimeSpan.FromSeconds(120))
                {
                    Thread.Sleep(200);
                }
            }

            // Each layout print is parsed after its app has been ended, so the file is no longer
            // being written while it is read.
            var layout = Path.Combine(work, "home.txt");
            using (var _ = App(Fresh(), ["--print-layout", layout]))
            {
                Thread.Sleep(6000);
            }

            play = Place(layout, "button play_button");
            gear = Place(layout, "button settings_button");
            bundles = Place(layout, "button bundles_button");
            layout = Path.Combine(work, "bundles.txt");
            using (var packs = App(Fresh(), ["--print-layout", layout]))
            {
                Thread.Sleep(6000);
                Click(packs, bundles);
                Thread.Sleep(3000);
            }

            firstPack = Place(layout, "button pack_squares-1");
            layout = Path.Combine(work, "level.txt");
            using (var _ = App(Fresh(), ["--level", level, "--print-layout", layout]))
            {
                Thread.Sleep(6000);
            }

            // Fields 2 and 3 are where the piece lies, 4 and 5 where it belongs. The first piece
            // listed is the one dragged in both LevelRun and RawRun.
            var line = File.ReadLines(layout).First(l => l.StartsWith("piece ", StringComparison.Ordinal)).Split(' ');
            piece = new Vector2(float.Parse(line[2], C), float.Parse(line[3], C));
            target = new Vector2(float.Parse(line[4], C), float.Parse(line[5], C));
            Console.WriteLine($"play button at {play}, gear at {gear}; level {level}: piece at {piece}, its place at {target}");
        }

        /// <summary>
        /// The prefix is two words, so x and y are fields 2 and 3: "button play_button 270 640"
        /// gives (270, 640). The added space keeps "pack_squares-1" from matching
        /// "pack_squares-10". The last match wins, which after a click is the newest print; no
        /// match throws.
        /// </summary>
        private static Vector2 Place(string layout, string prefix)
        {
            var f = File.ReadLines(layout).Last(l => l.StartsWith(prefix + " ", StringComparison.Ordinal)).Split(' ');
            return new Vector2(float.Parse(f[2], C), float.Parse(f[3], C));
        }

        // The level with the most open cells (then pieces) in the shipped catalogue, as "PACK:INDEX".
        private static string LargestLevel()
        {
            if (!LevelCatalogue.TryLoad(LevelCatalogue.DefaultPath, out var bundles, out var errors))
            {
                throw new InvalidOperationException("The catalogue cannot be read: " + string.Join("; ", errors));
            }

            // Holds the level's name, its open cells and its pieces. A full tie keeps the earlier
            // level: after 168 cells with 12 pieces, another 168 with 12 changes nothing, while
            // 168 with 13 replaces it.
            var best = ("", 0, 0);
            foreach (var pack in bundles.SelectMany(b => b.packInfos))
            {
                for (var i = 0; i < pack.LevelDatas.Count; i++)
                {
                    var l = pack.LevelDatas[i];
                    // Must come before the first read of GridCellTypes and Shapes.
                    l.EnsureParsed();
                    var cells = l.GridCellTypes.Sum(row => row.Count(c => c == Polyfit.Board.LevelData.CellType.Normal));
                    if (cells > best.Item2 || (cells == best.Item2 && l.Shapes.Count > best.Item3))
                    {
                        best = ($"{pack.packId}:{i}", cells, l.Shapes.Count);
                    }
                }
            }

            return best.Item1;
        }

        /// <summary>
        /// A new folder for each run keeps anything one run saves from reaching the next, while the
        /// template brings the cached music along. Without a template the path is returned without
        /// being created.
        /// </summary>
        private string Fresh()
        {
            var data = Path.Combine(work, "data-" + Guid.NewGuid().ToString("N"));
            if (Directory.Exists(template))
            {
                CopyFolder(template, data);
            }

            return data;
        }

        /// <summary>
        /// The target must not hold the same files yet, as File.Copy refuses to overwrite. Folders
        /// without files are not carried over.
        /// </summary>
        private static void CopyFolder(string from, string to)
        {
            Directory.CreateDirectory(to);
            foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            {
                var dest = Path.Combine(to, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
                File.Copy(file, dest);
            }
        }

        /// <summary>
        /// The anchored title matters: a looser pattern would also match the baseline's window,
        /// "Polyfit raw".
        /// </summary>
        private Child App(string data, string[] extra) =>
            Child.Start(x, app, ["--size", $"{Width}x{Height}", "--data-dir", data, "--config-dir", config, .. extra], "^Polyfit$");

        private static void Wait(double s) => Thread.Sleep(TimeSpan.FromSeconds(s));

        /// <summary>
        /// The result is in cores: 0.9 CPU seconds over 20 s is 0.045, and 1 is one core fully
        /// busy. The kernel counts in whole clock ticks, so a longer measure gives a finer figure.
        /// </summary>
        private static double CpuOver(Child child, double s)
        {
            var before = ProcStats.CpuSeconds(child.Pid);
            Wait(s);
            return (ProcStats.CpuSeconds(child.Pid) - before) / s;
        }

        // The median time from a press (on a thing whose look the press changes) to the first change of its pixels.
        private double Latency(Child child, Vector2 at, Vector2 away)
        {
            var times = new List<double>();
            for (var i = 0; i < 5; i++)
            {
                x.Move(child.X(at.X), child.Y(at.Y));
                // Lets the app come to rest again and any hover effect of the move settle, so that
                // the hash taken next differs only through the press.
                Wait(Idle);
                // A square of 24 pixels centred on the pointer, small enough to read back quickly.
                var (rx, ry) = (child.X(at.X) - 12, child.Y(at.Y) - 12);
                var before = x.Region(rx, ry, 24, 24);
                var start = Stopwatch.GetTimestamp();
                x.Button(true);
                // Polls without sleeping, since a sleep would add to the measured time. After one
                // second it gives up, so a press that changes nothing counts as about 1000 ms.
                while (x.Region(rx, ry, 24, 24) == before && Stopwatch.GetElapsedTime(start).TotalSeconds < 1)
                {
                }

                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                Thread.Sleep(60);
                x.Move(child.X(away.X), child.Y(away.Y)); // let go off the button: no click
                // Gives the app time to see the pointer off the button before the release arrives.
                Thread.Sleep(60);
                x.Button(false);
            }

            return Median(times);
        }

        // A piece lifted and circled around its place for the measure's time.
        private double Drag(Child child, Vector2 from, Vector2 around, double s)
        {
            x.Move(child.X(from.X), child.Y(from.Y));
            Wait(Idle);
            x.Button(true);
            // Counting starts after the press and stops before the release, so the figure covers
            // the movement and not the drop.
            var before = ProcStats.CpuSeconds(child.Pid);
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < s)
            {
                var t = clock.Elapsed.TotalSeconds;
                // During the first second the centre slides from the piece to its place while the
                // circle grows to a radius of 40; afterwards the pointer circles at 3 radians a
                // second, about 2.1 s a turn. At t = 0 this is exactly the pressed point, so the
                // piece is not jerked; at t = 0.5 it is halfway with radius 20.
                var p = Vector2.Lerp(from, around, (float)Math.Min(1, t)) + (new Vector2(MathF.Cos((float)t * 3), MathF.Sin((float)t * 3)) * 40 * (float)Math.Min(1, t));
                x.Move(child.X(p.X), child.Y(p.Y));
                // At most 125 moves a second, about two for each frame at 60 fps.
                Thread.Sleep(8);
            }

            // Divides by the time that really passed, because the last step runs a little beyond
            // s.
            var cpu = (ProcStats.CpuSeconds(child.Pid) - before) / clock.Elapsed.TotalSeconds;
            x.Button(false);
            return cpu;
        }

        private (double Cpu, double Latency, double Drag, double Rss) RawRun()
        {
            // The raw button is centred on the game's play button, so Latency presses the same
            // window point on both sides.
            using var raw = Child.Start(x, self, ["--raw", Width.ToString(C), Height.ToString(C), ((int)play.X).ToString(C), ((int)play.Y).ToString(C)], "^Polyfit raw$");
            Wait(5);
            x.Move(raw.X(piece.X), raw.Y(piece.Y));
            Wait(Idle);
            var cpu = CpuOver(raw, seconds);
            var latency = Latency(raw, play, new Vector2(Width / 2f, 300));
            var drag = Drag(raw, piece, target, seconds / 2);
            // Fills the process's life up to a minute to match ScriptedMinute. With 20 s measures
            // the steps above already take about 67 s and nothing is added; shorter ones leave a
            // gap to fill.
            Wait(Math.Max(0, 60 - raw.Age));
            return (cpu, latency, drag, ProcStats.PeakRssMb(raw.Pid));
        }

        private (double Cpu, double Latency) HomeRun()
        {
            using var home = App(Fresh(), []);
            Wait(5);
            // The pointer rests on the play button while CPU is measured, so any hover look is
            // part of the resting state.
            x.Move(home.X(play.X), home.Y(play.Y));
            Wait(Idle);
            var cpu = CpuOver(home, seconds);
            return (cpu, Latency(home, play, new Vector2(Width / 2f, 300)));
        }

        private (double Cpu, double Drag) LevelRun()
        {
            using var lvl = App(Fresh(), ["--level", level]);
            Wait(5);
            x.Move(lvl.X(piece.X), lvl.Y(piece.Y));
            Wait(Idle);
            var cpu = CpuOver(lvl, seconds);
            // The drag comes after the resting measure because it may change the board.
            return (cpu, Drag(lvl, piece, target, seconds / 2));
        }

        // Home, a level, home, the settings popup, the pack list and a pack's level list, home: one minute, the peak
        // resident memory.
        private double ScriptedMinute()
        {
            using var run = App(Fresh(), []);
            Wait(8);
            Click(run, play);
            Wait(14);
            x.Escape();
            Wait(3);
            Click(run, gear);
            Wait(10);
            x.Escape();
            Wait(3);
            Click(run, bundles);
            Wait(4);
            Click(run, firstPack);
            Wait(12);
            x.Escape();
            Wait(1);
            x.Escape();
            // The steps before this add up to about 55 s, so it normally waits out the last few
            // seconds, and at least one.
            Wait(Math.Max(1, 60 - run.Age));
            // The kernel keeps the peak itself, so one reading at the end covers all the screens
            // visited; the process must still be running for it.
            return ProcStats.PeakRssMb(run.Pid);
        }

        /// <summary>
        /// The 40 ms pauses outlast a frame at 60 fps (about 17 ms), so the move, the press and the
        /// release do not fall into one frame.
        /// </summary>
        private void Click(Child child, Vector2 at)
        {
            x.Move(child.X(at.X), child.Y(at.Y));
            Thread.Sleep(40);
            x.Button(true);
            Thread.Sleep(40);
            x.Button(false);
        }
    }

    /// <summary>A window process: started, its window found on the screen, ended with SIGTERM (the usual quit).</summary>
    private sealed partial class Child : IDisposable
    {
        private readonly Process process;
        /// <summary>
        /// Written from the output reader callbacks and read by the bench's thread, hence the lock
        /// in Note and Count.
        /// </summary>
        private readonly List<string> lines = [];
        private readonly Stopwatch age = Stopwatch.StartNew();
        /// <summary>
        /// The window's origin on the screen, read once by Find; coordinates hold as long as the
        /// window is not moved.
        /// </summary>
        private int left, top;

        private Child(Process process) => this.process = process;

        public int Pid => process.Id;
        public double Age => age.Elapsed.TotalSeconds;

        public int X(float windowX) => left + (int)windowX;
        public int Y(float windowY) => top + (int)windowY;

        public int Count(string text)
        {
            lock (lines)
            {
                return lines.Count(l => l.Contains(text, StringComparison.Ordinal));
            }
        }

        /// <summary>
        /// Returns once the window is visible and its position known, so callers can point and
        /// click at once, though the scene may still be loading.
        /// </summary>
        public static Child Start(XDisplay x, string program, string[] args, string title)
        {
            _ = x;
            var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args)
            {
                start.ArgumentList.Add(a);
            }

            start.Environment["POLYFIT_PROMPTS"] = "off";
            start.Environment["POLYFIT_ADS"] = "off";
            start.Environment["POLYFIT_VERBOSE"] = "1";
            var child = new Child(Process.Start(start)!);
            // The handlers are attached before reading begins so that no early line is lost.
            // Reading both streams also keeps a full pipe from blocking the child.
            child.process.OutputDataReceived += (_, e) => child.Note(e.Data);
            child.process.ErrorDataReceived += (_, e) => child.Note(e.Data);
            child.process.BeginOutputReadLine();
            child.process.BeginErrorReadLine();
            child.Find(title);
            return child;
        }

        private void Note(string? line)
        {
            // A null line marks the end of the stream.
            if (line != null)
            {
                lock (lines)
                {
                    lines.Add(line);
                }
            }
        }

        // xdotool waits until a visible window of that name exists; its position is where the window's pixels start.
        private void Find(string title)
        {
            var info = new ProcessStartInfo("xdotool", ["search", "--sync", "--onlyvisible", "--name", title, "getwindowgeometry"])
            { RedirectStandardOutput = true, UseShellExecute = false };
            using var xdotool = Process.Start(info)!;
            // Reading starts before the wait, so the output is drained while the time limit below
            // still applies.
            var output = xdotool.StandardOutput.ReadToEndAsync();
            if (!xdotool.WaitForExit(30_000))
            {
                xdotool.Kill();
                throw new InvalidOperationException("No window named " + title + " appeared");
            }

            // "Position: 370,60" gives left 370 and top 60.
            var m = PositionPattern().Match(output.Result);
            left = int.Parse(m.Groups[1].Value, C);
            top = int.Parse(m.Groups[2].Value, C);
        }

        [GeneratedRegex(@"Position: (\d+),(\d+)")]
        private static partial Regex PositionPattern();

        public void Dispose()
        {
            if (!process.HasExited)
            {
                // Signal 15 is SIGTERM. The process gets 20 s to shut down by itself and is killed
                // after that.
                _ = ProcStats.Kill(process.Id, 15);
                if (!process.WaitForExit(20_000))
                {
                    process.Kill();
                }
            }

            // Without a time limit this also waits until the redirected output has been read to
            // its end.
            process.WaitForExit();
            process.Dispose();
        }
    }
}

/// <summary>
/// The baseline: a plain Raylib-cs program at 60 fps that redraws, every frame, about what the game's largest level
/// shows through raylib's own calls (168 rounded, outlined cells, 60 cells of tray pieces, a few lines of text), a
/// title and a button that darkens while the mouse is pressed on it, until SIGTERM.
/// </summary>
internal static class RawProgram
{
    public static int Run(int width, int height, int buttonX, int buttonY)
    {
        var quit = false;
        // Cancelling the default action keeps the process alive, so that the loop can finish its
        // frame and the window is closed in order.
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            quit = true;
        });
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // Flags apply when the window is created, so they are set before InitWindow.
        RL.SetConfigFlags(ConfigFlags.AlwaysRunWindow);
        RL.InitWindow(width, height, "Polyfit raw");
        RL.SetTargetFPS(60);
        var fontPath = new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf" }.FirstOrDefault(File.Exists);
        var font = fontPath != null ? RL.LoadFontEx(fontPath, 64, null, 0) : RL.GetFontDefault();
        // 240 x 80 around the given point, which is where the bench presses.
        var button = new Rectangle(buttonX - 120, buttonY - 40, 240, 80);
        while (!quit && !RL.WindowShouldClose())
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Color(238, 242, 250, 255));
            for (var i = 0; i < 168; i++)
            {
                // Twelve columns by fourteen rows: i = 13 is column 1, row 1, at (70, 154).
                var cell = new Rectangle(30 + (i % 12 * 40), 120 + (i / 12 * 34), 36, 30);
                RL.DrawRectangleRounded(cell, 0.25f, 6, new Color(214, 222, 236, 255));
                RL.DrawRectangleRoundedLinesEx(cell, 0.25f, 6, 1.5f, new Color(180, 190, 210, 255));
            }

            for (var i = 0; i < 60; i++)
            {
                // Twelve pieces of five overlapping squares, six pieces to a row. For i = 37 that
                // is piece 7: column 1, row 1, square 2, at (134, 780).
                var part = new Rectangle(20 + (i / 5 % 6 * 86) + (i % 5 * 14), 640 + (i / 30 * 120) + (i % 5 * 10), 30, 30);
                RL.DrawRectangleRounded(part, 0.25f, 6, new Color(60 + (i / 5 * 15), 140, 220, 255));
                RL.DrawRectangleRoundedLinesEx(part, 0.25f, 6, 1.5f, new Color(30, 70, 120, 255));
            }

            for (var i = 0; i < 4; i++)
            {
                RL.DrawTextEx(font, "Level 29 of 30", new Vector2(40, 880 - (i * 210)), 28, 0, new Color(90, 100, 120, 255));
            }

            RL.DrawTextEx(font, "Polyfit", new Vector2(150, 60), 64, 0, new Color(30, 40, 60, 255));
            // Tested anew every frame, so a press shows in the next frame drawn; this colour
            // change is what Latency waits for.
            var pressed = RL.IsMouseButtonDown(MouseButton.Left) && RL.CheckCollisionPointRec(RL.GetMousePosition(), button);
            RL.DrawRectangleRounded(button, 0.5f, 8, pressed ? new Color(40, 150, 100, 255) : new Color(76, 201, 150, 255));
            RL.DrawTextEx(font, "Play", new Vector2(button.X + 70, button.Y + 8), 64, 0, Color.White);
            RL.EndDrawing();
        }

        // Only a font loaded from a file is released here; the default one belongs to raylib.
        if (fontPath != null)
        {
            RL.UnloadFont(font);
        }

        RL.CloseWindow();
        return 0;
    }
}
