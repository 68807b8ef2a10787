using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Ui;
using Polyfit.Game.Board;
using Polyfit.Game.Flow;

namespace Polyfit.Game.Screens;

/// <summary>
/// The screen "pack_levels": the levels of the pack chosen last as a scrolling grid of numbered cells. One
/// recycling list serves every pack; each showing sets the visible cells up again, so progress made meanwhile
/// shows. A tap on a locked cell does nothing, on any other it starts that level; Enter starts the next one to
/// play, the cell that wears the "you are here" ring.
/// </summary>
public sealed class LevelListScreen : Screen
{
    [Setting] public LevelListItem? levelListItemTemplate;
    [Setting] public RectTransform? levelListContainer;
    [Setting] public ScrollView? levelListScrollRect;
    [Setting] public TextLabel? packNameText;

    private PackInfo? currentPackInfo;
    private RecyclableListHandler<LevelData>? levelListHandler;
    private GameEventManager? events;

    /// <summary>The pack shown, or none before the first "PackSelected".</summary>
    public PackInfo? CurrentPackInfo => currentPackInfo;

    /// <summary>The recycling list, made for the first pack and reused for every later one.</summary>
    public RecyclableListHandler<LevelData>? LevelListHandler => levelListHandler;

    public override void Initialize()
    {
        base.Initialize();
        events = GameEventManager.Instance;
        if (events == null)
        {
            Framework.Core.Logger.LogError(nameof(LevelListScreen), "Initialize | There is no event hub; no pack is ever shown");
            return;
        }

        events.RegisterEventHandler(GameEventManager.PackSelectedEventId, OnPackSelected);
    }

    protected override void OnDestroy()
    {
        if (events != null && IsLive(events))
        {
            events.UnRegisterEventHandler(GameEventManager.PackSelectedEventId, OnPackSelected);
        }

        events = null;
    }

    /// <summary>The normal show, then every visible cell is set up again with the current progress.</summary>
    public override void Show(bool back, bool immediate)
    {
        base.Show(back, immediate);
        levelListHandler?.Refresh();
    }

    /// <summary>Handler of "PackSelected": the list is rebuilt for another pack; the same pack again changes nothing.</summary>
    public void OnPackSelected(string eventId, object[] data)
    {
        if (data is not { Length: > 0 } || data[0] is not PackInfo pack || ReferenceEquals(pack, currentPackInfo))
        {
            return;
        }

        currentPackInfo = pack;
        if (packNameText != null)
        {
            packNameText.Text = pack.DisplayName();
        }

        var levels = new List<LevelData>(pack.LevelDatas);
        if (levelListHandler != null)
        {
            levelListHandler.UpdateDataObjects(levels);
            return;
        }

        if (levelListItemTemplate == null || levelListContainer == null || levelListScrollRect == null)
        {
            Framework.Core.Logger.LogError(nameof(LevelListScreen), "OnPackSelected | The list template, container and scroll view must be set");
            return;
        }

        levelListHandler = new RecyclableListHandler<LevelData>(levels, levelListItemTemplate, levelListContainer, levelListScrollRect)
        {
            OnListItemClicked = OnLevelListItemClicked,
        };
        levelListHandler.Setup();
    }

    /// <summary>Enter plays on: the pack's next level to play.</summary>
    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Enter) || currentPackInfo == null || GameManager.Instance is not { } game || !ScreenKeys.IsShowingWithoutPopup(this))
        {
            return;
        }

        foreach (var level in currentPackInfo.LevelDatas)
        {
            if (game.IsNextLevelToPlay(level))
            {
                OnLevelListItemClicked(level);
                return;
            }
        }
    }

    /// <summary>The list's click callback: starts the level unless it is locked.</summary>
    public void OnLevelListItemClicked(LevelData levelData)
    {
        var game = GameManager.Instance;
        if (game == null || currentPackInfo == null || game.IsLevelLocked(levelData))
        {
            return;
        }

        game.StartLevel(currentPackInfo, levelData);
    }
}
