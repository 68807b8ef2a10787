
namespace Polyfit.Levels.Validation;

/// <summary>The levels of one pack as validated.</summary>
public sealed class PackReport
{
    internal PackReport(string bundleName, CataloguePack pack, IReadOnlyList<LevelReport> levels)
    {
        BundleName = bundleName;
        Pack = pack;
        Levels = levels;
    }

    public string BundleName { get; }

    public CataloguePack Pack { get; }

    public IReadOnlyList<LevelReport> Levels { get; }
}

/// <summary>What the validator found in a whole catalogue.</summary>
public sealed class CatalogueReport
{
    /// <summary>Faults of the catalogue file itself (ids, missing files, prices).</summary>
    public List<string> Faults { get; } = [];

    public List<PackReport> Packs { get; } = [];

    public IEnumerable<string> AllFaults => Faults.Concat(Packs.SelectMany(p => p.Levels).SelectMany(l => l.Faults));

    public bool Ok => !AllFaults.Any();

    public int LevelCount => Packs.Sum(p => p.Levels.Count);
}

/// <summary>
/// Validates a catalogue: it must read without faults, as the game reads it (unique, well-formed pack ids; every listed
/// file inside the folder and present; prices), and every level must pass <see cref="LevelValidator"/>,
/// with uniqueness proved for the packs that promise it.
/// </summary>
public static class CatalogueValidator
{
    /// <summary>
    /// Validates the catalogue file at <paramref name="cataloguePath"/> and every level it lists. With
    /// <paramref name="countToTwo"/> every level is searched for a second solution (statistics).
    /// </summary>
    public static CatalogueReport Validate(string cataloguePath, int threads = 0, long nodeBudget = LevelValidator.DefaultNodeBudget,
        bool countToTwo = false, CancellationToken cancel = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(cataloguePath);
        var report = new CatalogueReport();
        var text = BoundedFile.TryReadAllText(cataloguePath, CatalogueFile.MaxFileLength, out var why);
        if (text == null)
        {
            report.Faults.Add($"[CatalogueValidator] cannot read {cataloguePath}: {why}");
            return report;
        }

        var folder = Path.GetDirectoryName(Path.GetFullPath(cataloguePath)) ?? ".";
        var faults = new List<string>();
        var file = CatalogueReader.Read(text, folder, faults, cataloguePath);
        report.Faults.AddRange(faults.Select(f => "[CatalogueValidator] " + f));
        var work = new List<(int Pack, int Level, string Name, bool Unique)>();
        var packs = new List<(string Bundle, CataloguePack Pack)>();
        foreach (var bundle in file.Bundles)
        {
            foreach (var pack in bundle.Packs)
            {
                for (var i = 0; i < pack.Levels.Count; i++)
                {
                    work.Add((packs.Count, i, pack.Levels[i], pack.Unique));
                }

                packs.Add((bundle.Name, pack));
            }
        }

        var levels = new LevelReport?[work.Count];
        Parallel.For(0, work.Count, new ParallelOptions
        {
            MaxDegreeOfParallelism = threads > 0 ? threads : Environment.ProcessorCount,
            CancellationToken = cancel,
        }, i =>
        {
            (_, _, var name, var unique) = work[i];

            // Names outside the folder and missing files are the loader's faults; nothing to read here.
            var resource = LevelTextResource.FromLevelsFolder(folder, name);
            var levelText = resource?.TryReadText(out _);
            levels[i] = levelText == null ? null : LevelValidator.Validate(name, levelText, unique, nodeBudget, countToTwo);
        });

        for (var p = 0; p < packs.Count; p++)
        {
            var packLevels = new List<LevelReport>();
            for (var i = 0; i < work.Count; i++)
            {
                if (work[i].Pack == p && levels[i] is { } level)
                {
                    packLevels.Add(level);
                }
            }

            report.Packs.Add(new PackReport(packs[p].Bundle, packs[p].Pack, packLevels));
        }

        return report;
    }
}
