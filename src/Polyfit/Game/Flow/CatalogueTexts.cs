using Polyfit.Framework.Localisation;

namespace Polyfit.Game.Flow;

/// <summary>The catalogue's names as the player reads them, in the language in use; the catalogue itself keeps the English ones.</summary>
public static class CatalogueTexts
{
    public static string DisplayName(this BundleInfo bundle) =>
        Texts.Translate("bundle." + bundle.bundleId + ".name", bundle.bundleName);

    public static string DisplayName(this PackInfo pack) => Texts.Translate("pack." + pack.packId + ".name", pack.packName);

    public static string DisplayDescription(this PackInfo pack) => Texts.Translate("pack." + pack.packId + ".description", pack.packDescription);
}
