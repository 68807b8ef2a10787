using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Core;

namespace Polyfit.Framework.Ui;

/// <summary>
/// The ad service as the safe-area fitting sees it: whether it has started, and a way to hear when it does.
/// Implemented by <see cref="Polyfit.Services.AdControllerMax"/>; the fitting finds it in the scene.
/// </summary>
public interface IAdServiceStatus
{
    bool IsAdServiceInitialized { get; }

    void AddInitializedListener(Action listener);
}

/// <summary>
/// Fits the rectangle's vertical edges to the display's safe area once it becomes active. Each band goes to its
/// own edge: the band below the safe area insets the bottom edge, the band above it the top edge.
/// </summary>
public class AdjustRectForSafeArea : UIComponent
{
    [Setting] public bool adjustForSafeArea;
    [Setting] public bool adjustForBannerAd;

    protected override void Start()
    {
        AdjustScreen();
        if (!adjustForBannerAd)
        {
            return;
        }

        var ads = SceneManager.Find<IAdServiceStatus>();
        if (ads is { IsAdServiceInitialized: false })
        {
            ads.AddInitializedListener(OnAdServiceInitialized);
        }
    }

    public void AdjustScreen()
    {
        float lower;
        float upper;
        var displayHeight = Display.Height;
        if (adjustForSafeArea)
        {
            var safe = Display.SafeArea;
            lower = safe.YMin;
            upper = safe.YMax;
        }
        else if (adjustForBannerAd)
        {
            lower = 0f;
            upper = displayHeight;
        }
        else
        {
            return;
        }

        var scale = Utilities.GetCanvas(RectT)?.ScaleFactor ?? 1f;
        if (scale <= 0f)
        {
            scale = 1f;
        }

        var bottomInset = lower / scale;
        var topInset = (displayHeight - upper) / scale;
        var rect = RectT;
        rect.OffsetMin = rect.OffsetMin with { Y = bottomInset };
        rect.OffsetMax = rect.OffsetMax with { Y = -topInset };
    }

    private void OnAdServiceInitialized()
    {
        if (IsLive(this))
        {
            AdjustScreen();
        }
    }
}
