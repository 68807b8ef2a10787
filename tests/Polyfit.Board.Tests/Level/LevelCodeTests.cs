/*
 * Checks that a level survives being packed into a short code and unpacked again, and that bad
 * codes are refused with a reason. RoundTrip encodes a level, decodes the code and parses the
 * resulting text, and AssertSameLevel compares the outcome with the level it started from. The
 * inputs are the shipped levels, small odd ones and a dense 8 x 8 grid. Frame repeats the outer
 * layer of the encoding independently, so that tests can wrap payloads the encoder would not
 * produce.
 */
using static Polyfit.Board.LevelData;

namespace Polyfit.Board.Tests.Level;

public class LevelCodeTests
{
    // A 3 x 3 square level: an L piece, a domino under a block, and a hole.
    private const string Small = "t,0,False,3,3,5,5,0,5,1,7,9,9,7";

    /// <summary>
    /// The throw sits in a static initialiser, so a folder that cannot be found shows up as a
    /// TypeInitializationException and not as a failed assertion.
    /// </summary>
    private static readonly string Folder = CatalogueFile.FindLevelsFolder(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("no assets/levels above the test folder");

    private static List<string> ShippedFiles()
    {
        var errors = new List<string>();
        var catalogue = CatalogueReader.Read(File.ReadAllText(Path.Combine(Folder, CatalogueFile.FileName)), Folder, errors);
        Assert.Empty(errors);
        return [.. catalogue.Packs.SelectMany(p => p.Levels)];
    }

    /// <summary>
    /// The code carries no timestamp: the decoder writes the one it is given, here "fresh", into
    /// the text. The reason doubles as the assertion message, so a failed decode explains itself.
    /// </summary>
    private static LevelData RoundTrip(LevelData level, out string code)
    {
        code = LevelCode.Encode(level);
        Assert.True(LevelCode.TryDecode(code, "fresh", out var text, out var reason), reason);
        return LevelData.FromText(text);
    }

    /// <summary>
    /// Timestamps are left out because a round trip replaces them. The order of the shapes and of
    /// the cells within them has to match too.
    /// </summary>
    private static void AssertSameLevel(LevelData expected, LevelData actual)
    {
        Assert.Equal(expected.Type, actual.Type);
        Assert.Equal(expected.Orientation, actual.Orientation);
        Assert.Equal((expected.XCells, expected.YCells), (actual.XCells, actual.YCells));
        Assert.Equal(expected.GridCellTypes, actual.GridCellTypes);
        Assert.Equal(expected.Shapes.Select(s => s.cellPositions), actual.Shapes.Select(s => s.cellPositions));
    }

    [Fact]
    public void EveryShippedLevelRoundTrips_InACodeOfLettersAndDigitsWithoutLookAlikes()
    {
        var files = ShippedFiles();
        // The exact count keeps the loop from passing on an empty or shortened catalogue; it has
        // to change along with the shipped levels.
        Assert.Equal(600, files.Count);
        foreach (var file in files)
        {
            var level = LevelData.FromText(File.ReadAllText(Path.Combine(Folder, file)));

            var back = RoundTrip(level, out var code);

            AssertSameLevel(level, back);
            Assert.Equal("fresh", back.Timestamp);
            Assert.StartsWith(LevelCode.Prefix, code, StringComparison.Ordinal);
            Assert.All(code, c => Assert.True(char.IsAsciiLetterOrDigit(c) && "01ILO".IndexOf(c, StringComparison.Ordinal) < 0, $"{file}: '{c}'"));
            // The limit of 99 characters holds for grids of up to 64 cells; larger ones may need
            // more.
            Assert.True(level.XCells * level.YCells > 64 || code.Length < 100, $"{file}: {code.Length} characters");
        }
    }

    [Theory]
    [InlineData(Small)]
    [InlineData("t,1,False,2,4,2,2,3,3,4,4,4,3")]      // triangles
    [InlineData("t,2,True,3,2,2,2,0,7,1,7")]           // flat hexagons
    [InlineData("t,2,False,2,2,9,8,8,9")]              // two pieces that meet only diagonally
    [InlineData("t,0,False,3,3,2,3,2,3,4,3,2,3,2")]    // a piece of scattered cells, met again far from its others
    [InlineData("t,0,False,1,1,1")]                    // a lone block, no piece
    public void OddLevelsRoundTrip(string text)
    {
        var level = LevelData.FromText(text);

        AssertSameLevel(level, RoundTrip(level, out _));
    }

    [Fact]
    public void An8x8LevelOfManySmallPiecesFitsInUnder100Characters()
    {
        // 32 dominoes, laid in a brick pattern so half of them run down, half across.
        var values = new int[8, 8];
        // Labels start at 2 because 0 is a blank and 1 a block.
        var label = 2;
        for (var y = 0; y < 8; y += 2)
        {
            for (var x = 0; x < 8; x++)
            {
                // Columns 0, 1, 4 and 5 take dominoes that run down, and columns 2 and 6 start two
                // that run across, which also fill columns 3 and 7. That makes 8 per pair of rows
                // and 32 over the four pairs.
                if (x % 4 < 2)
                {
                    values[y, x] = values[y + 1, x] = label++;
                }
                else if (x % 4 == 2)
                {
                    values[y, x] = values[y, x + 1] = label++;
                    values[y + 1, x] = values[y + 1, x + 1] = label++;
                }
            }
        }

        var level = LevelData.FromText(LevelWriter.Format("t", LevelType.Square, HexagonOrientation.Vertical, values));

        AssertSameLevel(level, RoundTrip(level, out var code));
        Assert.InRange(code.Length, 1, 99);
    }

    [Fact]
    public void ACodeReadsTheSameInLowerCase_AndWithSpacesOrLineBreaks()
    {
        var code = LevelCode.Encode(LevelData.FromText(Small));
        // The prefix is lowered and split along with the rest, so it has to be recognised in that
        // form too.
        var mangled = " " + string.Join("\n", code.ToLowerInvariant().Chunk(5).Select(c => new string(c))) + " ";

        Assert.True(LevelCode.TryDecode(mangled, "t", out var text, out var reason), reason);
        AssertSameLevel(LevelData.FromText(Small), LevelData.FromText(text));
    }

    public static TheoryData<string, string> BadCodes()
    {
        var good = LevelCode.Encode(LevelData.FromText(Small));
        var body = good[LevelCode.Prefix.Length..];
        // A 2 becomes 3 and anything else becomes 2, so the digit is sure to change while it
        // remains a permitted one.
        var changed = good[..^3] + (good[^3] == '2' ? '3' : '2') + good[^2..];
        return new TheoryData<string, string>
        {
            { "", "empty" },
            { "   ", "empty" },
            { "XY" + body, "not a Polyfit level code" },
            { "https://example.com/level", "not a Polyfit level code" },
            { good[..^1] + "0", "'0' cannot be in a level code" },
            { good[..^1] + "-", "only letters and digits" },
            { changed, "damaged" },
            { good[..^2], "damaged" },
            { good + "2", "damaged" },
            { LevelCode.Prefix, "damaged" },
            { LevelCode.Prefix + new string('Z', LevelCode.MaxLength), "too long" },
        };
    }

    [Theory]
    [MemberData(nameof(BadCodes))]
    public void ABadOrForeignCodeIsRefusedWithAReason(string code, string why)
    {
        Assert.False(LevelCode.TryDecode(code, "t", out var text, out var reason));
        Assert.Null(text);
        Assert.Contains(why, reason, StringComparison.Ordinal);
    }

    [Fact]
    public void ACodeOfALaterFormatSaysSo()
    {
        // The same framing and checksum around a payload whose version field is 2.
        var later = LevelCode.Prefix + Frame([0x20, 0x00]);

        Assert.False(LevelCode.TryDecode(later, "t", out _, out var reason));
        Assert.Contains("newer version", reason, StringComparison.Ordinal);
    }

    [Fact]
    public void AWellFramedCodeThatDescribesNoLevelIsDamaged()
    {
        // Version 1, a square 1 x 1 grid whose only cell continues the piece on its left (there is none).
        var payload = new byte[] { 0x10, 0x00, 0x00 };

        Assert.False(LevelCode.TryDecode(LevelCode.Prefix + Frame(payload), "t", out _, out var reason));
        Assert.Contains("does not describe a level", reason, StringComparison.Ordinal);
    }

    [Fact]
    public void ALevelOfAnUnknownTypeHasNoCode()
    {
        // The parser accepts type 3, so the refusal has to come from the encoder.
        Assert.Throws<ArgumentException>(() => LevelCode.Encode(LevelData.FromText("t,3,False,1,1,2")));
    }

    // The digits of a framed payload, as the encoder writes them (a leading 1 byte, the payload, its CRC).
    internal static string Frame(byte[] payload)
    {
        // This is a 16-bit CRC with start value 0xFFFF and polynomial 0x1021, taken from the
        // highest bit down. It must match the encoder's, or framed payloads would fail as damaged
        // before their content is looked at.
        var crc = 0xFFFF;
        foreach (var b in payload)
        {
            // The byte goes into the upper half of the register. A first byte of 0x10 turns 0xFFFF
            // into 0xEFFF; its top bit is set, so the first round below gives 0xCFDF.
            crc ^= b << 8;
            for (var i = 0; i < 8; i++)
            {
                // The int is wider than the register, so the mask drops the bit shifted out at the
                // top.
                crc = (crc & 0x8000) != 0 ? ((crc << 1) ^ 0x1021) & 0xFFFF : (crc << 1) & 0xFFFF;
            }
        }

        // The leading 1 protects zero bytes at the start of the payload, which would otherwise
        // vanish from the number. It also keeps the value above zero, so at least one digit is
        // written.
        var value = new System.Numerics.BigInteger([1, .. payload, (byte)(crc >> 8), (byte)crc], isUnsigned: true, isBigEndian: true);
        var digits = "";
        while (!value.IsZero)
        {
            // Division yields the lowest digit first, so each new digit goes in front of the
            // earlier ones.
            value = System.Numerics.BigInteger.DivRem(value, LevelCode.Alphabet.Length, out var d);
            digits = LevelCode.Alphabet[(int)d] + digits;
        }

        return digits;
    }
}
