using Polyfit.Framework.Ui;

namespace Polyfit.Services;

/// <summary>
/// A popup for the tracking-consent question. The question itself is asked at start-up by the tracker
/// handler; this popup's request does nothing and its close closes it.
/// </summary>
public sealed class ATTController : Popup
{
    public const string PopupId = PopupIds.TrackingConsent;

    /// <summary>Bound to the popup's close button.</summary>
    public void OnClose() => Hide(false);

    /// <summary>Bound in the scene; the tracker handler makes the actual request.</summary>
    public void RequestATT()
    {
    }
}
