using System.Globalization;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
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

    /// <summary>The best stars of a completed level (none before its first completion counted them).</summary>
    [Setting] public TextLabel? starsText;

    /// <summary>Colour of the stars not earned.</summary>
    [Setting] public string starsEmptyColor = "#B9C6BF";

    /// <summary>
    /// The "you are here" mark of the level to play next (a ring round the cell), shown only on that cell and
    /// breathing gently so the eye finds it at once.
    /// </summary>
    [Setting] public SceneObject? nextMarker;

    /// <summary>Seconds of one breath of the mark.</summary>
    [Setting] public float nextPulseSeconds = 1.6f;

    /// <summary>How much the mark grows at the top of a breath (0.05 = 5 %).</summary>
    [Setting] public float nextPulseScale = 0.05f;

    /// <summary>The state the last setup gave the cell.</summary>
    public CellState State { get; private set; }

    /// <summary>The stars the last setup showed: the level's best, 0 when it is not completed or was never rated.</summary>
    public int Stars { get; private set; }

    /// <summary>True when the last setup found this the pack's next level to play.</summary>
    public bool IsNext { get; private set; }

    public override void Initialize(LevelData data)
    {
    }

    public override void Setup(LevelData data)
    {
        if (data == null)
        {
            Framework.Core.Logger.LogError(nameof(LevelListItem), "Setup | The level data is null; the cell is left as it was");
            return;
        }

        if (levelNumberText != null)
        {
            levelNumberText.Text = (data.LevelIndex + 1).ToString(CultureInfo.InvariantCulture);
        }

        var game = GameManager.Instance;
        State = game == null ? CellState.Playable
            : game.IsLevelCompleted(data) ? CellState.Completed
            : game.IsLevelLocked(data) ? CellState.Locked
            : CellState.Playable;

        Show(levelNumberText, State != CellState.Locked);
        Show(completeIcon, State == CellState.Completed);
        Show(completeBG, State == CellState.Completed);
        Show(lockedIcon, State == CellState.Locked);
        Show(lockedBG, State == CellState.Locked);
        IsNext = State == CellState.Playable && game != null && game.IsNextLevelToPlay(data);
        Show(nextMarker, IsNext);

        // Levels completed before stars were counted have none to show.
        Stars = State == CellState.Completed && StatsManager.Exists() ? StatsManager.Instance!.BestStars(data.Id) : 0;
        if (starsText != null)
        {
            starsText.richText = true;
            starsText.Text = Stars > 0 ? StarsLabel.TextFor(Stars, starsEmptyColor) : string.Empty;
        }

        Show(starsText, Stars > 0);
    }

    public override void Removed()
    {
    }

    protected override void Update()
    {
        if (!IsNext || nextMarker == null || nextPulseSeconds <= 0f)
        {
            return;
        }

        // A soft sine breath: 0 at rest, 1 at the largest.
        var breath = 0.5f - (0.5f * MathF.Cos(Time.UnscaledTimeSinceStart / nextPulseSeconds * MathF.Tau));
        var scale = 1f + (nextPulseScale * breath);
        nextMarker.Rect.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
    }

    // A part is shown with its object, so an icon may be drawn by several shapes under its image.
    private static void Show(Component? part, bool shown) => Show(part?.SceneObject, shown);

    private static void Show(SceneObject? part, bool shown)
    {
        if (part != null && part.ActiveSelf != shown)
        {
            part.SetActive(shown);
        }
    }
}
