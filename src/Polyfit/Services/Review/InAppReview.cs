using System.Collections;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Game.Flow;
using Polyfit.Platform;
using Logger = Polyfit.Framework.Core.Logger;

namespace Polyfit.Services;

/// <summary>
/// Asks the store for its in-app review prompt; the game manager asks at every level completion. Only on
/// Android; whether anything shows is the store's decision. Every request starts a routine of its own, also while
/// an earlier one still waits.
/// </summary>
public sealed class InAppReview : Component, IReviewPromptService
{
    private static InAppReview? instance;

    /// <summary>The store's review manager, made per request.</summary>
    public IReviewManager? _reviewManager;

    /// <summary>What the flow request gave, kept for the launch.</summary>
    public ReviewInfo? _playReviewInfo;

    /// <summary>The first review component created, while it lives.</summary>
    public static InAppReview? Instance => IsLive(instance) ? instance : null;

    protected override void Awake()
    {
        if (Instance == null)
        {
            instance = this;
        }
    }

    public void RequestInAppReview()
    {
        var platform = PlatformServices.Current?.Platform ?? AppInfo.Platform;
        if (platform != RuntimePlatform.Android)
        {
            return;
        }

        StartRoutine(RequestReview());
    }

    private IEnumerator RequestReview()
    {
        Log.Info("Requested Review");
        var store = PlatformServices.Current?.Review;
        if (store == null)
        {
            Logger.LogError("InAppReview", "There is no store review service on this platform");
            yield break;
        }

        _reviewManager = store.CreateReviewManager();
        var request = _reviewManager.RequestReviewFlow();
        yield return request.Wait;
        if (request.Error != ReviewErrorCode.NoError)
        {
            Log.Info("ERROR REQUESTING REVIEW  " + request.Error);
            yield break;
        }

        _playReviewInfo = request.Result!;
        var launch = _reviewManager.LaunchReviewFlow(_playReviewInfo);
        yield return launch.Wait;
        _playReviewInfo = null;
    }
}
