using System.Reflection;

namespace Polyfit.Framework.Core;

/// <summary>
/// Data assets: JSON files in the "Resources" folder next to the app, read into a settings object.
/// </summary>
public static class AssetUtilities
{
    public const string ResourcesFolder = "Resources";
    public const string AssetExtension = ".json";

    /// <summary>Folder the resources are read from; the app's own folder by default.</summary>
    public static string ResourcesRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, ResourcesFolder);

    /// <summary>The asset <paramref name="name"/>, or a new empty one (not stored anywhere) when there is none.</summary>
    public static T CreateFromResources<T>(string name) where T : class, new()
    {
        var root = Path.GetFullPath(ResourcesRoot);
        var path = Path.GetFullPath(Path.Combine(root, name + AssetExtension));
        if (!path.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Logger.LogError("AssetUtilities", "CreateFromResources | Resource name leaves the resources folder: " + name);
            return new T();
        }

        if (!File.Exists(path))
        {
            Logger.Log("AssetUtilities", "CreateFromResources | No resource at " + ResourcesFolder + "/" + name + AssetExtension + "; using an empty " + typeof(T).Name);
            return new T();
        }

        var where = ResourcesFolder + "/" + name + AssetExtension;
        var document = ConfigFile.Load("AssetUtilities", path, "using an empty " + typeof(T).Name);
        var asset = new T();
        if (document == null)
        {
            return asset;
        }

        // The asset's public fields, by name, from the engine's one JSON reader; a value of another kind keeps the field's default.
        foreach (var field in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var node = document[field.Name];
            if (node.IsMissing)
            {
                continue;
            }

            if (ValueOf(node, field.FieldType) is { } value)
            {
                field.SetValue(asset, value);
            }
            else
            {
                Logger.LogError("AssetUtilities", "CreateFromResources | " + where + ": \"" + field.Name + "\" cannot be read as " + field.FieldType.Name + " (" + node + ")");
            }
        }

        return asset;
    }

    private static object? ValueOf(JsonValue node, Type type) => type switch
    {
        _ when type == typeof(string) => node.Kind == JsonKind.String ? node.AsString : null,
        _ when type == typeof(bool) => node.Kind == JsonKind.Bool ? node.AsBool : null,
        _ when type == typeof(int) => node.IsInteger && node.AsLong is >= int.MinValue and <= int.MaxValue ? node.AsInt : null,
        _ when type == typeof(long) => node.IsInteger ? node.AsLong : null,
        _ when type == typeof(float) => node.Kind == JsonKind.Number ? node.AsFloat : null,
        _ when type == typeof(double) => node.Kind == JsonKind.Number ? node.AsDouble : null,
        { IsEnum: true } => node.Kind == JsonKind.String && Enum.TryParse(type, node.AsString, ignoreCase: false, out var e) ? e : null,
        _ => null,
    };

    /// <summary>Only the authoring tool can make assets from an asset path; the app logs an error and gets an empty one.</summary>
    public static T CreateFromAssetPath<T>(string assetPath) where T : class, new()
    {
        Logger.LogError("AssetUtilities", "CreateFromAssetPath | Assets are made from an asset path only in the authoring tool: " + assetPath);
        return new T();
    }
}
