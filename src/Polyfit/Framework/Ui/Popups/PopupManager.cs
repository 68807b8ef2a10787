using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Framework.Core;

namespace Polyfit.Framework.Ui;

/// <summary>
/// The registry of popups by id and the list of open ones in the order they were shown; the back key closes the
/// last one first.
/// </summary>
public sealed class PopupManager : SingletonComponent<PopupManager>
{
    /// <summary>One registry entry: a popup id and the popup it names.</summary>
    public sealed class PopupInfo
    {
        public string popupId = "";
        public Popup? popup;

        public PopupInfo()
        {
        }

        public PopupInfo(string popupId, Popup popup)
        {
            this.popupId = popupId;
            this.popup = popup;
        }
    }

    [Setting] public List<PopupInfo> popupInfos = [];

    /// <summary>Sounds played when a popup opens and when it starts closing (none when empty).</summary>
    [Setting] public string openSoundId = "";

    [Setting] public string closeSoundId = "";

    /// <summary>Plays a sound by id; the scene connects it to its sound manager.</summary>
    public Action<string>? SoundPlayer { get; set; }

    private List<Popup> activePopups = [];

    /// <summary>The open popups, oldest first.</summary>
    public IReadOnlyList<Popup> ActivePopups => activePopups;

    protected override void Awake()
    {
        base.Awake();
        activePopups = [];
        foreach (var info in popupInfos)
        {
            Log.Info("RUN");
            info.popup?.Initialize();
        }
    }

    // After every Update, so a focused button that took the key (the focus ring's press) comes first.
    protected override void LateUpdate()
    {
        if (activePopups.Count == 0 || !(Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)))
        {
            return;
        }

        var top = activePopups[^1];
        if (top.CurrentState == Popup.State.Shown && top.PrimaryButton is { IsActiveAndEnabled: true } primary && primary.IsInteractable())
        {
            Input.ConsumeKeyDown(Key.Enter);
            Input.ConsumeKeyDown(Key.Space);
            primary.Press();
        }
    }

    public void Show(string id)
    {
        Log.Info("SHOW THIS POPUP " + id);
        Show(id, null, null);
    }

    public void Show(string id, object?[]? inData) => Show(id, inData, null);

    public void Show(string id, object?[]? inData, Popup.PopupClosed? popupClosed)
    {
        var popup = GetPopupById(id);
        if (popup == null)
        {
            Framework.Core.Logger.LogError("PopupController", $"Popup with id {id} does not exist");
            return;
        }

        Log.Info(popup.SceneObject.Name);
        if (popup.Show(inData, popupClosed))
        {
            Log.Info("Activated This one  " + id);
            activePopups.Add(popup);
            PlaySound(openSoundId);
        }
        else
        {
            Log.Info("Popup Denied");
        }
    }

    /// <summary>The back key: closes the top popup if it allows it; true whenever a popup is open (the key is used).</summary>
    public bool CloseActivePopup()
    {
        if (activePopups.Count == 0)
        {
            return false;
        }

        var top = activePopups[^1];
        if (top.CanAndroidBackClosePopup)
        {
            top.Hide(true, null);
        }

        return true;
    }

    /// <summary>Called by a popup when its hide starts: takes its last entry off the list.</summary>
    public void OnPopupHiding(Popup popup)
    {
        for (var i = activePopups.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(activePopups[i], popup))
            {
                activePopups.RemoveAt(i);
                PlaySound(closeSoundId);
                return;
            }
        }
    }

    private void PlaySound(string id)
    {
        if (id.Length > 0)
        {
            SoundPlayer?.Invoke(id);
        }
    }

    private Popup? GetPopupById(string id)
    {
        foreach (var info in popupInfos)
        {
            if (string.Equals(info.popupId, id, StringComparison.Ordinal))
            {
                return info.popup;
            }
        }

        return null;
    }
}
