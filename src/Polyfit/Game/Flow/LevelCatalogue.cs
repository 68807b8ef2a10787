using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;


namespace Polyfit.Game.Flow;

/// <summary>
/// The game's level catalogue: reads the catalogue file through <see cref="CatalogueReader"/> and accepts it
/// only whole, as bundles of packs of level texts.
/// </summary>
public static class LevelCatalogue
{
    /// <summary>The shipped catalogue, next to the binaries.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "levels", FileNames.Catalogue);

    /// <summary>
    /// Loads and checks the catalogue at <paramref name="cataloguePath"/>. On any fault the result is false,
    /// <paramref name="bundles"/> is empty and <paramref name="errors"/> names every offending entry; each
    /// error is also written to the error log.
    /// </summary>
    public static bool TryLoad(string cataloguePath, out List<BundleInfo> bundles, out List<string> errors)
    {
        bundles = [];
        errors = [];
        var text = Storage.ReadAllText(cataloguePath);
        if (text == null)
        {
            errors.Add($"[LevelCatalogue] Cannot read the catalogue {cataloguePath}");
        }
        else
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(cataloguePath)) ?? ".";
            var faults = new List<string>();
            var file = CatalogueReader.Read(text, folder, faults, cataloguePath);
            errors.AddRange(faults.Select(f => "[LevelCatalogue] " + f));
            if (errors.Count == 0)
            {
                bundles = [.. file.Bundles.Select(b => ToBundleInfo(b, folder))];
            }
        }

        foreach (var error in errors)
        {
            Log.Error(error);
        }

        return errors.Count == 0;
    }

    /// <summary>
    /// Loads as <see cref="TryLoad(string, out List{BundleInfo}, out List{string})"/> does, then gives every bundle
    /// its pack row template, made by <paramref name="packListItemTemplate"/> from the bundle (the scene's).
    /// </summary>
    public static bool TryLoad(string cataloguePath, Func<BundleInfo, SceneObject> packListItemTemplate, out List<BundleInfo> bundles, out List<string> errors)
    {
        ArgumentNullException.ThrowIfNull(packListItemTemplate);
        if (!TryLoad(cataloguePath, out bundles, out errors))
        {
            return false;
        }

        foreach (var bundle in bundles)
        {
            bundle.packListItemTemplate = packListItemTemplate(bundle);
        }

        return true;
    }

    private static BundleInfo ToBundleInfo(CatalogueBundle bundle, string folder)
    {
        var info = new BundleInfo { bundleName = bundle.Name, bundleId = bundle.Id };
        foreach (var pack in bundle.Packs)
        {
            var packInfo = new PackInfo
            {
                packId = pack.Id,
                packName = pack.Name,
                packDescription = pack.Description,
                unlockType = pack.Unlock,
                unlockCoinsAmount = pack.Price,
            };

            // The reader has checked every name.
            packInfo.levelFiles.AddRange(pack.Levels.Select(l => LevelTextResource.FromLevelsFolder(folder, l)!));
            info.packInfos.Add(packInfo);
        }

        return info;
    }
}
