/*
 * Plays a small level through LevelPlay and checks what the moves do to the board. Scripts are
 * split into steps, Apply turns a step into a call and its result into text, and Status prints the
 * shapes afterwards, so that one line of data describes a whole game. Further tests start from
 * given placements, lift a piece, disturb the board outside the history, and check which shapes
 * can be hinted. The last ones cover moving by keys: neighbours, start cell and path.
 */
using System.Globalization;

namespace Polyfit.Board.Tests.Placement;

/// <summary>
/// The play of a level driven by scripts of moves, its status read after each: the same moves the board's pointer
/// and keys make, with no engine.
/// </summary>
public class LevelPlayTests
{
    // 1 x 4 bars: shape 0 is [0,0][1,0], shape 1 is [2,0][3,0]; row 1 has the single cells 2 ([0,1]) and 3 ([1,1]),
    // then a block and a blank.
    private const string Level = "t,0,False,2,4,5,5,6,6,7,8,1,0";

    private static LevelData Make() => LevelData.FromText(Level);

    // Per shape its anchor cell or "-" (a lifted one marked "^"), then "done" when complete.
    private static string Status(LevelPlay play)
    {
        // The anchors come from Placements, which still holds a lifted shape at its old cell.
        // Hence "^[0,0]" for one lifted off the board and "^-" for one from the tray.
        var parts = new List<string>();
        for (var i = 0; i < play.Level.Shapes.Count; i++)
        {
            var at = play.Placements.AnchorOf(i)?.ToString() ?? "-";
            parts.Add(play.Lifted == i ? "^" + at : at);
        }

        if (play.IsComplete)
        {
            parts.Add("done");
        }

        return string.Join(' ', parts);
    }

    private static CellPos Cell(string text)
    {
        var xy = text.Split(',');
        return new CellPos(int.Parse(xy[0], CultureInfo.InvariantCulture), int.Parse(xy[1], CultureInfo.InvariantCulture));
    }

    // lN lift shape N; dX,Y drop on the cell; d- drop in the tray; mN:X,Y move at once; b take back the last placed;
    // u undo; y redo; x reset. The move each returns, or "none".
    private static string Apply(LevelPlay play, string step)
    {
        // Shape numbers are a single digit. In "m0:2,0" the shape is at index 1 and the cell
        // starts at index 3.
        if (step[0] == 'l')
        {
            return play.Lift(step[1] - '0') ? "lifted" : "none";
        }

        var move = step[0] switch
        {
            'd' => play.Drop(step == "d-" ? null : Cell(step[1..])),
            'm' => play.MoveShape(step[1] - '0', Cell(step[3..])),
            'b' => play.TakeBackLastPlaced(),
            'u' => play.Undo(),
            'y' => play.Redo(),
            'x' => Reset(play),
            _ => throw new ArgumentException("unknown step " + step),
        };
        return move?.ToString() ?? "none";
    }

    /// <summary>
    /// Wraps the call so that it fits as an arm of the switch; a reset returns no move and prints
    /// as "none".
    /// </summary>
    private static Move? Reset(LevelPlay play)
    {
        play.Reset();
        return null;
    }

    /// <summary>
    /// Drop and MoveShape treat a cell that does not fit differently: a drop sends the piece to the
    /// tray and returns that move, while MoveShape changes nothing and returns null. Dropping a
    /// piece where it already lay returns a move but leaves no history entry, so the next undo
    /// takes back the placement before it. A new move discards the redo steps, and undo does
    /// nothing while a piece is lifted.
    /// </summary>
    [Theory]
    [InlineData("l0 d0,0", "[0,0] - - -", "shape 0 tray -> [0,0]")]
    [InlineData("l0", "^- - - -", "lifted")]
    [InlineData("l0 l1", "^- - - -", "none")]
    [InlineData("m0:0,0 l0", "^[0,0] - - -", "lifted")]
    [InlineData("m0:0,0 l0 d2,0", "[2,0] - - -", "shape 0 [0,0] -> [2,0]")]
    [InlineData("m0:0,0 l0 d3,0", "- - - -", "shape 0 [0,0] -> tray")]
    [InlineData("m0:0,0 l0 d0,0", "[0,0] - - -", "shape 0 [0,0] -> [0,0]")]
    [InlineData("m0:0,0 l1 d1,0", "[0,0] - - -", "shape 1 tray -> tray")]
    [InlineData("m0:0,0 m1:1,0", "[0,0] - - -", "none")]
    [InlineData("m0:0,0 m1:2,0 m2:0,1 m3:1,1", "[0,0] [2,0] [0,1] [1,1] done", "shape 3 tray -> [1,1]")]
    [InlineData("m0:0,0 m1:2,0 m2:0,1 m3:1,1 l3", "[0,0] [2,0] [0,1] ^[1,1]", "lifted")]
    [InlineData("m2:0,1 m3:1,1 b", "- - [0,1] -", "shape 3 [1,1] -> tray")]
    [InlineData("m2:0,1 m3:1,1 b b b", "- - - -", "none")]
    [InlineData("m2:0,1 m3:1,1 m2:1,1", "- - [0,1] [1,1]", "none")]
    [InlineData("m0:0,0 m0:2,0 u", "[0,0] - - -", "shape 0 [2,0] -> [0,0]")]
    [InlineData("m0:0,0 m0:2,0 u u", "- - - -", "shape 0 [0,0] -> tray")]
    [InlineData("m0:0,0 m0:2,0 u u u", "- - - -", "none")]
    [InlineData("m0:0,0 m0:2,0 u u y", "[0,0] - - -", "shape 0 tray -> [0,0]")]
    [InlineData("m0:0,0 m0:2,0 u u y y y", "[2,0] - - -", "none")]
    [InlineData("m0:0,0 u m1:2,0 y", "- [2,0] - -", "none")]
    [InlineData("m0:0,0 l1 u", "[0,0] ^- - -", "none")]
    [InlineData("m0:0,0 m2:0,1 u b", "- - - -", "shape 0 [0,0] -> tray")]
    [InlineData("m0:0,0 l0 d0,0 u", "- - - -", "shape 0 [0,0] -> tray")]
    [InlineData("m0:0,0 l1 x", "- - - -", "none")]
    [InlineData("m0:0,0 x u", "- - - -", "none")]
    public void AScriptOfMoves_EndsInItsStatus_AndItsLastMoveIsTheOneMade(string steps, string status, string lastMove)
    {
        // Each script starts from an empty board, and the result of its last step is what gets
        // compared.
        var play = new LevelPlay(Make());
        var last = "";
        foreach (var step in steps.Split(' '))
        {
            last = Apply(play, step);
        }

        Assert.Equal(status, Status(play));
        Assert.Equal(lastMove, last);
    }

    [Fact]
    public void ALiftedPiece_LeavesTheGridShown_ButNotThePlacements()
    {
        var play = new LevelPlay(Make(), [new CellPos(0, 0), null, null, null]);
        Assert.True(play.Lift(0));

        Assert.Equal(new CellPos(0, 0), play.Placements.AnchorOf(0));
        Assert.False(play.IsOnBoard(0));
        Assert.Null(play.AnchorOnBoard(0));
        Assert.Equal(-1, play.ShapeAt(1, 0));
        Assert.Null(play.ShapeCellAt(1, 0));
        // Shape 0 covers [0,0] and [1,0], so a shift by one overlaps its own old place.
        Assert.True(play.CanPlace(0, new CellPos(1, 0)), "its own cells do not stand in its way");
        Assert.Equal([1, 2, 3], play.HintCandidates([]));
    }

    /// <summary>
    /// Entries are tried in shape order, so in the second case shape 0 holds [1,0] and shape 1
    /// becomes the misfit, while shape 2 after it is still placed. In the third, shape 0 would run
    /// off the right edge and shape 2 would lie on the block. Entry 4 has no shape to go with it,
    /// and a short list leaves the other shapes in the tray.
    /// </summary>
    public static TheoryData<CellPos?[], string, string> Starts => new()
    {
        { [new CellPos(0, 0), new CellPos(2, 0), null, null], "[0,0] [2,0] - -", "" },
        { [new CellPos(0, 0), new CellPos(1, 0), new CellPos(0, 1), null], "[0,0] - [0,1] -", "1 [1,0]" },
        { [new CellPos(3, 0), null, new CellPos(2, 1), new CellPos(9, 9)], "- - - -", "0 [3,0], 2 [2,1], 3 [9,9]" },
        { [null, null, null, null, new CellPos(0, 0)], "- - - -", "4 [0,0]" },
        { [new CellPos(0, 0)], "[0,0] - - -", "" },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void AStart_KeepsTheEntriesThatFit_AndListsTheOthers(CellPos?[] placed, string status, string misfits)
    {
        var play = new LevelPlay(Make(), placed);

        Assert.Equal(status, Status(play));
        Assert.Equal(misfits, string.Join(", ", play.Misfits.Select(m => $"{m.Shape} {m.Cell}")));
    }

    [Fact]
    public void OnTriangles_AStartOnTheOtherOrientation_IsAMisfit()
    {
        // One row of three triangles, a shape each; shape 1's anchor [1,0] is flipped.
        var play = new LevelPlay(LevelData.FromText("t,1,False,1,3,2,3,4"), [new CellPos(1, 0), new CellPos(0, 0), null]);

        Assert.Equal([0, 1], play.Misfits.Select(m => m.Shape));
    }

    [Fact]
    public void AnUndoTheBoardNoLongerAllows_ClearsTheHistory()
    {
        var play = new LevelPlay(Make());
        play.MoveShape(0, new CellPos(0, 0));
        play.MoveShape(0, new CellPos(2, 0));

        // Changed behind the play's back: shape 1 now lies where the undo would put shape 0.
        Assert.True(play.Placements.TryPlace(1, new CellPos(0, 0)));

        Assert.Null(play.Undo());
        // The first move is dropped along with the one that failed, so no later undo works from a
        // board it does not match.
        Assert.False(play.History.CanUndo);
        Assert.False(play.History.CanRedo);
    }

    [Fact]
    public void AMove_PrintsItself_WithoutFollowingItsInverse()
    {
        var move = new Move(2, new CellPos(1, 0), null);

        // A null cell prints as "tray", and inverting swaps the two ends.
        Assert.Equal("shape 2 [1,0] -> tray", move.ToString());
        Assert.Equal("shape 2 tray -> [1,0]", move.Inverted().ToString());
    }

    /// <summary>
    /// The anchors are x, y pairs in shape order, with -1 for a shape in the tray. A shape on the
    /// board away from its own place is still a candidate: shape 0 at [2,0] is listed, at [0,0] it
    /// is not.
    /// </summary>
    [Theory]
    [InlineData(new[] { -1, -1, -1, -1 }, new int[0], "0 1 2 3")]
    [InlineData(new[] { 0, 0, -1, -1 }, new int[0], "1 2 3")]
    [InlineData(new[] { 2, 0, -1, -1 }, new int[0], "0 1 2 3")]
    [InlineData(new[] { 0, 0, 2, 0 }, new[] { 3 }, "2")]
    [InlineData(new[] { 0, 0, 2, 0, 0, 1, 1, 1 }, new int[0], "")]
    public void HintCandidates_AreTheShapesOffTheirOwnPlace_NotHintedYet(int[] anchors, int[] hinted, string candidates)
    {
        var cells = new List<CellPos?>();
        for (var i = 0; i < 4; i++)
        {
            // Shapes beyond the end of the array count as in the tray, so a case may list just the
            // first ones.
            cells.Add(2 * i < anchors.Length && anchors[2 * i] >= 0 ? new CellPos(anchors[2 * i], anchors[(2 * i) + 1]) : null);
        }

        Assert.Equal(candidates, string.Join(' ', LevelPlay.HintCandidates(Make(), cells, hinted)));
    }

    // Squares: "ab.c" over "dddd" (blank at [2,0]); triangles: a 2 x 4 strip of single cells.
    [Theory]
    [InlineData("t,0,False,2,4,2,3,0,4,5,5,5,5", 1, 0, 1, 0, "[3,0]")]
    [InlineData("t,0,False,2,4,2,3,0,4,5,5,5,5", 3, 0, 1, 0, "")]
    [InlineData("t,0,False,2,4,2,3,0,4,5,5,5,5", 2, 1, 0, 1, "")]
    [InlineData("t,0,False,2,4,2,3,0,4,5,5,5,5", 2, 1, 0, -1, "")]
    [InlineData("t,0,False,2,4,2,3,0,4,5,5,5,5", 0, 0, 0, -1, "[0,1]")]
    [InlineData("t,1,False,2,4,2,3,4,5,6,7,8,9", 0, 0, 1, 0, "[2,0]")]
    [InlineData("t,1,False,2,4,2,3,4,5,6,7,8,9", 1, 0, 0, -1, "[0,1]")]
    [InlineData("t,1,False,2,4,2,3,4,5,6,7,8,9", 0, 0, 0, -1, "")]
    [InlineData("t,1,False,2,4,2,3,4,5,6,7,8,9", 1, 1, 0, 1, "[2,0]")]
    public void KeyNeighbour_StepsOverBlanks_AndKeepsATrianglesOrientation(string level, int x, int y, int dx, int dy, string next)
    {
        var play = new LevelPlay(LevelData.FromText(level));

        Assert.Equal(next, play.KeyNeighbour(new CellPos(x, y), dx, dy)?.ToString() ?? "");
    }

    [Fact]
    public void TheKeysStart_NearestTheCentreWhereTheShapeFits_AndFindAPathToAnyCell()
    {
        // 3 x 3 single cells; the centre [1,1] is taken by shape 4.
        var play = new LevelPlay(LevelData.FromText("t,0,False,3,3,2,3,4,5,6,7,8,9,10"), [null, null, null, null, new CellPos(1, 1)]);

        // Four cells are equally near to the taken centre, and the one above it is expected. With
        // the empty placements passed next, the centre itself is free.
        Assert.Equal(new CellPos(1, 0), play.KeyStartCell(0));
        Assert.Equal(new CellPos(1, 1), play.KeyStartCell(0, new Placements(play.Level)));
        // The path is a list of key steps, sideways first and then down. For equal cells it is
        // empty and not null.
        Assert.Equal([(1, 0), (1, 0), (0, -1), (0, -1)], play.KeyPath(new CellPos(0, 0), new CellPos(2, 2)));
        Assert.Empty(play.KeyPath(new CellPos(2, 2), new CellPos(2, 2))!);
    }
}
