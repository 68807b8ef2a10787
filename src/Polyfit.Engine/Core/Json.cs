/*
 * Turns JSON text into an immutable tree of JsonValue nodes that can be read without null or type
 * checks. Parse lets System.Text.Json validate the text, then From walks the elements recursively
 * and copies them into nodes. Kind decides which private field of a node is filled, and the
 * indexers and As... properties fall back to Missing or a neutral value when the kind does not
 * fit. Only Parse itself can return a null reference, so callers check the root once.
 */
using System.Globalization;
using System.Text.Json;

namespace Polyfit.Engine;

/// <summary>
/// Missing stands for an absent key or index, Null for a literal null in the document.
/// </summary>
public enum JsonKind { Missing, Null, Object, Array, String, Number, Bool }

/// <summary>
/// A read-only JSON document tree. An absent key or index reads as <see cref="Missing"/>, which behaves as an
/// empty array, 0, false or the empty string, so callers can read optional values without checks.
/// </summary>
public sealed class JsonValue
{
    /// <summary>
    /// Shared by the failed lookups of both indexers, so a chain such as v["a"]["b"][3] yields
    /// Missing at the end instead of throwing.
    /// </summary>
    public static readonly JsonValue Missing = new(JsonKind.Missing);

    private readonly Dictionary<string, JsonValue>? members;
    /// <summary>
    /// Kept beside the dictionary because Dictionary does not promise an enumeration order.
    /// </summary>
    private readonly List<string>? keyOrder;
    private readonly List<JsonValue>? items;
    /// <summary>
    /// The content of a string, or the raw spelling of a number, which lets AsLong read integers
    /// that a double would round.
    /// </summary>
    private readonly string? text;
    private readonly double number;
    private readonly bool flag;

    public JsonKind Kind { get; }

    private JsonValue(JsonKind kind) => Kind = kind;

    private JsonValue(Dictionary<string, JsonValue> members, List<string> order) : this(JsonKind.Object)
    {
        this.members = members;
        keyOrder = order;
    }

    private JsonValue(List<JsonValue> items) : this(JsonKind.Array) => this.items = items;
    private JsonValue(string text) : this(JsonKind.String) => this.text = text;
    private JsonValue(double number, string raw) : this(JsonKind.Number) { this.number = number; text = raw; }
    private JsonValue(bool flag) : this(JsonKind.Bool) => this.flag = flag;

    public bool IsMissing => Kind == JsonKind.Missing;
    public bool IsObject => Kind == JsonKind.Object;
    public bool IsArray => Kind == JsonKind.Array;
    public bool IsNull => Kind == JsonKind.Null;

    public JsonValue this[string key] =>
        members != null && members.TryGetValue(key, out var v) ? v : Missing;

    public JsonValue this[int index] =>
        items != null && index >= 0 && index < items.Count ? items[index] : Missing;

    /// <summary>
    /// True for a key whose value is null, which separates it from an absent key.
    /// </summary>
    public bool Has(string key) => members != null && members.ContainsKey(key);

    /// <summary>Number of array items or object members.</summary>
    public int Count => items?.Count ?? members?.Count ?? 0;

    /// <summary>Object keys in document order.</summary>
    public IReadOnlyList<string> Keys => keyOrder ?? (IReadOnlyList<string>)[];

    public IReadOnlyList<JsonValue> Items => items ?? (IReadOnlyList<JsonValue>)[];

    /// <summary>
    /// Numbers come back as spelled in the document: 1.50 gives "1.50", not "1.5". Null, objects
    /// and arrays give the empty string.
    /// </summary>
    public string AsString => Kind switch
    {
        JsonKind.String => text!,
        JsonKind.Number => text!,
        JsonKind.Bool => flag ? "true" : "false",
        _ => "",
    };

    /// <summary>
    /// Strings holding a number convert as well, with a point as decimal separator whatever the
    /// system culture: "2.5" gives 2.5, "abc" gives 0.
    /// </summary>
    public double AsDouble => Kind switch
    {
        JsonKind.Number => number,
        JsonKind.String => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0,
        JsonKind.Bool => flag ? 1 : 0,
        _ => 0,
    };

    public float AsFloat => (float)AsDouble;

    /// <summary>
    /// Integer spellings are parsed from the raw text, so 9007199254740993 stays exact where a
    /// double would give 9007199254740992. Everything else goes through AsDouble and drops its
    /// fraction towards zero: 2.9 gives 2, and 1e3 gives 1000.
    /// </summary>
    public long AsLong => Kind == JsonKind.Number && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)
        ? l
        : (long)Math.Clamp(Math.Truncate(AsDouble), long.MinValue, long.MaxValue);

    /// <summary>
    /// Saturates instead of wrapping: 3000000000 gives 2147483647.
    /// </summary>
    public int AsInt => (int)Math.Clamp(AsLong, int.MinValue, int.MaxValue);

    /// <summary>
    /// A string counts only if it spells true, in any letter case, so "1" is false although the
    /// number 1 is true.
    /// </summary>
    public bool AsBool => Kind switch
    {
        JsonKind.Bool => flag,
        JsonKind.Number => number != 0,
        JsonKind.String => bool.TryParse(text, out var b) && b,
        _ => false,
    };

    /// <summary>True when the value is a number that is an integer in the document (no fraction, no exponent).</summary>
    public bool IsInteger => Kind == JsonKind.Number && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);

    public override string ToString() => Kind switch
    {
        JsonKind.String or JsonKind.Number or JsonKind.Bool => AsString,
        _ => Kind.ToString(),
    };

    /// <summary>Parses a document. Malformed text gives null (no document), never an exception.</summary>
    public static JsonValue? Parse(string? json)
    {
        // Blank input gives a null reference, whereas the text null parses to a node of kind Null.
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                AllowTrailingCommas = false,
                CommentHandling = JsonCommentHandling.Disallow,
                MaxDepth = 256,
            });
            // The tree must be complete before the document is disposed, as its elements are
            // unusable afterwards. MaxDepth also bounds the recursion of From, because deeper
            // nesting already fails in the parser.
            return From(doc.RootElement);
        }
        catch (JsonException)
        {
            return null;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static JsonValue From(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
            {
                // Ordinal comparison makes keys case-sensitive.
                var map = new Dictionary<string, JsonValue>(StringComparer.Ordinal);
                var order = new List<string>();
                foreach (var p in e.EnumerateObject())
                {
                    // A repeated key keeps its first position: {"a":1,"b":2,"a":3} gives the keys
                    // a, b with a = 3.
                    if (!map.ContainsKey(p.Name)) order.Add(p.Name);
                    map[p.Name] = From(p.Value); // a repeated key: the last one wins
                }
                return new JsonValue(map, order);
            }
            case JsonValueKind.Array:
            {
                var list = new List<JsonValue>();
                foreach (var item in e.EnumerateArray()) list.Add(From(item));
                return new JsonValue(list);
            }
            case JsonValueKind.String:
                return new JsonValue(e.GetString() ?? "");
            case JsonValueKind.Number:
                return new JsonValue(e.TryGetDouble(out var d) ? d : 0, e.GetRawText());
            case JsonValueKind.True:
                return new JsonValue(true);
            case JsonValueKind.False:
                return new JsonValue(false);
            default:
                return new JsonValue(JsonKind.Null);
        }
    }
}

/// <summary>The engine's JSON reader.</summary>
public static class Json
{
    public static JsonValue? Parse(string? text) => JsonValue.Parse(text);
}
