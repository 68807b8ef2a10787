/*
 * Fixed colours for the gallery and demo scenes, each built once from an RRGGBB hex string when
 * the class is initialised and read-only afterwards. In "#27324A", for example, the pairs give red
 * 39, green 50 and blue 74, so changing one string recolours every use.
 */
using Polyfit.Engine;

namespace Polyfit.App.Gallery;

/// <summary>The colours the gallery and demo scenes share, so they read as one app.</summary>
internal static class GalleryPalette
{
    public static readonly Color Ink = Color.Hex("#27324A");
    public static readonly Color Muted = Color.Hex("#6B7890");
    public static readonly Color Card = Color.Hex("#FFFFFF");
    public static readonly Color Edge = Color.Hex("#D5DEEC");
    public static readonly Color Track = Color.Hex("#E3E9F3");
    public static readonly Color Teal = Color.Hex("#1FB5A8");
    public static readonly Color Coral = Color.Hex("#FF6F5E");
    public static readonly Color Gold = Color.Hex("#FFC233");
    public static readonly Color Violet = Color.Hex("#7A5CFA");
    public static readonly Color Sky = Color.Hex("#3E9BFF");
    public static readonly Color Leaf = Color.Hex("#5CC453");
    public static readonly Color Rose = Color.Hex("#F25C9A");
}
