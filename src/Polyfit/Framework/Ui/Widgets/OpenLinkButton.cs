using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Core;

namespace Polyfit.Framework.Ui;

/// <summary>
/// A button that opens its <see cref="url"/>, a scene setting. Only http and https addresses are opened; the
/// engine's link opener refuses and logs anything else.
/// </summary>
public class OpenLinkButton : Component
{
    [Setting] public string url = "";

    protected override void Start()
    {
        var button = GetComponent<Button>();
        if (button == null)
        {
            Logger.LogError(nameof(OpenLinkButton), "There is no Button component on " + SceneObject.Name);
            return;
        }

        button.onClick.AddListener(Open);
    }

    private void Open() => AppInfo.OpenUrl(url);
}
