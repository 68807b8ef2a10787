using System.Globalization;
using Polyfit.Engine;
using Polyfit.Game.Board;

namespace Polyfit.Game.Flow;

/// <summary>
/// Reads the level catalogue: bundles of packs of level files. A catalogue is only accepted whole: pack ids
/// unique and made of characters the save file holds unescaped, every level file present inside the folder.
/// <code>
/// { "bundles": [ { "name": "Squares", "packs": [
///     { "id": "squares-1", "name": "...", "description": "...", "unlock": "none" | "coins", "price": 300,
///       "levels": [ "squares/1/01.txt", ... ] } ] } ] }
/// </code>
/// Level file names are relative to the catalogue's folder, in play order; "unlock" may also be 0 or 1 and
/// defaults to "none"; "price" is needed for coin packs.
/// </summary>
public static class LevelCatalogue
{
    public const string DefaultFileName = "catalogue.json";

    /// <summary>The shipped catalogue, next to the binaries.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "levels", DefaultFileName);

    /// <summary>
    /// Loads and checks the catalogue at <paramref name="cataloguePath"/>. On any fault the result is false,
    /// <paramref name="bundles"/> is empty and <paramref name="errors"/> names every offending entry; each
    /// error is also written to the error log.
    /// </summary>
    public static bool TryLoad(string cataloguePath, out List<BundleInfo> bundles, out List<string> errors)
    {
        bundles = [];
        errors = [];
        string? text = Storage.ReadAllText(cataloguePath);
        if (text == null)
        {
            errors.Add($"[LevelCatalogue] Cannot read the catalogue {cataloguePath}");
        }
        else
        {
            JsonValue? document = Json.Parse(text);
            if (document is not { IsObject: true })
            {
                errors.Add($"[LevelCatalogue] {cataloguePath} is not a JSON object");
            }
            else
            {
                string folder = Path.GetDirectoryName(Path.GetFullPath(cataloguePath)) ?? ".";
                bundles = Read(document, folder, errors);
            }
        }

        foreach (string error in errors)
        {
            Log.Error(error);
        }

        if (errors.Count > 0)
        {
            bundles = [];
            return false;
        }

        return true;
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

        foreach (BundleInfo bundle in bundles)
        {
            bundle.packListItemTemplate = packListItemTemplate(bundle);
        }

        return true;
    }

    /// <summary>True for a non-empty id of ASCII letters, digits, '_' and '-'.</summary>
    public static bool IsValidId(string id)
    {
        if (string.IsNullOrEmpty(id))
        {
            return false;
        }

        foreach (char c in id)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-')
            {
                return false;
            }
        }

        return true;
    }

    private static List<BundleInfo> Read(JsonValue document, string folder, List<string> errors)
    {
        var bundles = new List<BundleInfo>();
        var packIds = new Dictionary<string, string>(StringComparer.Ordinal);
        JsonValue bundleNodes = document["bundles"];
        if (!bundleNodes.IsArray || bundleNodes.Count == 0)
        {
            errors.Add("[LevelCatalogue] The catalogue has no \"bundles\" array with at least one bundle");
            return bundles;
        }

        for (int b = 0; b < bundleNodes.Count; b++)
        {
            JsonValue bundleNode = bundleNodes[b];
            string bundleWhere = string.Format(CultureInfo.InvariantCulture, "bundle {0}", b);
            if (!bundleNode.IsObject)
            {
                errors.Add($"[LevelCatalogue] {bundleWhere} is not an object");
                continue;
            }

            var bundle = new BundleInfo { bundleName = bundleNode["name"].AsString };
            bundleWhere += $" (\"{bundle.bundleName}\")";
            JsonValue packNodes = bundleNode["packs"];
            if (!packNodes.IsArray || packNodes.Count == 0)
            {
                errors.Add($"[LevelCatalogue] {bundleWhere} has no \"packs\" array with at least one pack");
            }

            for (int p = 0; p < packNodes.Count; p++)
            {
                PackInfo? pack = ReadPack(packNodes[p], string.Format(CultureInfo.InvariantCulture, "{0}, pack {1}", bundleWhere, p), folder, packIds, errors);
                if (pack != null)
                {
                    bundle.packInfos.Add(pack);
                }
            }

            bundles.Add(bundle);
        }

        return bundles;
    }

    private static PackInfo? ReadPack(JsonValue node, string where, string folder, Dictionary<string, string> packIds, List<string> errors)
    {
        if (!node.IsObject)
        {
            errors.Add($"[LevelCatalogue] {where} is not an object");
            return null;
        }

        string id = node["id"].Kind == JsonKind.String ? node["id"].AsString : string.Empty;
        where += $" (\"{id}\")";
        int before = errors.Count;
        if (!IsValidId(id))
        {
            errors.Add($"[LevelCatalogue] {where}: the pack id must be a non-empty string of letters, digits, '_' and '-'");
        }
        else if (packIds.TryGetValue(id, out string? first))
        {
            errors.Add($"[LevelCatalogue] {where}: the pack id is already used by {first}");
        }
        else
        {
            packIds.Add(id, where);
        }

        var pack = new PackInfo
        {
            packId = id,
            packName = node["name"].AsString,
            packDescription = node["description"].AsString,
        };

        if (!TryReadUnlockType(node["unlock"], out pack.unlockType))
        {
            errors.Add($"[LevelCatalogue] {where}: \"unlock\" must be \"none\" or \"coins\", not \"{node["unlock"]}\"");
        }

        JsonValue price = node["price"];
        if (pack.unlockType == PackUnlockType.Coins && (!price.IsInteger || price.AsLong < 0 || price.AsLong > int.MaxValue))
        {
            errors.Add($"[LevelCatalogue] {where}: a coins pack needs a \"price\" that is a whole number of at least 0");
        }
        else
        {
            pack.unlockCoinsAmount = price.AsInt;
        }

        JsonValue levels = node["levels"];
        if (!levels.IsArray || levels.Count == 0)
        {
            errors.Add($"[LevelCatalogue] {where} has no \"levels\" array with at least one level file");
        }

        for (int i = 0; i < levels.Count; i++)
        {
            string file = levels[i].Kind == JsonKind.String ? levels[i].AsString : string.Empty;
            LevelTextResource? resource = LevelTextResource.FromLevelsFolder(folder, file);
            if (resource == null)
            {
                errors.Add(string.Format(CultureInfo.InvariantCulture, "[LevelCatalogue] {0}, level {1}: \"{2}\" is not a file name inside the catalogue folder", where, i, file));
            }
            else if (!File.Exists(Path.Combine(folder, file)))
            {
                errors.Add(string.Format(CultureInfo.InvariantCulture, "[LevelCatalogue] {0}, level {1}: the level file \"{2}\" does not exist", where, i, file));
            }
            else
            {
                pack.levelFiles.Add(resource);
            }
        }

        return errors.Count == before ? pack : null;
    }

    private static bool TryReadUnlockType(JsonValue node, out PackUnlockType type)
    {
        type = PackUnlockType.None;
        switch (node.Kind)
        {
            case JsonKind.Missing:
                return true;
            case JsonKind.String when node.AsString.Equals("none", StringComparison.OrdinalIgnoreCase):
                return true;
            case JsonKind.String when node.AsString.Equals("coins", StringComparison.OrdinalIgnoreCase):
                type = PackUnlockType.Coins;
                return true;
            case JsonKind.Number when node.IsInteger && node.AsLong is 0 or 1:
                type = (PackUnlockType)node.AsInt;
                return true;
            default:
                return false;
        }
    }
}
