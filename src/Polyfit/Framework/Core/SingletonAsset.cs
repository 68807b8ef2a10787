namespace Polyfit.Framework.Core;

/// <summary>A settings asset with one instance per type, loaded from the resource named after the type.</summary>
public abstract class SingletonAsset<T> where T : SingletonAsset<T>, new()
{
    private static T? instance;

    public static T Instance => instance ??= AssetUtilities.CreateFromResources<T>(typeof(T).Name);
}
