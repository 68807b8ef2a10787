using System.Globalization;

namespace Polyfit.Framework.Core;

/// <summary>
/// The rule for a section value that is valid JSON but not what its owner wrote: the fault is logged, the file is
/// kept as a damaged copy before anything overwrites it, and a value with a plain reading ("2" for 2, 7e2 for 700)
/// is read as that value.
/// </summary>
public static class SaveReading
{
    /// <summary>Logs "[<paramref name="tag"/>] LoadSave | <paramref name="message"/>" and keeps the save file as a damaged copy.</summary>
    public static void Damaged(string tag, string message)
    {
        Logger.LogError(tag, "LoadSave | " + message);
        SaveManager.Instance?.KeepDamagedCopy();
    }

    /// <summary>The number a value plainly holds: a finite JSON number, or a string that reads as one.</summary>
    public static bool TryPlainNumber(JsonValue value, out double number)
    {
        ArgumentNullException.ThrowIfNull(value);
        number = value.Kind switch
        {
            JsonKind.Number => value.AsDouble,
            JsonKind.String when double.TryParse(value.AsString.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) => d,
            _ => double.NaN,
        };
        return double.IsFinite(number);
    }

    /// <summary>
    /// A whole number from <paramref name="min"/> to <paramref name="max"/>: exact, or (after a <see cref="Damaged"/>
    /// line) the plain value rounded and held in range; null, after the line, when there is no number in it.
    /// </summary>
    public static long? Integer(string tag, string what, JsonValue value, long min, long max)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.IsInteger && value.AsLong >= min && value.AsLong <= max)
        {
            return value.AsLong;
        }

        if (!TryPlainNumber(value, out var plain))
        {
            Damaged(tag, what + " is not a number (" + value.Kind + " " + value + ")");
            return null;
        }

        var read = (long)Math.Clamp(Math.Round(plain), min, max);
        Damaged(tag, what + " is not a whole number from " + min.ToString(CultureInfo.InvariantCulture) + " to "
            + max.ToString(CultureInfo.InvariantCulture) + " (" + value + "); read as " + read.ToString(CultureInfo.InvariantCulture));
        return read;
    }
}
