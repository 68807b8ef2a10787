using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Ui;
using Polyfit.Game.Flow;

namespace Polyfit.Game.Screens;

/// <summary>
/// The bundle screen's heading: the name of the bundle chosen last ("BundleSelected") and a dot per bundle with
/// the current one marked. A page turn swaps the name with a short fade.
/// </summary>
public sealed class BundleTitle : Component
{
    [Setting] public TextLabel? nameText;

    /// <summary>The screen whose bundle this shows; read once at start, when the first choice may have gone by.</summary>
    [Setting] public BundleScreen? bundleScreen;

    /// <summary>One dot per bundle, in catalogue order.</summary>
    [Setting] public List<Image> dots = [];

    [Setting] public Color dotColour = Color.White;
    [Setting] public Color activeDotColour = Color.White;

    public const float SwapDuration = 0.3f;

    private GameEventManager? events;
    private BundleInfo? shown;

    protected override void Start()
    {
        events = GameEventManager.Instance;
        events?.RegisterEventHandler(GameEventManager.BundleSelectedEventId, OnBundleSelected);
        if (bundleScreen?.CurrentBundle is { } bundle)
        {
            OnBundleSelected(GameEventManager.BundleSelectedEventId, [bundle]);
        }
    }

    protected override void OnDestroy()
    {
        if (events != null && IsLive(events))
        {
            events.UnRegisterEventHandler(GameEventManager.BundleSelectedEventId, OnBundleSelected);
        }

        events = null;
    }

    public void OnBundleSelected(string eventId, object[] data)
    {
        if (data is not { Length: > 0 } || data[0] is not BundleInfo bundle || ReferenceEquals(bundle, shown))
        {
            return;
        }

        var first = shown == null;
        shown = bundle;
        if (nameText != null)
        {
            if (first || !SceneObject.ActiveInHierarchy)
            {
                nameText.Text = bundle.DisplayName();
            }
            else
            {
                UIAnimation.SwapText(nameText, bundle.DisplayName(), SwapDuration);
            }
        }

        var index = GameManager.Instance is { } game ? IndexOf(game.BundleInfos, bundle) : -1;
        for (var i = 0; i < dots.Count; i++)
        {
            if (dots[i] != null)
            {
                dots[i].Color = i == index ? activeDotColour : dotColour;
            }
        }
    }

    private static int IndexOf(IReadOnlyList<BundleInfo> bundles, BundleInfo bundle)
    {
        for (var i = 0; i < bundles.Count; i++)
        {
            if (ReferenceEquals(bundles[i], bundle))
            {
                return i;
            }
        }

        return -1;
    }
}
