using System.Globalization;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Ui;
using Polyfit.Game.Flow;

namespace Polyfit.Game.Screens;

/// <summary>
/// One row of the bundle screen: the pack's name and description, and either its progress (a bar and
/// "{0} / {1}") or, while it is locked behind coins, its price; beside them a picture of its first board.
/// </summary>
public sealed class PackListItem : ClickableListItem
{
    [Setting] public TextLabel? nameText;
    [Setting] public TextLabel? descriptionText;

    /// <summary>Shows the completed share; shown only for an open pack.</summary>
    [Setting] public ProgressBar? progressBarContainer;

    [Setting] public TextLabel? progressText;

    /// <summary>Shown only for a locked pack.</summary>
    [Setting] public SceneObject? lockedContainer;

    /// <summary>Shown only for a pack locked behind coins.</summary>
    [Setting] public SceneObject? coinsLockedContainer;

    [Setting] public TextLabel? coinsAmountText;

    /// <summary>A small picture of the pack's boards: its first level, solved.</summary>
    [Setting] public BoardThumbnail? boardPicture;

    public const string ProgressFormat = "{0} / {1}";

    /// <summary>Fills the row from the pack and the player's progress.</summary>
    public void Setup(PackInfo packInfo)
    {
        if (packInfo == null)
        {
            Framework.Core.Logger.LogError(nameof(PackListItem), "Setup | The pack is null; the row is left as it was");
            return;
        }

        if (nameText != null)
        {
            nameText.Text = packInfo.DisplayName();
        }

        if (descriptionText != null)
        {
            descriptionText.Text = packInfo.DisplayDescription();
        }

        boardPicture?.Show(packInfo.LevelDatas.Count > 0 ? packInfo.LevelDatas[0] : null);

        var game = GameManager.Instance;
        var locked = game != null && game.IsPackLocked(packInfo);
        lockedContainer?.SetActive(locked);
        progressBarContainer?.SceneObject.SetActive(!locked);
        coinsLockedContainer?.SetActive(locked && packInfo.unlockType == PackUnlockType.Coins);

        if (locked)
        {
            if (packInfo.unlockType == PackUnlockType.Coins && coinsAmountText != null)
            {
                coinsAmountText.Text = packInfo.unlockCoinsAmount.ToString(CultureInfo.InvariantCulture);
            }

            return;
        }

        var done = game?.GetNumCompletedLevels(packInfo) ?? 0;
        var total = packInfo.levelFiles.Count;
        progressBarContainer?.SetProgress(total == 0 ? 0f : (float)done / total);
        if (progressText != null)
        {
            progressText.Text = string.Format(CultureInfo.InvariantCulture, ProgressFormat, done, total);
        }
    }
}
