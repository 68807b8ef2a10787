/*
 * Times an in-house exact-cover solver and CP-SAT on the same boards, one board at a time, and
 * checks that both arrive at the same number of solutions. Main parses the switches into
 * BenchOptions, gathers Instance records from the level catalogue, the pentomino rectangles and
 * seeded random boards, and runs Measure on each. Measure builds the solver once per call, solves
 * twice with it and then hands the same object to SolveSat, which reads the items and options back
 * out of it, so both engines work on one problem. The timings and counts land in a Row, and Report
 * turns the rows into group medians, detail lines and ratios. Counts are capped at two, with -1
 * for unknown, and that coding drives both the agreement check and the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using Google.OrTools.Sat;
using Polyfit.Levels;
using Polyfit.Levels.Catalogue;
using Polyfit.Levels.Generation;
using Polyfit.Levels.Solving;
using static Polyfit.Board.LevelData;

namespace Polyfit.Bench.Solver;

/// <summary>
/// Our level solver (bitboards, or dancing links) against OR-Tools CP-SAT on the same exact-cover problems, side by side:
/// find a solution, then prove there is no second one (or find it).
/// </summary>
internal static class Program
{
    /// <summary>
    /// The exit code is 0 when the counts agree on every instance, 1 when some row disagrees and 2
    /// when the arguments were rejected. The marks printed by PentominoCounts do not affect it.
    /// </summary>
    private static int Main(string[] args)
    {
        var options = BenchOptions.Parse(args);
        if (options == null)
        {
            Console.WriteLine("""
                Polyfit.Bench.Solver: our solver (bitboards, or dancing links) against CP-SAT
                  --levels DIR     catalogue folder (default: the repository's assets/levels)
                  --sample N       every N-th shipped level (default 1: all of them)
                  --timeout S      seconds per solve before it counts as a timeout (default 10)
                  --stress N       also N generated 12 x 12 boards of about 24 pieces of 5 to 7 cells (default 0)
                  --size N         side of the stress boards (default 12; 8 gives boards of about 10 pieces)
                  --pieces A-B     piece sizes of the stress boards (default 5-7)
                  --seed S         seed of the first stress board; board i has seed S + i (default 1000)
                  --dump DIR       also write the stress boards as level files to DIR (for polyfit-levels solve)
                  --links          our solver on dancing links in place of bitboards
                  --no-lookahead   dancing links without the placement lookahead
                  --threads N      threads of a large board's split search (default 0: up to 8; 1: one search)
                  --no-dead-cells  bitboards without the dead-cell check after each placement
                  --fewest         bitboards branch on the cell or piece with the fewest live placements
                  --no-memo        without the memo of known states
                  --no-symmetry    without counting by classes of symmetric placements
                  --portfolio      race the eight sweeps of a large board on threads
                  --no-regions     without the region check before the search
                  --no-pentominoes skip the pentomino rectangles
                  --no-levels      skip the shipped levels
                  --no-sat         our solver only (no CP-SAT runs)
                """);
            return 2;
        }

        var instances = new List<Instance>();
        if (options.Levels)
        {
            // AddRange runs the iterator to its end here, so catalogue and level files are read
            // before anything is timed.
            instances.AddRange(ShippedLevels(options));
        }

        if (options.Pentominoes)
        {
            foreach ((var w, var h) in new[] { (20, 3), (15, 4), (12, 5), (10, 6) })
            {
                // The lambda captures this iteration's own w and h, so each instance still builds
                // its own rectangle when Measure calls it later.
                instances.Add(new Instance("pentominoes", $"{w}x{h}", () => Polyominoes.PentominoRectangle(w, h).Build()));
            }
        }

        instances.AddRange(StressBoards(options.Stress, options.Size, options.Pieces, options.Seed, options.Dump));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0} instances; timeout {1} s per solve; {2} logical processors; OR-Tools {3}",
            instances.Count, options.Timeout, Environment.ProcessorCount, typeof(CpSolver).Assembly.GetName().Version));

        // One solve of each engine before timing: the native library, JIT and caches warm up here.
        var warm = Stopwatch.StartNew();
        // The returned row is dropped, so these solves never reach the report. The first instance
        // is measured again in the loop below, with a newly built solver.
        Measure(instances[0], options, 1, cold: true);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "warm-up (first solves in the process, not counted): {0:0} ms", warm.Elapsed.TotalMilliseconds));

        var rows = new List<Row>();
        foreach (var instance in instances)
        {
            // Instances run strictly one after another, so a solve that uses many threads does not
            // compete with another measurement.
            rows.Add(Measure(instance, options, Environment.ProcessorCount, cold: false));
        }

        Report(rows, options.Sat);
        if (options.Pentominoes)
        {
            PentominoCounts();
        }

        // With --no-sat the two SAT counts stay at -1, which leaves one known count per row, so
        // this is then true for all rows.
        var agree = rows.All(r => r.Agree);
        Console.WriteLine(agree ? "solution counts agree on every instance" : "SOLUTION COUNTS DISAGREE (see the rows marked !)");
        return agree ? 0 : 1;
    }

    /// <summary>
    /// Yields every Sample-th level of the catalogue as an instance grouped by its pack. The file
    /// is read here but parsed inside the Build delegate, so DlxBuild includes parsing and puzzle
    /// construction and leaves out the disk read.
    /// </summary>
    private static IEnumerable<Instance> ShippedLevels(BenchOptions options)
    {
        // An explicit --levels folder wins; otherwise the folder is searched for from the current
        // directory, and the run stops with an exception if that finds nothing.
        var folder = options.LevelsFolder ?? CatalogueFile.FindLevelsFolder(Directory.GetCurrentDirectory())
            ?? throw new InvalidOperationException("no assets/levels/catalogue.json above the current folder; pass --levels");
        var errors = new List<string>();
        var catalogue = CatalogueReader.Read(File.ReadAllText(Path.Combine(folder, CatalogueFile.FileName)), folder, errors);
        var n = 0;
        foreach (var pack in catalogue.Packs)
        {
            foreach (var file in pack.Levels)
            {
                // The counter runs on across packs instead of restarting in each. With --sample 3
                // and packs of 4 and 5 levels, positions 0, 3, 6 are taken: the first and fourth
                // of the first pack and the third of the second.
                if (n++ % options.Sample != 0)
                {
                    continue;
                }

                var text = File.ReadAllText(Path.Combine(folder, file));
                yield return new Instance(pack.Id, Path.GetFileNameWithoutExtension(file), () => new LevelPuzzle(LevelData.FromText(text)).Solver);
            }
        }
    }

    /// <summary>
    /// Cuts a full rectangle into pieces at random and turns the cut into level text, so each board
    /// has at least the solution it was cut from. Boards are reproducible: board i depends on
    /// firstSeed + i, the size and the piece range, and on no global random state.
    /// </summary>
    private static IEnumerable<Instance> StressBoards(int count, int size, (int Min, int Max) pieces, int firstSeed, string? dump)
    {
        for (var i = 0; i < count; i++)
        {
            var seed = firstSeed + i;
            var settings = new GeneratorSettings { Width = size, Height = size, MinPiece = pieces.Min, MaxPiece = pieces.Max, NodeBudget = 1 };
            var random = new SeededRandom((ulong)seed);
            var cells = Outlines.Make(GridKind.Square, size, size, OutlineKind.Rectangle, 0, 0, random);
            var graph = new CellGraph(GridKind.Square, cells);
            var pieceOf = new int[graph.Count];
            // -1 marks a cell that belongs to no piece yet; the array must start out this way
            // because 0 is a usable piece number.
            Array.Fill(pieceOf, -1);
            var next = 0;
            // An attempt can fail, so the cut is repeated until one succeeds. The same random
            // source is passed on each time, which keeps the final board a function of the seed.
            while (!Partitioner.TryCut(graph, pieceOf, settings.MinPiece, settings.MaxPiece, random, ref next))
            {
            }

            var text = LevelGenerator.WriteCut(graph, pieceOf, settings);
            if (dump != null)
            {
                Directory.CreateDirectory(dump);
                // Boards of the default side 12 get the short name, as in seed-1000.txt, and
                // others carry their size, as in seed-1000-8x8.txt. The piece range is not in the
                // name, so a dump with other --pieces into the same folder overwrites files of
                // equal seed and size.
                File.WriteAllText(Path.Combine(dump, size == 12 ? $"seed-{seed}.txt" : $"seed-{seed}-{size}x{size}.txt"), text);
            }

            yield return new Instance($"stress-{size}x{size}", $"seed-{seed}", () => new LevelPuzzle(LevelData.FromText(text)).Solver);
        }
    }

    /// <summary>
    /// Fills one Row for an instance. With cold set, CP-SAT runs only once, with one worker, and
    /// allWorkers is ignored; that is enough to load the native library during warm-up.
    /// </summary>
    private static Row Measure(Instance instance, BenchOptions options, int allWorkers, bool cold)
    {
        var row = new Row(instance);
        var timeout = options.Timeout;

        // Ours: building the problem, then limit 1 (find) and limit 2 (find, then prove or find a second).
        var watch = Stopwatch.StartNew();
        // The one solver built here serves both of our solves and is also the source of the CP-SAT
        // model, so its build time is counted once.
        var dlx = instance.Build();
        row.DlxBuild = Ms(watch);
        // Each solve gets its own token source because the countdown starts at construction; a
        // shared one would leave the second solve only what the first had not used.
        using (var cts = new CancellationTokenSource(TimeSpan.FromSeconds(timeout)))
        {
            watch.Restart();
            var find = dlx.Solve(options.Solve with { SolutionLimit = 1, Cancellation = cts.Token });
            row.DlxFind = Ms(watch);
            row.DlxFindTimeout = find.Status == SolveStatus.Cancelled;
            row.DlxNodes = find.Nodes;
        }

        using (var cts = new CancellationTokenSource(TimeSpan.FromSeconds(timeout)))
        {
            watch.Restart();
            // This is a separate Solve call with limit 2, not a continuation of the one above, so
            // DlxBoth already covers finding and proving. Do not add DlxFind to it; the SAT
            // figures, in contrast, need Find + Prove. Solutions are not kept since only their
            // number matters.
            var two = dlx.Solve(options.Solve with { SolutionLimit = 2, KeepSolutions = 0, Cancellation = cts.Token });
            row.DlxBoth = Ms(watch);
            row.DlxBothTimeout = two.Status == SolveStatus.Cancelled;
            // A cancelled run may have seen one solution without settling whether there is a
            // second, so its count is recorded as unknown rather than as what it reached.
            row.DlxCount = row.DlxBothTimeout ? -1 : (int)two.SolutionCount;
            row.DlxProveNodes = two.Nodes;

        }

        if (!options.Sat)
        {
            return row;
        }

        // CP-SAT with one worker and with all of them.
        row.Sat1 = SolveSat(dlx, timeout, 1);
        // Warm-up reuses the one-worker result in place of a second CP-SAT run.
        row.SatAll = cold ? row.Sat1 : SolveSat(dlx, timeout, allWorkers);
        return row;
    }

    /// <summary>One boolean per option; each item covered as many times as its multiplicity.</summary>
    private static SatRun SolveSat(Levels.Solving.Solver problem, double timeout, int workers)
    {
        var run = new SatRun();
        var watch = Stopwatch.StartNew();
        var model = new CpModel();
        var x = new BoolVar[problem.OptionCount];
        // Inverts the problem: the solver lists the items of each option, while the constraints
        // need the options of each item. If option 4 covers items 1 and 7, x[4] is added to lists
        // 1 and 7.
        var byItem = new List<BoolVar>[problem.ItemCount];
        for (var i = 0; i < byItem.Length; i++)
        {
            byItem[i] = [];
        }

        for (var o = 0; o < x.Length; o++)
        {
            x[o] = model.NewBoolVar(string.Empty);
            foreach (var item in problem.ItemsOf(o))
            {
                byItem[item].Add(x[o]);
            }
        }

        for (var i = 0; i < byItem.Length; i++)
        {
            var times = problem.MultiplicityOf(i);
            // Multiplicity 1 is the common exact-cover case and has a dedicated constraint in
            // CP-SAT. Other items need a linear sum: with multiplicity 3, exactly three of the
            // options covering the item must be chosen.
            if (times == 1)
            {
                model.AddExactlyOne(byItem[i]);
            }
            else
            {
                model.Add(LinearExpr.Sum(byItem[i]) == times);
            }
        }

        run.Build = Ms(watch);
        var solver = new CpSolver
        {
            StringParameters = string.Format(CultureInfo.InvariantCulture, "num_workers:{0},max_time_in_seconds:{1}", workers, timeout),
        };

        watch.Restart();
        var first = solver.Solve(model);
        run.Find = Ms(watch);
        // Unknown means that the search stopped at its time limit without an answer, so neither a
        // solution nor its absence is known, and no second solve is tried.
        if (first == CpSolverStatus.Unknown)
        {
            run.FindTimeout = true;
            run.Count = -1;
            return run;
        }

        // The model was decided and has no solution. Find holds the time that took, and Prove
        // stays 0 because there is nothing to exclude.
        if (first is not (CpSolverStatus.Feasible or CpSolverStatus.Optimal))
        {
            run.Count = 0;
            return run;
        }

        // Exclude the solution found and solve again: infeasible proves it unique.
        var chosen = x.Where(v => solver.BooleanValue(v)).ToList();
        // If 12 options were chosen, at most 11 of them may now be chosen together. That removes
        // just the solution found: its options already fill every item to its multiplicity, so no
        // other solution can contain them all. The ToList above matters, because it reads the
        // values before the solver object is used again.
        model.Add(LinearExpr.Sum(chosen) <= chosen.Count - 1);
        // Restarted after the constraint is added, so Prove measures solving alone.
        watch.Restart();
        var second = solver.Solve(model);
        run.Prove = Ms(watch);
        run.ProveTimeout = second == CpSolverStatus.Unknown;
        // Maps the second solve to the shared coding: timeout gives -1, infeasible gives 1 because
        // the first solution was the only one, and otherwise a second solution exists and the
        // count is 2, meaning two or more.
        run.Count = run.ProveTimeout ? -1 : second == CpSolverStatus.Infeasible ? 1 : 2;
        return run;
    }

    /// <summary>
    /// Prints three blocks: a table of medians per group, detail lines for selected rows, and the
    /// totals with the CP-SAT to ours ratios. Without SAT the last block shrinks to our total time
    /// and timeouts.
    /// </summary>
    private static void Report(List<Row> rows, bool sat)
    {
        Console.WriteLine();
        Console.WriteLine("Per group, medians in ms (worst case in brackets); timeouts counted apart. find = first solution;");
        Console.WriteLine("find+prove = first solution and the proof that there is no second (or the second solution).");
        Console.WriteLine();
        // The column widths here repeat those of the row format below, so change both together.
        Console.WriteLine($"{"group",-16} {"n",4} | {"ours build",14} {"ours find",16} {"ours find+prove",16} | {"SAT build",14} {"SAT1 find",16} {"SAT1 find+prove",17} {"SATall find+prove",18} | {"T/O ours,1,all",13}");
        // Groups come out in the order their first row was measured. Timed-out runs stay in these
        // medians with the time they had used, which is why the last column counts them.
        foreach (var group in rows.GroupBy(r => r.Instance.Group))
        {
            List<Row> g = [.. group];
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0,-16} {1,4} | {2,14} {3,16} {4,16} | {5,14} {6,16} {7,17} {8,18} | {9,13}",
                group.Key, g.Count,
                Stat(g.Select(r => r.DlxBuild)), Stat(g.Select(r => r.DlxFind)), Stat(g.Select(r => r.DlxBoth)),
                Stat(g.Select(r => r.Sat1.Build)), Stat(g.Select(r => r.Sat1.Find)), Stat(g.Select(r => r.Sat1.Find + r.Sat1.Prove)),
                Stat(g.Select(r => r.SatAll.Find + r.SatAll.Prove)),
                $"{g.Count(r => r.DlxBothTimeout)},{g.Count(r => r.Sat1.AnyTimeout)},{g.Count(r => r.SatAll.AnyTimeout)}"));
        }

        Console.WriteLine();
        // Pentomino, stress and disagreeing rows are listed in full, while shipped levels appear
        // only through Slowest. A row can qualify more than once; Distinct compares Row objects by
        // reference, so it is still printed once.
        foreach (var r in rows.Where(r => r.Instance.Group is "pentominoes" || r.Instance.Group.StartsWith("stress-", StringComparison.Ordinal) || !r.Agree).Concat(Slowest(rows)).Distinct())
        {
            if (!sat)
            {
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    " {0,-16} {1,-10} ours find {2,9:0.0} ms ({3} nodes), find+prove {4,9:0.0} ms ({5} nodes) -> {6}",
                    r.Instance.Group, r.Instance.Name, r.DlxFind, r.DlxNodes, r.DlxBoth, r.DlxProveNodes, Count(r.DlxCount)));
                continue;
            }

            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0}{1,-16} {2,-10} ours find {3,9:0.0} ms ({4} nodes), find+prove {5,9:0.0} ms ({6} nodes) -> {7} | SAT1 {8,9:0.0} + {9,9:0.0} ms -> {10} | SATall {11,9:0.0} + {12,9:0.0} ms -> {13}",
                r.Agree ? " " : "!", r.Instance.Group, r.Instance.Name, r.DlxFind, r.DlxNodes, r.DlxBoth, r.DlxProveNodes, Count(r.DlxCount),
                r.Sat1.Find, r.Sat1.Prove, Count(r.Sat1.Count), r.SatAll.Find, r.SatAll.Prove, Count(r.SatAll.Count)));
        }

        if (!sat)
        {
            Console.WriteLine();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "ours: total time {0:0} ms, {1} find+prove timeouts",
                rows.Sum(r => r.DlxBuild + r.DlxFind + r.DlxBoth), rows.Count(r => r.DlxBothTimeout)));
            return;
        }

        // Ratios over the instances where every engine finished.
        List<Row> done = [.. rows.Where(r => !r.DlxBothTimeout && !r.Sat1.AnyTimeout && !r.SatAll.AnyTimeout)];
        // Model building is added on both sides, since CP-SAT has to set up its own model before
        // it can search. If no instance was finished by every engine, the medians are NaN and the
        // ratios print as NaN.
        var dlxFind = Median(done.Select(r => r.DlxBuild + r.DlxFind));
        // Only the build time is added, because DlxBoth contains the first solution; the SAT lines
        // below sum Find and Prove instead.
        var dlxBoth = Median(done.Select(r => r.DlxBuild + r.DlxBoth));
        var sat1Find = Median(done.Select(r => r.Sat1.Build + r.Sat1.Find));
        var sat1Both = Median(done.Select(r => r.Sat1.Build + r.Sat1.Find + r.Sat1.Prove));
        var satAllBoth = Median(done.Select(r => r.SatAll.Build + r.SatAll.Find + r.SatAll.Prove));
        Console.WriteLine();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "Ratio (CP-SAT / ours, medians incl. model building, {0} instances where all finished):", done.Count));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  find:        SAT 1 worker {0:0.00} ms / ours {1:0.00} ms = {2:0.0}x", sat1Find, dlxFind, sat1Find / dlxFind));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  find+prove:  SAT 1 worker {0:0.00} ms / ours {1:0.00} ms = {2:0.0}x", sat1Both, dlxBoth, sat1Both / dlxBoth));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  find+prove:  SAT all workers {0:0.00} ms / ours {1:0.00} ms = {2:0.0}x", satAllBoth, dlxBoth, satAllBoth / dlxBoth));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  total time:  ours {0:0} ms, SAT 1 worker {1:0} ms, SAT all workers {2:0} ms (timeouts counted at the limit)",
            rows.Sum(r => r.DlxBuild + r.DlxFind + r.DlxBoth), rows.Sum(r => r.Sat1.Build + r.Sat1.Find + r.Sat1.Prove),
            rows.Sum(r => r.SatAll.Build + r.SatAll.Find + r.SatAll.Prove)));
    }

    // Counting every raw tiling of the pentomino rectangles (none left out: symmetry, where on, only groups
    // placements of one piece and counts each class by its size), under each solver setting.
    private static void PentominoCounts()
    {
        (string Name, SolveOptions Options)[] settings =
        [
            ("bitboard", new SolveOptions()),
            ("bitboard, no sym", new SolveOptions { Symmetry = false }),
            ("bitboard, no memo", new SolveOptions { Memo = false }),
            ("bitboard, fewest", new SolveOptions { FewestPlacements = true, Symmetry = false }),
            ("links", new SolveOptions { Bitboard = false }),
            ("links, no look", new SolveOptions { Bitboard = false, Lookahead = false }),
            ("links, no memo", new SolveOptions { Bitboard = false, Memo = false }),
        ];
        Console.WriteLine();
        Console.WriteLine("Pentomino rectangles, every raw tiling counted (ms, nodes):");
        // These labels must stay in the same order as the board sizes in the loop below, which
        // fills the columns by position.
        Console.WriteLine($"{"setting",-18}" + string.Concat(new[] { "20x3", "15x4", "12x5", "10x6" }.Select(r => $" | {r,24}")));
        foreach ((var name, var solve) in settings)
        {
            var line = new System.Text.StringBuilder($"{name,-18}");
            // The third value is the number of tilings that differ by more than a rotation or
            // reflection of the whole rectangle.
            foreach ((var w, var h, var distinct) in new[] { (20, 3, 2L), (15, 4, 368L), (12, 5, 1010L), (10, 6, 2339L) })
            {
                // A new solver is built for each setting and board, outside the timed part, so no
                // setting can profit from a solver that another one has already used.
                var solver = Polyominoes.PentominoRectangle(w, h).Build();
                var watch = Stopwatch.StartNew();
                // The limit is lifted so that the search runs to the end. No cancellation token is
                // set and the settings come from the table above, so neither --timeout nor the
                // solver switches from the command line apply here.
                var all = solver.Solve(solve with { SolutionLimit = long.MaxValue, KeepSolutions = 0 });
                var ms = Ms(watch);
                // A non-square rectangle maps onto itself in four ways: unchanged, turned by 180
                // degrees and mirrored along either axis. Raw counting sees each distinct tiling
                // once per way, so 10x6 must give 2339 * 4 = 9356 and 20x3 must give 2 * 4 = 8.
                // Any other count is marked with !.
                var mark = all.SolutionCount == distinct * 4 ? " " : "!";
                line.Append(string.Format(CultureInfo.InvariantCulture, " | {0}{1,5} {2,8:0.0} ms {3,8}", mark, all.SolutionCount, ms, all.Nodes));
            }

            Console.WriteLine(line.ToString());
        }
    }

    /// <summary>
    /// Picks up to three shipped levels by our find+prove time and up to three by that of CP-SAT
    /// with one worker. The two picks can overlap; the caller removes the repeats.
    /// </summary>
    private static IEnumerable<Row> Slowest(List<Row> rows) =>
        rows.Where(r => !(r.Instance.Group is "pentominoes" || r.Instance.Group.StartsWith("stress-", StringComparison.Ordinal))).OrderByDescending(r => r.DlxBoth).Take(3)
            .Concat(rows.Where(r => !(r.Instance.Group is "pentominoes" || r.Instance.Group.StartsWith("stress-", StringComparison.Ordinal))).OrderByDescending(r => r.Sat1.Find + r.Sat1.Prove).Take(3));

    /// <summary>
    /// Prints the shared coding: -1 becomes timeout, 0 and 1 print as they are, and 2 or more
    /// prints as 2+ because the search stopped counting there.
    /// </summary>
    private static string Count(int count) => count < 0 ? "timeout" : count >= 2 ? "2+" : count.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Needs at least one value, because Max throws on an empty array; the callers pass the rows of
    /// a group, and GroupBy yields no empty groups.
    /// </summary>
    private static string Stat(IEnumerable<double> values)
    {
        double[] v = [.. values];
        return string.Format(CultureInfo.InvariantCulture, "{0:0.00} [{1:0.0}]", Median(v), v.Max());
    }

    private static double Median(IEnumerable<double> values)
    {
        double[] v = [.. values.Order()];
        // An odd count takes the middle value and an even count the mean of the middle two: 1, 2,
        // 9 gives 2, and 1, 2, 4, 10 gives (2 + 4) / 2 = 3. An empty input gives NaN instead of an
        // exception.
        return v.Length == 0 ? double.NaN : v.Length % 2 == 1 ? v[v.Length / 2] : (v[(v.Length / 2) - 1] + v[v.Length / 2]) / 2;
    }

    private static double Ms(Stopwatch watch) => watch.Elapsed.TotalMilliseconds;

    /// <summary>
    /// Build is a delegate so that constructing the solver happens inside Measure, under its
    /// stopwatch, and every call yields a new solver.
    /// </summary>
    private sealed record Instance(string Group, string Name, Func<Levels.Solving.Solver> Build);

    /// <summary>
    /// Result of one CP-SAT run, times in milliseconds. Values that a run does not reach keep their
    /// defaults, so Prove is 0 when the first solve timed out or found the model infeasible.
    /// </summary>
    private sealed class SatRun
    {
        public double Build { get; set; }

        public double Find { get; set; }

        public double Prove { get; set; }

        public bool FindTimeout { get; set; }

        public bool ProveTimeout { get; set; }

        public bool AnyTimeout => FindTimeout || ProveTimeout;

        /// <summary>0, 1, 2 (two or more) or -1 (unknown: timeout, or not run).</summary>
        public int Count { get; set; } = -1;
    }

    private sealed class Row(Instance instance)
    {
        public Instance Instance { get; } = instance;

        public double DlxBuild { get; set; }

        public double DlxFind { get; set; }

        /// <summary>
        /// Time of the whole limit-2 solve, first solution included.
        /// </summary>
        public double DlxBoth { get; set; }

        public bool DlxFindTimeout { get; set; }

        public bool DlxBothTimeout { get; set; }

        public long DlxNodes { get; set; }

        public long DlxProveNodes { get; set; }

        /// <summary>
        /// Uses the coding of SatRun.Count, but starts at 0, which reads as no solution; Measure
        /// has to set it before Agree is meaningful.
        /// </summary>
        public int DlxCount { get; set; }

        /// <summary>
        /// Starts as an empty run instead of null, so Report and Agree can read it when SAT is
        /// switched off; its count of -1 keeps it out of the comparison.
        /// </summary>
        public SatRun Sat1 { get; set; } = new();

        public SatRun SatAll { get; set; } = new();

        /// <summary>Every engine that finished reports the same count (0, 1 or at least 2).</summary>
        public bool Agree => new[] { DlxCount, Sat1.Count, SatAll.Count }.Where(c => c >= 0).Distinct().Count() <= 1;
    }

    private sealed class BenchOptions
    {
        public string? LevelsFolder { get; private set; }

        public int Sample { get; private set; } = 1;

        public double Timeout { get; private set; } = 10;

        public int Stress { get; private set; }

        public int Seed { get; private set; } = 1000;

        public int Size { get; private set; } = 12;

        public (int Min, int Max) Pieces { get; private set; } = (5, 7);

        public string? Dump { get; private set; }

        /// <summary>Switches of our solver's runs (limits and cancellation are set per run).</summary>
        public SolveOptions Solve { get; private set; } = new();

        public bool Pentominoes { get; private set; } = true;

        public bool Levels { get; private set; } = true;

        public bool Sat { get; private set; } = true;

        /// <summary>
        /// Returns null for an unknown switch and equally for a missing or out-of-range value: the
        /// when guard fails, the case is passed over and default is reached. Main then prints the
        /// usage. A repeated switch overrides the earlier one.
        /// </summary>
        public static BenchOptions? Parse(string[] args)
        {
            var o = new BenchOptions();
            for (var i = 0; i < args.Length; i++)
            {
                // Null after the last argument, which makes the TryParse and null guards below
                // fail. A case that uses the value also advances i, so that the value is not read
                // as a switch itself.
                var next = i + 1 < args.Length ? args[i + 1] : null;
                switch (args[i])
                {
                    case "--levels" when next != null:
                        o.LevelsFolder = next;
                        i++;
                        break;
                    case "--sample" when int.TryParse(next, CultureInfo.InvariantCulture, out var sample) && sample >= 1:
                        o.Sample = sample;
                        i++;
                        break;
                    case "--timeout" when double.TryParse(next, CultureInfo.InvariantCulture, out var timeout) && timeout > 0:
                        o.Timeout = timeout;
                        i++;
                        break;
                    case "--stress" when int.TryParse(next, CultureInfo.InvariantCulture, out var stress) && stress >= 0:
                        o.Stress = stress;
                        i++;
                        break;
                    case "--size" when int.TryParse(next, CultureInfo.InvariantCulture, out var size) && size is >= 3 and <= 13:
                        o.Size = size;
                        i++;
                        break;
                    // The text must split into exactly two numbers: 5-7 gives (5, 7), while 5,
                    // 5-6-7 and 7-5 are rejected.
                    case "--pieces" when next?.Split('-') is [var min, var max] && int.TryParse(min, CultureInfo.InvariantCulture, out var low)
                        && int.TryParse(max, CultureInfo.InvariantCulture, out var high) && low >= 1 && high >= low:
                        o.Pieces = (low, high);
                        i++;
                        break;
                    case "--seed" when int.TryParse(next, CultureInfo.InvariantCulture, out var seed) && seed >= 0:
                        o.Seed = seed;
                        i++;
                        break;
                    case "--dump" when next != null:
                        o.Dump = next;
                        i++;
                        break;
                    case "--threads" when int.TryParse(next, CultureInfo.InvariantCulture, out var threads) && threads >= 0:
                        // The with expression copies the options set so far and changes one
                        // property, so solver switches add up in whatever order they are given.
                        o.Solve = o.Solve with { Threads = threads };
                        i++;
                        break;
                    case "--no-dead-cells":
                        o.Solve = o.Solve with { DeadCells = false };
                        break;
                    case "--fewest":
                        o.Solve = o.Solve with { FewestPlacements = true };
                        break;
                    case "--links":
                        o.Solve = o.Solve with { Bitboard = false };
                        break;
                    case "--no-lookahead":
                        o.Solve = o.Solve with { Lookahead = false };
                        break;
                    case "--no-memo":
                        o.Solve = o.Solve with { Memo = false };
                        break;
                    case "--portfolio":
                        o.Solve = o.Solve with { Portfolio = true };
                        break;
                    case "--no-symmetry":
                        o.Solve = o.Solve with { Symmetry = false };
                        break;
                    case "--no-regions":
                        o.Solve = o.Solve with { RegionPruning = false };
                        break;
                    case "--no-pentominoes":
                        o.Pentominoes = false;
                        break;
                    case "--no-levels":
                        o.Levels = false;
                        break;
                    case "--no-sat":
                        o.Sat = false;
                        break;
                    default:
                        return null;
                }
            }

            return o;
        }
    }
}
