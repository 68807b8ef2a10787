using System.Numerics;

namespace Polyfit.Engine.Tests.Ui;

/// <summary>With the headless measurer a character is 0.55 of the size wide and a line 1.2 of it high.</summary>
public class TextLabelTests
{
    private static TextLabel Label(UiFixture f, string text, float width, float height = 100)
    {
        var label = UiFixture.Box("label", f.Canvas, 0, 0, width, height).AddComponent<TextLabel>();
        label.FontSize = 10;
        label.Text = text;
        return label;
    }

    private static List<string> Lines(TextLabel label) => [.. Enumerable.Range(0, label.LineCount).Select(label.GetLine)];

    [Theory]
    [InlineData("aaa bbb ccc", 40f, new[] { "aaa bbb", "ccc" })]
    [InlineData("aaa bbb ccc", 1000f, new[] { "aaa bbb ccc" })]
    [InlineData("abcdefghij", 20f, new[] { "abc", "def", "ghi", "j" })]
    [InlineData("one\ntwo  three", 1000f, new[] { "one", "two  three" })]
    [InlineData("aaa    bbb", 20f, new[] { "aaa", "bbb" })]       // spaces pushed to a new line vanish
    [InlineData("  indented\n\nend", 1000f, new[] { "  indented", "", "end" })]
    [InlineData("", 100f, new[] { "" })]
    public void TextWrapsAtSpaces_AndBreaksLongWords(string text, float width, string[] expected)
    {
        using var f = new UiFixture();
        Assert.Equal(expected, Lines(Label(f, text, width)));
    }

    [Fact]
    public void WithoutWrappingALineRunsPastTheRectangle()
    {
        using var f = new UiFixture();
        var label = Label(f, "aaa bbb ccc", 40f);
        label.Wrap = false;
        Assert.Equal(["aaa bbb ccc"], Lines(label));
        Assert.Equal(60.5f, label.PreferredWidth, 1e-3f);
    }

    [Theory]
    [InlineData("<color=#FF0000>red</color> plain", true, "red plain")]
    [InlineData("<color=red>a</color><b>b</b>", true, "ab")]
    [InlineData("a<x>b < c", true, "a<x>b < c")]                 // unknown tags and lone brackets stay
    [InlineData("<color=#FF0000>red</color>", false, "<color=#FF0000>red</color>")]
    [InlineData("<color=#12345>x</color>", true, "<color=#12345>x")] // a bad colour is text
    public void ColourTagsAreRemovedFromTheShownText(string text, bool rich, string shown)
    {
        using var f = new UiFixture();
        var label = Label(f, text, 1000f);
        label.RichText = rich;
        Assert.Equal([shown], Lines(label));
    }

    [Fact]
    public void TaggedRunsDrawInTheirColour_WithTheLabelAlpha()
    {
        using var f = new UiFixture();
        var label = Label(f, "a <color=#00FF00>green <b>bold</b></color> z", 1000f);
        label.Color = new Color(0, 0, 0, 0.5f);
        f.Host.Step();
        var runs = f.Host.DrawList.Commands.ToArray().Where(c => c.Kind == DrawKind.Text)
            .Select(c => (Text: c.Text!.Substring(c.TextStart, c.TextLength), c.Color, c.Bold)).ToList();
        Assert.Equal(["a ", "green ", "bold", " z"], runs.Select(r => r.Text));
        Assert.Equal(new Color(0, 0, 0, 0.5f), runs[0].Color);
        Assert.Equal(new Color(0, 1, 0, 0.5f), runs[1].Color);
        Assert.True(runs[2].Bold);
        Assert.Equal(new Color(0, 1, 0, 0.5f), runs[2].Color);
        Assert.Equal(new Color(0, 0, 0, 0.5f), runs[3].Color);
    }

    [Theory]
    [InlineData(Alignment.UpperLeft, 0f, 88f)]
    [InlineData(Alignment.MiddleCenter, 44.5f, 44f)]
    [InlineData(Alignment.LowerRight, 89f, 0f)]
    public void AlignmentPlacesTheLinesInTheRectangle(Alignment alignment, float x, float y)
    {
        using var f = new UiFixture();
        var label = Label(f, "ab", 100f);
        label.Alignment = alignment;
        f.Host.Step();
        var cmd = f.Host.DrawList.Commands[0];
        Assert.Equal(DrawKind.Text, cmd.Kind);
        // The label's rect is [0, 100]² on the screen (pivot bottom-left); "ab" is 11 wide, a line 12 high.
        Assert.Equal(new RectF(x, y, 11, 12), cmd.Rect);
        Assert.Equal(10f, cmd.FontSize);
    }

    [Fact]
    public void PreferredSizeFeedsAContentSizeFitter()
    {
        using var f = new UiFixture();
        var label = Label(f, "aaa bbb ccc ddd", 40f);
        label.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        f.Host.Step();
        Assert.Equal(24f, label.Rect.Size.Y, 1e-3f); // two lines of 12
        label.Text = "aaa";
        f.Host.Step();
        Assert.Equal(12f, label.Rect.Size.Y, 1e-3f);
    }
}

public class TextLabelShrinkTests
{
    private static TextLabel Label(UiFixture f, string text, float width, float height, bool wrap)
    {
        var label = UiFixture.Box("label", f.Canvas, 0, 0, width, height).AddComponent<TextLabel>();
        label.FontSize = 10;
        label.Text = text;
        label.Wrap = wrap;
        label.ShrinkToFit = true;
        return label;
    }

    // At size 10 a character is 5.5 wide and a line 12 high.
    [Theory]
    [InlineData("abc", 100f, 100f, false, 10f, 10f)]          // fits: drawn at its size
    [InlineData("abcdefghij", 44f, 100f, false, 7.9f, 8f)]     // too wide: 55 at 10, so 8 at most
    [InlineData("abc", 100f, 6f, false, 4.9f, 5f)]             // too tall: a line of 12 in 6
    [InlineData("aaa bbb ccc", 40f, 12f, true, 6.5f, 6.62f)]    // two lines at 10 are too tall; one line fits at 40 / 60.5 × 10
    [InlineData("aaa bbb ccc ddd", 44f, 24f, true, 9.9f, 10f)] // two wrapped lines fit as they are
    public void ShrinksToTheLargestSizeThatFits(string text, float width, float height, bool wrap, float atLeast, float atMost)
    {
        using var f = new UiFixture();
        var label = Label(f, text, width, height, wrap);
        f.Host.Step();
        Assert.InRange(label.DrawnFontSize, atLeast, atMost);
        Assert.InRange(label.DrawnSize.X, 0f, width + 1e-3f);
        Assert.InRange(label.DrawnSize.Y, 0f, height + 1e-3f);
        var cmd = f.Host.DrawList.Commands.ToArray().First(c => c.Kind == DrawKind.Text);
        Assert.Equal(label.DrawnFontSize, cmd.FontSize);
    }

    [Fact]
    public void StopsAtTheSmallestSize_AndThenRunsPastTheBox()
    {
        using var f = new UiFixture();
        var label = Label(f, "abcdefghij", 11f, 100f, wrap: false);
        label.MinFontSize = 5;
        Assert.Equal(5f, label.DrawnFontSize);
        Assert.Equal(27.5f, label.DrawnSize.X, 1e-3f);
    }

    [Fact]
    public void WithoutTheOptionTheTextKeepsItsSize_AndTheDrawnSizeSaysItOverflows()
    {
        using var f = new UiFixture();
        var label = Label(f, "abcdefghij", 44f, 10f, wrap: false);
        label.ShrinkToFit = false;
        Assert.Equal(10f, label.DrawnFontSize);
        Assert.Equal(new Vector2(55f, 12f), label.DrawnSize);
    }

    [Fact]
    public void ANewTextOrBoxIsFittedAgain()
    {
        using var f = new UiFixture();
        var label = Label(f, "abcdefghij", 44f, 100f, wrap: false);
        Assert.InRange(label.DrawnFontSize, 7.9f, 8f);
        label.Text = "abcde";
        Assert.Equal(10f, label.DrawnFontSize);
        label.Rect.SizeDelta = new Vector2(22f, 100f);
        Assert.InRange(label.DrawnFontSize, 7.9f, 8f);
    }
}
