using System.Text;

namespace Polyfit.Engine.Raylib;

/// <summary>
/// One typeface as text layout sees it, in em units (font size 1): line metrics, the code points its atlas holds
/// and their advances. Measuring and drawing both go through <see cref="Resolve"/> and <see cref="Advance"/>, so
/// the width a label is laid out with is the width it is drawn with.
/// </summary>
public sealed class FontFace
{
    /// <summary>Glyph slot of characters that take no space and draw nothing (control characters).</summary>
    public const int NoGlyph = -1;

    private readonly int[] codepoints;
    private readonly float[] advances;
    private readonly int[] latinSlots = new int[256];
    private readonly Dictionary<int, int> otherSlots = [];
    private readonly int fallbackSlot;
    private readonly bool truncatedBaseline;

    /// <param name="ascent">Above the baseline, em.</param>
    /// <param name="descent">Below the baseline (positive), em.</param>
    /// <param name="truncatedBaseline">True when the rasteriser rounds the baseline down to a whole pixel (TrueType atlases do).</param>
    public FontFace(string name, float ascent, float descent, float lineGap, int[] codepoints, float[] advances,
        byte[]? fileData, bool truncatedBaseline)
    {
        ArgumentNullException.ThrowIfNull(codepoints);
        ArgumentNullException.ThrowIfNull(advances);
        if (codepoints.Length != advances.Length)
        {
            throw new ArgumentException("One advance per code point is needed");
        }

        Name = name;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        this.codepoints = codepoints;
        this.advances = advances;
        FileData = fileData;
        this.truncatedBaseline = truncatedBaseline;
        Array.Fill(latinSlots, NoGlyph);
        for (var i = 0; i < codepoints.Length; i++)
        {
            var cp = codepoints[i];
            if (cp is >= 0 and < 256)
            {
                latinSlots[cp] = i;
            }
            else
            {
                otherSlots.TryAdd(cp, i);
            }
        }
        fallbackSlot = latinSlots['?'];
    }

    /// <summary>Builds a face from a parsed TrueType font, keeping only the wanted code points the font has.</summary>
    public static FontFace FromTrueType(string name, TrueTypeInfo font, IEnumerable<int> wanted)
    {
        ArgumentNullException.ThrowIfNull(font);
        var list = new List<int>();
        var seen = new HashSet<int>();
        foreach (var cp in wanted.Prepend(' ').Prepend('?'))
        {
            if (seen.Add(cp) && (cp == ' ' || font.HasGlyph(cp)))
            {
                list.Add(cp);
            }
        }

        list.Sort();
        var em = (float)font.UnitsPerEm;
        var adv = list.Select(cp => font.AdvanceWidth(cp) / em).ToArray();
        return new FontFace(name, font.Ascender / em, -font.Descender / em, Math.Max(0, (int)font.LineGap) / em,
            [.. list], adv, font.Data.ToArray(), truncatedBaseline: true);
    }

    public string Name { get; }
    public float Ascent { get; }
    public float Descent { get; }
    public float LineGap { get; }

    /// <summary>Distance between lines, em.</summary>
    public float LineHeight => Ascent + Descent + LineGap;

    /// <summary>The code points in the atlas, in slot order.</summary>
    public ReadOnlySpan<int> Codepoints => codepoints;

    /// <summary>The font file (null for the built-in bitmap font).</summary>
    public byte[]? FileData { get; }

    /// <summary>Rasteriser pixel height (ascent + descent) for an em of <paramref name="emPixels"/>.</summary>
    public int PixelHeightFor(float emPixels) => Math.Max(1, (int)MathF.Round(emPixels * (Ascent + Descent)));

    /// <summary>Em size in pixels that a rasterised pixel height stands for.</summary>
    public float EmPixelsOf(int pixelHeight) => pixelHeight / (Ascent + Descent);

    /// <summary>Pixels from the top of the glyph box to the baseline, as the rasteriser places glyphs.</summary>
    public float BaselineFromTop(int pixelHeight)
    {
        var b = pixelHeight * Ascent / (Ascent + Descent);
        return truncatedBaseline ? MathF.Floor(b) : b;
    }

    /// <summary>The slot that draws a code point: its own, '?' when the face lacks it, or <see cref="NoGlyph"/>.</summary>
    public int Resolve(int codepoint)
    {
        if (codepoint < 32 || codepoint == 0x7F)
        {
            return NoGlyph;
        }

        if (codepoint < 256)
        {
            var s = latinSlots[codepoint];
            return s != NoGlyph ? s : fallbackSlot;
        }
        return otherSlots.TryGetValue(codepoint, out var slot) ? slot : fallbackSlot;
    }

    /// <summary>Advance of a slot in em.</summary>
    public float Advance(int slot) => slot < 0 ? 0f : advances[slot];

    /// <summary>Width of a run at a font size: the sum of the advances of its code points.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        var width = 0f;
        while (!text.IsEmpty)
        {
            var cp = NextCodepoint(ref text);
            width += Advance(Resolve(cp));
        }
        return width * size;
    }

    /// <summary>Decodes the next code point (an unpaired surrogate reads as U+FFFD) and advances the span.</summary>
    public static int NextCodepoint(ref ReadOnlySpan<char> text)
    {
        Rune.DecodeFromUtf16(text, out var rune, out var used);
        text = text[Math.Max(1, used)..];
        return rune.Value;
    }
}

/// <summary>Measures with the faces the window draws with, so layout and drawing agree.</summary>
public sealed class FontTextMeasurer : ITextMeasurer
{
    public FontTextMeasurer(FontFace regular, FontFace? bold)
    {
        Regular = regular;
        Bold = bold ?? regular;
    }

    public FontFace Regular { get; }
    public FontFace Bold { get; }

    public FontFace FaceFor(bool bold) => bold ? Bold : Regular;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => FaceFor(bold).Measure(text, fontSize);

    public float LineHeight(float fontSize) => Regular.LineHeight * fontSize;
}
