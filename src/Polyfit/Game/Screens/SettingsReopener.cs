using Polyfit.Engine.Core;
using Polyfit.Framework.Ui;

namespace Polyfit.Game.Screens;

/// <summary>Opens the settings popup on the first frame of a scene rebuilt for a change of language, where the player left it.</summary>
public sealed class SettingsReopener : Component
{
    protected override void Start()
    {
        if (!SettingsPopup.ReopenAfterReload)
        {
            return;
        }

        SettingsPopup.ReopenAfterReload = false;
        PopupManager.Instance?.Show(PopupIds.Settings);
    }
}
