namespace Polyfit.Platform;

/// <summary>The device's question whether the app may track the player; the answer is true for "allow".</summary>
public interface IConsentPrompt
{
    void Show(Action<bool> answered);
}

/// <summary>The store's review card; <c>closed</c> gets the stars given, 0 for "Not now".</summary>
public interface IReviewPrompt
{
    void Show(Action<int> closed);
}
