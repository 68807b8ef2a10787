using System.Globalization;

namespace Polyfit.Board;

/// <summary>
/// One level: grid size, cell types and shapes, parsed from its comma-separated text on first use
/// of any parsed property. <see cref="Id"/>, <see cref="PackId"/> and <see cref="LevelIndex"/> never parse.
/// </summary>
public sealed class LevelData
{
    /// <summary>Index of the first cell field in the level text.</summary>
    public const int FirstCellField = 5;

    /// <summary>The kind of cell of the whole level.</summary>
    public enum LevelType
    {
        Square = 0,
        Triangle = 1,
        Hexagon = 2,
    }

    /// <summary>What a grid cell is.</summary>
    public enum CellType
    {
        /// <summary>No cell: nothing is drawn and nothing can be placed there.</summary>
        Blank = 0,

        /// <summary>A fixed filled cell, never covered.</summary>
        Block = 1,

        /// <summary>An open cell that exactly one shape cell must cover.</summary>
        Normal = 2,
    }

    /// <summary>Layout of hexagon levels.</summary>
    public enum HexagonOrientation
    {
        /// <summary>Pointy-top hexagons; odd rows shifted right by half a cell.</summary>
        Vertical = 0,

        /// <summary>Flat-top hexagons; odd columns shifted down by half a cell.</summary>
        Horizontal = 1,
    }

    /// <summary>One piece of the level.</summary>
    public sealed class Shape
    {
        /// <summary>Position in the level's shape list; also the key of its progress entry, colour and image.</summary>
        public readonly int index;

        /// <summary>Smallest rectangle of cells holding the shape.</summary>
        public readonly CellBounds bounds;

        /// <summary>The shape's cells in level coordinates (its solved position), row by row from the top, left to right.</summary>
        public readonly IReadOnlyList<CellPos> cellPositions;

        /// <summary>
        /// A shape over <paramref name="cellPositions"/> (at least one cell). The first cell is the anchor,
        /// so give the cells in row-major order to match a parsed level.
        /// </summary>
        public Shape(int index, IReadOnlyList<CellPos> cellPositions)
        {
            ArgumentNullException.ThrowIfNull(cellPositions);
            if (cellPositions.Count == 0)
            {
                throw new ArgumentException("A shape needs at least one cell.", nameof(cellPositions));
            }

            int minX = int.MaxValue, maxX = int.MinValue, minY = int.MaxValue, maxY = int.MinValue;
            foreach (var c in cellPositions)
            {
                minX = Math.Min(minX, c.x);
                maxX = Math.Max(maxX, c.x);
                minY = Math.Min(minY, c.y);
                maxY = Math.Max(maxY, c.y);
            }

            this.index = index;
            bounds = new CellBounds(minX, minY, maxX - minX + 1, maxY - minY + 1);
            this.cellPositions = cellPositions;
        }

        /// <summary>The cell every placement is expressed by: topmost row, leftmost in that row (first cell).</summary>
        public CellPos Anchor => cellPositions[0];

        /// <summary>True when the anchor's x + y is odd, i.e. on triangle grids the anchor is a flipped triangle.</summary>
        public bool IsAnchorFlipped => ((Anchor.x + Anchor.y) & 1) != 0;
    }

    /// <summary>
    /// Receives a debug line for every parse (the level id and its text). The game connects it to its log;
    /// unconnected, parses are silent.
    /// </summary>
    public static Action<string>? ParseLog { get; set; }

    /// <summary>The longest side of a grid, in cells; checked before anything is allocated.</summary>
    public const int MaxSide = 40;

    /// <summary>The longest timestamp field.</summary>
    public const int MaxTimestampLength = 64;

    /// <summary>
    /// True for a timestamp the save file can hold as it is (it copies the text unescaped): 1 to
    /// <see cref="MaxTimestampLength"/> ASCII letters, digits, spaces and <c>- _ : . + /</c>.
    /// </summary>
    public static bool IsSafeTimestamp(string timestamp)
    {
        if (string.IsNullOrEmpty(timestamp) || timestamp.Length > MaxTimestampLength)
        {
            return false;
        }

        foreach (var c in timestamp)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not (' ' or '-' or '_' or ':' or '.' or '+' or '/'))
            {
                return false;
            }
        }

        return true;
    }

    private LevelTextResource? levelFile;

    // Kept for messages after the text is read and the resource dropped.
    private readonly string? fileName;
    private string levelFileText = string.Empty;
    private bool isLevelFileParsed;
    private string timestamp = string.Empty;
    private LevelType levelType;
    private HexagonOrientation hexagonOrientation;
    private int yCells;
    private int xCells;
    private List<List<CellType>> gridCellTypes = [];
    private List<Shape> shapes = [];

    /// <summary>Keeps the three values; the text is not read until a parsed property is used.</summary>
    public LevelData(LevelTextResource levelFile, string packId, int levelIndex)
    {
        ArgumentNullException.ThrowIfNull(levelFile);
        this.levelFile = levelFile;
        fileName = levelFile.Name;
        PackId = packId ?? string.Empty;
        LevelIndex = levelIndex;
        Id = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", PackId, levelIndex);
    }

    /// <summary>A level over text in memory, e.g. from the generator.</summary>
    public static LevelData FromText(string text, string packId = "", int levelIndex = 0)
    {
        ArgumentNullException.ThrowIfNull(text);
        var name = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", packId, levelIndex);
        return new LevelData(LevelTextResource.FromString(name, text), packId, levelIndex);
    }

    /// <summary>"{pack id}_{level index}", e.g. p1_0.</summary>
    public string Id { get; }

    public string PackId { get; }

    /// <summary>0-based position of the level in its pack.</summary>
    public int LevelIndex { get; }

    /// <summary>True once a parse has completed.</summary>
    public bool IsParsed => isLevelFileParsed;

    /// <summary>First field of the text, verbatim.</summary>
    public string Timestamp { get { EnsureParsed(); return timestamp; } }

    public LevelType Type { get { EnsureParsed(); return levelType; } }

    public HexagonOrientation Orientation { get { EnsureParsed(); return hexagonOrientation; } }

    /// <summary>True when the hexagon orientation is <see cref="HexagonOrientation.Vertical"/>.</summary>
    public bool IsVertHexagons { get { EnsureParsed(); return hexagonOrientation == HexagonOrientation.Vertical; } }

    /// <summary>The grid the level is played on: its type and, for hexagons, their orientation.</summary>
    public GridKind GridKind { get { EnsureParsed(); return GridKinds.Of(levelType, hexagonOrientation); } }

    /// <summary>Number of rows.</summary>
    public int YCells { get { EnsureParsed(); return yCells; } }

    /// <summary>Number of columns.</summary>
    public int XCells { get { EnsureParsed(); return xCells; } }

    /// <summary>Cell types indexed [y][x].</summary>
    public IReadOnlyList<IReadOnlyList<CellType>> GridCellTypes { get { EnsureParsed(); return gridCellTypes; } }

    /// <summary>The pieces, in index order.</summary>
    public IReadOnlyList<Shape> Shapes { get { EnsureParsed(); return shapes; } }

    private string LevelFileText
    {
        get
        {
            if (levelFileText.Length == 0 && levelFile is not null)
            {
                var text = levelFile.TryReadText(out var error);
                if (text is null)
                {
                    throw new LevelParseException(Id, -1, $"[LevelData] Level {Id}: cannot read level file {levelFile.Name}: {error}");
                }

                levelFileText = text;
                levelFile = null;
            }

            return levelFileText;
        }
    }

    /// <summary>
    /// Parses the level if it has not been parsed yet. Throws <see cref="LevelParseException"/> when the text
    /// is malformed; the level then stays unparsed and the next access tries again.
    /// </summary>
    public void EnsureParsed()
    {
        if (isLevelFileParsed)
        {
            return;
        }

        var text = LevelFileText;
        ParseLog?.Invoke($"[LevelData] Parsing level {Id}: {text}");
        var fields = text.Split(',');
        if (fields.Length < FirstCellField)
        {
            throw Error(-1, $"has {fields.Length} fields, at least {FirstCellField} are needed");
        }

        if (!IsSafeTimestamp(fields[0]))
        {
            throw Error(0, $"field 0 (timestamp) must be 1 to {MaxTimestampLength} letters, digits, spaces or - _ : . + /: \"{Clip(fields[0])}\"");
        }

        var type = ReadInt(fields, 1, "level type");
        var horizontal = ReadBool(fields, 2, "hexagon orientation");
        var rowCount = ReadInt(fields, 3, "row count");
        var columnCount = ReadInt(fields, 4, "column count");
        if (rowCount < 1 || rowCount > MaxSide || columnCount < 1 || columnCount > MaxSide)
        {
            throw Error(3, $"is {rowCount} x {columnCount} cells; each side must be 1 to {MaxSide}");
        }

        timestamp = fields[0];
        levelType = (LevelType)type;
        hexagonOrientation = horizontal ? HexagonOrientation.Horizontal : HexagonOrientation.Vertical;
        yCells = rowCount;
        xCells = columnCount;

        var cellCount = yCells * xCells;
        if (fields.Length - FirstCellField < cellCount)
        {
            throw Error(-1, $"has {fields.Length} fields, {FirstCellField + cellCount} are needed for {yCells} x {xCells} cells");
        }

        var rows = new List<List<CellType>>(yCells);
        var work = new Dictionary<int, List<int>>();
        var labelOrder = new List<int>();
        var field = FirstCellField;
        for (var y = 0; y < yCells; y++)
        {
            var row = new List<CellType>(xCells);
            rows.Add(row);
            for (var x = 0; x < xCells; x++)
            {
                var value = ReadInt(fields, field, "cell " + new CellPos(x, y));
                field++;
                switch (value)
                {
                    case 1:
                        row.Add(CellType.Block);
                        break;
                    case 0:
                        row.Add(CellType.Blank);
                        break;
                    default:
                        row.Add(CellType.Normal);
                        if (!work.TryGetValue(value, out var list))
                        {
                            list = [int.MaxValue, int.MinValue, int.MaxValue, int.MinValue];
                            work.Add(value, list);
                            labelOrder.Add(value);
                        }

                        list[0] = Math.Min(list[0], x);
                        list[1] = Math.Max(list[1], x);
                        list[2] = Math.Min(list[2], y);
                        list[3] = Math.Max(list[3], y);
                        list.Add(x);
                        list.Add(y);
                        break;
                }
            }
        }

        var parsedShapes = new List<Shape>(labelOrder.Count);
        for (var i = 0; i < labelOrder.Count; i++)
        {
            var list = work[labelOrder[i]];
            var cells = new List<CellPos>((list.Count - 4) / 2);
            for (var k = 4; k < list.Count; k += 2)
            {
                cells.Add(new CellPos(list[k], list[k + 1]));
            }

            parsedShapes.Add(new Shape(i, cells));
        }

        gridCellTypes = rows;
        shapes = parsedShapes;
        isLevelFileParsed = true;
    }

    private int ReadInt(string[] fields, int index, string what)
    {
        if (!int.TryParse(fields[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            throw Error(index, $"field {index} ({what}) is not an integer: \"{Clip(fields[index])}\"");
        }

        return value;
    }

    private bool ReadBool(string[] fields, int index, string what)
    {
        if (!bool.TryParse(fields[index], out var value))
        {
            throw Error(index, $"field {index} ({what}) is not True or False: \"{Clip(fields[index])}\"");
        }

        return value;
    }

    private LevelParseException Error(int fieldIndex, string detail) =>
        new(Id, fieldIndex, fileName is null ? $"[LevelData] Level {Id} {detail}" : $"[LevelData] Level {Id} (file {fileName}) {detail}");

    private static string Clip(string field) => field.Length <= 40 ? field : field[..40] + "...";

    public override string ToString() => Id;
}
