/*
 * Tests a single-line text field through simulated typing, keys, clipboard and pointer on a
 * headless host. The constructor builds one field on a canvas and collects its submitted texts.
 * Most tests set the text and caret, focus the field, then pass a short script to Run, which
 * performs one input per frame. Caret positions and lengths count UTF-16 units, so an emoji takes
 * two. Focus is shared between fields through TextField.Focused, which the last test checks with a
 * second field.
 */
using System.Numerics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Ui;

namespace Polyfit.Tests.Framework.Ui.Widgets;

/// <summary>
/// A 600 × 100 field at the screen's centre (540, 960) whose left-aligned label draws 20-unit text, each character
/// 11 wide with the headless measurer: the text starts at x 240.
/// </summary>
public sealed class TextFieldTests : IDisposable
{
    private const float Left = 240f;
    private const float CharWidth = 11f;

    private readonly UiTestHost host = new();
    private readonly TextField field;
    private readonly List<string> submitted = [];

    public TextFieldTests()
    {
        var canvas = UiTestHost.Canvas();
        field = MakeField(canvas, "field", Vector2.Zero);
        // Collects the texts passed to Submitted, so a test can check both how often and with what
        // Enter fired.
        field.Submitted += submitted.Add;
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds the frame image with a stretched label inside and the caret inside the label, then
    /// wires them to the field. Label and caret are not raycast targets, so a pointer press lands
    /// on the frame's object, which carries the TextField.
    /// </summary>
    private static TextField MakeField(SceneObject parent, string name, Vector2 at)
    {
        var obj = UiTestHost.Obj(name, parent);
        obj.Rect.SizeDelta = new Vector2(600f, 100f);
        obj.Rect.AnchoredPosition = at;
        var frame = obj.AddComponent<Image>();
        var label = SceneObject.CreateStretched("label", obj).AddComponent<TextLabel>();
        label.FontSize = 20f;
        label.Alignment = Alignment.MiddleLeft;
        label.RaycastTarget = false;
        var caret = UiTestHost.Obj("caret", label.SceneObject).AddComponent<Image>();
        caret.RaycastTarget = false;
        var field = obj.AddComponent<TextField>();
        field.textLabel = label;
        field.caret = caret;
        field.frame = frame;
        return field;
    }

    // One step of a script: "t:TEXT" typed, "p:TEXT" pasted with Ctrl+V, "r:KEY" an auto-repeat of a held key, "^KEY" the key
    // with Ctrl, else a key pressed.
    private void Run(string script)
    {
        // The bar separates steps, so a script cannot type one. A bare "t:" or "p:" is not an
        // empty entry and still runs, with empty text.
        foreach (var step in script.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step.StartsWith("t:", StringComparison.Ordinal))
            {
                // Scripts spell a newline or tab as a backslash and a letter; they become the real
                // characters here.
                host.Host.Type(step[2..].Replace("\\n", "\n", StringComparison.Ordinal).Replace("\\t", "\t", StringComparison.Ordinal));
            }
            else if (step.StartsWith("p:", StringComparison.Ordinal))
            {
                Clipboard.SetText(step[2..].Replace("\\n", "\n", StringComparison.Ordinal).Replace("\\t", "\t", StringComparison.Ordinal));
                // Control must be down before V is pressed and stay down through the step below,
                // or the field would see a plain V.
                host.Host.Input.SetKeyHeld(Key.Control, true);
                host.Host.PressKey(Key.V);
            }
            else if (step.StartsWith('^'))
            {
                host.Host.Input.SetKeyHeld(Key.Control, true);
                host.Host.PressKey(Enum.Parse<Key>(step[1..]));
            }
            else if (step.StartsWith("r:", StringComparison.Ordinal))
            {
                host.Host.Input.RepeatKey(Enum.Parse<Key>(step[2..]));
            }
            else
            {
                host.Host.PressKey(Enum.Parse<Key>(step));
            }

            // One frame per entry, so each input is handled before the next one is sent.
            host.Step();
            // Released after every entry, so Ctrl does not leak into the next one.
            host.Host.Input.SetKeyHeld(Key.Control, false);
        }
    }

    /// <summary>
    /// Each case gives the start text, caret, script, then the expected text and caret. In "a😀b"
    /// the emoji fills units 1 and 2, so Backspace at caret 3 removes both and leaves the caret at
    /// 1. The last case shows a control character being dropped from typed text.
    /// </summary>
    [Theory]
    [InlineData("", 0, "t:abc", "abc", 3)]
    [InlineData("abc", 1, "t:X", "aXbc", 2)]
    [InlineData("abc", 1, "t: |Space", "a bc", 2)]           // the space comes as text; its key press adds nothing
    [InlineData("", 0, "t:Grüße, Привет", "Grüße, Привет", 13)]
    [InlineData("", 0, "t:<b>x</b>", "<b>x</b>", 8)]         // a tag typed is text
    [InlineData("abc", 1, "Backspace", "bc", 0)]
    [InlineData("abc", 0, "Backspace", "abc", 0)]
    [InlineData("abcd", 4, "Backspace|r:Backspace|r:Backspace", "a", 1)]
    [InlineData("abc", 1, "Delete", "ac", 1)]
    [InlineData("abc", 3, "Delete", "abc", 3)]
    [InlineData("abcd", 0, "Delete|r:Delete", "cd", 0)]
    [InlineData("abc", 3, "Home|t:>", ">abc", 1)]
    [InlineData("abc", 0, "End|Left|t:_", "ab_c", 3)]
    [InlineData("abc", 2, "Right|Right|Left|Left|Left|Left", "abc", 0)]
    [InlineData("a😀b", 3, "Backspace", "ab", 1)]           // a character beyond the BMP goes whole
    [InlineData("a😀b", 1, "Right|t:x", "a😀xb", 4)]
    [InlineData("a😀b", 1, "Delete", "ab", 1)]
    [InlineData("ab", 2, "p:cd\\nef", "abcd", 4)]           // the first line of the clipboard
    [InlineData("ab", 0, "p:x\\ty", "x yab", 3)]            // a tab pastes as a space
    [InlineData("ab", 1, "p:", "ab", 1)]
    [InlineData("abcd", 4, "t:xyz", "abcdx", 5)]            // five at most (see MaxFive)
    [InlineData("abcd", 2, "p:xyz", "abxcd", 3)]
    [InlineData("abc", 3, "t:a\u0007b", "abcab", 5)]
    public void Editing(string start, int caret, string script, string text, int caretAfter)
    {
        // Scripts containing "xyz" run with a cap of 5: "abcd" has room for one more character, so
        // only x goes in, at the caret.
        field.maxLength = script.Contains("xyz", StringComparison.Ordinal) ? 5 : 40;
        field.Text = start;
        // Set after Text, because assigning a text moves the caret to its end.
        field.Caret = caret;
        field.Focus();

        Run(script);

        Assert.Equal(text, field.Text);
        Assert.Equal(caretAfter, field.Caret);
        Assert.Equal(text, field.textLabel!.Text);
        // Rich text has to be off in the label, or typed tags such as <b> would be read as markup.
        Assert.False(field.textLabel.RichText);
    }

    // The whole text selected, as the rename popup opens it: an edit replaces it, a caret move ends it.
    [Theory]
    [InlineData("old", "t:new", "new", 3, false)]
    [InlineData("old", "Backspace", "", 0, false)]
    [InlineData("old", "Delete|t:x", "x", 1, false)]
    [InlineData("old", "Left|t:x", "xold", 1, false)]
    [InlineData("old", "Right|t:x", "oldx", 4, false)]
    [InlineData("old", "Home|Backspace", "old", 0, false)]
    [InlineData("old", "t:", "old", 3, true)]            // nothing typed that the field takes: still selected
    [InlineData("old", "p:new!", "new!", 4, false)]
    [InlineData("old", "End|Backspace|^A|t:Z", "Z", 1, false)] // Ctrl+A selects again
    [InlineData("", "^A", "", 0, false)]                      // an empty text has nothing to select
    [InlineData("abcd", "t:xyz12", "xyz12", 5, false)]        // the length cap counts the replaced text out
    public void SelectedText(string start, string script, string text, int caretAfter, bool stillSelected)
    {
        // With a cap of 5, typing five characters over the selected "abcd" fits only if the
        // selected text is not counted.
        field.maxLength = 5;
        field.Text = start;
        field.Focus();
        field.SelectAll();
        Assert.Equal(start.Length > 0, field.IsAllSelected);

        // With everything selected, Left goes to the start and Right to the end, rather than one
        // character along: "old" with Left and then x gives "xold".
        Run(script);

        Assert.Equal(text, field.Text);
        Assert.Equal(caretAfter, field.Caret);
        Assert.Equal(stillSelected, field.IsAllSelected);
    }

    [Fact]
    public void AnUnfocusedField_TakesNoTypingAndNoKeys()
    {
        field.Text = "abc";
        Run("t:x|Backspace|Home|Enter");

        Assert.Equal("abc", field.Text);
        // Assigning the text left the caret at 3, and Home did not move it because the field lacks
        // focus.
        Assert.Equal(3, field.Caret);
        Assert.Empty(submitted);
        Assert.False(field.caret!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Records which of these keys are still visible to another component, and so which ones the
    /// field has not claimed.
    /// </summary>
    private sealed class KeyReader : Component
    {
        public List<Key> Seen { get; } = [];

        protected override void Update()
        {
            foreach (var key in new[] { Key.Enter, Key.Space, Key.Left, Key.Backspace, Key.Escape, Key.V })
            {
                if (Input.GetKeyDown(key))
                {
                    Seen.Add(key);
                }
            }
        }
    }

    [Fact]
    public void Enter_Submits_AndTheKeysTheFieldActsOnAreItsOwn_WhileEscapeIsLeftToTheBackKey()
    {
        // Created after the field, as the test needs a reader that looks at the keys once the
        // field has handled them.
        var later = UiTestHost.Obj("later").AddComponent<KeyReader>();
        field.Text = "name";
        field.Focus();

        // From "name" with the caret at 4: the Space key alone adds nothing, Left moves to 3,
        // Backspace removes the m, and the paste puts x in its place, giving "naxe".
        Run("Space|Left|Backspace|p:x|Enter|Escape");

        Assert.Equal(["naxe"], submitted);
        // No listener is attached to Cancelled here, so Escape passes through, while the editing
        // keys, V and Enter do not.
        Assert.Equal([Key.Escape], later.Seen);
    }

    [Fact]
    public void Escape_Cancels_WhenTheFieldHasAListener_AndIsThenItsOwn()
    {
        var later = UiTestHost.Obj("later").AddComponent<KeyReader>();
        var cancelled = 0;
        // Having a listener is what makes the field claim Escape; the test above runs without one
        // and the key passes on.
        field.Cancelled += () => cancelled++;
        field.Focus();

        Run("Escape");

        Assert.Equal(1, cancelled);
        Assert.Empty(later.Seen);
    }

    // Draws only ASCII letters and spaces: as a font without Cyrillic or emoji would.
    private sealed class LatinOnly : ITextMeasurer
    {
        private readonly ApproximateTextMeasurer inner = new();

        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => inner.MeasureWidth(text, fontSize, bold);

        public float LineHeight(float fontSize) => inner.LineHeight(fontSize);

        /// <summary>
        /// The cast keeps only the low 16 bits, so code point 0x10041 would look like 'A'; the
        /// check below 128 rules such values out.
        /// </summary>
        public bool CanDraw(int codepoint, bool bold) => codepoint == ' ' || char.IsAsciiLetter((char)codepoint) && codepoint < 128;
    }

    [Theory]
    [InlineData("t:aЖb😀c", "abc")]
    [InlineData("p:Жx", "x")]
    [InlineData("t:😀", "")]
    public void CharactersTheFontCannotDraw_AreLeftOut_WithALogLine(string script, string text)
    {
        // Replaced before any input, since the field asks the measurer which characters can be
        // drawn.
        host.Host.Runtime.Services.TextMeasurer = new LatinOnly();
        field.Focus();

        Run(script);

        Assert.Equal(text, field.Text);
        // The rest of the input is kept, and the dropped characters are reported as a warning,
        // including when nothing remains.
        Assert.Contains(host.Logs.Warnings, w => w.Contains("TextField", StringComparison.Ordinal));
    }

    [Fact]
    public void ANewTextIsCutToTheLongest_AndNeverSplitsACharacter()
    {
        field.maxLength = 4;
        field.Text = "abc😀";
        // "abc😀" is five units long. Cutting at 4 would leave half the emoji, so the whole
        // character goes and three units remain.
        Assert.Equal("abc", field.Text);
        field.Text = "ab😀c";
        Assert.Equal("ab😀", field.Text);
        Assert.Equal(4, field.Caret);
        field.Caret = 3; // inside the pair
        // A caret set between the two halves moves back to the start of the character.
        Assert.Equal(2, field.Caret);
    }

    /// <summary>
    /// The press goes to the nearest boundary: 26 units into the text is 2.36 characters and gives
    /// 2, while 29 units is 2.64 and gives 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(Left + (2 * CharWidth) + 4f, 2)]
    [InlineData(Left + (2 * CharWidth) + 7f, 3)]
    [InlineData(2000f, 5)]
    public void APress_FocusesTheField_WithTheCaretAtTheNearestBoundary_AndTheCaretIsDrawnThere(float x, int caret)
    {
        field.Text = "hello";
        Assert.False(field.IsFocused);

        // Beyond the text's ends (inside the field): the first or last boundary.
        var at = new Vector2(Math.Clamp(x, 245f, 835f), 960f);
        host.Pointer.Press(at);
        host.Pointer.Release(at);

        Assert.True(field.IsFocused);
        Assert.Equal(caret, field.Caret);
        // The caret image is checked only after a step, which lets the field update it.
        host.Step();
        Assert.True(field.caret!.SceneObject.ActiveSelf);
        var caretCentre = field.caret.Rect.WorldBounds.Center.X;
        // For caret 2 the expected centre is 240 + 22 = 262, compared to one decimal place.
        Assert.Equal(Left + (caret * CharWidth), caretCentre, 1);
    }

    [Fact]
    public void OneFieldHasTheFocusAtATime_AndAFieldHiddenLosesIt()
    {
        // Placed 300 units away, so the two fields, each 100 high, do not overlap.
        var other = MakeField(field.SceneObject.Parent!, "other", new Vector2(0f, -300f));
        host.Step();
        field.Focus();
        other.Focus();
        Assert.False(field.IsFocused);
        Assert.Same(other, TextField.Focused);

        other.SceneObject.SetActive(false);
        // Deactivating the object gives up the focus at once, without a step.
        Assert.Null(TextField.Focused);
        Run("t:x");
        // The typed x reaches nobody: hiding the second field does not hand the focus back to the
        // first or keep it for itself.
        Assert.Equal("", other.Text);
    }
}
