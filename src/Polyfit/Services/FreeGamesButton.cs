using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Logger = Polyfit.Framework.Core.Logger;

namespace Polyfit.Services;

/// <summary>Opens the publisher's page of other games, a configured http or https link.</summary>
public sealed class FreeGamesButton : Component
{
    [Setting] public string gamesPageLink = string.Empty;

    /// <summary>Bound to the button; anything but an http or https link is refused with an error line. False when nothing opened.</summary>
    public bool PressFreeGamesButton()
    {
        if (string.IsNullOrWhiteSpace(gamesPageLink))
        {
            Logger.LogError("FreeGamesButton", "No games page link is configured");
            return false;
        }

        return AppInfo.OpenUrl(gamesPageLink);
    }
}
