using System.Globalization;
using System.Text.Json;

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
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 256,
    };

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
        var document = Parse(json);
        if (document is null || document.RootElement.ValueKind != JsonValueKind.Object)
        {
            document?.Dispose();
            errors.Add($"{source} is not a JSON object");
            return file;
        }

        using (document)
        {
            if (!TryGet(document.RootElement, "bundles", out var bundleNodes)
                || bundleNodes.ValueKind != JsonValueKind.Array || bundleNodes.GetArrayLength() == 0)
            {
                errors.Add("The catalogue has no \"bundles\" array with at least one bundle");
                return file;
            }

            var packIds = new Dictionary<string, string>(StringComparer.Ordinal);
            var b = 0;
            foreach (var bundleNode in bundleNodes.EnumerateArray())
            {
                var where = string.Format(CultureInfo.InvariantCulture, "bundle {0}", b++);
                if (bundleNode.ValueKind != JsonValueKind.Object)
                {
                    errors.Add($"{where} is not an object");
                    continue;
                }

                var bundle = new CatalogueBundle { Id = StringOnly(bundleNode, "id"), Name = Text(bundleNode, "name") };
                where += $" (\"{bundle.Name}\")";
                if (!TryGet(bundleNode, "packs", out var packNodes) || packNodes.ValueKind != JsonValueKind.Array
                    || packNodes.GetArrayLength() == 0)
                {
                    errors.Add($"{where} has no \"packs\" array with at least one pack");
                }
                else
                {
                    var p = 0;
                    foreach (var packNode in packNodes.EnumerateArray())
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

    private static CataloguePack? ReadPack(JsonElement node, string where, string folder, Dictionary<string, string> packIds, List<string> errors)
    {
        if (node.ValueKind != JsonValueKind.Object)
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
            Unique = TryGet(node, "unique", out var unique) && unique.ValueKind == JsonValueKind.True,
        };

        var hasUnlock = TryGet(node, "unlock", out var unlock);
        if (TryReadUnlockType(hasUnlock, unlock, out var unlockType))
        {
            pack.Unlock = unlockType;
        }
        else
        {
            errors.Add($"{where}: \"unlock\" must be \"none\" or \"coins\", not \"{Describe(unlock)}\"");
        }

        var hasPrice = TryGet(node, "price", out var price);
        if (pack.Unlock == PackUnlockType.Coins
            && (!hasPrice || price.ValueKind != JsonValueKind.Number || !price.TryGetInt64(out var coins) || coins < 0 || coins > int.MaxValue))
        {
            errors.Add($"{where}: a coins pack needs a \"price\" that is a whole number of at least 0");
        }
        else
        {
            pack.Price = hasPrice ? LooseInt(price) : 0;
        }

        if (!TryGet(node, "levels", out var levels) || levels.ValueKind != JsonValueKind.Array || levels.GetArrayLength() == 0)
        {
            errors.Add($"{where} has no \"levels\" array with at least one level file");
            return pack;
        }

        var i = 0;
        foreach (var level in levels.EnumerateArray())
        {
            var name = level.ValueKind == JsonValueKind.String ? Str(level) : string.Empty;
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

    private static bool TryReadUnlockType(bool present, JsonElement node, out PackUnlockType type)
    {
        type = PackUnlockType.None;
        if (!present)
        {
            return true;
        }

        switch (node.ValueKind)
        {
            case JsonValueKind.String when Str(node).Equals("none", StringComparison.OrdinalIgnoreCase):
                return true;
            case JsonValueKind.String when Str(node).Equals("coins", StringComparison.OrdinalIgnoreCase):
                type = PackUnlockType.Coins;
                return true;
            case JsonValueKind.Number when node.TryGetInt64(out var value) && value is 0 or 1:
                type = (PackUnlockType)value;
                return true;
            default:
                return false;
        }
    }

    private static JsonDocument? Parse(string json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            return null;
        }

        try
        {
            return JsonDocument.Parse(json, Options);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // The reader refuses strings whose escapes name a lone surrogate; such a string reads as its raw JSON text,
    // which no id rule or file name accepts, so the entry is reported instead of the whole read failing.
    private static string Str(JsonElement node)
    {
        try
        {
            return node.GetString() ?? string.Empty;
        }
        catch (InvalidOperationException)
        {
            var raw = node.GetRawText();
            return raw.Length >= 2 ? raw[1..^1] : raw;
        }
    }

    // A repeated key: the last one counts.
    private static bool TryGet(JsonElement node, string name, out JsonElement value)
    {
        value = default;
        return node.ValueKind == JsonValueKind.Object && node.TryGetProperty(name, out value);
    }

    private static string StringOnly(JsonElement node, string name) =>
        TryGet(node, name, out var value) && value.ValueKind == JsonValueKind.String ? Str(value) : string.Empty;

    // Names and descriptions: a number or a flag reads as its text.
    private static string Text(JsonElement node, string name)
    {
        if (!TryGet(node, name, out var value))
        {
            return string.Empty;
        }

        return value.ValueKind switch
        {
            JsonValueKind.String => Str(value),
            JsonValueKind.Number => value.GetRawText(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => string.Empty,
        };
    }

    private static string Describe(JsonElement node) => node.ValueKind switch
    {
        JsonValueKind.String => Str(node),
        JsonValueKind.Number => node.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "Null",
        JsonValueKind.Object => "Object",
        JsonValueKind.Array => "Array",
        _ => "Missing",
    };

    // The price of a free pack is informative only: whatever number it holds, clamped to an int.
    private static int LooseInt(JsonElement node)
    {
        var value = node.ValueKind switch
        {
            JsonValueKind.Number when node.TryGetInt64(out var l) => l,
            JsonValueKind.Number => node.TryGetDouble(out var n) ? n : 0,
            JsonValueKind.String when double.TryParse(Str(node), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) => d,
            JsonValueKind.True => 1,
            _ => 0,
        };
        return (int)Math.Clamp(Math.Truncate(value), int.MinValue, int.MaxValue);
    }
}
