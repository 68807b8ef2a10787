using System.Globalization;
using System.Text;
using Polyfit.Game.Board;

namespace Polyfit.Game.Flow;

/// <summary>
/// The progress of one started, unfinished level: each shape's anchor cell on the board (or none while it is
/// in the tray) and the shapes revealed as hints, in the order they were given.
/// </summary>
public sealed class LevelSaveData
{
    /// <summary>The level file's timestamp when the record was made; compared as an exact string.</summary>
    public string timestamp = string.Empty;

    /// <summary>One entry per shape, by shape index: its anchor cell, or null while it is not on the board.</summary>
    public List<CellPos?> placedCellPositions = [];

    /// <summary>Indices of the hinted shapes, in hint order, each at most once.</summary>
    public List<int> hintsPlaced = [];

    /// <summary>A fresh record for <paramref name="levelData"/> (parses the level if needed).</summary>
    public LevelSaveData(LevelData levelData)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        timestamp = levelData.Timestamp;
        for (var i = 0; i < levelData.Shapes.Count; i++)
        {
            placedCellPositions.Add(null);
        }
    }

    /// <summary>A record read from its saved form; check <see cref="LoadSave"/>'s result through <see cref="TryRead"/>.</summary>
    public LevelSaveData(JsonValue saveData)
    {
        LoadSave(saveData);
    }

    private LevelSaveData()
    {
    }

    /// <summary>
    /// Reads a saved record; null when the node is not one (the reason in <paramref name="error"/>).
    /// </summary>
    public static LevelSaveData? TryRead(JsonValue saveData, out string? error)
    {
        var record = new LevelSaveData();
        error = record.LoadSave(saveData);
        return error == null ? record : null;
    }

    /// <summary>The saved form: "timestamp", "placed_cell_positions" ("x,y" per entry, "-1,-1" for none), "hints_placed".</summary>
    public Dictionary<string, object> Save()
    {
        var positions = new StringBuilder();
        for (var i = 0; i < placedCellPositions.Count; i++)
        {
            if (i > 0)
            {
                positions.Append(',');
            }

            var cell = placedCellPositions[i];
            positions.Append(cell == null
                ? "-1,-1"
                : string.Format(CultureInfo.InvariantCulture, "{0},{1}", cell.x, cell.y));
        }

        return new Dictionary<string, object>
        {
            ["timestamp"] = timestamp,
            ["placed_cell_positions"] = positions.ToString(),
            ["hints_placed"] = new List<int>(hintsPlaced),
        };
    }

    /// <summary>
    /// Fills the record from its saved form. Returns null on success, otherwise what is wrong with the node;
    /// the record is then left empty. A pair with -1 on either side is an empty entry.
    /// </summary>
    public string? LoadSave(JsonValue saveData)
    {
        ArgumentNullException.ThrowIfNull(saveData);
        timestamp = string.Empty;
        placedCellPositions = [];
        hintsPlaced = [];
        var error = Read(saveData);
        if (error != null)
        {
            timestamp = string.Empty;
            placedCellPositions = [];
            hintsPlaced = [];
        }

        return error;
    }

    private string? Read(JsonValue saveData)
    {
        if (!saveData.IsObject)
        {
            return "the record is not an object";
        }

        var ts = saveData["timestamp"];
        if (ts.Kind != JsonKind.String)
        {
            return "\"timestamp\" is not a string";
        }

        timestamp = ts.AsString;
        if (timestamp.Any(c => c == '"' || c == '\\' || char.IsControl(c)))
        {
            // The save writer copies strings unescaped; such a text would break the whole file on the next save.
            return "\"timestamp\" holds a quote, a backslash or a control character";
        }

        var positions = saveData["placed_cell_positions"];
        if (positions.Kind != JsonKind.String)
        {
            return "\"placed_cell_positions\" is not a string";
        }

        var text = positions.AsString;
        if (text.Length > 0)
        {
            var pieces = text.Split(',');
            if (pieces.Length % 2 != 0)
            {
                return "\"placed_cell_positions\" has an odd number of values";
            }

            for (var i = 0; i < pieces.Length; i += 2)
            {
                if (!int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var x) ||
                    !int.TryParse(pieces[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var y))
                {
                    return $"\"placed_cell_positions\" holds a value that is not an integer near position {i}";
                }

                placedCellPositions.Add(x == -1 || y == -1 ? null : new CellPos(x, y));
            }
        }

        var hints = saveData["hints_placed"];
        if (!hints.IsArray && !hints.IsMissing)
        {
            return "\"hints_placed\" is not an array";
        }

        foreach (var hint in hints.Items)
        {
            if (!hint.IsInteger || hint.AsLong < int.MinValue || hint.AsLong > int.MaxValue)
            {
                return "\"hints_placed\" holds a value that is not an integer";
            }

            hintsPlaced.Add(hint.AsInt);
        }

        return null;
    }

    /// <summary>
    /// Whether this record can be shown on <paramref name="levelData"/>'s board: one entry per shape, every
    /// placed shape inside the grid on open cells of its own orientation without overlapping another, and every
    /// hint a distinct shape index. Null when it fits, otherwise the reason.
    /// </summary>
    public string? CheckFits(LevelData levelData)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        var shapes = levelData.Shapes;
        if (Placements.TryFrom(levelData, placedCellPositions, out var misfit) is null)
        {
            return misfit;
        }

        var seen = new HashSet<int>();
        foreach (var hint in hintsPlaced)
        {
            if (hint < 0 || hint >= shapes.Count || !seen.Add(hint))
            {
                return string.Format(CultureInfo.InvariantCulture, "hint {0} is not a distinct shape index", hint);
            }
        }

        return null;
    }
}
