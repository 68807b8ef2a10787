/*
 * Passes null to the Setup of a pack row and of a level cell, and to the home screen's search for
 * a level to continue. Each case goes through the same switch and then looks for its exact line in
 * the host's error log, so an exception or a changed message fails the test.
 */
using Polyfit.Engine.Core;
using Polyfit.Game.Screens;
using Polyfit.Testing;

namespace Polyfit.Tests.Game.Screens;

/// <summary>A missing argument to the rows and the home screen's continue rule is logged, never thrown.</summary>
public sealed class MissingArgumentTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("pack row", "[PackListItem] Setup | The pack is null; the row is left as it was")]
    [InlineData("level cell", "[LevelListItem] Setup | The level data is null; the cell is left as it was")]
    [InlineData("continue", "[MainScreen] TryGetLevelToContinue | The game manager is null")]
    public void IsLogged_AndNothingIsThrown(string caller, string line)
    {
        switch (caller)
        {
            case "pack row":
                new SceneObject("row").AddComponent<PackListItem>().Setup(null!);
                break;
            case "level cell":
                new SceneObject("cell").AddComponent<LevelListItem>().Setup(null!);
                break;
            default:
                // Without a game manager the answer is false and both out values are null, so a
                // caller gets no half-filled result.
                Assert.False(MainScreen.TryGetLevelToContinue(null!, out var pack, out var level));
                Assert.Null(pack);
                Assert.Null(level);
                break;
        }

        Assert.Contains(line, host.Log.Errors);
    }
}
