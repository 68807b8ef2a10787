/*
 * Turns a list of bundle plans into level files on disk plus the JSON catalogue that lists them.
 * Generate walks bundles and packs one after another; for each pack, GeneratePack makes the levels
 * in parallel and sorts them by rating, then WritePack replaces the pack's files and returns its
 * catalogue entry. The positions of bundle, pack and level feed the random seeds, so reordering a
 * plan changes the levels it yields. The catalogue file is written last, after the packs it names.
 */
using System.Globalization;
using Polyfit.Levels.Generation;

namespace Polyfit.Levels.Catalogue;

/// <summary>
/// Generates a whole catalogue from its plan: every level seeded by its bundle, pack and position, so the
/// files are the same whatever the machine or the number of threads; each pack ordered by difficulty.
/// </summary>
public static class CatalogueGenerator
{
    /// <summary>Retries with a fresh seed before a level slot is declared impossible.</summary>
    private const int RetriesPerLevel = 40;

    /// <summary>
    /// Generates every pack, writes the level files and catalogue.json into <paramref name="folder"/> and
    /// returns the catalogue. Old level files in the pack folders are replaced.
    /// </summary>
    public static CatalogueFile Generate(string folder, IReadOnlyList<BundlePlan> bundles, ulong seed, string timestamp,
        int threads = 0, Action<string>? progress = null, CancellationToken cancel = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(bundles);
        var catalogue = new CatalogueFile();
        for (var b = 0; b < bundles.Count; b++)
        {
            var bundle = bundles[b];
            var entry = new CatalogueBundle { Id = bundle.Id, Name = bundle.Name };
            for (var p = 0; p < bundle.Packs.Count; p++)
            {
                var pack = bundle.Packs[p];
                var levels = GeneratePack(bundle, pack, seed, (ulong)b, (ulong)p, timestamp, threads, cancel);
                entry.Packs.Add(WritePack(folder, bundle, pack, levels));
                // The list is sorted by rating, so its first and last entries give the pack's
                // lowest and highest score.
                progress?.Invoke(string.Format(CultureInfo.InvariantCulture, "{0}/{1}: {2} levels, ratings {3:0.0} to {4:0.0}",
                    bundle.Id, pack.Id, levels.Count, levels[0].Rating.Score, levels[^1].Rating.Score));
            }

            catalogue.Bundles.Add(entry);
        }

        // WritePack has already created this folder as a parent, except when there are no packs to
        // write; the call covers that case.
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, CatalogueFile.FileName), catalogue.ToJson());
        return catalogue;
    }

    /// <summary>The levels of one pack, easiest first.</summary>
    public static IReadOnlyList<GeneratedLevel> GeneratePack(BundlePlan bundle, PackPlan pack, ulong seed, ulong bundleIndex,
        ulong packIndex, string timestamp, int threads = 0, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        ArgumentNullException.ThrowIfNull(pack);
        var levels = new GeneratedLevel[pack.LevelCount];
        // A thread count of zero or less means one worker per processor; the count affects speed,
        // not the result.
        var options = new ParallelOptions
        {
            MaxDegreeOfParallelism = threads > 0 ? threads : Environment.ProcessorCount,
            CancellationToken = cancel,
        };
        // Each iteration writes only its own slot of the array, so the workers need no lock.
        Parallel.For(0, pack.LevelCount, options, i =>
        {
            for (var retry = 0; retry < RetriesPerLevel; retry++)
            {
                // The retry number is part of the seed, so a failed try is followed by different
                // settings as well as a different generator seed. SettingsFor must draw from this
                // generator before NextULong does, because swapping them would change the levels.
                var random = SeededRandom.Derive(seed, bundleIndex, packIndex, (ulong)i, (ulong)retry);
                var settings = pack.SettingsFor(bundle, i, random, timestamp);
                var level = LevelGenerator.Generate(settings, random.NextULong(), cancel);
                if (level != null)
                {
                    levels[i] = level;
                    return;
                }
            }

            // Thrown inside Parallel.For, this reaches the caller wrapped in an
            // AggregateException.
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                "[CatalogueGenerator] {0}: no level {1} found in {2} tries", pack.Id, i, RetriesPerLevel));
        });

        // Equal scores keep their slot order, so the result does not depend on which thread
        // finished first.
        return [.. levels.Select((level, i) => (level, i)).OrderBy(x => x.level.Rating.Score).ThenBy(x => x.i).Select(x => x.level)];
    }

    private static CataloguePack WritePack(string folder, BundlePlan bundle, PackPlan plan, IReadOnlyList<GeneratedLevel> levels)
    {
        // Catalogue paths use '/' on every platform, while the path on disk uses the platform's
        // own separator.
        var relativeFolder = bundle.Id + "/" + plan.Id;
        var packFolder = Path.Combine(folder, bundle.Id, plan.Id);
        Directory.CreateDirectory(packFolder);
        // Clearing old levels first keeps a pack that became shorter from leaving surplus files
        // behind.
        foreach (var old in Directory.EnumerateFiles(packFolder, "level-*.txt"))
        {
            File.Delete(old);
        }

        var pack = new CataloguePack
        {
            Id = plan.Id,
            Name = plan.Name,
            Description = plan.Description,
            Unlock = plan.Unlock,
            Price = plan.Price,
            Unique = plan.Unique,
        };
        for (var i = 0; i < levels.Count; i++)
        {
            // Numbers follow the sorted order and start at 1: index 0 becomes level-01.txt, index
            // 29 level-30.txt.
            var name = string.Format(CultureInfo.InvariantCulture, "level-{0:00}.txt", i + 1);
            File.WriteAllText(Path.Combine(packFolder, name), levels[i].Text);
            pack.Levels.Add(relativeFolder + "/" + name);
        }

        return pack;
    }
}
