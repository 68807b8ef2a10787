/*
 * Checks the saved record of one unfinished level: its JSON form, what is refused when reading,
 * and whether it fits the level. A record is made fresh from a level or read by TryRead, which
 * returns null and an error for malformed input. CheckFits is a separate, later step that compares
 * a well-formed record with the board and returns null when it fits. The helpers Level, SaveText
 * and Read keep each test to the values that matter.
 */
using Polyfit.Framework.Core;
using Polyfit.Game.Board;
using Polyfit.Game.Flow;

namespace Polyfit.Tests.Game.Flow;

public sealed class LevelSaveDataTests
{
    // Square 2 x 3: shape 0 = [0,0],[1,0]; cell (0,1) is a block; shape 1 = [2,0],[1,1],[2,1].
    private const string TwoShapes = "v7,0,False,2,3,5,5,9,1,9,9";

    private static LevelData Level(string text = FlowScene.ThreeSingles) => LevelData.FromText(text, "p", 0);

    private static string SaveText(LevelSaveData record) => Utilities.ConvertToJsonString(record.Save(), false);

    /// <summary>
    /// Throws with the reader's own error, so a test that expects a valid record fails with the
    /// reason and not with a null reference.
    /// </summary>
    private static LevelSaveData Read(string json) => LevelSaveData.TryRead(Polyfit.Formats.Json.Parse(json)!, out var error) ?? throw new InvalidOperationException(error);

    /// <summary>
    /// Three shapes give six values, since an empty shape is written as the pair -1,-1 and not left
    /// out. The position in the text therefore always identifies the shape.
    /// </summary>
    [Fact]
    public void FreshRecord_HasTheLevelsTimestamp_AndSavesEveryShapeAsEmpty()
    {
        var record = new LevelSaveData(Level());

        Assert.Equal("{\"timestamp\":\"t1\",\"placed_cell_positions\":\"-1,-1,-1,-1,-1,-1\",\"hints_placed\":[]}", SaveText(record));
    }

    /// <summary>
    /// Cell (0,0) is a real placement and must not be confused with an empty entry. Hints keep the
    /// order in which they were added, here 2 before 0.
    /// </summary>
    [Fact]
    public void SavedForm_KeepsCellZeroZero_AndHintOrder_AndReadsBack()
    {
        var record = new LevelSaveData(Level());
        record.placedCellPositions[0] = new CellPos(0, 0);
        record.placedCellPositions[2] = new CellPos(2, 3);
        record.hintsPlaced.AddRange([2, 0]);

        var json = SaveText(record);
        Assert.Equal("{\"timestamp\":\"t1\",\"placed_cell_positions\":\"0,0,-1,-1,2,3\",\"hints_placed\":[2,0]}", json);

        var back = Read(json);
        Assert.Equal("t1", back.timestamp);
        Assert.Equal([new CellPos(0, 0), null, new CellPos(2, 3)], back.placedCellPositions);
        Assert.Equal([2, 0], back.hintsPlaced);
    }

    /// <summary>
    /// One -1 is enough to make a pair empty: 3,-1 and -1,4 both read as null, and the pair 5,6
    /// after them still lands at index 3.
    /// </summary>
    [Fact]
    public void APairWithMinusOneOnEitherSide_ReadsAsEmpty()
    {
        var back = Read("{\"timestamp\":\"t\",\"placed_cell_positions\":\"3,-1,-1,4,-1,-1,5,6\",\"hints_placed\":[]}");

        Assert.Equal([null, null, null, new CellPos(5, 6)], back.placedCellPositions);
    }

    /// <summary>
    /// Covers a wrong outer type, a missing timestamp, an odd count, text that is no number, wrong
    /// types for positions and hints, and a quote inside the timestamp.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("{\"placed_cell_positions\":\"1,2\"}")]
    [InlineData("{\"timestamp\":\"t\",\"placed_cell_positions\":\"1,2,3\"}")]
    [InlineData("{\"timestamp\":\"t\",\"placed_cell_positions\":\"1,x\"}")]
    [InlineData("{\"timestamp\":\"t\",\"placed_cell_positions\":[1,2]}")]
    [InlineData("{\"timestamp\":\"t\",\"placed_cell_positions\":\"1,2\",\"hints_placed\":[\"0\"]}")]
    [InlineData("{\"timestamp\":\"t\",\"placed_cell_positions\":\"1,2\",\"hints_placed\":{}}")]
    [InlineData("{\"timestamp\":\"a\\\"b\",\"placed_cell_positions\":\"1,2\"}")]
    public void MalformedRecords_AreRejected(string json)
    {
        Assert.Null(LevelSaveData.TryRead(Polyfit.Formats.Json.Parse(json)!, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>
    /// Empty text means zero shapes. Splitting it naively would give one blank value and an odd
    /// count.
    /// </summary>
    [Fact]
    public void ARecordWithoutShapes_SavesAnEmptyText_AndReadsBackEmpty()
    {
        var back = Read("{\"timestamp\":\"t\",\"placed_cell_positions\":\"\",\"hints_placed\":[]}");

        Assert.Empty(back.placedCellPositions);
        Assert.Equal("{\"timestamp\":\"t\",\"placed_cell_positions\":\"\",\"hints_placed\":[]}", SaveText(back));
    }

    public static TheoryData<string, int[]?, int[]?, int[], bool> FitCases => new()
    {
        // text, shape 0 cell, shape 1 cell, hints, fits
        { TwoShapes, [0, 0], [2, 0], [1, 0], true },
        { TwoShapes, null, null, [], true },
        { TwoShapes, [2, 0], null, [], false },     // second cell leaves the grid
        { TwoShapes, [0, 1], null, [], false },     // covers the block cell
        { TwoShapes, [-3, -3], null, [], false },   // a negative cell that is not -1
        { FlowScene.ThreeSingles, [1, 0], [1, 0], [], false }, // two shapes on one cell
        { TwoShapes, null, null, [2], false },      // no shape 2
        { TwoShapes, null, null, [0, 0], false },   // a hint twice
    };

    /// <summary>
    /// A null cell leaves that shape unplaced. Shape 0 covers its anchor and the cell to the right,
    /// so at [2,0] it would need x = 3 on a grid three wide.
    /// </summary>
    [Theory]
    [MemberData(nameof(FitCases))]
    public void CheckFits_AcceptsOnlyPlacementsTheBoardCanShow(string text, int[]? first, int[]? second, int[] hints, bool fits)
    {
        var level = Level(text);
        var record = new LevelSaveData(level);
        record.placedCellPositions[0] = first == null ? null : new CellPos(first[0], first[1]);
        record.placedCellPositions[1] = second == null ? null : new CellPos(second[0], second[1]);
        record.hintsPlaced.AddRange(hints);

        Assert.Equal(fits, record.CheckFits(level) == null);
    }

    /// <summary>
    /// The record reads without trouble and its timestamp matches, but it has two pairs for a level
    /// with three shapes.
    /// </summary>
    [Fact]
    public void CheckFits_RejectsAnEntryCountThatIsNotTheShapeCount()
    {
        var level = Level();
        var record = Read("{\"timestamp\":\"t1\",\"placed_cell_positions\":\"0,0,1,0\",\"hints_placed\":[]}");

        Assert.NotNull(record.CheckFits(level));
    }

    [Fact]
    public void CheckFits_OnTriangles_RejectsAnAnchorOfTheOtherOrientation()
    {
        // Triangles 1 x 4, two pieces of two cells: shape 0 anchored on an upright cell.
        var level = Level("tri,1,False,1,4,2,2,3,3");
        var record = new LevelSaveData(level);
        // From (1,0) the piece would cover two free cells inside the grid, so orientation is what
        // makes it fail: the anchor belongs on an upright cell such as (2,0).
        record.placedCellPositions[1] = new CellPos(1, 0);

        Assert.NotNull(record.CheckFits(level));
        record.placedCellPositions[1] = new CellPos(2, 0);
        Assert.Null(record.CheckFits(level));
    }

    /// <summary>
    /// A key that is absent from the JSON must give null like any malformed record, without an
    /// exception.
    /// </summary>
    [Fact]
    public void JsonValueMissing_IsNotARecord()
    {
        Assert.Null(LevelSaveData.TryRead(JsonValue.Missing, out _));
    }
}
