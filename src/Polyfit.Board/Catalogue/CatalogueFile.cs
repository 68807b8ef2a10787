using System.Text;
using System.Text.Json;

namespace Polyfit.Board;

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
/// The catalogue file (assets/levels/catalogue.json): bundles → packs (id, name, description, "unlock"
/// "none" or "coins", price, level files). The generator adds a bundle id and a pack's "unique" flag, which
/// the game ignores. <see cref="CatalogueReader"/> reads it, <see cref="ToJson"/> writes it.
/// </summary>
public sealed class CatalogueFile
{
    public const string FileName = "catalogue.json";

    /// <summary>The longest catalogue file read, in characters (the shipped one is a few kilobytes).</summary>
    public const int MaxFileLength = 8 * 1024 * 1024;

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
            var candidate = Path.Combine(dir.FullName, "assets", "levels");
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
            foreach (var bundle in Bundles)
            {
                w.WriteStartObject();
                w.WriteString("id", bundle.Id);
                w.WriteString("name", bundle.Name);
                w.WriteStartArray("packs");
                foreach (var pack in bundle.Packs)
                {
                    w.WriteStartObject();
                    w.WriteString("id", pack.Id);
                    w.WriteString("name", pack.Name);
                    w.WriteString("description", pack.Description);
                    w.WriteString("unlock", pack.Unlock == PackUnlockType.Coins ? "coins" : "none");
                    w.WriteNumber("price", pack.Price);
                    w.WriteBoolean("unique", pack.Unique);
                    w.WriteStartArray("levels");
                    foreach (var level in pack.Levels)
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
}
