using Polyfit.Engine.Core;


namespace Polyfit.Game.Flow;

/// <summary>One bundle of the catalogue: an ordered list of packs shown together.</summary>
public sealed class BundleInfo
{
    /// <summary>Display name, used in the unlock popup's message.</summary>
    public string bundleName = string.Empty;

    /// <summary>The catalogue's id of the bundle (its texts' key).</summary>
    public string bundleId = string.Empty;

    /// <summary>The list-item template that shows this bundle's packs; the scene sets it.</summary>
    public SceneObject? packListItemTemplate;

    /// <summary>The bundle's packs, in display order.</summary>
    public List<PackInfo> packInfos = [];

    public override string ToString() => bundleName;
}
