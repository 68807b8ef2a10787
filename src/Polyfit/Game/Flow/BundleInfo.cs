using Polyfit.Engine;

namespace Polyfit.Game.Flow;

/// <summary>One bundle of the catalogue: an ordered list of packs shown together.</summary>
public sealed class BundleInfo
{
#pragma warning disable CA1051, IDE1006 // catalogue fields, named as the catalogue names them
    /// <summary>Display name, used in the unlock popup's message.</summary>
    public string bundleName = string.Empty;

    /// <summary>The list-item template that shows this bundle's packs; the scene sets it.</summary>
    public SceneObject? packListItemTemplate;

    /// <summary>The bundle's packs, in display order.</summary>
    public List<PackInfo> packInfos = [];
#pragma warning restore CA1051, IDE1006

    public override string ToString() => bundleName;
}
