using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Polyfit.App.Scenes;
using Polyfit.Engine.Core;
using Polyfit.Engine.Hosts;
using Polyfit.Game.Board;
using Polyfit.Game.Flow;

namespace Polyfit.Bench.Frame;

/// <summary>
/// Marks the stages of each frame: the last late update (a component added after the scene, so it runs last),
/// the end of layout (the UI's layout stage) and the end of the draw list (an end-of-frame wait, which resumes
/// right after the draw list is built). None of it allocates.
/// </summary>
internal sealed class FrameProbe : Component
{
    public long LateUpdateEnd;
    public long LayoutEnd;
    public long DrawListEnd;

    protected override void Start() => StartRoutine(AtEndOfFrames());

    protected override void LateUpdate() => LateUpdateEnd = Stopwatch.GetTimestamp();

    public void OnLayout() => LayoutEnd = Stopwatch.GetTimestamp();

    private IEnumerator AtEndOfFrames()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            DrawListEnd = Stopwatch.GetTimestamp();
        }
    }
}

internal static class HeadlessBench
{
    public static int Run(Options options)
    {
        var data = Path.Combine(Path.GetTempPath(), "polyfit-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new HeadlessOptions { DataPath = data, ScreenSize = options.Size });
            var parts = MainScene.Build(new MainSceneOptions { CataloguePath = options.CataloguePath, ConfigureGame = g => g.freeHints = true });
            var probe = new SceneObject("frame_probe").AddComponent<FrameProbe>();
            host.Runtime.Ui.LayoutStage += probe.OnLayout;
            host.Step();
            WaitForMusic(host, parts);

            var levels = BenchLevels.Largest(parts.Game.BundleInfos);
            if (levels.Count == 0)
            {
                Console.Error.WriteLine("No levels in " + options.CataloguePath);
                return 1;
            }

            Console.WriteLine();
            Console.WriteLine("Headless host, engine CPU time per frame while a piece is dragged");
            Console.WriteLine("kind              level                                            update                 layout                 draw list              total                  bytes/frame  frames allocating        traversal rebuilt");
            var allocationFree = true;
            foreach ((var kind, var pack, var level) in levels)
            {
                allocationFree &= Measure(options, host, parts, probe, kind, pack, level);
            }

            Console.WriteLine();
            Console.WriteLine(allocationFree ? "Steady state: 0 bytes allocated per frame." : "Steady state: some frames allocated (see above).");

            // The other steady screens: the popup after a gift level (rays turning, confetti) and home (drifting shapes).
            (var giftKind, var giftPack, var giftLevel) = levels[^1];
            parts.Game.numLevelsForGift = giftLevel.LevelIndex + 1;
            parts.Game.StartLevel(giftPack, giftLevel);
            host.Advance(1f);

            // The level was played above: its drag ended with a drop that can leave the piece on the board away
            // from its place, over another piece's (the game then rightly refuses that piece). The board is
            // cleared first, as the player's reset does, and then every piece goes to its place.
            parts.Game.ResetActiveLevel();
            foreach (var shape in giftLevel.Shapes)
            {
                parts.Game.SetShapePlaced(shape, shape.Anchor);
            }

            if (!parts.Game.IsActiveLevelCompleted)
            {
                Console.Error.WriteLine("The gift level did not complete: the popup figures are not those of the popup");
            }

            Idle(options, host, parts, $"popup after {giftKind} with the gift sequence", warmup: 90);
            parts.LevelComplete.Hide(true);
            parts.Screens.Home();
            host.Advance(1f);
            Idle(options, host, parts, "home screen", warmup: options.Warmup);
            return 0;
        }
        finally
        {
            try
            {
                if (Directory.Exists(data))
                {
                    Directory.Delete(data, true);
                }
            }
            catch (IOException e)
            {
                // A worker may still be writing a music render there; the figures stand.
                Console.Error.WriteLine("Could not remove " + data + ": " + e.Message);
            }
        }
    }

    // The tracks are rendered in real time while the bench runs game time far faster; the game plays music once
    // they are ready.
    private static void WaitForMusic(HeadlessHost host, MainSceneParts parts)
    {
        var waited = BenchMusic.WaitForTracks(parts, () =>
        {
            host.Step();
            return true;
        });
        host.Advance(1f);
        var playing = parts.Music?.Source?.IsPlaying == true;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Music tracks ready after {waited.TotalSeconds:0.0} s; music {(playing ? "playing" : "not playing")}"));
    }

    // Tiered compilation promotes the hot code on a background thread some time after it got hot: under a heavy
    // load a warm-up counted in frames alone ended before it for the first level (squares measured 0.14 ms after
    // 1,500 frames against 0.09 ms after 5,000, same minute, load 12). So the warm-up also lasts this long.
    private static readonly TimeSpan MinimumWarmup = TimeSpan.FromSeconds(2);

    private static bool Measure(Options options, HeadlessHost host, MainSceneParts parts, FrameProbe probe, string kind, PackInfo pack, LevelData level)
    {
        parts.Game.StartLevel(pack, level);

        // A hint pulses on the board meanwhile, as it does once the player asked for one.
        parts.GameScreen.OnHintClicked();
        host.Advance(1.5f);
        var drag = DragScript.For(parts.Board);
        var update = new Samples(options.Frames);
        var layout = new Samples(options.Frames);
        var draw = new Samples(options.Frames);
        var total = new Samples(options.Frames);
        var bytes = new Samples(options.Frames);
        var plans = 0;
        var trackChanges = 0;
        long trackChangeBytes = 0;
        var warming = Stopwatch.StartNew();
        var warmupFrames = 0;
        for (var measured = 0; measured < options.Frames;)
        {
            host.Input.SetPointer(DragScript.PointerId, drag.Next(), true);
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var builds = host.Runtime.Ui.PlanBuilds;
            var track = BenchMusic.Track(parts);
            var start = Stopwatch.GetTimestamp();
            host.Step();
            var end = Stopwatch.GetTimestamp();
            var after = GC.GetAllocatedBytesForCurrentThread();
            if (options.Warmup > 0 && (warmupFrames < options.Warmup || warming.Elapsed < MinimumWarmup))
            {
                warmupFrames++;
                continue;
            }

            measured++;

            plans += host.Runtime.Ui.PlanBuilds - builds;

            update.Add(Ms(start, probe.LateUpdateEnd));
            layout.Add(Ms(probe.LateUpdateEnd, probe.LayoutEnd));
            draw.Add(Ms(probe.LayoutEnd, probe.DrawListEnd));
            total.Add(Ms(start, end));
            if (!ReferenceEquals(track, BenchMusic.Track(parts)))
            {
                trackChanges++;
                trackChangeBytes += after - allocated;
                bytes.Add(0);
            }
            else
            {
                bytes.Add(after - allocated);
            }
        }

        if (parts.Board.ActiveShapeObject == null)
        {
            Console.Error.WriteLine($"{kind}: no piece was being dragged; the figures are not those of a drag");
        }

        host.Input.SetPointer(DragScript.PointerId, drag.Next(), false);
        host.Step();
        host.Input.RemovePointer(DragScript.PointerId);
        host.Step();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{kind,-17} {BenchLevels.Describe(level),-48} {update.Ms,-22} {layout.Ms,-22} {draw.Ms,-22} {total.Ms,-22} {bytes.Mean,11:0.0}  {bytes.CountAbove(0)} of {options.Frames} (max {bytes.Max:0} B)  {plans}{BenchMusic.Note(trackChanges, trackChangeBytes)}"));
        return bytes.CountAbove(0) == 0;
    }

    private static void Idle(Options options, HeadlessHost host, MainSceneParts parts, string what, int warmup)
    {
        host.RunFrames(warmup);
        var total = new Samples(options.Frames);
        var bytes = new Samples(options.Frames);
        var trackChanges = 0;
        long trackChangeBytes = 0;
        for (var i = 0; i < options.Frames; i++)
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var track = BenchMusic.Track(parts);
            var start = Stopwatch.GetTimestamp();
            host.Step();
            total.Add(Ms(start, Stopwatch.GetTimestamp()));
            var frameBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
            if (!ReferenceEquals(track, BenchMusic.Track(parts)))
            {
                trackChanges++;
                trackChangeBytes += frameBytes;
                frameBytes = 0;
            }

            bytes.Add(frameBytes);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: {total.Ms} a frame, {bytes.Mean:0.0} bytes a frame, {bytes.CountAbove(0)} of {options.Frames} frames allocating (max {bytes.Max:0} B){BenchMusic.Note(trackChanges, trackChangeBytes)}"));
    }

    /// <summary>
    /// Converts Stopwatch ticks to milliseconds: at a frequency of 10,000,000, a difference of
    /// 25,000 ticks is 2.5 ms.
    /// </summary>
    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
}
