using System.Text.Json;
using Polyfit.Engine;

namespace Polyfit.Framework.Core;

/// <summary>
/// Data assets: JSON files in the "Resources" folder next to the app, read into a settings object.
/// </summary>
public static class AssetUtilities
{
    public const string ResourcesFolder = "Resources";
    public const string AssetExtension = ".json";

    private static readonly JsonSerializerOptions ReadOptions = new() { IncludeFields = true };

    /// <summary>Folder the resources are read from; the app's own folder by default.</summary>
    public static string ResourcesRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, ResourcesFolder);

    /// <summary>The asset <paramref name="name"/>, or a new empty one (not stored anywhere) when there is none.</summary>
    public static T CreateFromResources<T>(string name) where T : class, new()
    {
        var root = Path.GetFullPath(ResourcesRoot);
        var path = Path.GetFullPath(Path.Combine(root, name + AssetExtension));
        if (!path.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Log.Error("[AssetUtilities] CreateFromResources | Resource name leaves the resources folder: " + name);
            return new T();
        }

        if (!File.Exists(path))
        {
            Log.Info("[AssetUtilities] CreateFromResources | No resource at " + ResourcesFolder + "/" + name + AssetExtension + "; using an empty " + typeof(T).Name);
            return new T();
        }

        var text = Storage.ReadAllText(path);
        try
        {
            return (text == null ? null : JsonSerializer.Deserialize<T>(text, ReadOptions)) ?? new T();
        }
        catch (JsonException e)
        {
            Log.Error("[AssetUtilities] CreateFromResources | Resource " + ResourcesFolder + "/" + name + AssetExtension + " is not valid: " + e.Message);
            return new T();
        }
    }

    /// <summary>Only the authoring tool can make assets from an asset path; the app logs an error and gets an empty one.</summary>
    public static T CreateFromAssetPath<T>(string assetPath) where T : class, new()
    {
        Log.Error("[AssetUtilities] CreateFromAssetPath | Assets are made from an asset path only in the authoring tool: " + assetPath);
        return new T();
    }
}
