using Polyfit.Engine.Services;
using Polyfit.Framework.Ui;

namespace Polyfit.Game.Screens;

/// <summary>The keyboard of the game's screens: a screen takes its keys only while it shows with no popup over it.</summary>
internal static class ScreenKeys
{
    public static bool IsShowingWithoutPopup(Framework.Ui.Screen screen)
    {
        var screens = ScreenManager.Instance;
        if (screens == null || !string.Equals(screens.CurrentScreenId, screen.Id, StringComparison.Ordinal))
        {
            return false;
        }

        var popups = PopupManager.Instance;
        return popups == null || popups.ActivePopups.Count == 0;
    }

    /// <summary>The digit 1 to 9 that went down this frame, or 0.</summary>
    public static int DigitDown()
    {
        for (var n = 1; n <= 9; n++)
        {
            if (Input.GetKeyDown(Key.Digit0 + n))
            {
                return n;
            }
        }

        return 0;
    }
}
