/*
 * Checks how loading a scene replaces the objects of the old one, when a requested load takes
 * place, and how components are looked up. Scenes are builder callbacks registered by name with
 * the static SceneManager. Objects made with only a name become roots of the fixture's runtime, so
 * each test makes its fixture first.
 */
using Polyfit.Engine;
using Polyfit.Engine.Core;

namespace Polyfit.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Marker : Component;

    [Fact]
    public void LoadingASceneDestroysEverything_ButKeptObjects_AndRunsTheBuilder()
    {
        using var f = new EngineFixture();
        var built = 0;
        SceneManager.Register("Main", scene =>
        {
            built++;
            new SceneObject("main-thing").AddComponent<Marker>();
        });
        var kept = new SceneObject("services");
        kept.KeepAcrossLoads();
        var dropped = new SceneObject("start-up");
        var droppedMarker = dropped.AddComponent<Marker>();

        // Outside a frame the load is complete when the call returns, so the asserts need no Step.
        SceneManager.Load("Main");
        Assert.Equal(1, built);
        Assert.Equal("Main", SceneManager.ActiveScene.Name);
        Assert.True(kept.IsAlive);
        Assert.False(dropped.IsAlive);
        Assert.False(droppedMarker.IsAlive);
        Assert.Equal(["services", "main-thing"], f.Host.Runtime.Roots.Select(o => o.Name));

        SceneManager.Load("Missing"); // logged and ignored
        Assert.Equal("Main", SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// Update asks for the load in mid-frame: the loader is still alive when Load returns and gone
    /// once Step is over.
    /// </summary>
    [Fact]
    public void LoadRequestedDuringAFrameHappensAtItsEnd()
    {
        using var f = new EngineFixture();
        SceneManager.Register("Next", _ => new SceneObject("next"));
        var loader = new SceneObject("loader").AddComponent<LoadOnUpdate>();
        f.Host.Step();
        Assert.True(loader.UpdatedBeforeLoad);
        Assert.False(loader.IsAlive);
        Assert.Equal("next", Assert.Single(f.Host.Runtime.Roots).Name);
    }

    private sealed class LoadOnUpdate : Component
    {
        public bool UpdatedBeforeLoad;
        protected override void Update()
        {
            SceneManager.Load("Next");
            UpdatedBeforeLoad = IsAlive;
        }
    }

    /// <summary>
    /// The hidden object comes first in the hierarchy but is passed over unless includeInactive is
    /// set. Once b is gone only the inactive Marker is left, so the default search gives null.
    /// </summary>
    [Fact]
    public void FindReturnsTheFirstLiveActiveComponentInHierarchyOrder()
    {
        using var f = new EngineFixture();
        var a = new SceneObject("a");
        var hidden = new SceneObject("hidden", a);
        hidden.SetActive(false);
        var inactive = hidden.AddComponent<Marker>();
        var b = new SceneObject("b").AddComponent<Marker>();
        Assert.Same(b, SceneManager.Find<Marker>());
        Assert.Same(inactive, SceneManager.Find<Marker>(includeInactive: true));
        b.Destroy();
        f.Host.Step();
        Assert.Null(SceneManager.Find<Marker>());
    }
}
