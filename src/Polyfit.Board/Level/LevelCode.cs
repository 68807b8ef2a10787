using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Text;
using static Polyfit.Board.LevelData;

namespace Polyfit.Board;

/// <summary>Why a text does not read as a level code.</summary>
public enum LevelCodeProblem
{
    None,
    Empty,
    TooLong,

    /// <summary>It does not start with <see cref="LevelCode.Prefix"/> (the detail).</summary>
    NotACode,

    /// <summary>A letter or digit the codes leave out (the detail), likely typed for its look-alike.</summary>
    LookAlike,

    /// <summary>A character that is neither letter nor digit (the detail).</summary>
    NotLetterOrDigit,
    CutShort,
    Checksum,

    /// <summary>A format of a later version of the game (the detail: its number).</summary>
    NewerVersion,

    /// <summary>A format no version wrote (the detail: its number).</summary>
    UnknownVersion,
    NotALevel,
}

/// <summary>
/// What reading a code gave: the level text, or null with the problem, its English reason and the detail a
/// message names (a character, a format number; empty where there is none).
/// </summary>
public sealed record LevelCodeResult(string? LevelText, LevelCodeProblem Problem, string Reason, string Detail);

/// <summary>
/// A level as a short text code a player can paste into a chat: "PF" and then base-31 digits drawn from
/// letters and digits that cannot be mistaken for one another (no 0, 1, I, L or O; read in either case,
/// white space ignored). The digits carry a format version, the grid kind and size, every cell (blank,
/// block or the piece it belongs to) and a 16-bit checksum. A piece cell is written relative to its
/// neighbours (most cells are in the piece of the cell to the left or above), so an 8 × 8 level takes
/// about 40 characters. The timestamp is not carried: a decoded level gets the one it is given.
/// </summary>
public static class LevelCode
{
    /// <summary>The first characters of every code.</summary>
    public const string Prefix = "PF";

    /// <summary>The format version written; a code of a later one is refused with a reason.</summary>
    public const int Version = 1;

    /// <summary>The digits, in value order.</summary>
    public const string Alphabet = "23456789ABCDEFGHJKMNPQRSTUVWXYZ";

    /// <summary>Longer input is refused before it is read (a level of the largest board fits well within it).</summary>
    public const int MaxLength = 4096;

    private const int SizeBits = 6;

    // The cell symbols, each a prefix code: most piece cells continue the piece on their left or above.
    private enum Symbol
    {
        SameAsLeft,     // 0
        SameAsUp,       // 10
        NewPiece,       // 110
        Blank,          // 1110
        Block,          // 11110
        SameAsUpRight,  // 111110
        SameAsUpLeft,   // 1111110
        OtherPiece,     // 1111111, then the piece's index
    }

    /// <summary>The code of <paramref name="level"/> (its grid, cells and pieces; not its timestamp).</summary>
    /// <exception cref="ArgumentException">The level's type is unknown or a side is outside 1 to <see cref="MaxSide"/>.</exception>
    /// <exception cref="LevelParseException">The level does not parse.</exception>
    public static string Encode(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (level.Type is not (LevelType.Square or LevelType.Triangle or LevelType.Hexagon))
        {
            throw new ArgumentException($"Level type {(int)level.Type} has no code.", nameof(level));
        }

        int rows = level.YCells, cols = level.XCells;
        if (rows < 1 || cols < 1 || rows > MaxSide || cols > MaxSide)
        {
            throw new ArgumentException($"A {cols} x {rows} grid has no code; each side must be 1 to {MaxSide}.", nameof(level));
        }

        var piece = new int[rows, cols];
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < cols; x++)
            {
                piece[y, x] = level.GridCellTypes[y][x] == CellType.Normal ? -1 : -2 - (int)level.GridCellTypes[y][x];
            }
        }

        foreach (var shape in level.Shapes)
        {
            foreach (var c in shape.cellPositions)
            {
                piece[c.y, c.x] = shape.index;
            }
        }

        var bits = new BitWriter();
        bits.Write(Version, 4);
        bits.Write((int)level.Type, 2);
        bits.Write(level.Orientation == HexagonOrientation.Horizontal ? 1 : 0, 1);
        bits.Write(rows - 1, SizeBits);
        bits.Write(cols - 1, SizeBits);
        var seen = 0;
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < cols; x++)
            {
                var p = piece[y, x];
                if (p < 0)
                {
                    // A normal cell outside every shape cannot be written; the parser never makes one.
                    WriteSymbol(bits, p == -2 - (int)CellType.Block ? Symbol.Block : Symbol.Blank);
                }
                else if (x > 0 && piece[y, x - 1] == p)
                {
                    WriteSymbol(bits, Symbol.SameAsLeft);
                }
                else if (y > 0 && piece[y - 1, x] == p)
                {
                    WriteSymbol(bits, Symbol.SameAsUp);
                }
                else if (p == seen)
                {
                    WriteSymbol(bits, Symbol.NewPiece);
                    seen++;
                }
                else if (y > 0 && x + 1 < cols && piece[y - 1, x + 1] == p)
                {
                    WriteSymbol(bits, Symbol.SameAsUpRight);
                }
                else if (y > 0 && x > 0 && piece[y - 1, x - 1] == p)
                {
                    WriteSymbol(bits, Symbol.SameAsUpLeft);
                }
                else
                {
                    WriteSymbol(bits, Symbol.OtherPiece);
                    bits.Write(p, IndexBits(seen));
                }
            }
        }

        var payload = bits.ToBytes();
        var crc = Crc16(payload);
        byte[] framed = [1, .. payload, (byte)(crc >> 8), (byte)crc];
        return Prefix + ToDigits(framed);
    }

    /// <summary>
    /// The level text of <paramref name="code"/>, with <paramref name="timestamp"/> as its version field; on
    /// failure null and, in <paramref name="reason"/>, why the code cannot be read (in English, for tools and logs).
    /// </summary>
    public static bool TryDecode(string? code, string timestamp, [NotNullWhen(true)] out string? levelText, out string reason)
    {
        var result = Decode(code, timestamp);
        levelText = result.LevelText;
        reason = result.Reason;
        return levelText != null;
    }

    /// <summary>As <see cref="TryDecode(string?, string, out string?, out string)"/>, stamped with the present time.</summary>
    public static bool TryDecode(string? code, [NotNullWhen(true)] out string? levelText, out string reason) =>
        TryDecode(code, Now(), out levelText, out reason);

    /// <summary>
    /// Reads <paramref name="code"/>: the level text with <paramref name="timestamp"/> as its version field, or why
    /// it cannot be read, as a <see cref="LevelCodeProblem"/> (for a player's own words) and in English.
    /// </summary>
    public static LevelCodeResult Decode(string? code, string timestamp)
    {
        ArgumentNullException.ThrowIfNull(timestamp);
        if (string.IsNullOrWhiteSpace(code))
        {
            return Failed(LevelCodeProblem.Empty, "the code is empty");
        }

        if (code.Length > MaxLength)
        {
            return Failed(LevelCodeProblem.TooLong, $"the text is too long to be a level code ({code.Length} characters; at most {MaxLength})");
        }

        var text = new StringBuilder(code.Length);
        foreach (var c in code)
        {
            if (!char.IsWhiteSpace(c))
            {
                text.Append(char.ToUpperInvariant(c));
            }
        }

        var compact = text.ToString();
        if (!compact.StartsWith(Prefix, StringComparison.Ordinal))
        {
            return Failed(LevelCodeProblem.NotACode, $"this is not a Polyfit level code (a code starts with {Prefix})", Prefix);
        }

        var digits = compact[Prefix.Length..];
        for (var i = 0; i < digits.Length; i++)
        {
            var c = digits[i];
            if (Alphabet.IndexOf(c, StringComparison.Ordinal) < 0)
            {
                var shown = Shown(digits, i);
                return char.IsAsciiLetterOrDigit(c)
                    ? Failed(LevelCodeProblem.LookAlike, $"'{c}' cannot be in a level code (codes leave out 0, 1, I, L and O); it may have been typed for a look-alike", shown)
                    : Failed(LevelCodeProblem.NotLetterOrDigit, $"'{shown}' cannot be in a level code (only letters and digits)", shown);
            }
        }

        var framed = FromDigits(digits);
        if (framed.Length < 4 || framed[0] != 1)
        {
            return Failed(LevelCodeProblem.CutShort, "the code is damaged or cut short");
        }

        var payload = framed.AsSpan(1, framed.Length - 3);
        var crc = (framed[^2] << 8) | framed[^1];
        if (Crc16(payload) != crc)
        {
            return Failed(LevelCodeProblem.Checksum, "the code is damaged: a character is wrong, missing or extra");
        }

        var bits = new BitReader(payload.ToArray());
        var version = bits.Read(4);
        if (version != Version)
        {
            var number = version.ToString(CultureInfo.InvariantCulture);
            return version > Version
                ? Failed(LevelCodeProblem.NewerVersion, $"the code was made by a newer version of the game (format {version}; this one reads {Version})", number)
                : Failed(LevelCodeProblem.UnknownVersion, $"the code's format {version} is unknown", number);
        }

        if (!TryReadLevel(bits, timestamp, out var levelText))
        {
            return Failed(LevelCodeProblem.NotALevel, "the code is damaged: it does not describe a level");
        }

        return new LevelCodeResult(levelText, LevelCodeProblem.None, string.Empty, string.Empty);
    }

    /// <summary>As <see cref="Decode(string?, string)"/>, stamped with the present time.</summary>
    public static LevelCodeResult Decode(string? code) => Decode(code, Now());

    private static string Now() => DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);

    private static LevelCodeResult Failed(LevelCodeProblem problem, string reason, string detail = "") => new(null, problem, reason, detail);

    // The character at i as a player can be shown it: a pair of surrogates whole, a control character by its number.
    private static string Shown(string text, int i)
    {
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            return text.Substring(i, 2);
        }

        return char.IsControl(text[i]) || char.IsSurrogate(text[i]) ? $"U+{(int)text[i]:X4}" : text[i].ToString();
    }

    private static bool TryReadLevel(BitReader bits, string timestamp, [NotNullWhen(true)] out string? levelText)
    {
        levelText = null;
        var type = bits.Read(2);
        var horizontal = bits.Read(1) == 1;
        var rows = bits.Read(SizeBits) + 1;
        var cols = bits.Read(SizeBits) + 1;
        if (bits.Overrun || type > (int)LevelType.Hexagon || rows > MaxSide || cols > MaxSide)
        {
            return false;
        }

        // Shape i is label i + 2, as the writer numbers them; a piece is met first by its first cell.
        var values = new int[rows, cols];
        var pieces = 0;
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < cols; x++)
            {
                var symbol = ReadSymbol(bits);
                int? label = symbol switch
                {
                    Symbol.Blank => 0,
                    Symbol.Block => 1,
                    Symbol.SameAsLeft when x > 0 && values[y, x - 1] >= 2 => values[y, x - 1],
                    Symbol.SameAsUp when y > 0 && values[y - 1, x] >= 2 => values[y - 1, x],
                    Symbol.NewPiece => 2 + pieces++,
                    Symbol.SameAsUpRight when y > 0 && x + 1 < cols && values[y - 1, x + 1] >= 2 => values[y - 1, x + 1],
                    Symbol.SameAsUpLeft when y > 0 && x > 0 && values[y - 1, x - 1] >= 2 => values[y - 1, x - 1],
                    Symbol.OtherPiece => ReadIndex(bits, pieces) is var i and >= 0 ? i + 2 : null,
                    _ => null,
                };
                if (label is not { } value || bits.Overrun)
                {
                    return false;
                }

                values[y, x] = value;
            }
        }

        if (!bits.OnlyPaddingLeft())
        {
            return false;
        }

        var orientation = horizontal ? HexagonOrientation.Horizontal : HexagonOrientation.Vertical;
        levelText = LevelWriter.Format(timestamp, (LevelType)type, orientation, values);
        return true;
    }

    private static int ReadIndex(BitReader bits, int pieces)
    {
        var index = bits.Read(IndexBits(pieces));
        return index < pieces ? index : -1;
    }

    private static int IndexBits(int pieces) => pieces <= 1 ? 0 : 32 - BitOperations.LeadingZeroCount((uint)(pieces - 1));

    private static void WriteSymbol(BitWriter bits, Symbol symbol)
    {
        var ones = (int)symbol;
        for (var i = 0; i < ones; i++)
        {
            bits.Write(1, 1);
        }

        if (symbol != Symbol.OtherPiece)
        {
            bits.Write(0, 1);
        }
    }

    private static Symbol ReadSymbol(BitReader bits)
    {
        var ones = 0;
        while (ones < (int)Symbol.OtherPiece && bits.Read(1) == 1)
        {
            ones++;
        }

        return (Symbol)ones;
    }

    private static string ToDigits(byte[] bytes)
    {
        var value = new BigInteger(bytes, isUnsigned: true, isBigEndian: true);
        var digits = new StringBuilder();
        var radix = new BigInteger(Alphabet.Length);
        while (!value.IsZero)
        {
            value = BigInteger.DivRem(value, radix, out var digit);
            digits.Insert(0, Alphabet[(int)digit]);
        }

        return digits.ToString();
    }

    private static byte[] FromDigits(string digits)
    {
        var value = BigInteger.Zero;
        foreach (var c in digits)
        {
            value = (value * Alphabet.Length) + Alphabet.IndexOf(c, StringComparison.Ordinal);
        }

        return value.IsZero ? [] : value.ToByteArray(isUnsigned: true, isBigEndian: true);
    }

    // CRC-16/CCITT-FALSE.
    private static int Crc16(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFF;
        foreach (var b in data)
        {
            crc ^= b << 8;
            for (var i = 0; i < 8; i++)
            {
                crc = (crc & 0x8000) != 0 ? ((crc << 1) ^ 0x1021) & 0xFFFF : (crc << 1) & 0xFFFF;
            }
        }

        return crc;
    }

    private sealed class BitWriter
    {
        private readonly List<byte> bytes = [];
        private int used = 8;

        public void Write(int value, int count)
        {
            for (var i = count - 1; i >= 0; i--)
            {
                if (used == 8)
                {
                    bytes.Add(0);
                    used = 0;
                }

                bytes[^1] |= (byte)(((value >> i) & 1) << (7 - used));
                used++;
            }
        }

        public byte[] ToBytes() => [.. bytes];
    }

    private sealed class BitReader(byte[] bytes)
    {
        private int position;

        /// <summary>True once a read went past the end (it read zeros).</summary>
        public bool Overrun { get; private set; }

        public int Read(int count)
        {
            var value = 0;
            for (var i = 0; i < count; i++)
            {
                var bit = 0;
                if (position < bytes.Length * 8)
                {
                    bit = (bytes[position >> 3] >> (7 - (position & 7))) & 1;
                }
                else
                {
                    Overrun = true;
                }

                position++;
                value = (value << 1) | bit;
            }

            return value;
        }

        // The writer pads the last byte with zeros and nothing follows.
        public bool OnlyPaddingLeft()
        {
            var left = (bytes.Length * 8) - position;
            return left is >= 0 and < 8 && Read(left) == 0 && !Overrun;
        }
    }
}
