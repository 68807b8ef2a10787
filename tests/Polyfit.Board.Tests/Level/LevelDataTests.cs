/*
 * Pins down the level text format and how LevelData reads it: timestamp, type, orientation flag,
 * rows, columns, then the cells row by row, separated by commas. FromText only stores the text;
 * the first access to a parsed property, or EnsureParsed, does the work and throws
 * LevelParseException on bad input. A failed parse leaves IsParsed false, and the next access
 * tries again. Other tests cover the sources of level text, the copying of cell positions and the
 * hook that reports parses.
 */
using static Polyfit.Board.LevelData;

namespace Polyfit.Board.Tests.Level;

public class LevelDataTests
{
    /// <summary>
    /// Two rows of three cells: 5 5 9 above 1 9 9. The 1 is a block, and the labels 5 and 9 make
    /// two shapes.
    /// </summary>
    private const string Example = "2024-01-01T10:00:00,0,False,2,3,5,5,9,1,9,9";

    /// <summary>
    /// The pack and index given here make the level id "p1_0".
    /// </summary>
    private static LevelData Level(string text) => LevelData.FromText(text, "p1", 0);

    private static string Cells(Shape s) => string.Concat(s.cellPositions.Select(c => c.ToString()));

    [Fact]
    public void FormatExampleParsesToItsGrid_AndShapes()
    {
        var level = Level(Example);

        Assert.Equal("2024-01-01T10:00:00", level.Timestamp);
        Assert.Equal(LevelType.Square, level.Type);
        Assert.True(level.IsVertHexagons);
        Assert.Equal(2, level.YCells);
        Assert.Equal(3, level.XCells);
        Assert.Equal(new[] { CellType.Normal, CellType.Normal, CellType.Normal }, level.GridCellTypes[0]);
        Assert.Equal(new[] { CellType.Block, CellType.Normal, CellType.Normal }, level.GridCellTypes[1]);

        Assert.Equal(2, level.Shapes.Count);
        Shape s0 = level.Shapes[0], s1 = level.Shapes[1];
        Assert.Equal(0, s0.index);
        Assert.Equal("[0,0][1,0]", Cells(s0));
        Assert.Equal(new CellBounds(0, 0, 2, 1), s0.bounds);
        Assert.Equal(new CellPos(0, 0), s0.Anchor);
        Assert.Equal(1, s1.index);
        Assert.Equal("[2,0][1,1][2,1]", Cells(s1));
        // Bounds are x, y, width and height. Their corner [1,0] is not a cell of this shape, whose
        // anchor is [2,0].
        Assert.Equal(new CellBounds(1, 0, 2, 2), s1.bounds);
        Assert.Equal(new CellPos(2, 0), s1.Anchor);
        Assert.False(s1.IsAnchorFlipped);
    }

    [Fact]
    public void ShapesAreNumberedByFirstAppearanceNotByLabel()
    {
        // The rows are 9 9 and 2 9. Label 9 is met first, so it becomes shape 0 although 2 is the
        // smaller label.
        var level = Level("t,0,False,2,2,9,9,2,9");

        Assert.Equal("[0,0][1,0][1,1]", Cells(level.Shapes[0]));
        Assert.Equal("[0,1]", Cells(level.Shapes[1]));
    }

    [Fact]
    public void AnchorIsTopRowCellEven_WhenALowerCellLiesFurtherLeft()
    {
        // The rows are 0 7 and 7 7. The anchor is the first cell in reading order, [1,0], and not
        // the leftmost one; on triangles a cell whose x + y is odd is flipped.
        var level = Level("t,1,False,2,2,0,7,7,7");
        var s = Assert.Single(level.Shapes);

        Assert.Equal(new CellPos(1, 0), s.Anchor);
        Assert.True(s.IsAnchorFlipped);
        Assert.Equal(new CellBounds(0, 0, 2, 2), s.bounds);
    }

    [Fact]
    public void AnyValueOtherThan0_And1IsAShapeLabel()
    {
        // The last field, " +40 ", reads as 40 and joins the cell at [1,0], so cells of one shape
        // need not touch.
        var level = Level("t,0,False,1,6,2,40,-5,0,1, +40 ");

        Assert.Equal(new[] { CellType.Normal, CellType.Normal, CellType.Normal, CellType.Blank, CellType.Block, CellType.Normal },
            level.GridCellTypes[0]);
        Assert.Equal(new[] { "[0,0]", "[1,0][5,0]", "[2,0]" }, level.Shapes.Select(Cells));
    }

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData(" \n")]
    public void TrailingLineBreakIsHarmless(string ending)
    {
        // The line ending sticks to the last cell field, so this holds because numbers may have
        // white space around them.
        LevelData plain = Level(Example), ended = Level(Example + ending);

        Assert.Equal(LevelWriter.Format(plain), LevelWriter.Format(ended));
    }

    [Theory]
    [InlineData("True", true)]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData(" True ", true)]
    [InlineData("False", false)]
    [InlineData("false\n", false)]
    public void Field2IsACase_AndSpaceInsensitiveBoolean(string flag, bool horizontal)
    {
        var level = Level($"t,2,{flag},1,1,2");

        // The flag stands for horizontal hexagons, the opposite of IsVertHexagons.
        Assert.Equal(!horizontal, level.IsVertHexagons);
        Assert.Equal(horizontal ? HexagonOrientation.Horizontal : HexagonOrientation.Vertical, level.Orientation);
    }

    [Fact]
    public void TimestampIsKeptVerbatim_AndFields_AfterTheCellsAreIgnored()
    {
        var level = Level(" 17 x ,0,False,1,1,2,junk,,more");

        Assert.Equal(" 17 x ", level.Timestamp);
        Assert.Single(level.Shapes);
    }

    [Fact]
    public void IdNeedsNoParse_ButShapesDo()
    {
        // The bad cell "oops" goes unnoticed as long as only the id, pack and index are read,
        // since those come from the arguments.
        var level = Level("t,0,False,1,1,oops");

        Assert.Equal("p1_0", level.Id);
        Assert.Equal("p1", level.PackId);
        Assert.Equal(0, level.LevelIndex);
        Assert.False(level.IsParsed);

        var good = LevelData.FromText(Example, "pack", 3);
        Assert.Equal("pack_3", good.Id);
        Assert.False(good.IsParsed);
        Assert.Equal(2, good.Shapes.Count);
        Assert.True(good.IsParsed);
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(0, 3)]
    [InlineData(-2, 4)]
    [InlineData(100000000, 0)]
    [InlineData(2147483647, 2147483647)]
    [InlineData(41, 1)]
    [InlineData(1, 41)]
    public void SidesOutsideOneToTheMaximum_AreRefused_BeforeAnythingIsAllocated(int rows, int cols)
    {
        // No cell values follow the sizes. The error must still be about the sides, which shows
        // that they are checked before the cells are counted. With 2147483647 twice, rows times
        // columns would not fit in an int.
        var level = Level($"t,0,False,{rows},{cols},");

        var error = Assert.Throws<LevelParseException>(() => level.EnsureParsed());
        Assert.Contains("each side must be 1 to " + LevelData.MaxSide, error.Message, StringComparison.Ordinal);
        Assert.False(level.IsParsed);
    }

    [Fact]
    public void TheLargestGrid_Parses()
    {
        // One label everywhere gives a single shape that covers the whole grid.
        var cells = string.Join(",", Enumerable.Repeat("2", LevelData.MaxSide * LevelData.MaxSide));
        var level = Level($"t,0,False,{LevelData.MaxSide},{LevelData.MaxSide},{cells}");
        Assert.Equal(LevelData.MaxSide, level.GridCellTypes.Count);
        Assert.Single(level.Shapes);
    }

    [Theory]
    [InlineData("20\"26")]
    [InlineData("20\\26")]
    [InlineData("20\u000126")]
    [InlineData("20\t26")]
    [InlineData("")]
    [InlineData("2026é")]
    public void ATimestampTheSaveCannotHold_IsRefused(string timestamp)
    {
        var level = Level(timestamp + ",0,False,2,2,2,2,2,2");
        var error = Assert.Throws<LevelParseException>(() => level.EnsureParsed());
        Assert.Contains("timestamp", error.Message, StringComparison.Ordinal);
        Assert.False(LevelData.IsSafeTimestamp(timestamp));
    }

    [Fact]
    public void ATimestampOfMoreThanTheLongestLength_IsRefused() =>
        Assert.False(LevelData.IsSafeTimestamp(new string('1', LevelData.MaxTimestampLength + 1)));

    [Fact]
    public void UnknownLevelTypeParses()
    {
        // The number is kept as an undefined enum value, so code that switches on the type has to
        // expect one.
        Assert.Equal((LevelType)7, Level("t,7,False,1,1,2").Type);
    }

    /// <summary>
    /// Fields count from 0, and -1 means that there are too few of them. A 2 x 3 grid needs 5 + 6 =
    /// 11 fields, so ten give -1. A trailing comma does make a field, though an empty one, so the
    /// last case fails at field 6 instead.
    /// </summary>
    [Theory]
    [InlineData("t,0,False,2", -1)]
    [InlineData("", -1)]
    [InlineData("t,0,False,2,3,5,5,9,1,9", -1)]
    [InlineData("t,x,False,1,1,2", 1)]
    [InlineData("t,0,yes,1,1,2", 2)]
    [InlineData("t,0,,1,1,2", 2)]
    [InlineData("t,0,False,1.5,1,2", 3)]
    [InlineData("t,0,False,1,99999999999,2", 4)]
    [InlineData("t,0,False,1,2,2,a", 6)]
    [InlineData("t,0,False,1,2,2,", 6)]
    public void MalformedTextRaisesAnErrorNamingLevel_AndField(string text, int field)
    {
        var level = LevelData.FromText(text, "bad", 4);

        // Reading Shapes is what starts the parse; FromText itself has not thrown.
        var e = Assert.Throws<LevelParseException>(() => level.Shapes);
        Assert.Equal("bad_4", e.LevelId);
        Assert.Equal(field, e.FieldIndex);
        Assert.Contains("bad_4", e.Message, StringComparison.Ordinal);
        Assert.StartsWith("[LevelData]", e.Message, StringComparison.Ordinal);
        if (field >= 0)
        {
            Assert.Contains($"field {field}", e.Message, StringComparison.Ordinal);
        }

        Assert.False(level.IsParsed);
    }

    [Fact]
    public void AFailedParseIsRetriedOnTheNextAccess()
    {
        var dir = Directory.CreateTempSubdirectory("polyfit-level").FullName;
        try
        {
            // Only the path is set here; the file is written after the first failed access.
            var path = Path.Combine(dir, "l.txt");
            var level = new LevelData(LevelTextResource.FromFile(path), "p", 0);

            // Missing file: an error, and the resource is still held for the next try.
            Assert.Throws<LevelParseException>(() => level.Type);
            File.WriteAllText(path, Example);

            Assert.Equal(2, level.Shapes.Count);
            Assert.True(level.IsParsed);

            // The text was taken once; later changes to the file do not matter.
            File.WriteAllText(path, "garbage");
            Assert.Equal(3, level.XCells);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void TooFewCellFieldsFailOnEveryAccess()
    {
        // A 1 x 2 grid needs seven fields and this text has six. Even the readable timestamp
        // throws, because no part of a failed parse is handed out.
        var level = Level("stamp,0,False,1,2,2");

        Assert.Throws<LevelParseException>(() => level.Timestamp);
        var again = Assert.Throws<LevelParseException>(() => level.Shapes);
        Assert.Equal(-1, again.FieldIndex);
    }

    [Theory]
    [InlineData("../x.txt")]
    [InlineData("a/../../x.txt")]
    [InlineData("")]
    [InlineData(" ")]
    public void LevelsFolderRefusesNamesLeadingOutsideIt(string name)
    {
        // A refused name gives null and not an exception, so callers have to test for it. The
        // second check adds an absolute path.
        Assert.Null(LevelTextResource.FromLevelsFolder("/tmp/levels", name));
        Assert.Null(LevelTextResource.FromLevelsFolder("/tmp/levels", "/etc/passwd"));
    }

    [Fact]
    public void LevelsFolderReadsAFileInsideIt()
    {
        var dir = Directory.CreateTempSubdirectory("polyfit-levels").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "pack"));
            File.WriteAllText(Path.Combine(dir, "pack", "0.txt"), Example);
            var res = LevelTextResource.FromLevelsFolder(dir, "pack/0.txt");

            Assert.NotNull(res);
            // The name is the file's own, without the pack folder in front.
            Assert.Equal("0.txt", res.Name);
            Assert.Equal(3, new LevelData(res, "pack", 0).XCells);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void CellPosEqualityText_AndCopy()
    {
        var a = new CellPos(3, 1);
        var b = a.Copy();

        Assert.Equal("[3,1]", a.ToString());
        Assert.Equal(a, b);
        Assert.NotSame(a, b);
        Assert.NotEqual(a, new CellPos(1, 3));
        Assert.False(a.Equals("[3,1]"));
        // Equality goes by value, so the copy must be independent: changing it leaves the source
        // at 3.
        b.x = 4;
        Assert.Equal(3, a.x);
    }

    [Fact]
    public void EveryParse_IsReportedThroughTheParseHook()
    {
        var lines = new List<string>();
        var before = LevelData.ParseLog;
        // The hook is static and xUnit runs test classes in parallel by default, so parses from
        // other tests can land in this list. That is why it is locked, why the check is for
        // containing the line and why the old hook is put back.
        LevelData.ParseLog = line => { lock (lines) { lines.Add(line); } };
        try
        {
            LevelData.FromText("t,0,False,1,1,2", "hooked", 4).EnsureParsed();
        }
        finally
        {
            LevelData.ParseLog = before;
        }

        lock (lines)
        {
            Assert.Contains("[LevelData] Parsing level hooked_4: t,0,False,1,1,2", lines);
        }
    }
}
