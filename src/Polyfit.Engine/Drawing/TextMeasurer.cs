using System.Numerics;

namespace Polyfit.Engine.Drawing;

/// <summary>Font metrics the engine lays text out with; the window backend measures with its real font.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of a run of text at a font size (both in the same units).</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Height of one line at a font size.</summary>
    float LineHeight(float fontSize);

    /// <summary>
    /// Whether the font draws the code point as itself (rather than its stand-in for a missing character, or
    /// nothing at all): what a text field lets the player type.
    /// </summary>
    bool CanDraw(int codepoint, bool bold);
}

/// <summary>A deterministic measurer for headless runs: every character is 0.55 of the size wide.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) =>
        text.Length * fontSize * (bold ? 0.6f : 0.55f);

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    /// <summary>Every character but the control characters (headless runs draw nothing).</summary>
    public bool CanDraw(int codepoint, bool bold) => System.Text.Rune.IsValid(codepoint) && !System.Text.Rune.IsControl(new System.Text.Rune(codepoint));

    public static Vector2 Measure(ITextMeasurer m, string text, float size) =>
        new(m.MeasureWidth(text, size, false), m.LineHeight(size));
}

/// <summary>
/// Rasterises glyphs before their first use, so the first frames of a screen do not stall on them (a window
/// backend offers it; headless runs have none).
/// </summary>
public interface IGlyphPreparer
{
    /// <summary>Makes the glyphs of <paramref name="text"/> ready at an em size in screen pixels; returns how many were rasterised now.</summary>
    int Prepare(string text, float emPixels, bool bold);
}
