/*
 * Feeds text and key repeats through a headless host and checks what is readable after each Step.
 * Text enters as a string through Type or as one code point through TypeCharacter, and what is no
 * character is dropped on both ways. Reader notes what each frame offers, while Taker consumes it,
 * so the order in which they update decides who sees the text. The last test needs no host and
 * asks the headless text measurer which code points it can draw.
 */
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Hosts;
using Polyfit.Engine.Services;

namespace Polyfit.Engine.Tests.Services;

/// <summary>The typed-text channel: characters typed reach the next frame only, as code points, like a key press.</summary>
public sealed class TypedTextTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Reader : Component
    {
        /// <summary>
        /// One entry per frame, with an empty string when nothing was typed, so a silent frame
        /// still shows.
        /// </summary>
        public List<string> Frames { get; } = [];

        protected override void Update() => Frames.Add(string.Concat(Polyfit.Engine.Services.Input.Typed.Select(c => char.ConvertFromUtf32(c))));
    }

    [Theory]
    [InlineData("abc", "abc")]
    [InlineData("Grüße", "Grüße")]
    [InlineData("Привет", "Привет")]
    [InlineData("a😀b", "a😀b")]           // beyond the BMP: one code point, two UTF-16 units
    [InlineData("a\tb\nc\u007f\u0085d", "abcd")] // control characters are no text
    public void TypedText_ArrivesInTheNextFrameOnly_AsCharacters(string typed, string expected)
    {
        var reader = new SceneObject("reader").AddComponent<Reader>();
        host.Type(typed);
        Assert.True(host.Input.HasNewInput);
        host.Step();
        // The second step proves that the text does not linger: its entry must be empty.
        host.Step();

        Assert.Equal([expected, ""], reader.Frames);
    }

    [Fact]
    public void AnUnpairedSurrogate_IsNoCharacter()
    {
        // The x parts the two halves, so neither finds its partner; both are dropped and the x
        // survives.
        host.Type(new string(['\ud800', 'x', '\udc00']));
        host.Step();
        Assert.Equal(['x'], host.Input.Typed);
    }

    /// <summary>
    /// One past the last code point, a negative number, a lone low surrogate and the escape control
    /// character.
    /// </summary>
    [Theory]
    [InlineData(0x10FFFF + 1)]
    [InlineData(-5)]
    [InlineData(0xDC00)]
    [InlineData(0x1B)]
    public void ACodePointOfNoCharacter_IsDropped(int codepoint)
    {
        host.Input.TypeCharacter(codepoint);
        // Checked before the step: the character is refused on entry and does not count as new
        // input.
        Assert.False(host.Input.HasNewInput);
        host.Step();
        Assert.Empty(host.Input.Typed);
    }

    private sealed class Taker : Component
    {
        public string Took { get; private set; } = "";

        protected override void Update() => Took = Polyfit.Engine.Services.Input.ConsumeTyped();
    }

    [Fact]
    public void ConsumedText_IsGoneForLaterReaders_AndAnOwnerOfTheKeysHidesIt()
    {
        // Must update before the reader, which then finds nothing left in the same frame.
        var taker = new SceneObject("field").AddComponent<Taker>();
        var reader = new SceneObject("screen").AddComponent<Reader>();
        host.Type("hé");
        host.Step();
        Assert.Equal("hé", taker.Took);
        Assert.Equal([""], reader.Frames);

        // Neither component is this owner, so consuming yields an empty string and the plain Typed
        // list is empty too.
        host.Input.KeyOwner = new object();
        host.Type("x");
        host.Step();
        Assert.Equal("", taker.Took);
        Assert.Empty(host.Input.Typed);
    }

    [Fact]
    public void ARepeatOfAHeldKey_IsNoPress_AndLastsOneFrame()
    {
        host.Input.RepeatKey(Key.Backspace);
        Assert.True(host.Input.HasNewInput);
        host.Step();
        Assert.True(host.Input.GetKeyRepeated(Key.Backspace));
        Assert.False(host.Input.GetKeyDown(Key.Backspace));
        // The combined read accepts either kind: a repeat here, a first press of Delete below.
        Assert.True(Polyfit.Engine.Services.Input.GetKeyDownOrRepeated(Key.Backspace));

        host.Step();
        Assert.False(host.Input.GetKeyRepeated(Key.Backspace));
        host.PressKey(Key.Delete);
        host.Step();
        Assert.True(Polyfit.Engine.Services.Input.GetKeyDownOrRepeated(Key.Delete));
    }

    /// <summary>
    /// 0xD800 is half of a surrogate pair and no character by itself, so it is refused like the
    /// newline; 0x1F600 lies beyond the BMP and is accepted.
    /// </summary>
    [Theory]
    [InlineData('a', true)]
    [InlineData('Ж', true)]
    [InlineData(0x1F600, true)]
    [InlineData('\n', false)]
    [InlineData(0xD800, false)]
    public void TheHeadlessMeasurer_DrawsEveryCharacterButControls(int codepoint, bool drawn) =>
        Assert.Equal(drawn, new ApproximateTextMeasurer().CanDraw(codepoint, bold: false));
}
