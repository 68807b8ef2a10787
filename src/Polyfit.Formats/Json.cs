using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Polyfit.Formats;

public enum JsonKind { Missing, Null, Object, Array, String, Number, Bool }

/// <summary>
/// A read-only JSON document tree. An absent key or index reads as <see cref="Missing"/>, which behaves as an
/// empty array, 0, false or the empty string, so callers can read optional values without checks.
/// </summary>
public sealed class JsonValue
{
    public static readonly JsonValue Missing = new(JsonKind.Missing);

    private readonly Dictionary<string, JsonValue>? members;
    private readonly List<string>? keyOrder;
    private readonly List<JsonValue>? items;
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

    public bool Has(string key) => members != null && members.ContainsKey(key);

    /// <summary>Number of array items or object members.</summary>
    public int Count => items?.Count ?? members?.Count ?? 0;

    /// <summary>Object keys in document order.</summary>
    public IReadOnlyList<string> Keys => keyOrder ?? (IReadOnlyList<string>)[];

    public IReadOnlyList<JsonValue> Items => items ?? (IReadOnlyList<JsonValue>)[];

    public string AsString => Kind switch
    {
        JsonKind.String => text!,
        JsonKind.Number => text!,
        JsonKind.Bool => flag ? "true" : "false",
        _ => "",
    };

    public double AsDouble => Kind switch
    {
        JsonKind.Number => number,
        JsonKind.String => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0,
        JsonKind.Bool => flag ? 1 : 0,
        _ => 0,
    };

    public float AsFloat => (float)AsDouble;

    public long AsLong => Kind == JsonKind.Number && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)
        ? l
        : (long)Math.Clamp(Math.Truncate(AsDouble), long.MinValue, long.MaxValue);

    public int AsInt => (int)Math.Clamp(AsLong, int.MinValue, int.MaxValue);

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

    /// <summary>
    /// The value as compact JSON text: strings escaped as JSON requires, numbers in the text they were read as,
    /// members in document order. A missing value is written as null.
    /// </summary>
    public string ToJson()
    {
        var sb = new StringBuilder();
        WriteTo(sb);
        return sb.ToString();
    }

    private void WriteTo(StringBuilder sb)
    {
        switch (Kind)
        {
            case JsonKind.Object:
                sb.Append('{');
                for (var i = 0; i < keyOrder!.Count; i++)
                {
                    if (i > 0)
                    {
                        sb.Append(',');
                    }

                    JsonText.AppendString(sb, keyOrder[i]);
                    sb.Append(':');
                    members![keyOrder[i]].WriteTo(sb);
                }

                sb.Append('}');
                break;
            case JsonKind.Array:
                sb.Append('[');
                for (var i = 0; i < items!.Count; i++)
                {
                    if (i > 0)
                    {
                        sb.Append(',');
                    }

                    items[i].WriteTo(sb);
                }

                sb.Append(']');
                break;
            case JsonKind.String:
                JsonText.AppendString(sb, text!);
                break;
            case JsonKind.Number:
                sb.Append(text);
                break;
            case JsonKind.Bool:
                sb.Append(flag ? "true" : "false");
                break;
            default:
                sb.Append("null");
                break;
        }
    }

    /// <summary>Parses a document. Malformed text gives null (no document), never an exception.</summary>
    public static JsonValue? Parse(string? json)
    {
        var result = Read(json, lenient: false, out _);
        return result;
    }

    /// <summary>
    /// Parses as much of a damaged document as can be trusted: the outermost container with every member that was
    /// read completely before the fault. A container cut off by the fault is left out whole, and so is a number
    /// that ends the text (it may have lost digits). <paramref name="fault"/> says what was wrong, or is null for a
    /// sound document. Never throws.
    /// </summary>
    public static JsonValue? ParseLenient(string? json, out string? fault) => Read(json, lenient: true, out fault);

    private const int MaxDepth = 256;

    private sealed class Frame
    {
        public Dictionary<string, JsonValue>? Members;
        public List<string>? Order;
        public List<JsonValue>? Items;
        public string PendingName = "";

        public JsonValue ToValue() => Members != null ? new JsonValue(Members, Order!) : new JsonValue(Items!);

        public void Add(JsonValue value)
        {
            if (Members != null)
            {
                if (!Members.ContainsKey(PendingName))
                {
                    Order!.Add(PendingName);
                }
                Members[PendingName] = value; // a repeated key: the last one wins
            }
            else
            {
                Items!.Add(value);
            }
        }

        public void RemoveLast()
        {
            if (Members != null)
            {
                Members.Remove(PendingName);
                Order!.Remove(PendingName);
            }
            else if (Items!.Count > 0)
            {
                Items.RemoveAt(Items.Count - 1);
            }
        }
    }

    // Builds the tree with an explicit stack, so neither deep nesting nor odd text can overflow or throw.
    private static JsonValue? Read(string? json, bool lenient, out string? fault)
    {
        fault = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            fault = "the text is empty";
            return null;
        }
        if (json[0] == '\uFEFF')
        {
            json = json[1..];
        }

        var bytes = System.Text.Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions
        {
            AllowTrailingCommas = false,
            CommentHandling = JsonCommentHandling.Disallow,
            MaxDepth = MaxDepth,
        });
        var stack = new List<Frame>();
        JsonValue? root = null;
        var lastWasEndNumber = false;
        try
        {
            while (reader.Read())
            {
                lastWasEndNumber = false;
                JsonValue? value = null;
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                        stack.Add(new Frame { Members = new Dictionary<string, JsonValue>(StringComparer.Ordinal), Order = [] });
                        continue;
                    case JsonTokenType.StartArray:
                        stack.Add(new Frame { Items = [] });
                        continue;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        value = stack[^1].ToValue();
                        stack.RemoveAt(stack.Count - 1);
                        break;
                    case JsonTokenType.PropertyName:
                        stack[^1].PendingName = ReadText(ref reader);
                        continue;
                    case JsonTokenType.String:
                        value = new JsonValue(ReadText(ref reader));
                        break;
                    case JsonTokenType.Number:
                        var raw = System.Text.Encoding.UTF8.GetString(reader.ValueSpan);
                        value = new JsonValue(reader.TryGetDouble(out var d) ? d : 0, raw);
                        lastWasEndNumber = IsBlankFrom(bytes, reader.BytesConsumed);
                        break;
                    case JsonTokenType.True:
                        value = new JsonValue(true);
                        break;
                    case JsonTokenType.False:
                        value = new JsonValue(false);
                        break;
                    default:
                        value = new JsonValue(JsonKind.Null);
                        break;
                }

                if (stack.Count == 0)
                {
                    root = value;
                }
                else
                {
                    stack[^1].Add(value);
                }
            }

            if (stack.Count > 0)
            {
                fault = "the text ends inside a value";
            }
        }
        catch (JsonException e)
        {
            fault = e.Message;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or DecoderFallbackException)
        {
            fault = e.Message;
        }

        if (fault == null)
        {
            return root;
        }
        if (!lenient || stack.Count == 0)
        {
            return lenient ? root : null;
        }
        if (lastWasEndNumber && stack.Count == 1)
        {
            stack[0].RemoveLast();
        }
        return stack[0].ToValue();
    }

    private static bool IsBlankFrom(byte[] bytes, long index)
    {
        for (var i = index; i < bytes.Length; i++)
        {
            if (bytes[i] is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n'))
            {
                return false;
            }
        }
        return true;
    }

    // A string token's text. The reader refuses escapes that name a lone surrogate ("\ud800"); those become U+FFFD
    // so that one odd character costs that character, not the document.
    private static string ReadText(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString() ?? "";
        }
        catch (InvalidOperationException)
        {
            return Unescape(reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan.ToArray());
        }
    }

    private static string Unescape(byte[] raw)
    {
        var text = System.Text.Encoding.UTF8.GetString(raw);
        var units = new List<char>(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c != '\\' || i + 1 >= text.Length)
            {
                units.Add(c);
                continue;
            }
            var e = text[++i];
            if (e == 'u' && i + 4 < text.Length && ushort.TryParse(text.AsSpan(i + 1, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var unit))
            {
                units.Add((char)unit);
                i += 4;
            }
            else
            {
                units.Add(JsonText.Unescaped(e));
            }
        }

        // Pair surrogates; a unit left alone becomes the replacement character.
        var result = new System.Text.StringBuilder(units.Count);
        for (var i = 0; i < units.Count; i++)
        {
            var c = units[i];
            if (char.IsHighSurrogate(c) && i + 1 < units.Count && char.IsLowSurrogate(units[i + 1]))
            {
                result.Append(c).Append(units[++i]);
            }
            else
            {
                result.Append(char.IsSurrogate(c) ? '\uFFFD' : c);
            }
        }
        return result.ToString();
    }
}

/// <summary>Plain JSON text: the writer of every JSON file that is not the save (which keeps its own format).</summary>
public static class JsonText
{
    // The characters JSON writes with a backslash and a letter, both ways.
    private static readonly (char Raw, char Escape)[] Escapes =
        [('"', '"'), ('\\', '\\'), ('\n', 'n'), ('\r', 'r'), ('\t', 't'), ('\b', 'b'), ('\f', 'f')];

    private static char? Escaped(char raw)
    {
        foreach ((var r, var e) in Escapes)
        {
            if (r == raw)
            {
                return e;
            }
        }

        return null;
    }

    /// <summary>The character a backslash escape stands for ("n" for a line break); any other character stands for itself.</summary>
    public static char Unescaped(char escape)
    {
        foreach ((var r, var e) in Escapes)
        {
            if (e == escape)
            {
                return r;
            }
        }

        return escape;
    }

    /// <summary>Appends <paramref name="value"/> as a JSON string: quotes, backslashes and control characters escaped.</summary>
    public static void AppendString(StringBuilder sb, string value)
    {
        ArgumentNullException.ThrowIfNull(sb);
        ArgumentNullException.ThrowIfNull(value);
        sb.Append('"');
        foreach (var c in value)
        {
            if (Escaped(c) is { } escape)
            {
                sb.Append('\\').Append(escape);
            }
            else if (c < ' ')
            {
                sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                sb.Append(c);
            }
        }

        sb.Append('"');
    }

    /// <summary>
    /// Appends <paramref name="value"/> as a JSON string in plain ASCII that is also safe inside HTML, the form
    /// System.Text.Json writes by default and the catalogue file has always had: backslash and the control
    /// characters with a short escape as in <see cref="AppendString"/>; every other control character, each of
    /// <c>" &amp; ' + &lt; &gt; `</c> and every character beyond ASCII as \uXXXX; an unpaired surrogate as \uFFFD.
    /// </summary>
    public static void AppendAsciiString(StringBuilder sb, string value)
    {
        ArgumentNullException.ThrowIfNull(sb);
        ArgumentNullException.ThrowIfNull(value);
        sb.Append('"');
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            if (c != '"' && Escaped(c) is { } escape)
            {
                sb.Append('\\').Append(escape);
            }
            else if (c < ' ' || c > '~' || c is '"' or '&' or '\'' or '+' or '<' or '>' or '`')
            {
                var lone = char.IsHighSurrogate(c) ? i + 1 == value.Length || !char.IsLowSurrogate(value[i + 1])
                    : char.IsLowSurrogate(c) && (i == 0 || !char.IsHighSurrogate(value[i - 1]));
                sb.Append("\\u").Append(((int)(lone ? '\uFFFD' : c)).ToString("X4", CultureInfo.InvariantCulture));
            }
            else
            {
                sb.Append(c);
            }
        }

        sb.Append('"');
    }
}

/// <summary>The one JSON reader, for the engine, the game and the board core alike.</summary>
public static class Json
{
    public static JsonValue? Parse(string? text) => JsonValue.Parse(text);
}
