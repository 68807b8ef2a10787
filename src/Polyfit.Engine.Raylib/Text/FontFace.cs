using System.Text;
using Polyfit.Engine.Drawing;

namespace Polyfit.Engine.Raylib.Text;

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
    private readonly byte[]? slotSources;
    private readonly FontFace[] fallbacks;

    /// <param name="ascent">Above the baseline, em.</param>
    /// <param name="descent">Below the baseline (positive), em.</param>
    /// <param name="truncatedBaseline">True when the rasteriser rounds the baseline down to a whole pixel (TrueType atlases do).</param>
    /// <param name="slotSources">Per slot, 0 for a glyph of this face's own file, k for one of <paramref name="fallbacks"/>[k - 1].</param>
    /// <param name="fallbacks">The faces that supply glyphs this face's file lacks.</param>
    public FontFace(string name, float ascent, float descent, float lineGap, int[] codepoints, float[] advances,
        byte[]? fileData, bool truncatedBaseline, byte[]? slotSources = null, FontFace[]? fallbacks = null)
    {
        ArgumentNullException.ThrowIfNull(codepoints);
        ArgumentNullException.ThrowIfNull(advances);
        if (codepoints.Length != advances.Length || (slotSources != null && slotSources.Length != codepoints.Length))
        {
            throw new ArgumentException("One advance (and source) per code point is needed");
        }

        this.fallbacks = fallbacks ?? [];
        if (slotSources != null && slotSources.Any(s => s > this.fallbacks.Length))
        {
            throw new ArgumentException("A slot names a fallback face that is not given");
        }

        this.slotSources = slotSources;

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

    /// <summary>
    /// Builds a face from a parsed TrueType font, keeping the wanted code points the font has. A wanted code point
    /// it lacks comes from the first of <paramref name="fallbacks"/> that has it (enumerated lazily, and no further
    /// once nothing is missing): its advance is the fallback's own in em, so it lays out as wide as it draws.
    /// </summary>
    public static FontFace FromTrueType(string name, TrueTypeInfo font, IEnumerable<int> wanted,
        IEnumerable<(string Name, TrueTypeInfo Font)>? fallbacks = null)
    {
        ArgumentNullException.ThrowIfNull(font);
        var own = new List<int>();
        var missing = new List<int>();
        var seen = new HashSet<int>();
        foreach (var cp in wanted.Prepend(' ').Prepend('?'))
        {
            if (seen.Add(cp))
            {
                (cp == ' ' || font.HasGlyph(cp) ? own : missing).Add(cp);
            }
        }

        var em = (float)font.UnitsPerEm;
        var entries = own.Select(cp => (Cp: cp, Advance: font.AdvanceWidth(cp) / em, Source: (byte)0)).ToList();
        var faces = new List<FontFace>();
        if (missing.Count > 0 && fallbacks != null)
        {
            foreach (var (fbName, fb) in fallbacks)
            {
                var taken = missing.Where(fb.HasGlyph).ToList();
                if (taken.Count == 0)
                {
                    continue;
                }

                var face = FromTrueType(fbName, fb, taken);
                faces.Add(face);
                var fbEm = (float)fb.UnitsPerEm;
                entries.AddRange(taken.Select(cp => (cp, fb.AdvanceWidth(cp) / fbEm, (byte)faces.Count)));
                missing.RemoveAll(taken.Contains);
                if (missing.Count == 0 || faces.Count == byte.MaxValue)
                {
                    break;
                }
            }
        }

        entries.Sort((a, b) => a.Cp.CompareTo(b.Cp));
        return new FontFace(name, font.Ascender / em, -font.Descender / em, Math.Max(0, (int)font.LineGap) / em,
            [.. entries.Select(e => e.Cp)], [.. entries.Select(e => e.Advance)], font.Data.ToArray(), truncatedBaseline: true,
            faces.Count > 0 ? [.. entries.Select(e => e.Source)] : null, [.. faces]);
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

    /// <summary>The faces that supply glyphs this face's own file lacks, in search order.</summary>
    public IReadOnlyList<FontFace> Fallbacks => fallbacks;

    /// <summary>The face whose file a slot's glyph is rasterised from: this one, or one of its fallbacks.</summary>
    public FontFace SourceOf(int slot) => slotSources == null || slotSources[slot] == 0 ? this : fallbacks[slotSources[slot] - 1];

    /// <summary>Code points of this face's slots that a fallback supplies.</summary>
    public int CountFrom(FontFace fallback)
    {
        var n = 0;
        for (var slot = 0; slot < codepoints.Length; slot++)
        {
            n += SourceOf(slot) == fallback ? 1 : 0;
        }
        return n;
    }

    /// <summary>
    /// How a slot's glyph is rasterised for this face's atlas of <paramref name="pixelHeight"/>: the pixel height
    /// to give the rasteriser (a fallback's, for the same em), and the pixels to move the glyph down so that it
    /// sits on this face's baseline rather than its own face's.
    /// </summary>
    public (int PixelHeight, float BaselineShift) RasterFor(int slot, int pixelHeight)
    {
        var source = SourceOf(slot);
        if (source == this)
        {
            return (pixelHeight, 0f);
        }

        var height = source.PixelHeightFor(EmPixelsOf(pixelHeight));
        return (height, BaselineFromTop(pixelHeight) - source.BaselineFromTop(height));
    }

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

    /// <summary>Whether the face (with its fallbacks) has a glyph of its own for the code point: no stand-in '?'.</summary>
    public bool Has(int codepoint) => Resolve(codepoint) is var slot && slot != NoGlyph && (slot != fallbackSlot || codepoint == '?');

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

    public bool CanDraw(int codepoint, bool bold) => FaceFor(bold).Has(codepoint);
}
