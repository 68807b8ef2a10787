using System.Collections;
using System.Globalization;
using System.Text;

namespace Polyfit.Framework.Core;

public static partial class Utilities
{
    /// <summary>
    /// Writes maps, lists, strings, booleans and numbers as compact JSON. Strings are copied as they are,
    /// without escaping; with <paramref name="addQuoteEscapes"/> every quote the writer emits gets a backslash
    /// so the result can sit inside another JSON string.
    /// </summary>
    public static string ConvertToJsonString(object? data, bool addQuoteEscapes)
    {
        var sb = new StringBuilder();
        WriteJson(sb, data, addQuoteEscapes ? "\\\"" : "\"");
        return sb.ToString();
    }

    private static void WriteJson(StringBuilder sb, object? data, string quote)
    {
        switch (data)
        {
            case null:
                sb.Append("null");
                break;
            case JsonValue read:
                // A value kept as it was read (a section no manager owns): escaped as JSON, so it reads back the same.
                sb.Append(quote.Length == 1 ? read.ToJson() : read.ToJson().Replace("\"", quote, StringComparison.Ordinal));
                break;
            case IDictionary map:
                sb.Append('{');
                var firstEntry = true;
                foreach (DictionaryEntry entry in map)
                {
                    if (!firstEntry)
                    {
                        sb.Append(',');
                    }

                    firstEntry = false;
                    sb.Append(quote).Append(Convert.ToString(entry.Key, CultureInfo.InvariantCulture)).Append(quote).Append(':');
                    WriteJson(sb, entry.Value, quote);
                }

                sb.Append('}');
                break;
            case IList list:
                sb.Append('[');
                for (var i = 0; i < list.Count; i++)
                {
                    if (i > 0)
                    {
                        sb.Append(',');
                    }

                    WriteJson(sb, list[i], quote);
                }

                sb.Append(']');
                break;
            case string text:
                sb.Append(quote).Append(text).Append(quote);
                break;
            case char c:
                sb.Append(quote).Append(c).Append(quote);
                break;
            case bool b:
                sb.Append(b ? "true" : "false");
                break;
            case double d:
                AppendNumber(sb, d, d.ToString("G15", CultureInfo.InvariantCulture));
                break;
            case float f:
                AppendNumber(sb, f, f.ToString(CultureInfo.InvariantCulture));
                break;
            case IFormattable formattable:
                sb.Append(formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                sb.Append(data);
                break;
        }
    }

    // NaN or infinity would make the whole document unreadable, losing every section, so write 0 instead.
    private static void AppendNumber(StringBuilder sb, double value, string text)
    {
        if (double.IsFinite(value))
        {
            sb.Append(text);
            return;
        }

        Logger.LogError("Utilities", "ConvertToJsonString | Non-finite number " + text + " written as 0");
        sb.Append('0');
    }

    /// <summary>
    /// XORs every UTF-16 unit with the low 16 bits of <paramref name="key"/>. Its own inverse.
    /// </summary>
    public static string EncryptDecrypt(string inText, int key)
    {
        if (string.IsNullOrEmpty(inText))
        {
            return string.Empty;
        }

        return string.Create(inText.Length, (inText, key), static (span, state) =>
        {
            for (var i = 0; i < span.Length; i++)
            {
                span[i] = (char)((state.inText[i] ^ state.key) & 0xFFFF);
            }
        });
    }
}
