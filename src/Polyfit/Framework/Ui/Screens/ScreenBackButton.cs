using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;


namespace Polyfit.Framework.Ui;

/// <summary>
/// An on-screen back button that fades in when the user leaves the home screen and out on returning to it.
/// Only its alpha changes; it stays clickable while faded out.
/// </summary>
public class ScreenBackButton : UIComponent
{
    [Setting] public float fadeDuration = 0.5f;

    private ScreenManager? subscribedTo;

    protected override void Start()
    {
        var button = GetComponent<Button>();
        button?.onClick.AddListener(OnClicked);
        CG.Alpha = 0f;
        subscribedTo = ScreenManager.Instance;
        if (subscribedTo != null)
        {
            subscribedTo.OnSwitchingScreens += OnSwitchingScreens;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribedTo != null)
        {
            subscribedTo.OnSwitchingScreens -= OnSwitchingScreens;
            subscribedTo = null;
        }
    }

    private static void OnClicked() => ScreenManager.Instance?.Back();

    private void OnSwitchingScreens(string fromId, string toId)
    {
        if (!IsLive(this))
        {
            return;
        }

        var home = subscribedTo?.HomeScreenId ?? "";
        if (string.Equals(toId, home, StringComparison.Ordinal))
        {
            Fade(1f, 0f);
        }
        else if (string.Equals(fromId, home, StringComparison.Ordinal))
        {
            Fade(0f, 1f);
        }
    }

    private void Fade(float from, float to)
    {
        var anim = UIAnimation.Alpha(CG, from, to, fadeDuration);
        anim.style = UIAnimation.Style.EaseOut;
        anim.startOnFirstFrame = true;
        anim.Play();
    }
}
