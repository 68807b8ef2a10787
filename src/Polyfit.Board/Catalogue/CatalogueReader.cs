using System.Globalization;
using Polyfit.Formats;

namespace Polyfit.Board;

/// <summary>
/// Reads the level catalogue file, for the game and the level tool alike: bundles of packs of level files.
/// <code>
/// { "bundles": [ { "id": "squares", "name": "Squares", "packs": [
///     { "id": "squares-1", "name": "...", "description": "...", "unlock": "none" | "coins", "price": 300,
///       "unique": true, "levels": [ "squares/1/01.txt", ... ] } ] } ] }
/// </code>
/// Level file names are relative to the catalogue's folder, in play order; "unlock" may also be 0 or 1 and
/// defaults to "none"; "price" is needed for coin packs; "id" of a bundle and "unique" are the generator's.
/// A catalogue is sound only without faults: pack ids unique and made of characters the save file holds
/// unescaped, every level file present inside the folder. Faults do not stop the reading, so a caller that
/// wants to look at the rest (the validator) still gets every bundle and pack.
/// </summary>
public static class CatalogueReader
{
    /// <summary>
    /// Reads <paramref name="json"/>, the catalogue of <paramref name="folder"/>; every fault is added to
    /// <paramref name="errors"/> as a sentence naming the entry, and <paramref name="source"/> names the file
    /// when the text as a whole is at fault.
    /// </summary>
    public static CatalogueFile Read(string json, string folder, List<string> errors, string source = "the catalogue")
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(errors);
        var file = new CatalogueFile();
        var document = Json.Parse(json);
        if (document is not { IsObject: true })
        {
            errors.Add($"{source} is not a JSON object");
            return file;
        }

        var bundleNodes = document["bundles"];
        if (!bundleNodes.IsArray || bundleNodes.Count == 0)
        {
            errors.Add("The catalogue has no \"bundles\" array with at least one bundle");
            return file;
        }

        var packIds = new Dictionary<string, string>(StringComparer.Ordinal);
        var b = 0;
        foreach (var bundleNode in bundleNodes.Items)
        {
            var where = string.Format(CultureInfo.InvariantCulture, "bundle {0}", b++);
            if (!bundleNode.IsObject)
            {
                errors.Add($"{where} is not an object");
                continue;
            }

            var bundle = new CatalogueBundle { Id = StringOnly(bundleNode, "id"), Name = Text(bundleNode, "name") };
            where += $" (\"{bundle.Name}\")";
            var packNodes = bundleNode["packs"];
            if (!packNodes.IsArray || packNodes.Count == 0)
            {
                errors.Add($"{where} has no \"packs\" array with at least one pack");
            }
            else
            {
                var p = 0;
                foreach (var packNode in packNodes.Items)
                {
                    var packWhere = string.Format(CultureInfo.InvariantCulture, "{0}, pack {1}", where, p++);
                    if (ReadPack(packNode, packWhere, folder, packIds, errors) is { } pack)
                    {
                        bundle.Packs.Add(pack);
                    }
                }
            }

            file.Bundles.Add(bundle);
        }

        return file;
    }

    /// <summary>True for a non-empty id of ASCII letters, digits, '_' and '-'.</summary>
    public static bool IsValidId(string id)
    {
        if (string.IsNullOrEmpty(id))
        {
            return false;
        }

        foreach (var c in id)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-')
            {
                return false;
            }
        }

        return true;
    }

    private static CataloguePack? ReadPack(JsonValue node, string where, string folder, Dictionary<string, string> packIds, List<string> errors)
    {
        if (!node.IsObject)
        {
            errors.Add($"{where} is not an object");
            return null;
        }

        var id = StringOnly(node, "id");
        where += $" (\"{id}\")";
        if (!IsValidId(id))
        {
            errors.Add($"{where}: the pack id must be a non-empty string of letters, digits, '_' and '-'");
        }
        else if (packIds.TryGetValue(id, out var first))
        {
            errors.Add($"{where}: the pack id is already used by {first}");
        }
        else
        {
            packIds.Add(id, where);
        }

        var pack = new CataloguePack
        {
            Id = id,
            Name = Text(node, "name"),
            Description = Text(node, "description"),
            Unique = node["unique"] is { Kind: JsonKind.Bool, AsBool: true },
        };

        var unlock = node["unlock"];
        if (TryReadUnlockType(unlock, out var unlockType))
        {
            pack.Unlock = unlockType;
        }
        else
        {
            errors.Add($"{where}: \"unlock\" must be \"none\" or \"coins\", not \"{Describe(unlock)}\"");
        }

        var price = node["price"];
        var hasPrice = !price.IsMissing;
        if (pack.Unlock == PackUnlockType.Coins && (!price.IsInteger || price.AsLong < 0 || price.AsLong > int.MaxValue))
        {
            errors.Add($"{where}: a coins pack needs a \"price\" that is a whole number of at least 0");
        }
        else
        {
            pack.Price = hasPrice ? LooseInt(price) : 0;
        }

        var levels = node["levels"];
        if (!levels.IsArray || levels.Count == 0)
        {
            errors.Add($"{where} has no \"levels\" array with at least one level file");
            return pack;
        }

        var i = 0;
        foreach (var level in levels.Items)
        {
            var name = level.Kind == JsonKind.String ? level.AsString : string.Empty;
            if (LevelTextResource.FromLevelsFolder(folder, name) is null)
            {
                errors.Add(string.Format(CultureInfo.InvariantCulture, "{0}, level {1}: \"{2}\" is not a file name inside the catalogue folder", where, i, name));
            }
            else if (!File.Exists(Path.Combine(folder, name)))
            {
                errors.Add(string.Format(CultureInfo.InvariantCulture, "{0}, level {1}: the level file \"{2}\" does not exist", where, i, name));
            }

            pack.Levels.Add(name);
            i++;
        }

        return pack;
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
                type = (PackUnlockType)node.AsLong;
                return true;
            default:
                return false;
        }
    }

    // A repeated key: the last one counts. A string whose escapes name a lone surrogate has U+FFFD there, which no
    // id rule or level file accepts, so the entry is reported instead of the whole read failing.
    private static string StringOnly(JsonValue node, string name) => node[name].Kind == JsonKind.String ? node[name].AsString : string.Empty;

    // Names and descriptions: a number or a flag reads as its text.
    private static string Text(JsonValue node, string name) => node[name].Kind is JsonKind.String or JsonKind.Number or JsonKind.Bool ? node[name].AsString : string.Empty;

    private static string Describe(JsonValue node) => node.Kind switch
    {
        JsonKind.String or JsonKind.Number or JsonKind.Bool => node.AsString,
        _ => node.Kind.ToString(),
    };

    // The price of a free pack is informative only: whatever number it holds, clamped to an int.
    private static int LooseInt(JsonValue node) => node.Kind is JsonKind.Number or JsonKind.String or JsonKind.Bool ? node.AsInt : 0;
}
