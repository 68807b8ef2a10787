using System.Globalization;
using Polyfit.Engine;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Logger = Polyfit.Framework.Core.Logger;

namespace Polyfit.App;

/// <summary>
/// Keeps the window's size in the preference store ("window.width", "window.height") whenever it changes, so the
/// next start opens the window as the player left it; the store is written on pause and quit as always.
/// </summary>
public sealed class WindowSizeMemory : Component
{
    public const string WidthKey = "window.width";
    public const string HeightKey = "window.height";

    /// <summary>The smallest and largest side taken from the store; anything else is a stale or edited value.</summary>
    public const int MinSide = 180;
    public const int MaxSide = 16384;

    private int width;
    private int height;

    /// <summary>The size kept in <paramref name="prefs"/>, or null when there is none or it is not a usable size (logged).</summary>
    public static (int Width, int Height)? Read(PreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        if (!prefs.HasKey(WidthKey) && !prefs.HasKey(HeightKey))
        {
            return null;
        }

        string w = prefs.GetString(WidthKey), h = prefs.GetString(HeightKey);
        if (int.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(h, NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width is >= MinSide and <= MaxSide && height is >= MinSide and <= MaxSide)
        {
            return (width, height);
        }

        Logger.LogWarning("WindowSizeMemory", $"The kept window size '{w}' x '{h}' is not usable; the default size is used");
        return null;
    }

    protected override void Awake() => Remember();

    protected override void LateUpdate() => Remember();

    private void Remember()
    {
        var size = Runtime.Current.Ui.WindowSize; // the window is opened in its own units, not in pixels
        int w = (int)MathF.Round(size.X), h = (int)MathF.Round(size.Y);
        if ((w == width && h == height) || w < MinSide || h < MinSide)
        {
            return;
        }

        width = w;
        height = h;
        Prefs.SetInt(WidthKey, w);
        Prefs.SetInt(HeightKey, h);
    }
}
