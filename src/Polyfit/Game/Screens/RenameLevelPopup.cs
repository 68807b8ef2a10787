using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Localisation;
using Polyfit.Framework.Ui;
using Polyfit.Game.Flow;

namespace Polyfit.Game.Screens;

/// <summary>
/// The popup "rename_level": a field with an own level's name, OK and Cancel. OK (or Enter in the field) keeps the
/// name trimmed, at most <see cref="OwnLevelsStore.MaxNameLength"/> characters, through
/// <see cref="OwnLevelsManager.Rename"/>, and closes with [the level's id, the name]; a name of nothing but spaces
/// is refused (OK cannot be pressed and the popup says why), so the old one stays. Cancel and the back key keep it too.
/// </summary>
public sealed class RenameLevelPopup : Popup
{
    private const string Tag = nameof(RenameLevelPopup);

    [Setting] public TextField? nameField;
    [Setting] public Button? okButton;

    /// <summary>Fades OK while it cannot be pressed.</summary>
    [Setting] public GroupFade? okFade;

    /// <summary>Says why OK cannot be pressed (empty while it can).</summary>
    [Setting] public TextLabel? messageText;

    /// <summary>The level of the current showing, or null.</summary>
    public string? LevelId { get; private set; }

    public override void Initialize()
    {
        base.Initialize();
        if (nameField != null)
        {
            nameField.maxLength = OwnLevelsStore.MaxNameLength;
            nameField.Submitted += _ => Confirm();
            nameField.Changed += _ => Refresh();
        }
    }

    /// <summary><paramref name="inData"/> is [the own level's id].</summary>
    protected override void OnShowing(object?[]? inData)
    {
        LevelId = inData is [string id, ..] ? id : null;
        var level = OwnLevelsManager.Exists() ? OwnLevelsManager.Instance!.Store.Levels.FirstOrDefault(l => l.Id == LevelId) : null;
        if (level == null)
        {
            Framework.Core.Logger.LogError(Tag, "OnShowing | No own level " + (LevelId ?? "(none given)"));
            LevelId = null;
        }

        if (nameField != null)
        {
            nameField.Text = level?.Name ?? string.Empty;
            nameField.Focus();
            nameField.SelectAll(); // typing replaces the old name, as in any rename
        }

        Refresh();
    }

    /// <summary>Bound to OK: keeps the name and closes; a blank name keeps the popup open and the old name.</summary>
    public void Confirm()
    {
        var name = (nameField?.Text ?? string.Empty).Trim();
        if (LevelId == null)
        {
            Hide(true);
            return;
        }

        if (name.Length == 0)
        {
            Refresh();
            return;
        }

        if (!OwnLevelsManager.Instance!.Rename(LevelId, name))
        {
            Framework.Core.Logger.LogError(Tag, "Confirm | The name of " + LevelId + " could not be kept");
        }

        Hide(false, [LevelId, name]);
    }

    /// <summary>Bound to Cancel.</summary>
    public void Cancel() => Hide(true);

    protected override void OnHiding(bool cancelled)
    {
        nameField?.Blur();
        base.OnHiding(cancelled);
    }

    private void Refresh()
    {
        var blank = string.IsNullOrWhiteSpace(nameField?.Text);
        if (okButton != null)
        {
            okButton.Interactable = !blank;
        }

        if (okFade != null)
        {
            okFade.Alpha = blank ? 0.4f : 1f;
        }

        if (messageText != null)
        {
            messageText.Text = blank ? Texts.Get("rename.empty") : string.Empty;
        }
    }
}
