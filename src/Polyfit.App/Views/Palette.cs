using Polyfit.Engine.Basics;


namespace Polyfit.App.Views;

/// <summary>The app's colours: the game's screens and popups, the galleries and the demo all take theirs from here.</summary>
public static class Palette
{
    // Text and surfaces.
    public static readonly Color Ink = Color.Hex("#26314A");
    public static readonly Color Muted = Color.Hex("#6C7A93");
    public static readonly Color Card = Color.Hex("#FFFFFF");
    public static readonly Color Edge = Color.Hex("#D5DEEC");
    public static readonly Color Track = Color.Hex("#E3E9F4");
    public static readonly Color Mist = Color.Hex("#EEF3FF");

    // The sky behind everything, top to bottom.
    public static readonly Color SkyTop = Color.Hex("#D6E6FF");
    public static readonly Color SkyMiddle = Color.Hex("#EAF1FF");
    public static readonly Color SkyBottom = Color.Hex("#FFF0E3");

    // Accents.
    public static readonly Color Green = Color.Hex("#22C27A");
    public static readonly Color Blue = Color.Hex("#3D8BFF");
    public static readonly Color Amber = Color.Hex("#FFB627");
    public static readonly Color Coral = Color.Hex("#FF5F6D");
    public static readonly Color Violet = Color.Hex("#8A5CFF");
    public static readonly Color Teal = Color.Hex("#1FB5A8");
    public static readonly Color Leaf = Color.Hex("#5CC453");
    public static readonly Color Rose = Color.Hex("#F25C9A");

    // The coin and the gift.
    public static readonly Color Gold = Color.Hex("#FFC53D");
    public static readonly Color GoldDark = Color.Hex("#E39A12");
    public static readonly Color GoldLight = Color.Hex("#FFE38A");

    /// <summary>The dark veil behind a popup's card.</summary>
    public static readonly Color Backdrop = new(0.08f, 0.1f, 0.2f, 0.55f);

    /// <summary>The soft shadow under cards and round buttons.</summary>
    public static readonly Color Shadow = new(0.12f, 0.16f, 0.3f, 0.12f);
}
