using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;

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

    /// <summary>
    /// LineCount is read before the first GetLine, so an empty text has to count as one line to
    /// give the single empty string a case expects.
    /// </summary>
    private static List<string> Lines(TextLabel label) => [.. Enumerable.Range(0, label.LineCount).Select(label.GetLine)];

    /// <summary>
    /// A width of 40 holds seven characters (38.5), so "aaa bbb" fits and "ccc" wraps; a width of
    /// 20 holds three (16.5), so a ten-letter word is cut into 3, 3, 3 and 1.
    /// </summary>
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

    /// <summary>
    /// In the last case only the opening tag stays as text: five digits make no colour, yet the
    /// closing tag is still removed.
    /// </summary>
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
        // The closing tags between "bold" and " z" must add no run of their own.
        Assert.Equal(["a ", "green ", "bold", " z"], runs.Select(r => r.Text));
        Assert.Equal(new Color(0, 0, 0, 0.5f), runs[0].Color);
        // The tag replaces red, green and blue only; the alpha of 0.5 still comes from the label.
        Assert.Equal(new Color(0, 1, 0, 0.5f), runs[1].Color);
        Assert.True(runs[2].Bold);
        Assert.Equal(new Color(0, 1, 0, 0.5f), runs[2].Color);
        Assert.Equal(new Color(0, 0, 0, 0.5f), runs[3].Color);
    }

    /// <summary>
    /// Y grows upwards, so the upper line starts at 100 - 12 = 88, and the centred one at (100 -
    /// 11) / 2 = 44.5 and (100 - 12) / 2 = 44.
    /// </summary>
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
        // The new text must reach the fitter too, and the rectangle is read only after another
        // step has laid it out.
        label.Text = "aaa";
        f.Host.Step();
        Assert.Equal(12f, label.Rect.Size.Y, 1e-3f);
    }
}

public class TextLabelShrinkTests
{
    // At size 10 "aaaaaaaaaa" is 55 wide and one line 12 high.
    [Theory]
    [InlineData("aaaaaaaaaa", false, 110f, 100f, 10f)]    // fits: the set size
    [InlineData("aaaaaaaaaa", false, 44f, 100f, 7.92f)]   // 0.8 of the width, less the 1 % kept free
    [InlineData("aaa bbb ccc ddd", true, 44f, 12f, 5.28f)] // wrapped: small enough for one line of 0.99 × 44
    [InlineData("aaa bbb ccc ddd", true, 44f, 20f, 8.25f)] // wrapped: two lines in 0.99 × 20 ("aaa bbb" / "ccc ddd")
    [InlineData("aaaaaaaaaaaaaaaaaaaa", false, 10f, 100f, 5f)] // never below half
    public void ATextThatDoesNotFitIsDrawnAtTheSizeWhereItDoes(string text, bool wrap, float width, float height, float size)
    {
        using var f = new UiFixture();
        var label = UiFixture.Box("label", f.Canvas, 0, 0, width, height).AddComponent<TextLabel>();
        label.FontSize = 10;
        label.Text = text;
        label.Wrap = wrap;
        label.ShrinkToFit = true;
        f.Host.Step();

        Assert.Equal(size, label.DrawnFontSize, 0.02f);
        Assert.All(f.Host.DrawList.Commands.ToArray().Where(c => c.Kind == DrawKind.Text), c => Assert.Equal(label.DrawnFontSize, c.FontSize));
        if (size > 5.01f)
        {
            Assert.True(label.PreferredWidth <= width + 0.02f || wrap, "the line fits the width");
            Assert.True(label.PreferredHeight <= height + 0.02f, "the lines fit the height");
        }

        Assert.Equal(10f, label.FontSize); // the setting itself is kept, so a shorter text takes it back
        label.Text = "a";
        Assert.Equal(10f, label.DrawnFontSize);
    }

    [Fact]
    public void TheDrawnSizeIsThatOfTheLinesAtTheDrawnSize()
    {
        using var f = new UiFixture();
        var label = UiFixture.Box("label", f.Canvas, 0, 0, 44, 100).AddComponent<TextLabel>();
        label.FontSize = 10;
        label.Text = "aaaaaaaaaa";
        label.Wrap = false;
        Assert.Equal(new Vector2(55f, 12f), label.DrawnSize); // runs past a box 44 wide
        label.ShrinkToFit = true;
        Assert.Equal(43.56f, label.DrawnSize.X, 0.05f); // 1 % of the box is kept free
        Assert.Equal(9.5f, label.DrawnSize.Y, 0.02f);

        // A line taller than its box shrinks too: 12 high at 10 in a box 9 high.
        label.Rect.SizeDelta = new Vector2(110, 9);
        Assert.Equal(7.42f, label.DrawnFontSize, 0.02f);
        Assert.Equal(8.91f, label.DrawnSize.Y, 0.03f);
    }
}
