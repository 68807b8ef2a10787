namespace Polyfit.Platform;

/// <summary>The store review service's error codes; 0 is no error.</summary>
public enum ReviewErrorCode
{
    NoError = 0,
    ErrorValueNotSet = 1,
    PlayStoreNotFound = 2,
    NoNetwork = 3,
    PlayStoreVersionOutdated = 4,
    PlayStoreAccountNotFound = 5,
    PlayServicesNotFound = 6,
    AppNotOwned = 7,
    InternalError = 8,
}

/// <summary>What a successful review-flow request gives, to be handed to the launch.</summary>
public sealed class ReviewInfo
{
}

/// <summary>
/// An asynchronous step of the review service. A frame routine waits on it by yielding it (it is a wait
/// condition); once <see cref="IsDone"/> it carries an error code and, without error, a result.
/// </summary>
public sealed class ReviewOperation<T>
    where T : class
{
    public bool IsDone { get; private set; }

    public ReviewErrorCode Error { get; private set; }

    public T? Result { get; private set; }

    /// <summary>A wait for the frame routine that yields it.</summary>
    public Engine.Core.WaitUntil Wait => new(() => IsDone);

    public void Complete(T? result, ReviewErrorCode error = ReviewErrorCode.NoError)
    {
        if (IsDone)
        {
            return;
        }

        Result = error == ReviewErrorCode.NoError ? result : null;
        Error = error;
        IsDone = true;
    }
}

/// <summary>One review manager, made per request.</summary>
public interface IReviewManager
{
    ReviewOperation<ReviewInfo> RequestReviewFlow();

    /// <summary>The store decides whether anything is shown; the outcome is not examined.</summary>
    ReviewOperation<object> LaunchReviewFlow(ReviewInfo info);
}

/// <summary>The store's in-app review service. Main thread only.</summary>
public interface IStoreReviewService
{
    IReviewManager CreateReviewManager();
}
