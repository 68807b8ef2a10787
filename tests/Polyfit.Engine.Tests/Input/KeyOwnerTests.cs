/*
 * Checks that an object set as KeyOwner takes key presses away from components until it is
 * cleared; a pressed key shows up in the next Step, and each test gets its own host.
 */
using Polyfit.Engine;

namespace Polyfit.Engine.Tests.Input;

public sealed class KeyOwnerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class KeyReader : Component
    {
        public List<Key> Seen { get; } = [];

        protected override void Update()
        {
            // The full name is needed because this namespace ends in Input, which would hide the
            // class of that name.
            if (Polyfit.Engine.Input.GetKeyDown(Key.Escape))
            {
                Seen.Add(Key.Escape);
            }
        }
    }

    [Fact]
    public void WhileAnOwnerHoldsTheKeys_OnlyItReadsThem()
    {
        KeyReader game = new SceneObject("game").AddComponent<KeyReader>();
        object overlay = new();
        host.Input.KeyOwner = overlay;
        host.PressKey(Key.Escape);
        host.Step();

        Assert.Empty(game.Seen);
        Assert.True(host.Input.GetKeyDownFor(overlay, Key.Escape));
        Assert.False(host.Input.GetKeyDownFor(new object(), Key.Escape));

        host.Input.KeyOwner = null;
        host.PressKey(Key.Escape);
        host.Step();
        Assert.Equal([Key.Escape], game.Seen);
        // The overlay no longer owns the keys, so it is refused although Escape did go down in
        // this frame.
        Assert.False(host.Input.GetKeyDownFor(overlay, Key.Escape));
    }
}
