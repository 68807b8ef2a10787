using Polyfit.Engine.Basics;

namespace Polyfit.Engine.Core;

/// <summary>A loaded scene: its name. Its objects are the runtime's roots that are not kept across loads.</summary>
public sealed class Scene
{
    internal Scene(string name) => Name = name;
    public string Name { get; }
    public override string ToString() => Name;
}

/// <summary>Named scenes built by registered builders.</summary>
public sealed class SceneState
{
    private readonly SceneGraph runtime;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private string? pendingLoad;

    internal SceneState(SceneGraph runtime)
    {
        this.runtime = runtime;
        ActiveScene = new Scene("");
    }

    public Scene ActiveScene { get; private set; }

    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Loads a scene: inside a frame at its end, otherwise at once. Unknown names are logged and ignored.</summary>
    public void Load(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"[SceneManager] Scene {name} is not registered");
            return;
        }
        if (runtime.InFrame)
        {
            pendingLoad = name;
        }
        else
        {
            LoadNow(name);
        }
    }

    internal void ApplyPendingLoad()
    {
        if (pendingLoad == null)
        {
            return;
        }

        var name = pendingLoad;
        pendingLoad = null;
        LoadNow(name);
    }

    private void LoadNow(string name)
    {
        runtime.DestroyAllExceptKept();
        ActiveScene = new Scene(name);
        try
        { builders[name](ActiveScene); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"[SceneManager] Building scene {name} failed: {e}");
        }
        SceneLoaded?.Invoke(ActiveScene);
    }
}

/// <summary>Static access to the current runtime's scenes.</summary>
public static class SceneManager
{
    public static Scene ActiveScene => SceneGraph.Current.Scenes.ActiveScene;
    public static void Register(string name, Action<Scene> builder) => SceneGraph.Current.Scenes.Register(name, builder);
    public static void Load(string name) => SceneGraph.Current.Scenes.Load(name);

    /// <summary>First live component of type T in the loaded scene (active objects unless asked otherwise).</summary>
    public static T? Find<T>(bool includeInactive = false) where T : class => SceneGraph.Current.Find<T>(includeInactive);

    public static List<T> FindAll<T>(bool includeInactive = false) where T : class => SceneGraph.Current.FindAll<T>(includeInactive);
}
