using System.Text;
using System.Text.Json;
using Polyfit.Game.Flow;

namespace Polyfit.Levels.Catalogue;

/// <summary>One pack of the catalogue file.</summary>
public sealed class CataloguePack
{
    public string Id { get; set; } = string.Empty;

    public string Name { get; set; } = string.Empty;

    public string Description { get; set; } = string.Empty;

    public PackUnlockType Unlock { get; set; }

    /// <summary>Price in coins of a <see cref="PackUnlockType.Coins"/> pack.</summary>
    public int Price { get; set; }

    /// <summary>Every level of the pack has exactly one solution (the validator proves it).</summary>
    public bool Unique { get; set; }

    /// <summary>Level files in play order, relative to the catalogue's folder, with '/' separators.</summary>
    public List<string> Levels { get; } = [];
}

/// <summary>One bundle of the catalogue file.</summary>
public sealed class CatalogueBundle
{
    public string Id { get; set; } = string.Empty;

    public string Name { get; set; } = string.Empty;

    public List<CataloguePack> Packs { get; } = [];
}

/// <summary>
/// The catalogue file (assets/levels/catalogue.json) in the form the game's loader reads:
/// bundles → packs (id, name, description, "unlock" "none" or "coins", price, level files). The
/// generator adds a bundle id and a pack's "unique" flag, which the game ignores.
/// </summary>
public sealed class CatalogueFile
{
    public const string FileName = "catalogue.json";

    public List<CatalogueBundle> Bundles { get; } = [];

    public IEnumerable<CataloguePack> Packs => Bundles.SelectMany(b => b.Packs);

    /// <summary>
    /// The repository's assets/levels folder holding a catalogue file, searched from
    /// <paramref name="start"/> upwards; null when there is none.
    /// </summary>
    public static string? FindLevelsFolder(string start)
    {
        ArgumentException.ThrowIfNullOrEmpty(start);
        for (DirectoryInfo? dir = new(start); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets", "levels");
            if (File.Exists(Path.Combine(candidate, FileName)))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>The JSON text, indented, with a final line break.</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("bundles");
            foreach (CatalogueBundle bundle in Bundles)
            {
                w.WriteStartObject();
                w.WriteString("id", bundle.Id);
                w.WriteString("name", bundle.Name);
                w.WriteStartArray("packs");
                foreach (CataloguePack pack in bundle.Packs)
                {
                    w.WriteStartObject();
                    w.WriteString("id", pack.Id);
                    w.WriteString("name", pack.Name);
                    w.WriteString("description", pack.Description);
                    w.WriteString("unlock", pack.Unlock == PackUnlockType.Coins ? "coins" : "none");
                    w.WriteNumber("price", pack.Price);
                    w.WriteBoolean("unique", pack.Unique);
                    w.WriteStartArray("levels");
                    foreach (string level in pack.Levels)
                    {
                        w.WriteStringValue(level);
                    }

                    w.WriteEndArray();
                    w.WriteEndObject();
                }

                w.WriteEndArray();
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray()).Replace("\r\n", "\n", StringComparison.Ordinal) + "\n";
    }

    /// <summary>
    /// Reads what the validator needs (bundles, packs, level lists, unique flags), tolerating faults:
    /// every problem is added to <paramref name="errors"/> and the rest is still read. The game's own
    /// loader judges the catalogue as a whole.
    /// </summary>
    public static CatalogueFile Parse(string json, List<string> errors)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(errors);
        var file = new CatalogueFile();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = false });
        }
        catch (JsonException e)
        {
            errors.Add($"[CatalogueFile] not valid JSON: {e.Message}");
            return file;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("bundles", out JsonElement bundles)
                || bundles.ValueKind != JsonValueKind.Array)
            {
                errors.Add("[CatalogueFile] no \"bundles\" array");
                return file;
            }

            int b = 0;
            foreach (JsonElement bundleNode in bundles.EnumerateArray())
            {
                var bundle = new CatalogueBundle { Id = Text(bundleNode, "id"), Name = Text(bundleNode, "name") };
                if (bundleNode.ValueKind == JsonValueKind.Object && bundleNode.TryGetProperty("packs", out JsonElement packs)
                    && packs.ValueKind == JsonValueKind.Array)
                {
                    foreach (JsonElement packNode in packs.EnumerateArray())
                    {
                        bundle.Packs.Add(ReadPack(packNode, errors, b));
                    }
                }
                else
                {
                    errors.Add($"[CatalogueFile] bundle {b} (\"{bundle.Name}\") has no \"packs\" array");
                }

                file.Bundles.Add(bundle);
                b++;
            }
        }

        return file;
    }

    private static CataloguePack ReadPack(JsonElement node, List<string> errors, int bundleIndex)
    {
        var pack = new CataloguePack
        {
            Id = Text(node, "id"),
            Name = Text(node, "name"),
            Description = Text(node, "description"),
            Unlock = Text(node, "unlock").Equals("coins", StringComparison.OrdinalIgnoreCase) ? PackUnlockType.Coins : PackUnlockType.None,
        };
        if (node.ValueKind == JsonValueKind.Object)
        {
            if (node.TryGetProperty("price", out JsonElement price) && price.TryGetInt32(out int coins))
            {
                pack.Price = coins;
            }

            pack.Unique = node.TryGetProperty("unique", out JsonElement unique) && unique.ValueKind == JsonValueKind.True;
            if (node.TryGetProperty("levels", out JsonElement levels) && levels.ValueKind == JsonValueKind.Array)
            {
                foreach (JsonElement level in levels.EnumerateArray())
                {
                    pack.Levels.Add(level.ValueKind == JsonValueKind.String ? level.GetString()! : string.Empty);
                }
            }
            else
            {
                errors.Add($"[CatalogueFile] bundle {bundleIndex}, pack \"{pack.Id}\" has no \"levels\" array");
            }
        }

        return pack;
    }

    private static string Text(JsonElement node, string name) =>
        node.ValueKind == JsonValueKind.Object && node.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : string.Empty;
}
