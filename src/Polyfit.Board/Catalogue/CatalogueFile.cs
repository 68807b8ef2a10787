using System.Globalization;
using System.Text;
using Polyfit.Formats;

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

    /// <summary>The JSON text, indented by two spaces, strings in plain ASCII, with a final line break.</summary>
    public string ToJson()
    {
        var w = new IndentedJson();
        w.Start('{');
        w.Key("bundles").Start('[');
        foreach (var bundle in Bundles)
        {
            w.Start('{');
            w.Key("id").String(bundle.Id);
            w.Key("name").String(bundle.Name);
            w.Key("packs").Start('[');
            foreach (var pack in bundle.Packs)
            {
                w.Start('{');
                w.Key("id").String(pack.Id);
                w.Key("name").String(pack.Name);
                w.Key("description").String(pack.Description);
                w.Key("unlock").String(pack.Unlock == PackUnlockType.Coins ? "coins" : "none");
                w.Key("price").Value(pack.Price.ToString(CultureInfo.InvariantCulture));
                w.Key("unique").Value(pack.Unique ? "true" : "false");
                w.Key("levels").Start('[');
                foreach (var level in pack.Levels)
                {
                    w.String(level);
                }

                w.End(']');
                w.End('}');
            }

            w.End(']');
            w.End('}');
        }

        w.End(']');
        w.End('}');
        return w.Text + "\n";
    }

    /// <summary>Indented JSON: each member and item on a line of its own, an empty array or object as [] or {}.</summary>
    private sealed class IndentedJson
    {
        private readonly StringBuilder text = new();

        // Per open array or object: whether it has no member yet.
        private readonly Stack<bool> empty = new();
        private bool keyed;

        public string Text => text.ToString();

        public IndentedJson Key(string name)
        {
            Next();
            JsonText.AppendAsciiString(text, name);
            text.Append(": ");
            keyed = true;
            return this;
        }

        public void Start(char open)
        {
            Next();
            text.Append(open);
            empty.Push(true);
        }

        public void End(char close)
        {
            if (!empty.Pop())
            {
                NewLine();
            }

            text.Append(close);
        }

        public void String(string value)
        {
            Next();
            JsonText.AppendAsciiString(text, value);
        }

        public void Value(string literal)
        {
            Next();
            text.Append(literal);
        }

        // Starts a member or item: after a key it follows on the key's line, otherwise on a new line after a comma.
        private void Next()
        {
            if (keyed)
            {
                keyed = false;
                return;
            }

            if (empty.Count == 0)
            {
                return;
            }

            if (!empty.Pop())
            {
                text.Append(',');
            }

            empty.Push(false);
            NewLine();
        }

        private void NewLine() => text.Append('\n').Append(' ', 2 * empty.Count);
    }
}
