/*
 * Feeds LevelCode.Decode one set of broken codes and checks the problem and detail that come back.
 * Codes builds the cases, among others by altering a valid code or by framing a hand-made payload
 * with LevelCodeTests.Frame. TryDecode runs on the same input, which ties the reason texts of the
 * two entry points together.
 */
namespace Polyfit.Board.Tests.Level;

/// <summary>A code that does not read says which problem it has, and names the character or format behind it.</summary>
public class LevelCodeProblemTests
{
    private static readonly string Good = LevelCode.Encode(LevelData.FromText("t,0,False,3,3,5,5,0,5,1,7,9,9,7"));

    /// <summary>
    /// Each input has to get past the checks for other problems. Swapping a digit between 2 and 3
    /// keeps the length and stays among the permitted characters, so the checksum is what catches
    /// it. In the framed payloads the top four bits of the first byte are the version: 0x20 gives 2
    /// and 0x10 gives 1.
    /// </summary>
    public static TheoryData<string, LevelCodeProblem, string> Codes() => new()
    {
        { "  ", LevelCodeProblem.Empty, "" },
        { LevelCode.Prefix + new string('Z', LevelCode.MaxLength), LevelCodeProblem.TooLong, "" },
        { "https://example.com", LevelCodeProblem.NotACode, LevelCode.Prefix },
        { Good[..^1] + "o", LevelCodeProblem.LookAlike, "O" },
        { Good[..^1] + "-", LevelCodeProblem.NotLetterOrDigit, "-" },
        { Good[..^1] + "😀", LevelCodeProblem.NotLetterOrDigit, "😀" },
        { Good[..^1] + "\u0007", LevelCodeProblem.NotLetterOrDigit, "U+0007" },
        { LevelCode.Prefix, LevelCodeProblem.CutShort, "" },
        { Good[..^3] + (Good[^3] == '2' ? '3' : '2') + Good[^2..], LevelCodeProblem.Checksum, "" },
        { LevelCode.Prefix + LevelCodeTests.Frame([0x20, 0x00]), LevelCodeProblem.NewerVersion, "2" },
        { LevelCode.Prefix + LevelCodeTests.Frame([0x00, 0x00]), LevelCodeProblem.UnknownVersion, "0" },
        { LevelCode.Prefix + LevelCodeTests.Frame([0x10, 0x00, 0x00]), LevelCodeProblem.NotALevel, "" },
    };

    [Theory]
    [MemberData(nameof(Codes))]
    public void ABadCode_GivesItsProblem_TheDetailToName_AndTheSameEnglishReasonAsTryDecode(string code, LevelCodeProblem problem, string detail)
    {
        var read = LevelCode.Decode(code, "t");

        Assert.Null(read.LevelText);
        Assert.Equal((problem, detail), (read.Problem, read.Detail));
        Assert.False(LevelCode.TryDecode(code, "t", out _, out var reason));
        Assert.Equal(reason, read.Reason);
        Assert.NotEmpty(reason);
    }

    [Fact]
    public void AGoodCode_HasNoProblem()
    {
        var read = LevelCode.Decode(Good, "t");

        Assert.NotNull(read.LevelText);
        Assert.Equal((LevelCodeProblem.None, "", ""), (read.Problem, read.Reason, read.Detail));
    }
}
