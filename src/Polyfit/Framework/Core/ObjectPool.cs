using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;


namespace Polyfit.Framework.Core;

/// <summary>
/// Reusable copies of a template scene object. Grows on demand, never shrinks; every item carries a
/// <see cref="PoolObject"/> so it can be handed back knowing only the item.
/// </summary>
public sealed class ObjectPool
{
    public enum PoolBehaviour
    {
        /// <summary>Free items are deactivated.</summary>
        SceneObject = 0,

        /// <summary>Free items are made transparent and ignore input through their group fade.</summary>
        GroupFade = 1,
    }

    private readonly SceneObject objectTemplate;
    private readonly List<PoolObject> poolObjects = [];
    private readonly SceneObject parent;
    private readonly PoolBehaviour poolBehaviour;

    public ObjectPool(SceneObject objectTemplate, int initialSize, SceneObject parent, PoolBehaviour poolBehaviour)
    {
        this.objectTemplate = objectTemplate;
        this.parent = parent;
        this.poolBehaviour = poolBehaviour;
        for (var i = 0; i < initialSize; i++)
        {
            CreateObject();
        }
    }

    /// <summary>Every item the pool made, in creation order, free or in use.</summary>
    public IReadOnlyList<PoolObject> PoolObjects => poolObjects;

    /// <summary>An inactive, empty object under <paramref name="containerParent"/>; items kept in it are invisible.</summary>
    public static SceneObject CreatePoolContainer(SceneObject containerParent, string name)
    {
        var container = new SceneObject(name);
        container.SetActive(false);
        container.SetParent(containerParent, true);
        return container;
    }

    public SceneObject GetObject() => GetObject(out _);

    public SceneObject GetObject(out bool instantiated)
    {
        instantiated = false;

        // A destroyed item stays in the list but is passed over; only when no live item is free is a new one made.
        PoolObject? item = null;
        foreach (var poolObject in poolObjects)
        {
            if (poolObject.isInPool && Component.IsLive(poolObject) && poolObject.SceneObject.IsAlive)
            {
                item = poolObject;
                break;
            }
        }

        if (item == null)
        {
            item = CreateObject();
            instantiated = true;
        }

        SetShown(item, true);
        item.isInPool = false;
        return item.SceneObject;
    }

    public SceneObject GetObject(SceneObject parent) => GetObject(parent, out _);

    public SceneObject GetObject(SceneObject parent, out bool instantiated)
    {
        var obj = GetObject(out instantiated);
        obj.SetParent(parent, false);
        return obj;
    }

    public T? GetObject<T>() where T : class => ComponentOf<T>(GetObject());

    public T? GetObject<T>(out bool instantiated) where T : class => ComponentOf<T>(GetObject(out instantiated));

    public T? GetObject<T>(SceneObject parent) where T : class => ComponentOf<T>(GetObject(parent));

    public T? GetObject<T>(SceneObject parent, out bool instantiated) where T : class => ComponentOf<T>(GetObject(parent, out instantiated));

    public void ReturnObjectToPool(PoolObject poolObject)
    {
        poolObject.SceneObject.SetParent(parent, false);
        SetShown(poolObject, false);
        poolObject.isInPool = true;
    }

    /// <summary>Hands back any pooled item by its scene object; one without a pool is only reported.</summary>
    public static void ReturnObjectToPool(SceneObject obj)
    {
        var poolObject = obj.GetComponent<PoolObject>();
        if (poolObject?.pool == null)
        {
            Logger.LogWarning("ObjectPool", "ReturnToPool: The " + nameof(SceneObject) + " " + obj.Name + " does not belong to any pool.");
            return;
        }

        poolObject.pool.ReturnObjectToPool(poolObject);
    }

    /// <summary>Hands back every child of <paramref name="parent"/>, last first, each to its own pool.</summary>
    public static void ReturnChildObjectsToPool(SceneObject parent)
    {
        for (var i = parent.ChildCount - 1; i >= 0; i--)
        {
            ReturnObjectToPool(parent.GetChild(i));
        }
    }

    public void ReturnAllObjectsToPool()
    {
        foreach (var poolObject in poolObjects)
        {
            if (Component.IsLive(poolObject))
            {
                ReturnObjectToPool(poolObject);
            }
        }
    }

    /// <summary>Lets go of every item: the markers are removed, the scene objects stay as they are.</summary>
    public void DestroyAllObjects()
    {
        foreach (var poolObject in poolObjects)
        {
            // The marker goes at the end of the frame; clearing its pool makes it inert at once.
            poolObject.pool = null;
            poolObject.Destroy();
        }

        poolObjects.Clear();
    }

    private PoolObject CreateObject()
    {
        var obj = SceneObject.Clone(objectTemplate, null);
        var poolObject = obj.AddComponent<PoolObject>();
        poolObject.pool = this;
        if (poolBehaviour == PoolBehaviour.GroupFade)
        {
            poolObject.groupFade = obj.GetComponent<GroupFade>() ?? obj.AddComponent<GroupFade>();
        }

        poolObjects.Add(poolObject);
        ReturnObjectToPool(poolObject);
        return poolObject;
    }

    // Shown: active, or opaque and taking input; hidden: inactive, or transparent and letting input through.
    private void SetShown(PoolObject poolObject, bool shown)
    {
        if (poolBehaviour == PoolBehaviour.SceneObject)
        {
            poolObject.SceneObject.SetActive(shown);
        }
        else if (poolObject.groupFade != null)
        {
            poolObject.groupFade.Alpha = shown ? 1f : 0f;
            poolObject.groupFade.Interactable = shown;
            poolObject.groupFade.BlocksInput = shown;
        }
    }

    private static T? ComponentOf<T>(SceneObject obj) where T : class => obj.GetComponent<T>() ?? obj.Rect as T;
}
