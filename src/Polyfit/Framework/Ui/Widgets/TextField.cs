using System.Numerics;
using System.Text;
using Polyfit.Engine;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Core;

namespace Polyfit.Framework.Ui;

/// <summary>
/// A single line of text the player types: the text with a caret while the field has the focus (one field at a
/// time: <see cref="Focused"/>). Typed characters go in at the caret; Backspace and Delete take the character
/// before and after it (both repeat while held); Left, Right, Home and End move it; Ctrl+V pastes the first line
/// of the clipboard; Enter raises <see cref="Submitted"/>; Escape raises <see cref="Cancelled"/> when it has a
/// listener (else the key is left to others, such as the back key closing a popup). A press on the field focuses
/// it and puts the caret at the character boundary nearest the press. The text never holds a character the font
/// cannot draw (nor a control character), nor more than <see cref="maxLength"/> UTF-16 units; what is refused is
/// logged and left out. The field takes the keys it acts on, so readers after it do not see them. The whole text
/// can be selected (<see cref="SelectAll"/>, Ctrl+A), as a field opened to rename something starts: typing then
/// replaces it, Backspace or Delete clears it, and a caret move or a press ends the selection.
/// </summary>
public sealed class TextField : Component, IPointerDownHandler
{
    private const string Tag = nameof(TextField);

    /// <summary>The text, drawn on one line, left-aligned, without rich-text tags (a typed tag is text).</summary>
    [Setting] public TextLabel? textLabel;

    /// <summary>The caret: a thin bar, a child of <see cref="textLabel"/>, shown while the field has the focus.</summary>
    [Setting] public Image? caret;

    /// <summary>The highlight of a selected text: a translucent child of <see cref="textLabel"/> over the text.</summary>
    [Setting] public Image? selection;

    /// <summary>The field's box, whose outline shows the focus.</summary>
    [Setting] public Image? frame;

    [Setting] public Color outlineColor = new(0.75f, 0.75f, 0.8f);
    [Setting] public Color focusedOutlineColor = new(0.16f, 0.42f, 0.95f);

    /// <summary>The longest text, in UTF-16 units (a character outside the BMP takes two; it is never split).</summary>
    [Setting] public int maxLength = 40;

    private string text = string.Empty;
    private int caretIndex;
    private bool allSelected;

    /// <summary>The field with the focus, or null.</summary>
    public static TextField? Focused { get; private set; }

    public bool IsFocused => ReferenceEquals(Focused, this) && IsLive(this);

    /// <summary>Enter, with the text as it stands.</summary>
    public event Action<string>? Submitted;

    /// <summary>Escape; while nobody listens the field leaves the key alone.</summary>
    public event Action? Cancelled;

    /// <summary>After every change of the text.</summary>
    public event Action<string>? Changed;

    /// <summary>The text; a new one is cut to what the field takes (see <see cref="Insert"/>) and the caret goes to its end.</summary>
    public string Text
    {
        get => text;
        set
        {
            text = string.Empty;
            caretIndex = 0;
            allSelected = false;
            Insert(value ?? string.Empty);
            caretIndex = text.Length;
            Show();
        }
    }

    /// <summary>The caret's place, in UTF-16 units from the start; a place inside a surrogate pair moves to its start.</summary>
    public int Caret
    {
        get => caretIndex;
        set
        {
            allSelected = false;
            var at = Math.Clamp(value, 0, text.Length);
            caretIndex = at > 0 && at < text.Length && char.IsLowSurrogate(text[at]) ? at - 1 : at;
            Show();
        }
    }

    /// <summary>Whether the whole text is selected.</summary>
    public bool IsAllSelected => allSelected;

    /// <summary>Selects the whole text (nothing when it is empty), the caret at its end.</summary>
    public void SelectAll()
    {
        caretIndex = text.Length;
        allSelected = text.Length > 0;
        Show();
    }

    // A selected text goes whole before an edit.
    private bool ClearSelected()
    {
        if (!allSelected)
        {
            return false;
        }

        allSelected = false;
        text = string.Empty;
        caretIndex = 0;
        Changed?.Invoke(text);
        return true;
    }

    public void Focus()
    {
        if (Focused != null && !ReferenceEquals(Focused, this))
        {
            Focused.Blur();
        }

        Focused = this;
        Show();
    }

    public void Blur()
    {
        if (ReferenceEquals(Focused, this))
        {
            Focused = null;
        }

        Show();
    }

    /// <summary>
    /// Puts <paramref name="typed"/> in at the caret, up to its first line break: every character the font draws,
    /// while the length allows (a tab counts as a space). False (logged) when something was left out.
    /// </summary>
    public bool Insert(string typed)
    {
        ArgumentNullException.ThrowIfNull(typed);
        var line = typed.AsSpan();
        var end = line.IndexOfAny('\r', '\n');
        var all = true;
        if (end >= 0)
        {
            line = line[..end];
            all = typed.AsSpan(end).TrimStart("\r\n").IsEmpty;
        }

        var measurer = Runtime.Current.Services.TextMeasurer;
        var bold = textLabel?.Bold ?? false;
        var kept = new StringBuilder(line.Length);
        var before = allSelected ? 0 : text.Length; // a selected text is replaced
        string? refused = null;
        var full = false;
        while (!line.IsEmpty)
        {
            var status = Rune.DecodeFromUtf16(line, out var rune, out var used);
            line = line[Math.Max(1, used)..];
            if (rune.Value == '\t')
            {
                rune = new Rune(' ');
            }

            if (status != System.Buffers.OperationStatus.Done || Rune.IsControl(rune) || !measurer.CanDraw(rune.Value, bold))
            {
                refused ??= status == System.Buffers.OperationStatus.Done ? $"U+{rune.Value:X4}" : "an unpaired surrogate";
                continue;
            }

            if (before + kept.Length + rune.Utf16SequenceLength > maxLength)
            {
                full = true;
                break;
            }

            kept.Append(rune.ToString());
        }

        if (refused != null)
        {
            Logger.LogWarning(Tag, $"Insert | Left out {refused} and any others the font cannot draw");
        }

        if (full)
        {
            Logger.Log(Tag, $"Insert | The text is cut at {maxLength} characters");
        }

        if (kept.Length > 0)
        {
            ClearSelected();
            text = text.Insert(caretIndex, kept.ToString());
            caretIndex += kept.Length;
            Changed?.Invoke(text);
        }

        Show();
        return all && refused == null && !full;
    }

    /// <summary>Takes the character before the caret (Backspace); false at the start.</summary>
    public bool DeleteBefore()
    {
        if (ClearSelected())
        {
            Show();
            return true;
        }

        if (caretIndex == 0)
        {
            return false;
        }

        var from = Previous(caretIndex);
        text = text.Remove(from, caretIndex - from);
        caretIndex = from;
        Changed?.Invoke(text);
        Show();
        return true;
    }

    /// <summary>Takes the character after the caret (Delete); false at the end.</summary>
    public bool DeleteAfter()
    {
        if (ClearSelected())
        {
            Show();
            return true;
        }

        if (caretIndex >= text.Length)
        {
            return false;
        }

        text = text.Remove(caretIndex, Next(caretIndex) - caretIndex);
        Changed?.Invoke(text);
        Show();
        return true;
    }

    /// <summary>Moves the caret one character left (negative) or right; a selection ends at its start or its end.</summary>
    public void MoveCaret(int step) =>
        Caret = allSelected ? (step < 0 ? 0 : text.Length) : step < 0 ? Previous(caretIndex) : step > 0 ? Next(caretIndex) : caretIndex;

    private int Previous(int at) => at <= 0 ? 0 : at >= 2 && char.IsSurrogatePair(text[at - 2], text[at - 1]) ? at - 2 : at - 1;

    private int Next(int at) => at >= text.Length ? text.Length : at + 1 < text.Length && char.IsSurrogatePair(text[at], text[at + 1]) ? at + 2 : at + 1;

    protected override void Update()
    {
        if (!IsFocused || !IsActiveAndEnabled)
        {
            return;
        }

        if (Input.GetKey(Key.Control))
        {
            if (Input.ConsumeKeyDown(Key.V) && Clipboard.GetText() is { } pasted)
            {
                Insert(pasted);
            }

            if (Input.ConsumeKeyDown(Key.A))
            {
                SelectAll();
            }
        }
        else
        {
            var typed = Input.ConsumeTyped();
            if (typed.Length > 0)
            {
                Insert(typed);
            }
        }

        // Space is typed text: its press is nobody's button press while the field has the focus.
        Input.ConsumeKeyDown(Key.Space);
        if (Take(Key.Backspace))
        {
            DeleteBefore();
        }

        if (Take(Key.Delete))
        {
            DeleteAfter();
        }

        if (Take(Key.Left))
        {
            MoveCaret(-1);
        }

        if (Take(Key.Right))
        {
            MoveCaret(1);
        }

        if (Take(Key.Home))
        {
            Caret = 0;
        }

        if (Take(Key.End))
        {
            Caret = text.Length;
        }

        if (Input.ConsumeKeyDown(Key.Enter))
        {
            Submitted?.Invoke(text);
        }

        if (Cancelled != null && Input.ConsumeKeyDown(Key.Escape))
        {
            Cancelled.Invoke();
        }
    }

    private static bool Take(Key key)
    {
        var repeated = Runtime.Current.Input.GetKeyRepeated(key);
        return Input.ConsumeKeyDown(key) || repeated;
    }

    protected override void OnEnable() => Show();

    protected override void OnDisable() => Blur();

    protected override void OnDestroy() => Blur();

    protected override void LateUpdate() => Show();

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        Focus();
        Caret = CaretAt(eventData.Position);
    }

    /// <summary>The character boundary nearest a screen point, as the text is drawn.</summary>
    public int CaretAt(Vector2 screenPoint)
    {
        if (textLabel == null || text.Length == 0)
        {
            return text.Length;
        }

        RectUtility.ScreenPointToLocalPointInRectangle(textLabel.Rect, screenPoint, out var local);
        var x = local.X - TextStart();
        int best = 0, at = 0;
        var bestDistance = float.MaxValue;
        while (true)
        {
            var distance = MathF.Abs(Width(at) - x);
            if (distance < bestDistance)
            {
                (best, bestDistance) = (at, distance);
            }

            if (at >= text.Length)
            {
                return best;
            }

            at = Next(at);
        }
    }

    // The left edge of the drawn text in the label's local units, and the width of its first `length` units.
    private float TextStart()
    {
        var r = textLabel!.Rect.Rect;
        return r.X + ((r.Width - Width(text.Length)) * textLabel.Alignment.Horizontal());
    }

    private float Width(int length) =>
        Runtime.Current.Services.TextMeasurer.MeasureWidth(text.AsSpan(0, length), textLabel!.DrawnFontSize, textLabel.Bold);

    // The label shows the text; the caret stands after its first `caret` units while the field has the focus.
    private void Show()
    {
        if (textLabel != null)
        {
            textLabel.RichText = false;
            textLabel.Wrap = false;
            if (!ReferenceEquals(textLabel.Text, text))
            {
                textLabel.Text = text;
            }
        }

        if (frame != null)
        {
            frame.OutlineColor = IsFocused ? focusedOutlineColor : outlineColor;
        }

        if (caret == null || textLabel == null)
        {
            return;
        }

        var focused = IsFocused && IsActiveAndEnabled;
        if (caret.SceneObject.ActiveSelf != focused)
        {
            caret.SceneObject.SetActive(focused);
        }

        ShowSelection(focused && allSelected);
        if (!focused)
        {
            return;
        }

        // Set only when they change: every set lays the canvas out again.
        var r = textLabel.Rect.Rect;
        var size = textLabel.DrawnFontSize;
        var caretRect = caret.Rect;
        var middleLeft = new Vector2(0f, 0.5f);
        if (caretRect.AnchorMin != middleLeft || caretRect.AnchorMax != middleLeft)
        {
            caretRect.SetAnchors(middleLeft, middleLeft);
            caretRect.Pivot = new Vector2(0.5f, 0.5f);
        }

        var caretSize = new Vector2(Math.Max(2f, size * 0.08f), Runtime.Current.Services.TextMeasurer.LineHeight(size) * 0.9f);
        var caretAt = new Vector2(TextStart() - r.X + Width(caretIndex), 0f);
        if (caretRect.SizeDelta != caretSize)
        {
            caretRect.SizeDelta = caretSize;
        }

        if (caretRect.AnchoredPosition != caretAt)
        {
            caretRect.AnchoredPosition = caretAt;
        }
    }

    // The highlight spans the drawn text, a line high.
    private void ShowSelection(bool shown)
    {
        if (selection == null || textLabel == null)
        {
            return;
        }

        if (selection.SceneObject.ActiveSelf != shown)
        {
            selection.SceneObject.SetActive(shown);
        }

        if (!shown)
        {
            return;
        }

        var rect = selection.Rect;
        var middleLeft = new Vector2(0f, 0.5f);
        if (rect.AnchorMin != middleLeft || rect.AnchorMax != middleLeft)
        {
            rect.SetAnchors(middleLeft, middleLeft);
            rect.Pivot = middleLeft;
        }

        var size = new Vector2(Width(text.Length), Runtime.Current.Services.TextMeasurer.LineHeight(textLabel.DrawnFontSize));
        var at = new Vector2(TextStart() - textLabel.Rect.Rect.X, 0f);
        if (rect.SizeDelta != size)
        {
            rect.SizeDelta = size;
        }

        if (rect.AnchoredPosition != at)
        {
            rect.AnchoredPosition = at;
        }
    }
}
