using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Polyfit.Bench.Startup;

/// <summary>
/// Cold start of the game against a plain Raylib-cs window, in pairs: each pair starts the app (as a player
/// does, with no arguments and a fresh data folder, ended by SIGTERM once its first frame, the start-up
/// scene's splash, is shown; or scripted with --smoke) and this program's own raw window (open a window, load a
/// font, draw one frame of a few shapes and a line of text), in alternating order, each a new process. Both stamp
/// their first frame as milliseconds since their process started; the medians and their ratio are reported, with
/// the milestones of each (Main entered, window open, and the app's scene built).
/// </summary>
internal static partial class Program
{
    private const string Usage = "Usage: Polyfit.Bench.Startup [--pairs N] [--app PATH] [--scripted]   (internal: --raw)";

    private static int Main(string[] args)
    {
        var entered = Stopwatch.GetTimestamp();
        if (args.Length == 1 && args[0] == "--raw")
        {
            return RawWindow(entered);
        }

        var pairs = 9;
        var scripted = false;
        var app = Path.Combine(AppContext.BaseDirectory, "Polyfit.App"); // the plain build next to this one
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--pairs" && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var n) && n > 0)
            {
                pairs = n;
                i++;
            }
            else if (args[i] == "--scripted")
            {
                scripted = true;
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

        var self = Path.Combine(AppContext.BaseDirectory, "Polyfit.Bench.Startup");
        Console.WriteLine($"Polyfit start-up benchmark: {pairs} pairs of the app and a raw Raylib-cs window, first frame since process start");
        var compiled = File.Exists(Path.Combine(Path.GetDirectoryName(app)!, "Polyfit.App.r2r.dll")) ? "published: self-contained, ReadyToRun composite" : "not ReadyToRun";
        Console.WriteLine($"app: {app} ({compiled}), " + (scripted
            ? "scripted start: --smoke 0.2 --data-dir FRESH"
            : "a player's start: no arguments, $POLYFIT_DATA_DIR=FRESH, SIGTERM once the first frame is shown"));
        Console.WriteLine($"load before: {Load()}");
        var appFirst = new List<double>();
        var rawFirst = new List<double>();
        var appMain = new List<double>();
        var rawMain = new List<double>();
        var window = new List<double>();
        var rawWindow = new List<double>();
        var scene = new List<double>();
        RunApp(app, scripted, out _); // warms the disk cache; not counted
        Run(self, ["--raw"], out _);
        for (var i = 0; i < pairs; i++)
        {
            var appFirstInPair = i % 2 == 0;
            for (var k = 0; k < 2; k++)
            {
                if ((k == 0) == appFirstInPair)
                {
                    var output = RunApp(app, scripted, out var code);
                    if (code != 0 || Stamp(output, "First frame shown") is not { } first)
                    {
                        Console.Error.WriteLine("The app did not report its first frame:\n" + output);
                        return 1;
                    }

                    appFirst.Add(first);
                    appMain.Add(Stamp(output, "Main entered") ?? double.NaN);
                    window.Add(Stamp(output, "Window open") ?? double.NaN);
                    scene.Add(Stamp(output, "Scene Startup built") ?? double.NaN); // the first scene: the splash
                }
                else
                {
                    var output = Run(self, ["--raw"], out var code);
                    if (code != 0 || Stamp(output, "First frame shown") is not { } first)
                    {
                        Console.Error.WriteLine("The raw window did not report its first frame:\n" + output);
                        return 1;
                    }

                    rawFirst.Add(first);
                    rawMain.Add(Stamp(output, "Main entered") ?? double.NaN);
                    rawWindow.Add(Stamp(output, "Window open") ?? double.NaN);
                }
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"app first frame  median {Median(appFirst):0} ms  (min {appFirst.Min():0}, max {appFirst.Max():0}); Main entered {Median(appMain):0} ms, window open {Median(window):0} ms, scene built {Median(scene):0} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"raw first frame  median {Median(rawFirst):0} ms  (min {rawFirst.Min():0}, max {rawFirst.Max():0}); Main entered {Median(rawMain):0} ms, window open {Median(rawWindow):0} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio app/raw    {Median(appFirst) / Median(rawFirst):0.00}"));
        Console.WriteLine($"load after: {Load()}");
        return 0;
    }

    /// <summary>
    /// Only composes a unique path and creates nothing; the app has to make the folder, and Main
    /// deletes it after each counted run.
    /// </summary>
    private static string Fresh() => Path.Combine(Path.GetTempPath(), "polyfit-startup-" + Guid.NewGuid().ToString("N"));

    // The app with a fresh data folder, so the start of a first run; scripted, it ends itself after 0.2 s,
    // else it is ended as a desktop ends it (SIGTERM, its usual quit) once its first frame is reported.
    private static string RunApp(string app, bool scripted, out int exitCode)
    {
        var data = Fresh();
        try
        {
            return scripted
                ? Run(app, ["--smoke", "0.2", "--data-dir", data], out exitCode)
                : RunUntilFirstFrame(app, data, out exitCode);
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, true);
            }
        }
    }

    private static string RunUntilFirstFrame(string app, string data, out int exitCode)
    {
        var start = new ProcessStartInfo(app) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["POLYFIT_PROMPTS"] = "off";
        start.Environment["POLYFIT_VERBOSE"] = "1";
        start.Environment["POLYFIT_DATA_DIR"] = data;
        using var process = Process.Start(start)!;
        var output = new System.Text.StringBuilder();
        var shown = new ManualResetEventSlim();
        process.OutputDataReceived += (_, e) =>
        {
            lock (output)
            {
                output.AppendLine(e.Data);
            }

            if (e.Data?.Contains("First frame shown", StringComparison.Ordinal) == true)
            {
                shown.Set();
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            lock (output)
            {
                output.AppendLine(e.Data);
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (shown.Wait(TimeSpan.FromSeconds(20)))
        {
            _ = Kill(process.Id, 15);
        }

        if (!process.WaitForExit(20_000))
        {
            process.Kill();
            process.WaitForExit();
        }

        process.WaitForExit(); // the last lines
        exitCode = process.ExitCode;
        lock (output)
        {
            return output.ToString();
        }
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    private static string Run(string program, string[] args, out int exitCode)
    {
        // Redirecting the streams and changing the child's environment both require
        // UseShellExecute to be false.
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["POLYFIT_PROMPTS"] = "off";
        start.Environment["POLYFIT_VERBOSE"] = "1"; // the stamps are info lines
        using var process = Process.Start(start)!;
        // Both pipes must be drained at the same time: reading one to its end first could block
        // forever once the child fills the other. The result is all of stdout followed by all of
        // stderr, so Stamp finds a line whichever stream it went to.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        exitCode = process.ExitCode;
        return stdout + stderr.Result;
    }

    /// <summary>
    /// Takes the first match only, and null when there is none. "Window open 182 ms after the
    /// process started" with "Window open" gives 182.
    /// </summary>
    private static double? Stamp(string output, string what)
    {
        var m = Regex.Match(output, Regex.Escape(what) + @" (\d+) ms after the process started");
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. Nine values give the one at index 4;
    /// four give the mean of indexes 1 and 2. The list must not be empty.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static string Load()
    {
        // The first three fields are the load averages over 1, 5 and 15 minutes. Where the file
        // does not exist the read throws an IOException, and the benchmark goes on without the
        // figure.
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    /// <summary>What a plain raylib program does before its first frame: a window, a font, one drawn frame.</summary>
    private static int RawWindow(long entered)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.AlwaysRunWindow);
        RL.InitWindow(540, 960, "raw");
        var windowOpen = Stopwatch.GetTimestamp();
        if (!RL.IsWindowReady())
        {
            return 1;
        }

        var fontPath = new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf" }.FirstOrDefault(File.Exists);
        var font = fontPath != null ? RL.LoadFontEx(fontPath, 48, null, 0) : RL.GetFontDefault();
        RL.BeginDrawing();
        RL.ClearBackground(new Color(238, 242, 250, 255));
        RL.DrawRectangleRounded(new Rectangle(60, 300, 420, 120), 0.5f, 0, new Color(76, 201, 150, 255));
        RL.DrawCircle(270, 180, 60, new Color(255, 200, 60, 255));
        RL.DrawTextEx(font, "Polyfit", new Vector2(170, 520), 48, 0, new Color(30, 40, 60, 255));
        RL.EndDrawing();
        using (var self = Process.GetCurrentProcess())
        {
            // The milestones are read off the clock as they pass and written out once the frame is shown.
            var shown = (DateTime.Now - self.StartTime).TotalMilliseconds;
            var now = Stopwatch.GetTimestamp();
            Console.WriteLine($"Main entered {shown - Stopwatch.GetElapsedTime(entered, now).TotalMilliseconds:0} ms after the process started");
            Console.WriteLine($"Window open {shown - Stopwatch.GetElapsedTime(windowOpen, now).TotalMilliseconds:0} ms after the process started");
            Console.WriteLine($"First frame shown {shown:0} ms after the process started");
        }

        if (fontPath != null)
        {
            RL.UnloadFont(font);
        }

        RL.CloseWindow();
        return 0;
    }
}
