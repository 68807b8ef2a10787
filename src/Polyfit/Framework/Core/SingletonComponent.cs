using Polyfit.Engine.Core;


namespace Polyfit.Framework.Core;

/// <summary>
/// Base of the single-instance managers. <see cref="Instance"/> finds the component in the scene when it has
/// not registered yet, so managers may look each other up in any creation order. A second copy only warns.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>
{
    private static T? instance;

    public static T? Instance
    {
        get
        {
            if (!IsLive(instance))
            {
                instance = SceneManager.Find<T>();
            }

            if (instance == null)
            {
                Logger.LogWarning("SingletonComponent", "Returning null instance for component of type " + typeof(T).FullName + ".");
            }

            return instance;
        }
    }

    /// <summary>True when a live instance is recorded; never searches the scene.</summary>
    public static bool Exists() => IsLive(instance);

    protected override void Awake() => SetInstance();

    protected bool SetInstance()
    {
        var own = GetComponent<T>();
        if (IsLive(instance) && !ReferenceEquals(instance, own))
        {
            Logger.LogWarning("SingletonComponent", "Instance already set for type " + typeof(T).FullName);
            return false;
        }

        instance = own;
        return true;
    }
}
