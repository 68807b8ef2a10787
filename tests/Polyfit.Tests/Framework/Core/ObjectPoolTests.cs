/*
 * Exercises ObjectPool from creation through handing out, returning and letting go of items. The
 * constructor builds a scene of templates plus a root, and NewPool makes pools whose container
 * hangs under that root. GetObject moves an item out to a parent, and the static
 * ReturnObjectToPool finds the way back through the item's PoolObject marker, which records its
 * pool and whether it is free. Items are hidden either by deactivating them or, in GroupFade
 * pools, by a GroupFade component.
 */
using System.Numerics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Core;

namespace Polyfit.Tests.Framework.Core;

public sealed class ObjectPoolTests : HostedTest
{
    private sealed class Tile : Component
    {
        /// <summary>
        /// The template sets this to 7. Finding 7 on a pooled item shows that the copy carried the
        /// setting over and did not start from the default 0.
        /// </summary>
        [Setting] public int kind;
    }

    /// <summary>
    /// Holds the templates and is inactive itself, so they are inactive in the hierarchy while
    /// their own active flag stays on.
    /// </summary>
    private readonly SceneObject templates;
    private readonly SceneObject tileTemplate;
    private readonly SceneObject root;

    public ObjectPoolTests()
    {
        // Templates wait under an inactive holder, so they are active themselves and their copies are too.
        templates = new SceneObject("templates");
        templates.SetActive(false);
        tileTemplate = new SceneObject("tile", templates);
        tileTemplate.AddComponent<Tile>().kind = 7;
        tileTemplate.Rect.AnchoredPosition = new Vector2(5, 6);
        root = new SceneObject("root");
    }

    /// <summary>
    /// Containers made here are inactive, so free items are hidden by their parent as well. A test
    /// that must see the item's own hiding builds its container by hand.
    /// </summary>
    private ObjectPool NewPool(int size, ObjectPool.PoolBehaviour behaviour, SceneObject? template = null, string container = "pool") =>
        new(template ?? tileTemplate, size, ObjectPool.CreatePoolContainer(root, container), behaviour);

    [Fact]
    public void CreatePoolContainer_IsAnInactiveChild()
    {
        var container = ObjectPool.CreatePoolContainer(root, "pool_container");
        Assert.Equal("pool_container", container.Name);
        Assert.Same(root, container.Parent);
        Assert.False(container.ActiveSelf);
    }

    /// <summary>
    /// A negative size counts as zero: -3 gives an empty pool and no exception.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(3, 3)]
    public void InitialSize_MakesThatManyFreeItemsUnderTheParent(int size, int expected)
    {
        var pool = NewPool(size, ObjectPool.PoolBehaviour.SceneObject);
        Assert.Equal(expected, pool.PoolObjects.Count);
        Assert.All(pool.PoolObjects, p =>
        {
            Assert.True(p.isInPool);
            Assert.Same(pool, p.pool);
            Assert.Equal("pool", p.SceneObject.Parent!.Name);
            Assert.False(p.SceneObject.ActiveSelf);
            Assert.Equal(7, p.GetComponent<Tile>()!.kind);
        });
    }

    /// <summary>
    /// The out flag tells whether the request had to create an item. The prepared item is reused,
    /// so it is false, and the second request finds nothing free, so it is true and the list grows
    /// to two.
    /// </summary>
    [Fact]
    public void PoolOfOne_HandsOutItsItemThenGrows()
    {
        var pool = NewPool(1, ObjectPool.PoolBehaviour.SceneObject);
        var first = pool.GetObject(out var firstMade);
        var second = pool.GetObject(out var secondMade);

        Assert.False(firstMade);
        Assert.Same(pool.PoolObjects[0].SceneObject, first);
        Assert.True(secondMade);
        Assert.NotSame(first, second);
        Assert.Equal(2, pool.PoolObjects.Count);
        Assert.True(first.ActiveSelf);
        Assert.False(pool.PoolObjects[0].isInPool);
    }

    [Fact]
    public void Requests_TakeTheEarliestCreatedFreeItem()
    {
        var pool = NewPool(3, ObjectPool.PoolBehaviour.SceneObject);
        var a = pool.GetObject();
        var b = pool.GetObject();
        pool.GetObject();

        // b goes back before a, yet a is handed out next. The choice follows the order of
        // creation, not the order of return, so neither a stack nor a queue of returned items
        // would pass.
        ObjectPool.ReturnObjectToPool(b);
        ObjectPool.ReturnObjectToPool(a);
        Assert.Same(a, pool.GetObject());

        pool.ReturnAllObjectsToPool();
        Assert.All(pool.PoolObjects, p => Assert.True(p.isInPool));
        Assert.Same(a, pool.GetObject(out var made));
        Assert.False(made);
    }

    /// <summary>
    /// Moving between parents keeps the anchored position (5, 6). The row sits at (100, 200), so a
    /// move that preserved the world position would change the local value and fail.
    /// </summary>
    [Fact]
    public void SceneObjectPool_DeactivatesReturnedItemsAndKeepsLocalPlacement()
    {
        var pool = NewPool(0, ObjectPool.PoolBehaviour.SceneObject);
        var row = new SceneObject("row", root);
        row.Rect.AnchoredPosition = new Vector2(100, 200);

        var item = pool.GetObject(row);
        Assert.Same(row, item.Parent);
        Assert.True(item.ActiveInHierarchy);
        Assert.Equal(new Vector2(5, 6), item.Rect.AnchoredPosition);

        ObjectPool.ReturnObjectToPool(item);
        Assert.Equal("pool", item.Parent!.Name);
        Assert.False(item.ActiveSelf);
        Assert.Equal(new Vector2(5, 6), item.Rect.AnchoredPosition);

        // Handing back twice changes nothing more.
        ObjectPool.ReturnObjectToPool(item);
        Assert.Single(pool.PoolObjects);
        Assert.True(pool.PoolObjects[0].isInPool);
    }

    [Fact]
    public void GroupFadePool_HidesByTheGroupFade()
    {
        // This container stays active, unlike those from NewPool, so only the GroupFade can be
        // hiding the free item.
        var container = new SceneObject("visible_container", root);
        var pool = new ObjectPool(tileTemplate, 1, container, ObjectPool.PoolBehaviour.GroupFade);
        var marker = pool.PoolObjects[0];
        var fade = Assert.IsType<GroupFade>(marker.groupFade);
        Assert.Same(fade, marker.GetComponent<GroupFade>());

        // Free: invisible and letting pointers through although its parent is active.
        Assert.True(marker.SceneObject.ActiveInHierarchy);
        Assert.Equal((0f, false, false), (fade.Alpha, fade.Interactable, fade.BlocksInput));
        Assert.False(GroupFade.AllowsHits(marker.SceneObject));

        pool.GetObject(root);
        // Handing the item out sets all three values back. Alpha alone would leave it visible but
        // deaf to input.
        Assert.Equal((1f, true, true), (fade.Alpha, fade.Interactable, fade.BlocksInput));
        Assert.True(GroupFade.AllowsHits(marker.SceneObject));
    }

    [Fact]
    public void GroupFadePool_UsesTheTemplatesOwnGroupFade()
    {
        var faded = new SceneObject("faded", templates);
        // The template already has a GroupFade, so the pool must reuse the copied one. A second
        // component on the same object would fail the Single check.
        faded.AddComponent<GroupFade>().Alpha = 0.5f;
        var pool = NewPool(1, ObjectPool.PoolBehaviour.GroupFade, faded);
        Assert.Single(pool.PoolObjects[0].SceneObject.GetComponents<GroupFade>());
    }

    [Fact]
    public void GetObjectOfT_ReturnsTheComponentOrTheRectangle()
    {
        var pool = NewPool(0, ObjectPool.PoolBehaviour.SceneObject);
        var tile = pool.GetObject<Tile>(root, out var made)!;
        Assert.True(made);
        Assert.Same(root, tile.SceneObject.Parent);
        // A rectangle is reached through the same generic call. The tile from the first request is
        // still out, so this one creates a second item, found at index 1.
        var rect = pool.GetObject<RectTransform>()!;
        Assert.Same(pool.PoolObjects[1].SceneObject.Rect, rect);
    }

    [Fact]
    public void ReturnChildObjectsToPool_SendsEachChildToItsOwnPool()
    {
        var otherTemplate = new SceneObject("other", templates);
        var tiles = NewPool(0, ObjectPool.PoolBehaviour.SceneObject, container: "tiles");
        var others = NewPool(0, ObjectPool.PoolBehaviour.GroupFade, otherTemplate, "others");
        var parent = new SceneObject("parent", root);
        var t1 = tiles.GetObject(parent);
        var o1 = others.GetObject(parent);
        var stranger = new SceneObject("stranger", parent);
        // t2 comes after the stranger, and each return takes a child away from the parent during
        // the walk. A loop that skipped a child after a removal, or stopped at the stranger, would
        // leave something behind.
        var t2 = tiles.GetObject(parent);

        ObjectPool.ReturnChildObjectsToPool(parent);

        Assert.Equal("tiles", t1.Parent!.Name);
        Assert.Equal("tiles", t2.Parent!.Name);
        Assert.Equal("others", o1.Parent!.Name);
        Assert.Same(parent, stranger.Parent);
        // Only the stranger is left, since it has no pool to go to. It is reported with one
        // warning and is not moved.
        Assert.Equal(1, parent.ChildCount);
        Assert.Equal(["[ObjectPool] ReturnToPool: The SceneObject stranger does not belong to any pool."], log.Warnings);
    }

    [Fact]
    public void DestroyedFreeItem_IsPassedOver()
    {
        var pool = NewPool(2, ObjectPool.PoolBehaviour.SceneObject);
        // The destroyed item stays in the list, as the count of 2 below shows, so both the search
        // for a free item and ReturnAllObjectsToPool have to cope with a dead entry.
        pool.PoolObjects[0].SceneObject.Destroy();
        host.Host.Step();

        var item = pool.GetObject(out var made);
        Assert.False(made);
        Assert.Same(pool.PoolObjects[1].SceneObject, item);
        Assert.Equal(2, pool.PoolObjects.Count);
        pool.ReturnAllObjectsToPool();
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void DestroyAllObjects_LetsGoOfTheItemsWithoutDestroyingThem()
    {
        var pool = NewPool(2, ObjectPool.PoolBehaviour.SceneObject);
        // One item is out and one is free when the pool lets go, so the test covers an item in
        // use.
        var item = pool.GetObject(root);
        pool.DestroyAllObjects();

        Assert.Empty(pool.PoolObjects);
        // The item no longer belongs to a pool, so returning it only warns and leaves it under
        // root.
        ObjectPool.ReturnObjectToPool(item);
        Assert.Same(root, item.Parent);
        Assert.Single(log.Warnings);

        host.Host.Step();
        Assert.True(item.IsAlive);
        // The marker is looked for only after a frame has passed. The object itself must survive
        // that frame while its PoolObject is gone.
        Assert.Null(item.GetComponent<PoolObject>());
    }
}
