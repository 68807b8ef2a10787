namespace Polyfit.App.Tests.Scenes;

/// <summary>A screen nobody touches comes to rest: within 4 s of the last input its frames stop changing, so none is drawn.</summary>
public class RestTests
{
    [Theory]
    [InlineData(null, 0)]
    [InlineData("squares", 1)]
    [InlineData("hexagons", 1)]
    public void A_screen_left_alone_draws_nothing_after_four_seconds(string? pack, int index)
    {
        using var scene = new MainSceneHost(g => g.freeHints = true);
        scene.AwaitDailyPuzzle();
        if (pack != null)
        {
            scene.Start(pack, index);
        }

        scene.Host.Advance(4f);
        var drawn = scene.Host.FramesPresented;
        scene.Host.Advance(10f);

        Assert.Equal(drawn, scene.Host.FramesPresented);

        // An input is answered by a frame at once, and the motion it wakes settles again.
        scene.Host.PointerMove(new System.Numerics.Vector2(100, 100));
        scene.Host.Step();
        Assert.True(scene.Host.LastFramePresented);
        scene.Host.Advance(4f);
        drawn = scene.Host.FramesPresented;
        scene.Host.Advance(2f);
        Assert.Equal(drawn, scene.Host.FramesPresented);
    }
}
