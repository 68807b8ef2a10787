using System.Globalization;
using Polyfit.Engine;
using Polyfit.Framework.Ui;
using Polyfit.Game.Board;
using Polyfit.Game.Flow;

namespace Polyfit.Game.Screens;

/// <summary>
/// One cell of the level list: the level's number, and whether it is completed, locked or playable. Each part is
/// shown or hidden with its scene object.
/// </summary>
public sealed class LevelListItem : RecyclableListItem<LevelData>
{
    public enum CellState
    {
        Playable = 0,
        Completed = 1,
        Locked = 2,
    }

    [Setting] public TextLabel? levelNumberText;
    [Setting] public Image? completeIcon;
    [Setting] public Image? completeBG;
    [Setting] public Image? lockedIcon;
    [Setting] public Image? lockedBG;

    /// <summary>The state the last setup gave the cell.</summary>
    public CellState State { get; private set; }

    public override void Initialize(LevelData data)
    {
    }

    public override void Setup(LevelData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (levelNumberText != null)
        {
            levelNumberText.Text = (data.LevelIndex + 1).ToString(CultureInfo.InvariantCulture);
        }

        GameManager? game = GameManager.Instance;
        State = game == null ? CellState.Playable
            : game.IsLevelCompleted(data) ? CellState.Completed
            : game.IsLevelLocked(data) ? CellState.Locked
            : CellState.Playable;

        Show(levelNumberText, State != CellState.Locked);
        Show(completeIcon, State == CellState.Completed);
        Show(completeBG, State == CellState.Completed);
        Show(lockedIcon, State == CellState.Locked);
        Show(lockedBG, State == CellState.Locked);
    }

    public override void Removed()
    {
    }

    // A part is shown with its object, so an icon may be drawn by several shapes under its image.
    private static void Show(Component? part, bool shown)
    {
        if (part != null && part.SceneObject.ActiveSelf != shown)
        {
            part.SceneObject.SetActive(shown);
        }
    }
}
