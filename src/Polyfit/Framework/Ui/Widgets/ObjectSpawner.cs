using Polyfit.Engine.Core;
using Polyfit.Framework.Core;

namespace Polyfit.Framework.Ui;

/// <summary>Spawns pooled copies of a template every <see cref="spawnRate"/> seconds, the first on its first frame.</summary>
public class ObjectSpawner : UIComponent
{
    [Setting] public SpawnObject? spawnObjectTemplate;
    [Setting] public float spawnRate;

    private ObjectPool? spawnObjectPool;
    private float timer;

    protected override void Start()
    {
        if (spawnObjectTemplate == null)
        {
            Logger.LogError(nameof(ObjectSpawner), SceneObject.Name + " has no spawn object template");
            return;
        }

        spawnObjectPool = new ObjectPool(spawnObjectTemplate.SceneObject, 0, SceneObject, ObjectPool.PoolBehaviour.GroupFade);
    }

    protected override void Update()
    {
        if (spawnObjectPool == null)
        {
            return;
        }

        // The overshoot is dropped: at most one spawn a frame.
        timer -= Time.DeltaTime;
        if (timer <= 0f)
        {
            SpawnObject();
            timer = spawnRate;
        }
    }

    public virtual void SpawnObject()
    {
        var spawned = spawnObjectPool?.GetObject<SpawnObject>();
        if (spawned == null)
        {
            return;
        }

        // A fade pool shows items through their group only; copies of an inactive template must be switched on.
        spawned.SceneObject.SetActive(true);
        spawned.Spawned();
    }
}
