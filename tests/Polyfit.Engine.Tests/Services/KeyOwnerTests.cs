/*
 * Checks who may read a key press when several readers look in the same frame. Components read
 * input in Update, which runs when the host steps, and a press made with PressKey reaches them in
 * the next Step. A press is held back in two ways: setting KeyOwner hides keys from plain reads
 * and leaves them to GetKeyDownFor and GetKeyFor with that same object, while consuming a press
 * hides it from readers that come later in the frame.
 */
using Polyfit.Engine;
using Polyfit.Engine.Core;
using Polyfit.Engine.Hosts;
using Polyfit.Engine.Services;

namespace Polyfit.Engine.Tests.Services;

public sealed class KeyOwnerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class KeyReader : Component
    {
        /// <summary>
        /// A list and not a flag, so a press delivered twice would show as two entries.
        /// </summary>
        public List<Key> Seen { get; } = [];

        protected override void Update()
        {
            if (Polyfit.Engine.Services.Input.GetKeyDown(Key.Escape))
            {
                Seen.Add(Key.Escape);
            }
        }
    }

    [Fact]
    public void WhileAnOwnerHoldsTheKeys_OnlyItReadsThem()
    {
        var game = new SceneObject("game").AddComponent<KeyReader>();
        // Any object can be the owner; what counts is the instance, as the refused new object
        // below shows.
        object overlay = new();
        host.Input.KeyOwner = overlay;
        host.PressKey(Key.Escape);
        host.Step();

        Assert.Empty(game.Seen);
        Assert.True(host.Input.GetKeyDownFor(overlay, Key.Escape));
        Assert.False(host.Input.GetKeyDownFor(new object(), Key.Escape));

        // Giving up the keys does not replay the earlier press: the reader ends with one entry,
        // not two.
        host.Input.KeyOwner = null;
        host.PressKey(Key.Escape);
        host.Step();
        Assert.Equal([Key.Escape], game.Seen);
        Assert.False(host.Input.GetKeyDownFor(overlay, Key.Escape));
    }

    private sealed class Overlay : Component
    {
        protected override void Update()
        {
            var input = Runtime.Current.Input;
            if (input.GetKeyDownFor(this, Key.Escape))
            {
                // Closes on the key and lets the keys go, in the middle of the frame.
                input.KeyOwner = null;
            }
        }
    }

    [Fact]
    public void APressTheOwnerTook_StaysItsOwn_WhenItLetsTheKeysGoInThatFrame()
    {
        // Created before the reader so that it can let the keys go before the reader looks. By
        // then KeyOwner is null, yet the press must stay hidden.
        var overlay = new SceneObject("ad").AddComponent<Overlay>();
        var screens = new SceneObject("screens").AddComponent<KeyReader>();
        host.Input.KeyOwner = overlay;
        host.PressKey(Key.Escape);
        host.Step();

        Assert.Null(host.Input.KeyOwner);
        Assert.Empty(screens.Seen);

        host.PressKey(Key.Escape);
        host.Step();
        Assert.Equal([Key.Escape], screens.Seen);
    }

    private sealed class Taker : Component
    {
        /// <summary>
        /// Overwritten in each Update, so it tells only of the last step.
        /// </summary>
        public bool Took { get; private set; }

        protected override void Update() => Took = Polyfit.Engine.Services.Input.ConsumeKeyDown(Key.Enter);
    }

    private sealed class EnterReader : Component
    {
        public bool Saw { get; private set; }

        protected override void Update() => Saw = Polyfit.Engine.Services.Input.GetKeyDown(Key.Enter);
    }

    [Fact]
    public void AConsumedPress_IsGoneForReadersAfterTheTaker_ForThatFrameOnly_AndAnOwnerKeepsItsOwn()
    {
        // Has to update before the screen, or the screen would see Enter before it is consumed.
        var taker = new SceneObject("focus").AddComponent<Taker>();
        var screen = new SceneObject("screen").AddComponent<EnterReader>();
        host.PressKey(Key.Enter);
        host.Step();
        Assert.True(taker.Took);
        Assert.False(screen.Saw);

        host.Step();
        Assert.False(taker.Took);

        object overlay = new();
        host.Input.KeyOwner = overlay;
        // A held key follows the same rule as a press: the owner sees Shift, a plain GetKey does
        // not.
        host.Input.SetKeyHeld(Key.Shift, true);
        host.PressKey(Key.Enter);
        host.Step();
        Assert.False(taker.Took);
        Assert.True(host.Input.GetKeyDownFor(overlay, Key.Enter));
        Assert.True(host.Input.GetKeyFor(overlay, Key.Shift));
        Assert.False(host.Input.GetKey(Key.Shift));
    }
}
