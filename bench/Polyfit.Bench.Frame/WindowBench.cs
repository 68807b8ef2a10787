using System.Diagnostics;
using System.Globalization;
using Polyfit.App.Scenes;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Raylib;
using Polyfit.Game.Board;
using Polyfit.Game.Flow;

namespace Polyfit.Bench.Frame;

/// <summary>
/// The same drags in a raylib window, unpaced, paired with a plain Raylib-cs program drawing the same frame:
/// after each game frame the frame it drew is described (<see cref="RawFrame"/>) and drawn again by raylib's own
/// calls, so game and raw frames alternate in one process and any load on the machine weighs on both. Each is
/// timed whole, from the start of its frame to the end of its buffer swap. Per game frame it also keeps the
/// engine's stages (update, layout, draw list), the renderer's time, its draw calls, texture binds and triangles, and the
/// managed bytes the frame allocated.
/// </summary>
internal static class WindowBench
{
    /// <summary>
    /// Upper bound on the frames run between starting a level and scripting its drag; the loop ends
    /// sooner if RunFrame returns false.
    /// </summary>
    private const int SettleFrames = 90;

    public static int Run(Options options)
    {
        var data = Path.Combine(Path.GetTempPath(), "polyfit-bench-" + Guid.NewGuid().ToString("N"));
        using var host = RaylibHost.TryOpen(new RaylibHostOptions
        {
            Width = (int)options.Size.X,
            Height = (int)options.Size.Y,
            Resizable = false,
            Audio = false,
            PauseWhenUnfocused = false,
            TargetFrameRate = 100000,
            DataPath = data,
        });
        if (host == null)
        {
            Console.Error.WriteLine("No window could be opened (is there a display?)");
            return 1;
        }

        host.AlwaysPresent = true; // every frame measured is a drawn one, whether or not it changed

        var parts = MainScene.Build(new MainSceneOptions
        {
            CataloguePath = options.CataloguePath,
            ConfigureGame = g => g.targetFrameRate = 100000,
        });
        var probe = new SceneObject("frame_probe").AddComponent<FrameProbe>();
        host.Runtime.Ui.LayoutStage += probe.OnLayout;
        using var raw = new RawFrame(host);
        var levels = BenchLevels.Largest(parts.Game.BundleInfos);
        if (levels.Count == 0)
        {
            Console.Error.WriteLine("No levels in " + options.CataloguePath);
            return 1;
        }

        host.RunFrame(); // the scene starts
        BenchMusic.WaitForTracks(parts, host.RunFrame);

        Console.WriteLine();
        Console.WriteLine($"Raylib window {host.WindowSize.X}x{host.WindowSize.Y}, per frame while a piece is dragged (unpaced); game and raw frames alternate; {options.Warmup} pairs of warm-up, {options.Frames} measured");
        Console.WriteLine($"load before: {Load()}");
        Console.WriteLine("kind              game frame             raw frame              game/raw  draw calls  binds  triangles  update    layout    draw list  renderer  submit  bytes/frame  raw: shapes texts textured");
        var ok = true;
        foreach (var (kind, pack, level) in levels)
        {
            parts.Game.StartLevel(pack, level);
            for (var i = 0; i < SettleFrames && host.RunFrame(); i++)
            {
                if (i == 2)
                {
                    host.Input.RemovePointer(DragScript.PointerId);
                }
            }

            var drag = DragScript.For(parts.Board);
            var m = new Measures(options.Frames);
            for (var i = 0; i < options.Warmup + options.Frames; i++)
            {
                var measured = i >= options.Warmup;
                host.Input.SetPointer(DragScript.PointerId, drag.Next(), true);
                raw.BeginGameFrame();
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                if (!host.RunFrame())
                {
                    return 1;
                }

                var end = Stopwatch.GetTimestamp();
                bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                raw.Describe(host.DrawList, host.WindowSize.Y);
                var rawStart = Stopwatch.GetTimestamp();
                raw.Draw(host.DrawList.Background);
                var rawEnd = Stopwatch.GetTimestamp();
                if (!measured)
                {
                    continue;
                }

                var stats = host.LastRenderStats;
                double layout = Ms(probe.LateUpdateEnd, probe.LayoutEnd), drawList = Ms(probe.LayoutEnd, probe.DrawListEnd);
                m.Game.Add(Ms(start, end));
                m.Raw.Add(Ms(rawStart, rawEnd));
                m.Update.Add(Math.Max(0, host.EngineMilliseconds - layout - drawList));
                m.Layout.Add(layout);
                m.DrawList.Add(drawList);
                m.Renderer.Add(stats.Milliseconds);
                m.Submit.Add(stats.SubmitMilliseconds);
                m.DrawCalls += stats.DrawCalls;
                m.Binds += stats.TextureBinds;
                m.Triangles += stats.Triangles;
                m.Bytes += bytes;
            }

            if (parts.Board.ActiveShapeObject == null)
            {
                Console.Error.WriteLine($"{kind}: no piece was being dragged; the figures are not those of a drag");
                ok = false;
            }

            host.Input.SetPointer(DragScript.PointerId, drag.Next(), false);
            host.RunFrame();
            double n = options.Frames;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{kind,-17} {m.Game.Ms,-22} {m.Raw.Ms,-22} {m.Game.Mean / Math.Max(1e-9, m.Raw.Mean),-9:0.000} {m.DrawCalls / n,-11:0.0} {m.Binds / n,-6:0.0} {m.Triangles / n,-10:0} {m.Update.Mean,-9:0.000} {m.Layout.Mean,-9:0.000} {m.DrawList.Mean,-10:0.000} {m.Renderer.Mean,-9:0.000} {m.Submit.Mean,-7:0.000} {m.Bytes / n,-12:0.0} {raw.Shapes} {raw.Texts} {raw.Textured}"));
        }

        Console.WriteLine($"load after: {Load()}");
        host.Quit();
        host.RunFrame();
        if (Directory.Exists(data))
        {
            Directory.Delete(data, true);
        }

        return ok ? 0 : 1;
    }

    private sealed class Measures(int frames)
    {
        public readonly Samples Game = new(frames), Raw = new(frames), Update = new(frames), Layout = new(frames), DrawList = new(frames), Renderer = new(frames), Submit = new(frames);
        public long DrawCalls, Binds, Triangles, Bytes;
    }

    /// <summary>
    /// Stopwatch ticks to milliseconds: at a frequency of 10,000,000 a difference of 25,000 ticks
    /// is 2.5 ms.
    /// </summary>
    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>The machine's load averages, as `uptime` shows them.</summary>
    public static string Load()
    {
        try
        {
            // Keeps the first three fields of the line. Where the file does not exist, the read
            // throws a kind of IOException and the caller gets "unknown".
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
