/*
 * Checks the plain-text layout that LayoutPrinter writes for a scene: which buttons and texts it
 * lists, and the numbers and escaping on each line. The printing tests build a scene, some with a
 * probe label added to the main screen, let it run for 0.8 seconds, and then pick lines out with
 * Lines and Numbers. Expected values are computed from the live rectangles, not written as
 * constants. The final theory works on strings alone and checks which changes between two layouts
 * count as movement.
 */
using System.Globalization;
using System.Numerics;
using Polyfit.App.Scripting;
using Polyfit.App.Tests.Scenes;
using Polyfit.App.Views;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Ui;

namespace Polyfit.App.Tests.Scripting;

/// <summary>The layout file's button and text lines, as the window scripts and the text-fit walk read them.</summary>
public class LayoutPrintTests
{
    /// <summary>
    /// The space after the kind keeps longer words with the same beginning from matching, and
    /// ordinal comparison keeps the culture out of it.
    /// </summary>
    private static string[] Lines(string layout, string kind) =>
        [.. layout.Split('\n').Where(l => l.StartsWith(kind + " ", StringComparison.Ordinal))];

    /// <summary>
    /// Fields are counted by spaces: skip 2 passes a button's kind and name, skip 1 passes the word
    /// text. The quoted content may hold spaces too, but it comes after the numbers.
    /// </summary>
    private static int[] Numbers(string line, int skip, int count) =>
        [.. line.Split(' ').Skip(skip).Take(count).Select(n => int.Parse(n, CultureInfo.InvariantCulture))];

    [Fact]
    public void AButtonLineEndsWithItsBoxAfterItsCentre()
    {
        using var s = new MainSceneHost();
        s.Host.Advance(0.8f);
        var line = Assert.Single(Lines(LayoutPrinter.Describe(s.Parts), "button"), l => l.StartsWith("button play_button ", StringComparison.Ordinal));
        var box = s.Parts.PlayButton.Rect.WorldBounds;
        var at = s.Parts.PlayButton.Rect.Position;
        var n = Numbers(line, 2, 4);
        // World y grows upwards while the layout counts from the top, so y is taken from the
        // window's height: in a window 960 high, 100 becomes 860. The order is centre x, centre y,
        // width, height.
        Assert.Equal([(int)MathF.Round(at.X), (int)MathF.Round(MainSceneHost.WindowSize.Y - at.Y), (int)MathF.Round(box.Width), (int)MathF.Round(box.Height)], n);
    }

    [Fact]
    public void ATextLineGivesItsBoxFromTheTopLeft_TheDrawnSize_AndTheContentEscaped()
    {
        using var s = new MainSceneHost();
        var holder = UiKit.Node("probe", s.Parts.MainScreen.SceneObject, new Vector2(0, 1), new Vector2(100, -50), new Vector2(200, 40), pivot: new Vector2(0, 1));
        var label = holder.AddComponent<TextLabel>();
        label.Text = "Say \"hi\" \\ there\nnow";
        label.FontSize = 20;
        label.Wrap = false;
        s.Host.Advance(0.8f);

        var line = Assert.Single(Lines(LayoutPrinter.Describe(s.Parts), "text"), l => l.Contains("Say", StringComparison.Ordinal));
        // Quotes, backslashes and the line break are escaped, which keeps the entry on one line; a
        // raw break would split it in two for readers that go line by line.
        Assert.EndsWith(" \"Say \\\"hi\\\" \\\\ there\\nnow\"", line, StringComparison.Ordinal);
        var box = label.Rect.WorldBounds;
        var scale = label.Rect.LossyScale;
        var n = Numbers(line, 1, 6);
        Assert.Equal((int)MathF.Round(box.X), n[0]);
        // The top edge is the largest y, so the distance from the window's top is its height less
        // YMax, not less Y.
        Assert.Equal((int)MathF.Round(MainSceneHost.WindowSize.Y - box.YMax), n[1]);
        Assert.Equal([(int)MathF.Round(box.Width), (int)MathF.Round(box.Height)], n[2..4]);

        // Headless, a character is 0.55 of the size wide and a line 1.2 of it high: "Say "hi" \ there" is 16
        // characters, on two lines.
        Assert.Equal([(int)MathF.Round(16 * 11f * scale.X), (int)MathF.Round(2 * 24f * scale.Y)], n[4..6]);
        // The drawn height is 48 against 40, both under the same scale, so the printer must give
        // the text's full size and not cut it to the box.
        Assert.True(n[5] > n[3], "two lines of 24 overflow a box 40 high");
    }

    [Theory]
    [InlineData(false, true, 1f)]  // inactive
    [InlineData(true, false, 1f)]  // empty
    [InlineData(true, true, 0f)]   // faded out
    public void TextsNoOneCanSeeAreNotListed(bool active, bool hasText, float alpha)
    {
        using var s = new MainSceneHost();
        var holder = UiKit.Node("probe", s.Parts.MainScreen.SceneObject, UiKit.Centre, Vector2.Zero, new Vector2(300, 60));
        var label = holder.AddComponent<TextLabel>();
        // The empty case holds two spaces, so text made only of white space must be left out as
        // well. The check below looks for those two quoted spaces at a line's end.
        label.Text = hasText ? "Hidden words" : "  ";
        label.Color = Color.White.WithAlpha(alpha);
        holder.SetActive(active);
        s.Host.Advance(0.8f);
        Assert.DoesNotContain(Lines(LayoutPrinter.Describe(s.Parts), "text"), l => l.Contains("Hidden", StringComparison.Ordinal) || l.EndsWith("\"  \"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("text 1 2 30 40 10 20 \"Loading 45%\"", "text 1 2 30 40 12 20 \"Loading 96%\"", true)]  // digits and drawn size change
    [InlineData("text 1 2 30 40 10 20 \"Loading\"", "text 1 2 30 40 10 20 \"Ready\"", false)]          // the words change
    [InlineData("text 1 2 30 40 10 20 \"+50\"", "text 1 2 31 40 10 20 \"+50\"", false)]                // the box moves
    [InlineData("button a 10 20 5 5", "button a 11 20 5 5", false)]
    public void ALayoutSettlesWhileOnlyTheDigitsOfItsTextsChange(string before, string after, bool same)
    {
        // Equal keys mean the layout has settled. A counter going from 45% to 96% keeps the same
        // key even though its drawn width goes from 10 to 12, while a box width going from 30 to
        // 31 changes it.
        var a = LayoutPrinter.SettleKey("screen main\n" + before + "\n");
        var b = LayoutPrinter.SettleKey("screen main\n" + after + "\n");
        Assert.Equal(same, string.Equals(a, b, StringComparison.Ordinal));
    }
}
