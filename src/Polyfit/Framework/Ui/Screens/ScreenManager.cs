using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Framework.Core;

namespace Polyfit.Framework.Ui;

/// <summary>
/// Knows every screen, switches between them by id with their transitions, keeps the back stack of the ids the
/// user came from, and turns the back key into: close the top popup, else go back, else leave the app.
/// </summary>
public sealed class ScreenManager : SingletonComponent<ScreenManager>
{
    [Setting] public string homeScreenId = ScreenIds.Main;
    [Setting] public List<Screen> screens = [];

    private List<string> backStack = [];
    private readonly List<Func<bool>> backHandlers = [];
    private Screen? currentScreen;

    /// <summary>Raised with (from id, to id) when one screen replaces another.</summary>
    public event Action<string, string>? OnSwitchingScreens;

    /// <summary>Raised with the id after any screen is shown, the first one included.</summary>
    public event Action<string>? OnShowingScreen;

    public string HomeScreenId => homeScreenId;

    public string CurrentScreenId => currentScreen != null ? currentScreen.Id : "";

    /// <summary>Ids of the screens left by forward switches, oldest first.</summary>
    public IReadOnlyList<string> BackStack => backStack;

    protected override void Start()
    {
        backStack = [];
        foreach (var screen in screens)
        {
            _ = screen.CG;
            screen.Initialize();
            screen.SceneObject.SetActive(true);
            screen.Hide(false, true);
        }

        Show(homeScreenId, false, true);
    }

    protected override void Update()
    {
        if (!Input.BackPressed)
        {
            return;
        }

        // Something in the middle of a gesture (a drag on the board) takes the key first.
        foreach (var handler in backHandlers.ToArray())
        {
            if (handler())
            {
                return;
            }
        }

        // Without a popup manager there is no popup to close; the key goes on to the screens.
        var popups = PopupManager.Instance;
        if (popups != null && popups.CloseActivePopup())
        {
            return;
        }

        if (string.Equals(CurrentScreenId, homeScreenId, StringComparison.Ordinal))
        {
            AppInfo.Quit();
        }
        else
        {
            Back();
        }
    }

    /// <summary>Switches forward to a screen; nothing happens when it is the current one.</summary>
    public void Show(string screenId)
    {
        if (string.Equals(screenId, CurrentScreenId, StringComparison.Ordinal))
        {
            return;
        }

        Show(screenId, false, false);
    }

    /// <summary>
    /// Adds a handler that the back key asks before the popups and the screens; when it returns true it has
    /// used the key and nothing else happens.
    /// </summary>
    public void AddBackHandler(Func<bool> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        backHandlers.Add(handler);
    }

    public void RemoveBackHandler(Func<bool> handler) => backHandlers.Remove(handler);

    public void Back()
    {
        if (backStack.Count == 0)
        {
            Framework.Core.Logger.LogWarning("ScreenController", "There is no screen on the back stack to go back to.");
            return;
        }

        var id = backStack[^1];
        backStack.RemoveAt(backStack.Count - 1);
        Show(id, true, false);
    }

    /// <summary>Goes back to the most recent occurrence of the id on the back stack, or home when it is not there.</summary>
    public void BackTo(string screenId)
    {
        for (var i = backStack.Count - 1; i >= 0; i--)
        {
            if (string.Equals(backStack[i], screenId, StringComparison.Ordinal))
            {
                Back();
                return;
            }

            backStack.RemoveAt(i);
        }

        Home();
    }

    public void Home()
    {
        if (string.Equals(CurrentScreenId, homeScreenId, StringComparison.Ordinal))
        {
            return;
        }

        Show(homeScreenId, true, false);
        ClearBackStack();
    }

    private void ClearBackStack() => backStack.Clear();

    private void Show(string screenId, bool back, bool immediate)
    {
        var screen = GetScreenById(screenId);
        if (screen == null)
        {
            Framework.Core.Logger.LogError("ScreenController", "Could not find screen with the given screenId: " + screenId);
            return;
        }

        if (currentScreen != null)
        {
            currentScreen.Hide(back, immediate);
            if (!back)
            {
                backStack.Add(currentScreen.Id);
            }

            OnSwitchingScreens?.Invoke(currentScreen.Id, screenId);
        }

        screen.Show(back, immediate);
        currentScreen = screen;
        OnShowingScreen?.Invoke(screenId);
    }

    /// <summary>True when a screen with the id is known.</summary>
    public bool HasScreen(string screenId) => screens.Exists(s => s != null && string.Equals(s.Id, screenId, StringComparison.Ordinal));

    private Screen? GetScreenById(string id)
    {
        foreach (var screen in screens)
        {
            if (string.Equals(screen.Id, id, StringComparison.Ordinal))
            {
                return screen;
            }
        }

        Framework.Core.Logger.LogError("ScreenTransitionController", "No Screen exists with the id " + id);
        return null;
    }
}
