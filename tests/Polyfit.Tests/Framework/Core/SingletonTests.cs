/*
 * Checks how SingletonComponent picks, keeps and loses its instance, using a small manager type.
 * Instance searches the scene when nothing valid is registered and warns when it finds nothing,
 * whereas Exists reports what is registered without searching. Awake registers a component or
 * warns about a duplicate, so an override has to call the base method.
 */
using Polyfit.Engine.Core;
using Polyfit.Framework.Core;

namespace Polyfit.Tests.Framework.Core;

public sealed class SingletonTests : HostedTest
{
    private sealed class TestManager : SingletonComponent<TestManager>
    {
        public int awakeCount;

        protected override void Awake()
        {
            base.Awake();
            awakeCount++;
        }
    }

    private sealed class Reader : Component
    {
        public TestManager? seen;

        protected override void Awake() => seen = TestManager.Instance;
    }

    [Fact]
    public void Instance_BeforeTheManagersCreationHook_FindsItInTheScene()
    {
        // Built inactive, then activated: the reader's creation hook runs before the manager's.
        var obj = new SceneObject("managers");
        obj.SetActive(false);
        var reader = obj.AddComponent<Reader>();
        var manager = obj.AddComponent<TestManager>();
        // The inactive manager has not run Awake, and Exists does not go looking for it.
        Assert.False(TestManager.Exists());

        obj.SetActive(true);

        Assert.Same(manager, reader.seen);
        // Being found early by the reader must neither run Awake twice nor make the manager's own
        // Awake warn that an instance is already set.
        Assert.Equal(1, manager.awakeCount);
        Assert.Same(manager, TestManager.Instance);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Instance_WithNoManager_WarnsOnEveryReadAndReturnsNone()
    {
        Assert.Null(TestManager.Instance);
        Assert.Null(TestManager.Instance);
        var expected = "[SingletonComponent] Returning null instance for component of type " + typeof(TestManager).FullName + ".";
        Assert.Equal([expected, expected], log.Warnings);
        Assert.False(TestManager.Exists());
    }

    [Fact]
    public void SecondCopy_WarnsAndStaysWithoutBecomingTheInstance()
    {
        var first = new SceneObject("first").AddComponent<TestManager>();
        var second = new SceneObject("second").AddComponent<TestManager>();

        Assert.Equal(["[SingletonComponent] Instance already set for type " + typeof(TestManager).FullName], log.Warnings);
        Assert.Same(first, TestManager.Instance);
        Assert.True(second.IsAlive);
        // The duplicate's Awake runs on past the base call, so the base method warns without
        // throwing.
        Assert.Equal(1, second.awakeCount);
    }

    [Fact]
    public void DestroyedInstance_CountsAsNone_AndTheNextReadSearchesAgain()
    {
        var first = new SceneObject("first").AddComponent<TestManager>();
        var second = new SceneObject("second").AddComponent<TestManager>();
        // Drops the duplicate warning from the set-up, so that the later empty check covers the
        // search alone.
        log.Clear();

        first.SceneObject.Destroy();
        host.Host.Step();

        // The second copy is alive here, yet Exists stays false until a read of Instance finds and
        // registers it.
        Assert.False(TestManager.Exists());
        Assert.Same(second, TestManager.Instance);
        Assert.True(TestManager.Exists());
        Assert.Empty(log.Warnings);

        second.SceneObject.Destroy();
        host.Host.Step();
        Assert.Null(TestManager.Instance);
    }

    [Fact]
    public void NewCopy_AfterTheInstanceWasDestroyed_BecomesTheInstanceWithoutWarning()
    {
        var first = new SceneObject("first").AddComponent<TestManager>();
        first.SceneObject.Destroy();
        host.Host.Step();

        // Nothing reads Instance after the destruction, so Awake itself has to treat the destroyed
        // component as no instance.
        var next = new SceneObject("next").AddComponent<TestManager>();
        Assert.True(TestManager.Exists());
        Assert.Same(next, TestManager.Instance);
        Assert.Empty(log.Warnings);
    }
}
