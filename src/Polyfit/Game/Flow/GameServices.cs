namespace Polyfit.Game.Flow;

/// <summary>
/// The interstitial side of the ad controller, as the game manager's pacing asks for it; implemented by
/// <see cref="Polyfit.Services.AdControllerMax"/>. The game manager finds it in the scene and skips the request
/// when there is none.
/// </summary>
public interface IInterstitialAdService
{
    /// <summary>True exactly when an interstitial was ready and its display was requested.</summary>
    bool ShowInterstitial(bool check);
}

/// <summary>
/// The store review prompt, asked for at every level completion; implemented by
/// <see cref="Polyfit.Services.InAppReview"/>. The game manager skips the request when there is none in the scene.
/// </summary>
public interface IReviewPromptService
{
    void RequestInAppReview();
}
