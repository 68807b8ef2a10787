using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;


namespace Polyfit.Framework.Core;

/// <summary>
/// Tells the player on screen that progress could not be saved (a full disk, the data folder gone): the save
/// manager reports a failure once, and this shows its line for a few seconds over everything else.
/// </summary>
public sealed class SaveFailureNotice : Component
{
    [Setting] public TextLabel? label;

    /// <summary>What shows and hides with the line (its card); the label's own object when not set.</summary>
    [Setting] public SceneObject? panel;
    [Setting] public float showSeconds = 6f;

    private SaveManager? source;
    private float hideAt = -1f;

    protected override void Start()
    {
        source = SaveManager.Instance;
        if (source != null)
        {
            source.SaveFailed += Show;
        }

        SetShown(false);
    }

    protected override void OnDestroy()
    {
        if (source != null)
        {
            source.SaveFailed -= Show;
        }
    }

    protected override void Update()
    {
        if (hideAt >= 0 && Time.UnscaledTimeSinceStart >= hideAt)
        {
            hideAt = -1f;
            SetShown(false);
        }
    }

    private void Show(string line)
    {
        if (IsLive(label))
        {
            label!.Text = line;
        }

        hideAt = Time.UnscaledTimeSinceStart + showSeconds;
        SetShown(true);
    }

    private void SetShown(bool shown)
    {
        var shownObject = panel ?? (IsLive(label) ? label!.SceneObject : null);
        shownObject?.SetActive(shown);
    }
}
