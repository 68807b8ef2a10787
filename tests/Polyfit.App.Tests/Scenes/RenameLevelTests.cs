/*
 * Renames the player's own levels through the popup on the "My levels" screen and checks the name
 * in the store, in the row and on disk. The constructor adds two levels and opens that screen, so
 * each test starts with rows named "My level 1" and "My level 2". Input goes through Press for
 * keys and Type for text, which are separate: a key press alone enters no character. The tests
 * cover selection, focus, blank and overlong names, and names that look like markup.
 */
using Polyfit.Engine.Services;
using Polyfit.Framework.Localisation;
using Polyfit.Game.Flow;
using Polyfit.Game.Screens;

namespace Polyfit.App.Tests.Scenes;

/// <summary>"Rename" on a row of "My levels": the popup with the level's name, by mouse and by keys alone.</summary>
public sealed class RenameLevelTests : IDisposable
{
    // Two dominoes side by side on a 3 x 3 board with a row of holes and a block.
    private const string Level = "t,0,False,3,3,2,2,3,4,4,3,0,0,1";

    /// <summary>
    /// Field initialisers run before the constructor body, so the scene exists before the first
    /// level is added.
    /// </summary>
    private readonly MainSceneHost scene = new();

    public RenameLevelTests()
    {
        Own.Add(Level);
        Own.Add(Level);
        scene.Parts.Screens.Show(ScreenIds.MyLevels);
        scene.Host.Advance(0.6f);
    }

    public void Dispose() => scene.Dispose();

    private static OwnLevelsManager Own => OwnLevelsManager.Instance!;

    private RenameLevelPopup Popup => scene.Parts.RenameView.Popup;

    private bool PopupOpen => scene.Parts.Popups.ActivePopups.Contains(Popup);

    private string NameOf(int index) => Own.Store.Levels[index].Name;

    /// <summary>
    /// Sorted, because the order in which a directory lists its files is not guaranteed. Only names
    /// are compared, not contents.
    /// </summary>
    private string FolderFiles() =>
        string.Join(",", Directory.GetFiles(Path.Combine(scene.DataPath, OwnLevelsStore.FolderName)).Select(Path.GetFileName).Order(StringComparer.Ordinal));

    /// <summary>
    /// Shift is released again after each press, so it cannot carry over into the next key. Other
    /// modifiers, such as Control, must be held and released by the caller.
    /// </summary>
    private void Press(Key key, bool shift = false)
    {
        scene.Host.Input.SetKeyHeld(Key.Shift, shift);
        scene.Host.PressKey(key);
        scene.Host.Step();
        scene.Host.Input.SetKeyHeld(Key.Shift, false);
    }

    private void Type(string text)
    {
        scene.Host.Type(text);
        scene.Host.Step();
    }

    [Fact]
    public void ByMouse_TheFieldHoldsTheNameSelected_TypingReplacesIt_AndOkKeepsItTrimmed_InTheRowAndOnDisk()
    {
        var files = FolderFiles();
        scene.Click(scene.Parts.MyLevelsView.Rename[1]);

        Assert.True(PopupOpen);
        Assert.Equal("My level 2", Popup.nameField!.Text);
        Assert.True(Popup.nameField.IsFocused);
        Assert.True(Popup.nameField.IsAllSelected);
        // The first spaces replace the selected name and the second call adds to them, so there
        // are blanks at both ends to trim; the slashes and dots inside must stay.
        Type("  ");
        Type("Грюße/../x  ");
        scene.Click(scene.Parts.RenameView.OkButton);

        Assert.False(PopupOpen);
        Assert.Equal("Грюße/../x", NameOf(1));
        Assert.Equal("My level 1", NameOf(0));
        Assert.Equal("Грюße/../x", scene.Parts.MyLevelsView.Rows[1].nameText!.Text);
        // The name is data: the files keep their names, and the names file has the new one.
        Assert.Equal(files, FolderFiles());
        // A second store opened on the same folder reads the names back from disk, so a rename
        // kept only in memory would fail.
        Assert.Equal([(Own.Store.Levels[0].Id, "My level 1"), (Own.Store.Levels[1].Id, "Грюße/../x")],
            new OwnLevelsStore(scene.DataPath).Levels.Select(l => (l.Id, l.Name)));
    }

    [Fact]
    public void ByKeysAlone_TabReachesRename_TheFieldTakesTheTyping_AndEnterKeepsTheName()
    {
        // The limit of 30 ends the loop if Tab never reaches the button; the check for the open
        // popup then fails.
        for (var i = 0; i < 30 && scene.Parts.KeyFocus.Focused != scene.Parts.MyLevelsView.Rename[0]; i++)
        {
            Press(Key.Tab);
        }

        Press(Key.Enter);
        scene.Host.Advance(0.6f);
        Assert.True(PopupOpen);
        Assert.Same(scene.Parts.RenameView.FieldButton, scene.Parts.KeyFocus.Focused);

        // Space, the arrows and Backspace edit the text, not the ring or the buttons; End keeps the selected name.
        Press(Key.End);
        // From "My level 1", Backspace leaves "My level " and Left puts the caret before the last
        // space. The typed space makes two, and the Space key adds none. "A " at the start and "!"
        // at the end give "A My level  !".
        Press(Key.Backspace);
        Press(Key.Left);
        Type(" ");
        Press(Key.Space);
        Press(Key.Home);
        Type("A ");
        Press(Key.End);
        Type("!");
        Assert.True(PopupOpen);
        Assert.Equal("A My level  !", Popup.nameField!.Text);

        Press(Key.Enter);
        Assert.Equal("A My level  !", NameOf(0));
        Assert.False(PopupOpen);
    }

    [Fact]
    public void TabLeavesTheFieldForOkAndCancel_WhereTypingNoLongerEdits_AndCancelKeepsTheOldName()
    {
        scene.Click(scene.Parts.MyLevelsView.Rename[0]);
        // Replaces the selected name in the field only; Cancel later drops it, so the store still
        // has "My level 1".
        Type("X");
        Press(Key.Tab);
        Assert.Same(scene.Parts.RenameView.OkButton, scene.Parts.KeyFocus.Focused);
        Assert.False(Popup.nameField!.IsFocused);
        Type("Y");
        Press(Key.Tab);
        Assert.Same(scene.Parts.RenameView.CancelButton, scene.Parts.KeyFocus.Focused);
        Press(Key.Enter);
        scene.Host.Advance(0.6f);

        Assert.False(PopupOpen);
        Assert.Equal("My level 1", NameOf(0));

        // Back into the field with Shift+Tab from OK: it takes the typing again.
        scene.Click(scene.Parts.MyLevelsView.Rename[0]);
        Press(Key.Tab);
        Press(Key.Tab, shift: true);
        Assert.True(Popup.nameField.IsFocused);
        // The name becomes just "Z", so coming back into the field must have selected the whole
        // text again.
        Type("Z");
        Press(Key.Enter);
        Assert.Equal("Z", NameOf(0));
    }

    [Fact]
    public void ABlankName_CannotBeKept_ThePopupSaysWhy_AndEscapeLeavesTheOldName()
    {
        scene.Click(scene.Parts.MyLevelsView.Rename[0]);
        // Twelve presses outnumber the ten characters of "My level 1", so the field ends up empty
        // whether or not the name was selected.
        for (var i = 0; i < 12; i++)
        {
            Press(Key.Backspace);
        }

        Type("   ");
        Assert.False(scene.Parts.RenameView.OkButton.IsInteractable());
        Assert.Equal(Texts.Get("rename.empty"), Popup.messageText!.Text);
        // Both ways of confirming are tried, the key and the click, and neither may close the
        // popup.
        Press(Key.Enter);
        scene.Click(scene.Parts.RenameView.OkButton);
        Assert.True(PopupOpen);

        Press(Key.Escape);
        scene.Host.Advance(0.6f);
        Assert.False(PopupOpen);
        Assert.Equal("My level 1", NameOf(0));
        // The manager refuses a blank name too, returning false, so the rule does not rest on the
        // disabled button alone.
        Assert.False(Own.Rename(Own.Store.Levels[0].Id, " \t\n"));
        Assert.Equal("My level 1", NameOf(0));
    }

    [Fact]
    public void ALongNameIsCutAtTheLongest_ByTypingAndByPasting()
    {
        scene.Click(scene.Parts.MyLevelsView.Rename[0]);
        Press(Key.End);
        Type(new string('w', 50));
        Assert.Equal(OwnLevelsStore.MaxNameLength, Popup.nameField!.Text.Length);
        // The field is already full, so pasting at the start must neither add text nor push out
        // the end of the name.
        Press(Key.Home);
        Clipboard.SetText("pasted");
        scene.Host.Input.SetKeyHeld(Key.Control, true);
        Press(Key.V);
        scene.Host.Input.SetKeyHeld(Key.Control, false);
        Press(Key.Enter);

        // The expected name is 10 + 30 = 40 characters cut to the limit, which works as long as
        // the limit is not above 40.
        Assert.Equal(("My level 1" + new string('w', 30))[..OwnLevelsStore.MaxNameLength], NameOf(0));
    }

    [Fact]
    public void ANameWithTagsIsShownAsTyped_InTheRowAndOverTheBoard()
    {
        // Renamed directly in the manager while the screen is open, so the row has to pick up the
        // change without the popup.
        Assert.True(Own.Rename(Own.Store.Levels[0].Id, "<b>B</b><color=red>x</color>"));
        scene.Host.Advance(0.3f);
        Assert.Equal("<b>B</b><color=red>x</color>", scene.Parts.MyLevelsView.Rows[0].nameText!.GetLine(0));

        scene.Click(scene.Parts.MyLevelsView.Play[0]);
        Assert.Equal(ScreenIds.Game, scene.Parts.Screens.CurrentScreenId);
        var header = scene.Parts.TopBar.headerTextLevel!;
        // The header may wrap a long name, so its lines are joined before comparing. Tags read as
        // markup would be missing from them.
        Assert.Equal("<b>B</b><color=red>x</color>", string.Concat(Enumerable.Range(0, header.LineCount).Select(header.GetLine)));
    }
}
