using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Services;

namespace Polyfit.Engine.Ui;

/// <summary>
/// Text in its rectangle: size (local units), colour, nine-way alignment, word wrapping at the rectangle's width
/// (text may run past the bottom; nothing is cut), bold, and — when <see cref="richText"/> is on — the tags
/// &lt;color=#RRGGBB[AA]&gt; or &lt;color=name&gt; … &lt;/color&gt; and &lt;b&gt; … &lt;/b&gt;. A tag colour replaces the label's colour
/// but keeps its alpha factor. The layout is cached and rebuilt only when something it depends on changes.
/// </summary>
public sealed class TextLabel : Graphic
{
    [Setting] public string text = "";
    [Setting] public float fontSize = 36f;
    [Setting] public Alignment alignment = Alignment.UpperLeft;
    [Setting] public bool wrap = true;
    [Setting] public bool bold;
    [Setting] public bool richText = true;

    /// <summary>Line height as a multiple of the font's line height.</summary>
    [Setting] public float lineSpacing = 1f;

    /// <summary>
    /// Draws the text smaller when it does not fit its rectangle at <see cref="fontSize"/>: a line wider than the
    /// rectangle, or lines taller than it, take the largest size (down to half) at which they fit.
    /// </summary>
    [Setting] public bool shrinkToFit;

    private readonly TextLayout layout = new();

    // The size last fitted, and what it was fitted for.
    private string? fittedText;
    private float fittedFor = -1, fittedWidth = -1, fittedHeight = -1, fittedSize;
    private bool fittedBold, fittedWrap;

    public string Text { get => text; set => text = value ?? ""; }
    public float FontSize { get => fontSize; set => fontSize = Math.Max(0f, value); }
    public Alignment Alignment { get => alignment; set => alignment = value; }
    public bool Wrap { get => wrap; set => wrap = value; }
    public bool Bold { get => bold; set => bold = value; }
    public bool RichText { get => richText; set => richText = value; }
    public float LineSpacing { get => lineSpacing; set => lineSpacing = value; }
    public bool ShrinkToFit { get => shrinkToFit; set => shrinkToFit = value; }

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or less where <see cref="ShrinkToFit"/> makes it fit.</summary>
    public float DrawnFontSize => shrinkToFit ? Fitted(Rect.Rect) : fontSize;

    /// <summary>Width and height of the text as drawn (its longest line, all its lines), in local units.</summary>
    public Vector2 DrawnSize
    {
        get
        {
            var l = Layout(wrap ? Rect.Rect.Width : float.PositiveInfinity);
            return new Vector2(l.Width, l.Height);
        }
    }

    private static ITextMeasurer Measurer => EngineServices.Current.TextMeasurer;

    /// <summary>Width of the longest line without wrapping, in local units (at <see cref="DrawnFontSize"/>).</summary>
    public float PreferredWidth => Layout(float.PositiveInfinity).Width;

    /// <summary>Height of all lines when wrapped at the current width.</summary>
    public float PreferredHeight => Layout(wrap ? Rect.Rect.Width : float.PositiveInfinity).Height;

    /// <summary>The lines as laid out for the current rectangle (for tests and tools).</summary>
    public int LineCount => Layout(wrap ? Rect.Rect.Width : float.PositiveInfinity).LineCount;

    /// <summary>The visible characters of line <paramref name="index"/> (tags removed).</summary>
    public string GetLine(int index) => Layout(wrap ? Rect.Rect.Width : float.PositiveInfinity).LineText(text, index);

    private TextLayout Layout(float width)
    {
        layout.Update(text, DrawnFontSize, width, bold, richText, lineSpacing, Measurer);
        return layout;
    }

    private float Fitted(RectF r)
    {
        if (ReferenceEquals(text, fittedText) && fittedFor == fontSize && fittedWidth == r.Width && fittedHeight == r.Height
            && fittedBold == bold && fittedWrap == wrap)
        {
            return fittedSize;
        }

        (fittedText, fittedFor, fittedWidth, fittedHeight, fittedBold, fittedWrap) = (text, fontSize, r.Width, r.Height, bold, wrap);
        // The largest size that fits, to a thousandth of the set size: wrapped lines re-break as the size changes,
        // so the fit is searched rather than scaled.
        // A shrunk text keeps 1 % of the box free, so a pixel's rounding never takes it past an edge.
        float lo = fontSize * 0.5f, hi = fontSize;
        if (Fits(fontSize, r, 1f))
        {
            lo = fontSize;
        }
        else
        {
            for (var i = 0; i < 10; i++)
            {
                var mid = (lo + hi) / 2f;
                if (Fits(mid, r, 0.99f))
                {
                    lo = mid;
                }
                else
                {
                    hi = mid;
                }
            }
        }

        var size = lo;
        fittedSize = size;
        return size;
    }

    private bool Fits(float size, RectF r, float share)
    {
        layout.Update(text, size, wrap ? r.Width : float.PositiveInfinity, bold, richText, lineSpacing, Measurer);
        return layout.Width <= (r.Width * share) + 0.01f && layout.Height <= (r.Height * share) + 0.01f;
    }

    protected internal override void Draw(DrawList list, float alpha)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0)
        {
            return;
        }

        var baseColor = DrawColor(alpha);
        if (baseColor.A <= 0)
        {
            return;
        }

        var r = Rect.Rect;
        var l = Layout(wrap ? r.Width : float.PositiveInfinity);
        var world = Rect.WorldMatrix;
        var top = r.YMax - (r.Height - l.Height) * alignment.FromTop();
        for (var li = 0; li < l.LineCount; li++)
        {
            var line = l.Lines[li];
            var x0 = r.X + (r.Width - line.Width) * alignment.Horizontal();
            var y = top - (li + 1) * l.LineHeight;
            for (var s = line.First; s < line.First + line.Count; s++)
            {
                var seg = l.Segments[s];
                if (seg.Length == 0)
                {
                    continue;
                }

                var c = seg.HasColor ? seg.Color * StateTint : baseColor;
                if (seg.HasColor)
                {
                    c = c with { A = c.A * color.A * alpha };
                }

                ref var cmd = ref list.Add(DrawKind.Text);
                cmd.Transform = world;
                cmd.Rect = new RectF(x0 + seg.X, y, seg.Width, l.LineHeight);
                cmd.Color = c;
                cmd.Text = text;
                cmd.TextStart = seg.Start;
                cmd.TextLength = seg.Length;
                cmd.FontSize = l.FontSize;
                cmd.Bold = seg.Bold;
            }
        }
    }
}

/// <summary>The line breaking and styled runs of one label, kept until an input changes.</summary>
internal sealed class TextLayout
{
    /// <summary>
    /// Start and Length are a range in the raw string; X is measured from the left edge of the
    /// line, before alignment.
    /// </summary>
    internal struct Segment
    {
        public int Start;
        public int Length;
        public float X;
        public float Width;
        public bool Bold;
        public bool HasColor;
        public Color Color;
    }

    /// <summary>
    /// First and Count select a range of Segments. A blank line has Count 0 but still takes up a
    /// line's height.
    /// </summary>
    internal struct Line
    {
        public int First;
        public int Count;
        public float Width;
    }

    private struct Style
    {
        public bool HasColor;
        public Color Color;
        /// <summary>
        /// Counts open bold tags, so nested ones need as many closings; a bold label starts at 1,
        /// which keeps it bold after a matched pair.
        /// </summary>
        public int BoldDepth;
    }

    public readonly List<Segment> Segments = [];
    public readonly List<Line> Lines = [];
    /// <summary>
    /// Styles saved by each opening colour tag, so that a closing tag returns to the enclosing
    /// colour.
    /// </summary>
    private readonly List<Style> colorStack = [];

    private string? text;
    private float fontSize = -1, width = -1, lineSpacing = -1;
    private bool bold, rich;
    private ITextMeasurer? measurer;

    public float Width { get; private set; }

    /// <summary>The size the layout was made at.</summary>
    public float FontSize => fontSize;
    public float Height => Lines.Count * LineHeight;
    public float LineHeight { get; private set; }
    public int LineCount => Lines.Count;

    public void Update(string value, float size, float wrapWidth, bool isBold, bool isRich, float spacing, ITextMeasurer m)
    {
        // Strings are immutable, so the same reference means the same content and no characters
        // need comparing. An equal string in another instance only costs a rebuild.
        if (ReferenceEquals(value, text) && size == fontSize && wrapWidth == width && isBold == bold && isRich == rich &&
            spacing == lineSpacing && ReferenceEquals(m, measurer))
        {
            return;
        }

        text = value;
        fontSize = size;
        width = wrapWidth;
        bold = isBold;
        rich = isRich;
        lineSpacing = spacing;
        measurer = m;
        Build();
    }

    /// <summary>
    /// The source must be the string given to the last Update, since segments hold only positions
    /// in it. Trailing spaces were already trimmed by EndLine.
    /// </summary>
    public string LineText(string source, int index)
    {
        var line = Lines[index];
        var sb = new System.Text.StringBuilder();
        for (var s = line.First; s < line.First + line.Count; s++)
        {
            sb.Append(source, Segments[s].Start, Segments[s].Length);
        }

        return sb.ToString();
    }

    private void Build()
    {
        Segments.Clear();
        Lines.Clear();
        colorStack.Clear();
        Width = 0;
        var m = measurer!;
        LineHeight = m.LineHeight(fontSize) * lineSpacing;
        var s = text ?? "";
        var style = new Style { BoldDepth = bold ? 1 : 0 };
        var lineFirst = 0;
        var afterWrap = false;
        float x = 0, inkWidth = 0;
        var i = 0;
        // Running one step past the last character closes the final line through the same branch
        // as a line break. Empty text therefore gives one blank line, and "a\n" gives two lines.
        while (i <= s.Length)
        {
            if (i == s.Length || s[i] == '\n')
            {
                EndLine(ref lineFirst, ref x, ref inkWidth);
                afterWrap = false;
                i++;
                continue;
            }
            // A '<' that starts no known tag falls through and is laid out as ordinary text.
            if (rich && s[i] == '<' && TryTag(s, i, ref style, out var tagEnd))
            {
                i = tagEnd;
                continue;
            }
            // A token: a run of spaces or a word, ending at a space change, a line break or a tag.
            var spaces = s[i] == ' ';
            var j = i;
            while (j < s.Length && s[j] != '\n' && (s[j] == ' ') == spaces && !(rich && s[j] == '<' && IsTag(s, j)))
            {
                j++;
            }

            var isBold = style.BoldDepth > 0;
            var w = m.MeasureWidth(s.AsSpan(i, j - i), fontSize, isBold);
            // Spaces advance x but not inkWidth, and never cause a wrap themselves; the next word
            // does that if it no longer fits.
            if (spaces)
            {
                // Spaces that a wrap pushed to the start of a line vanish; a paragraph's own indent stays.
                if (x > 0 || !afterWrap)
                {
                    Append(lineFirst, i, j - i, x, w, style);
                    x += w;
                }
                i = j;
                continue;
            }
            // With x at 0 a wrap would only add a blank line, so a word that is too wide goes
            // straight to the splitting loop.
            if (x + w > width && x > 0)
            {
                EndLine(ref lineFirst, ref x, ref inkWidth);
                afterWrap = true;
            }
            // x is 0 here, as any word wider than the line has just been wrapped. With width 50
            // and characters of 10, a 12-character word gives lines of 5 and 5, and the remaining
            // 2 are appended after the loop. Taking at least one character guarantees progress
            // even at width 0.
            while (w > width && j - i > 1)
            {
                // A word wider than the line: break it where it stops fitting (at least one character a line).
                var k = 1;
                while (i + k < j && m.MeasureWidth(s.AsSpan(i, k + 1), fontSize, isBold) <= width - x)
                {
                    k++;
                }

                var kw = m.MeasureWidth(s.AsSpan(i, k), fontSize, isBold);
                Append(lineFirst, i, k, x, kw, style);
                x += kw;
                inkWidth = x;
                EndLine(ref lineFirst, ref x, ref inkWidth);
                afterWrap = true;
                i += k;
                w = m.MeasureWidth(s.AsSpan(i, j - i), fontSize, isBold);
            }
            Append(lineFirst, i, j - i, x, w, style);
            x += w;
            inkWidth = x;
            i = j;
        }
    }

    /// <summary>
    /// Closes the line that began at segment lineFirst and resets the caller's x and inkWidth for
    /// the next one.
    /// </summary>
    private void EndLine(ref int lineFirst, ref float x, ref float inkWidth)
    {
        // Trailing spaces do not count towards the line's width (alignment uses the ink).
        var count = Segments.Count - lineFirst;
        while (count > 0)
        {
            var seg = Segments[lineFirst + count - 1];
            var k = seg.Length;
            while (k > 0 && text![seg.Start + k - 1] == ' ')
            {
                k--;
            }

            // A segment made only of spaces is dropped and the one before it is examined, since
            // spaces may be spread over several styles.
            if (k == 0)
            { count--; continue; }
            if (k < seg.Length)
            {
                seg.Length = k;
                seg.Width = measurer!.MeasureWidth(text.AsSpan(seg.Start, k), fontSize, seg.Bold);
                Segments[lineFirst + count - 1] = seg;
            }
            break;
        }
        // The dropped segments must go before lineFirst moves on, or the next line would begin
        // with them.
        Segments.RemoveRange(lineFirst + count, Segments.Count - lineFirst - count);
        Lines.Add(new Line { First = lineFirst, Count = count, Width = inkWidth });
        Width = Math.Max(Width, inkWidth);
        lineFirst = Segments.Count;
        x = 0;
        inkWidth = 0;
    }

    // Tokens of one style that follow each other in the text join one segment (one draw command).
    private void Append(int lineFirst, int start, int length, float x, float w, Style style)
    {
        var isBold = style.BoldDepth > 0;
        // Without this check, the pieces of a split word, which are adjacent in the string, would
        // merge back into the previous line.
        if (Segments.Count > lineFirst)
        {
            var last = Segments[^1];
            // Tag characters leave a gap between positions, so runs on either side of a tag stay
            // apart. "ab cd" without tags becomes one segment of length 5.
            if (last.Start + last.Length == start && last.Bold == isBold && last.HasColor == style.HasColor &&
                (!style.HasColor || last.Color == style.Color))
            {
                last.Length += length;
                last.Width += w;
                Segments[^1] = last;
                return;
            }
        }
        Segments.Add(new Segment
        {
            Start = start,
            Length = length,
            X = x,
            Width = w,
            Bold = isBold,
            HasColor = style.HasColor,
            Color = style.Color,
        });
    }

    /// <summary>
    /// Looks ahead without side effects: it uses a throwaway style and no stack, so the tag takes
    /// effect only when Build reaches it.
    /// </summary>
    private static bool IsTag(string s, int i)
    {
        var style = new Style();
        return TryParseTag(s, i, ref style, out _, null);
    }

    private bool TryTag(string s, int i, ref Style style, out int end) => TryParseTag(s, i, ref style, out end, colorStack);

    /// <summary>
    /// On false, end may already have moved past the '&gt;', so callers must ignore it. A null
    /// stack means the tag is only being recognised.
    /// </summary>
    private static bool TryParseTag(string s, int i, ref Style style, out int end, List<Style>? stack)
    {
        end = i;
        var close = s.IndexOf('>', i + 1);
        if (close < 0)
        {
            return false;
        }

        var body = s.AsSpan(i + 1, close - i - 1);
        end = close + 1;
        if (body.SequenceEqual("b"))
        {
            style.BoldDepth++;
            return true;
        }
        if (body.SequenceEqual("/b"))
        {
            if (style.BoldDepth > 0)
            {
                style.BoldDepth--;
            }

            return true;
        }
        if (body.SequenceEqual("/color"))
        {
            if (stack is { Count: > 0 })
            {
                var prev = stack[^1];
                stack.RemoveAt(stack.Count - 1);
                // Only the colour is restored, not BoldDepth, so bold and colour tags may overlap
                // without being properly nested.
                style.HasColor = prev.HasColor;
                style.Color = prev.Color;
            }
            else
            {
                style.HasColor = false;
            }

            return true;
        }
        if (body.StartsWith("color=") && TryParseColor(body[6..], out var c))
        {
            stack?.Add(style);
            style.HasColor = true;
            style.Color = c;
            return true;
        }
        return false;
    }

    private static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        // Quotes around the value are optional, and names must be in lower case.
        value = value.Trim('"');
        if (value.Length > 0 && value[0] == '#')
        {
            return Color.TryParseHex(value.ToString(), out color);
        }

        // Clear stands for an unknown name and makes the parse fail, which leaves the tag visible
        // as text. Hex values return earlier and are not subject to this.
        color = value switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => Color.Yellow,
            "grey" or "gray" => Color.Gray,
            "orange" => new Color(1f, 0.65f, 0f),
            _ => Color.Clear,
        };
        return color != Color.Clear;
    }
}

/// <summary>Helpers to measure text outside a label.</summary>
public static class TextMetrics
{
    public static Vector2 Measure(string text, float fontSize, bool bold = false)
    {
        var m = EngineServices.Current.TextMeasurer;
        var l = new TextLayout();
        l.Update(text, fontSize, float.PositiveInfinity, bold, true, 1f, m);
        return new Vector2(l.Width, l.Height);
    }
}
