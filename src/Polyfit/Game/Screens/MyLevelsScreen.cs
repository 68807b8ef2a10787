using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Localisation;
using Polyfit.Framework.Ui;
using Polyfit.Game.Flow;

namespace Polyfit.Game.Screens;

/// <summary>One row of "My levels": the level's name and best stars, Play, Edit, Rename and Delete.</summary>
public sealed class MyLevelRow : Component
{
    [Setting] public TextLabel? nameText;
    [Setting] public TextLabel? starsText;

    /// <summary>The level the row shows, or null while it is empty (hidden).</summary>
    public string? LevelId { get; set; }
}

/// <summary>
/// "My levels", the bundle "Made by you": the player's own levels a page at a time, each played, opened in the
/// editor, renamed or deleted from its row.
/// </summary>
public sealed class MyLevelsScreen : Screen
{
    [Setting] public List<MyLevelRow> rows = [];
    [Setting] public TextLabel? emptyText;
    [Setting] public TextLabel? pageText;
    [Setting] public EditorScreen? editor;

    /// <summary>The page buttons, shown only when there is more than one page.</summary>
    [Setting] public List<SceneObject> pageButtons = [];

    private int page;

    public int Page => page;

    public int PageCount => Math.Max(1, (Levels.Count + Math.Max(1, rows.Count) - 1) / Math.Max(1, rows.Count));

    private static IReadOnlyList<OwnLevel> Levels => OwnLevelsManager.Exists() ? OwnLevelsManager.Instance!.Store.Levels : [];

    public override void Initialize()
    {
        base.Initialize();
        if (OwnLevelsManager.Exists())
        {
            OwnLevelsManager.Instance!.Changed += Refresh;
        }
    }

    public override void OnShowing() => Refresh();

    public void OnPageClicked(int step)
    {
        page = Math.Clamp(page + step, 0, PageCount - 1);
        Refresh();
    }

    public void OnPlayClicked(int row)
    {
        if (IdAt(row) is { } id)
        {
            OwnLevelsManager.Instance!.Play(id);
        }
    }

    public void OnEditClicked(int row)
    {
        if (IdAt(row) is { } id && editor != null && Levels.FirstOrDefault(l => l.Id == id) is { } level && editor.Open(level.Level))
        {
            ScreenManager.Instance?.Show(ScreenIds.Editor);
        }
    }

    /// <summary>Opens the popup that renames the row's level.</summary>
    public void OnRenameClicked(int row)
    {
        if (IdAt(row) is { } id)
        {
            PopupManager.Instance?.Show(PopupIds.RenameLevel, [id]);
        }
    }

    public void OnDeleteClicked(int row)
    {
        if (IdAt(row) is { } id)
        {
            OwnLevelsManager.Instance!.Delete(id);
        }
    }

    private string? IdAt(int row) => row >= 0 && row < rows.Count && OwnLevelsManager.Exists() ? rows[row].LevelId : null;

    private void Refresh()
    {
        var levels = Levels;
        page = Math.Clamp(page, 0, PageCount - 1);
        var stars = OwnLevelsManager.Exists() ? OwnLevelsManager.Instance : null;
        for (var i = 0; i < rows.Count; i++)
        {
            var at = (page * rows.Count) + i;
            var row = rows[i];
            var level = at < levels.Count ? levels[at] : null;
            row.LevelId = level?.Id;
            row.SceneObject.SetActive(level != null);
            if (level == null)
            {
                continue;
            }

            if (row.nameText != null)
            {
                row.nameText.Text = level.Name;
            }

            if (row.starsText != null)
            {
                var best = stars?.BestStars(level.Id) ?? 0;
                row.starsText.Text = new string('★', best) + new string('☆', 3 - best);
            }
        }

        if (emptyText != null)
        {
            emptyText.Text = levels.Count == 0 ? Texts.Get("mine.empty") : string.Empty;
        }

        if (pageText != null)
        {
            pageText.Text = PageCount > 1 ? Texts.Format("mine.page", page + 1, PageCount) : string.Empty;
        }

        foreach (var button in pageButtons)
        {
            button.SetActive(PageCount > 1);
        }
    }
}
