/*
 * Pins the exact results of the Utilities helpers that work on plain values: numbers, characters,
 * lists, vectors and text. The tests need no engine host, and many of their cases sit on edges
 * where a tidier rewrite would change the result.
 */
using System.Numerics;
using Polyfit.Framework.Core;

namespace Polyfit.Tests.Framework.Core;

public class UtilitiesTests
{
    /// <summary>
    /// For (12, 18) the count starts at 12 and stops at 6, the first number dividing both. When the
    /// smaller input is zero or negative the expected result is 1.
    /// </summary>
    [Theory]
    [InlineData(12, 18, 6)]
    [InlineData(18, 12, 6)]
    [InlineData(9, 9, 9)]
    [InlineData(17, 13, 1)]
    [InlineData(0, 5, 1)]
    [InlineData(7, 1, 1)]
    [InlineData(-4, 8, 1)]
    public void GCD_CountsDownFromTheSmallerInput(int a, int b, int expected) =>
        Assert.Equal(expected, Utilities.GCD(a, b));

    /// <summary>
    /// '@' and '[' are the neighbours of 'A' and 'Z' in ASCII, so they catch a range check that is
    /// off by one.
    /// </summary>
    [Theory]
    [InlineData('A', 'a')]
    [InlineData('Z', 'z')]
    [InlineData('q', 'q')]
    [InlineData('Ä', 'Ä')]
    [InlineData('1', '1')]
    [InlineData('@', '@')]
    [InlineData('[', '[')]
    public void CharToLower_LowersAsciiLettersOnly(char input, char expected) =>
        Assert.Equal(expected, Utilities.CharToLower(input));

    [Fact]
    public void Filter_RemovesMatchesInPlace()
    {
        var list = new List<int> { 1, 2, 3, 4 };
        var seen = new List<int>();
        Utilities.Filter(list, x =>
        {
            seen.Add(x);
            return x % 2 == 0;
        });
        Assert.Equal([1, 3], list);
        // A true result removes the item. Walking from the end means a removal does not shift
        // items still to be visited.
        Assert.Equal([4, 3, 2, 1], seen);
    }

    [Fact]
    public void Map_AppliesInOrder() =>
        Assert.Equal(["1", "2", "3"], Utilities.Map(new List<int> { 1, 2, 3 }, (int x) => x.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// Order is ignored but duplicates count. Lists of different length stay untouched, while equal
    /// lengths lose their matched pairs even when the answer is false: [1, 1, 2] and [1, 2, 2] pair
    /// off one 1 and one 2, leaving [1] and [2].
    /// </summary>
    public static TheoryData<int[], int[], bool, int[], int[]> CompareCases => new()
    {
        { [1, 2, 2], [2, 1, 2], true, [], [] },
        { [2, 1], [1, 3], false, [2], [3] },
        { [1, 2], [1, 2, 3], false, [1, 2], [1, 2, 3] },
        { [], [], true, [], [] },
        { [1, 1, 2], [1, 2, 2], false, [1], [2] },
    };

    [Theory]
    [MemberData(nameof(CompareCases))]
    public void CompareLists_ConsumesMatchedPairs(int[] first, int[] second, bool expected, int[] firstAfter, int[] secondAfter)
    {
        var list1 = first.ToList();
        var list2 = second.ToList();
        Assert.Equal(expected, Utilities.CompareLists(list1, list2));
        Assert.Equal(firstAfter, list1);
        Assert.Equal(secondAfter, list2);
    }

    /// <summary>
    /// Fractions are cut off, not rounded, so 59.99 stays at 00:59. Minutes do not roll over into
    /// hours: 6005 seconds are 100 minutes and 5 seconds.
    /// </summary>
    [Theory]
    [InlineData(75.9f, "01:15")]
    [InlineData(3600f, "60:00")]
    [InlineData(0f, "00:00")]
    [InlineData(59.99f, "00:59")]
    [InlineData(6005f, "100:05")]
    public void FormatTimer_WritesMinutesAndSeconds(float seconds, string expected) =>
        Assert.Equal(expected, Utilities.FormatTimer(seconds));

    [Theory]
    [InlineData(1f, 0f, 90f, 0f, 1f)]
    [InlineData(1f, 0f, 180f, -1f, 0f)]
    [InlineData(2f, 3f, -90f, 3f, -2f)]
    [InlineData(1f, 1f, 45f, 0f, 1.41421354f)]
    [InlineData(5f, -2f, 0f, 5f, -2f)]
    public void Rotate_TurnsCounterClockwise(float x, float y, float degrees, float ex, float ey)
    {
        // The static call and the extension call must agree.
        foreach (var result in new[] { Utilities.Rotate(new Vector2(x, y), degrees), new Vector2(x, y).Rotate(degrees) })
        {
            Assert.Equal(ex, result.X, 5);
            Assert.Equal(ey, result.Y, 5);
        }
    }

    /// <summary>
    /// At 0.5 the ease-in is 0.5 cubed, 0.125, and the ease-out mirrors it as 1 - 0.125.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 0.125f, 0.875f)]
    [InlineData(1f, 1f, 1f)]
    public void Easing_IsCubic(float t, float easeIn, float easeOut)
    {
        Assert.Equal(easeIn, Utilities.EaseIn(t), 6);
        Assert.Equal(easeOut, Utilities.EaseOut(t), 6);
    }

    [Fact]
    public void SwapValue_ExchangesBothVariables()
    {
        string a = "left", b = "right";
        Utilities.SwapValue(ref a, ref b);
        Assert.Equal(("right", "left"), (a, b));
    }

    [Fact]
    public void ParseCSVFile_SplitsWithoutQuotingOrTrimming()
    {
        // Rows end at the line feed alone, so the carriage return stays in the last field. The
        // empty line still yields a row with one empty field, and the quotes do not protect the
        // comma.
        var rows = Utilities.ParseCSVFile("a,b\n\n \"c,d\"\r", ',');
        Assert.Equal(3, rows.Count);
        Assert.Equal(["a", "b"], rows[0]);
        Assert.Equal([""], rows[1]);
        Assert.Equal([" \"c", "d\"\r"], rows[2]);
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    public void CalculateMD5Hash_IsLowerCaseHex(string input, string expected) =>
        Assert.Equal(expected, Utilities.CalculateMD5Hash(input));
}
