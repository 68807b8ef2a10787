using System.Diagnostics;
using System.Globalization;
using Polyfit.App.Scenes;
using Polyfit.Engine;
using Polyfit.Engine.Raylib;
using Polyfit.Game.Board;
using Polyfit.Game.Flow;

namespace Polyfit.Bench.Frame;

/// <summary>
/// The same drags in a raylib window, unpaced (no frame-rate wait): per frame the engine's time, the renderer's
/// time handing the draw list to raylib, and the rest of the frame (raylib's end of frame: the GL flush and the
/// buffer swap, plus reading the input), taken as the time between two frames less the other two.
/// </summary>
internal static class WindowBench
{
    private enum Phase { Settle, Warmup, Measure }

    public static int Run(Options options)
    {
        string data = Path.Combine(Path.GetTempPath(), "polyfit-bench-" + Guid.NewGuid().ToString("N"));
        using RaylibHost? host = RaylibHost.TryOpen(new RaylibHostOptions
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

        MainSceneParts parts = MainScene.Build(new MainSceneOptions
        {
            CataloguePath = options.CataloguePath,
            ConfigureGame = g => g.targetFrameRate = 100000,
        });
        List<(string Kind, PackInfo Pack, LevelData Level)> levels = BenchLevels.Largest(parts.Game.BundleInfos);
        if (levels.Count == 0)
        {
            Console.Error.WriteLine("No levels in " + options.CataloguePath);
            return 1;
        }

        Console.WriteLine();
        Console.WriteLine($"Raylib window {host.WindowSize.X}x{host.WindowSize.Y}, per frame while a piece is dragged (unpaced)");
        Console.WriteLine("kind              level                                            engine                 draw list→raylib       end of frame           raylib total           engine/raylib");
        int next = 0;
        Phase phase = Phase.Settle;
        int frames = 0;
        long last = 0;
        DragScript? drag = null;
        Samples engine = null!, render = null!, rest = null!, raylib = null!;
        host.FrameRendered += h =>
        {
            long now = Stopwatch.GetTimestamp();
            double interval = last == 0 ? 0 : (now - last) * 1000.0 / Stopwatch.Frequency;
            last = now;
            frames++;
            switch (phase)
            {
                case Phase.Settle when frames == 1:
                    parts.Game.StartLevel(levels[next].Pack, levels[next].Level);
                    break;
                case Phase.Settle when frames >= 90:
                    drag = DragScript.For(parts.Board);
                    (engine, render, rest, raylib) = (new(options.Frames), new(options.Frames), new(options.Frames), new(options.Frames));
                    phase = Phase.Warmup;
                    frames = 0;
                    break;
                case Phase.Warmup when frames >= options.Warmup:
                    phase = Phase.Measure;
                    frames = 0;
                    break;
                case Phase.Measure:
                    double e = h.EngineMilliseconds, r = h.LastRenderStats.Milliseconds;
                    engine.Add(e);
                    render.Add(r);
                    rest.Add(Math.Max(0, interval - e - r));
                    raylib.Add(Math.Max(0, interval - e));
                    if (frames >= options.Frames)
                    {
                        Report(levels[next].Kind, levels[next].Level, engine, render, rest, raylib, parts.Board);
                        h.Input.SetPointer(DragScript.PointerId, drag!.Next(), false);
                        drag = null;
                        next++;
                        phase = Phase.Settle;
                        frames = 0;
                        if (next >= levels.Count)
                        {
                            h.Quit();
                        }

                        return;
                    }

                    break;
            }

            if (drag != null)
            {
                h.Input.SetPointer(DragScript.PointerId, drag.Next(), true);
            }
            else if (phase == Phase.Settle && frames == 2)
            {
                h.Input.RemovePointer(DragScript.PointerId);
            }
        };
        host.Run();
        if (Directory.Exists(data))
        {
            Directory.Delete(data, true);
        }

        return next >= levels.Count ? 0 : 1;
    }

    private static void Report(string kind, LevelData level, Samples engine, Samples render, Samples rest, Samples raylib, GameArea board)
    {
        if (board.ActiveShapeObject == null)
        {
            Console.Error.WriteLine($"{kind}: no piece was being dragged; the figures are not those of a drag");
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{kind,-17} {BenchLevels.Describe(level),-48} {engine.Ms,-22} {render.Ms,-22} {rest.Ms,-22} {raylib.Ms,-22} {engine.Mean / Math.Max(1e-9, raylib.Mean):0.000}"));
    }
}
