/*
 * Exercises the store that keeps the player's own levels, with one text file per level and a
 * separate names file in the same folder. The tests add levels through one store, in some cases
 * damage the folder's files by hand, then open a second store on the same path and compare ids,
 * names and skipped files. The second store is built from the folder's path alone, so its answers
 * show what really reached the disk.
 */
using Polyfit.Game.Flow;
using Polyfit.Testing;

namespace Polyfit.Tests.Game.Flow;

/// <summary>The player's own level files: names are data, ids are stable, a damaged file is skipped and reported.</summary>
public sealed class OwnLevelsStoreTests : IDisposable
{
    // Two dominoes side by side on a 3 x 3 board with a row of holes and a block.
    private const string Level = "t,0,False,3,3,2,2,3,4,4,3,0,0,1";

    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    private string Folder => Path.Combine(host.DataPath, OwnLevelsStore.FolderName);

    [Fact]
    public void SavedLevels_ComeBackInOrder_WithTheirNamesAndIds_AndAFileNamedByTheGameNotByThePlayer()
    {
        var store = new OwnLevelsStore(host.DataPath);
        var first = store.Add(Level, "../../evil\nname")!;
        var second = store.Add(Level, "  Second  ")!;

        Assert.Equal(2, Directory.GetFiles(Folder, "*.txt").Length);
        Assert.All(Directory.GetFiles(Folder, "*.txt"), f => Assert.Matches("^own-[0-9a-f]{12}\\.txt$", Path.GetFileName(f)));
        Assert.Equal(Level, File.ReadAllText(Path.Combine(Folder, first.Id + ".txt")));

        var again = new OwnLevelsStore(host.DataPath);
        // Names are tidied, not escaped: the line break inside the first is removed, the spaces
        // around the second are trimmed, and the dots and slashes stay as plain text.
        Assert.Equal([(first.Id, "../../evilname"), (second.Id, "Second")], again.Levels.Select(l => (l.Id, l.Name)));
        // The parsed level's id is the file's id plus "_0", so it is not the id that Rename and
        // Delete take.
        Assert.Equal(first.Id + "_0", again.Levels[0].Level.Id);
    }

    [Fact]
    public void RenameAndDelete_TouchOnlyThatLevel_AndLastAcrossLoads()
    {
        var store = new OwnLevelsStore(host.DataPath);
        var a = store.Add(Level, "A")!;
        var b = store.Add(Level, "B")!;
        var c = store.Add(Level, "C")!;

        Assert.True(store.Rename(c.Id, "Sea"));
        Assert.True(store.Delete(a.Id));
        // An id that is gone or unknown gives false, not an exception.
        Assert.False(store.Delete(a.Id));
        Assert.False(store.Rename("own-000000000000", "x"));

        var again = new OwnLevelsStore(host.DataPath);
        Assert.Equal([(b.Id, "B"), (c.Id, "Sea")], again.Levels.Select(l => (l.Id, l.Name)));
        Assert.False(File.Exists(Path.Combine(Folder, a.Id + ".txt")));
    }

    [Theory]
    [InlineData("not a level at all")]
    [InlineData("t,0,False,3,3,2,2")]
    [InlineData("")]
    public void ADamagedLevelFile_IsReportedAndSkipped_TheOthersStillLoad(string damaged)
    {
        var store = new OwnLevelsStore(host.DataPath);
        var good = store.Add(Level, "Good")!;
        // The name follows the store's own pattern, so the file is taken for a level and its
        // content decides the outcome.
        File.WriteAllText(Path.Combine(Folder, "own-0123456789ab.txt"), damaged);

        var again = new OwnLevelsStore(host.DataPath);

        Assert.Equal([good.Id], again.Levels.Select(l => l.Id));
        Assert.Equal(["own-0123456789ab"], again.Skipped);
        Assert.Contains(host.Log.Errors, e => e.Contains("own-0123456789ab", StringComparison.Ordinal));
    }

    [Fact]
    public void ADamagedNamesFile_LosesTheNamesOnly()
    {
        var store = new OwnLevelsStore(host.DataPath);
        var level = store.Add(Level, "Kept")!;
        // The JSON stops in the middle, so no name can be read and the level shows its id as its
        // name.
        File.WriteAllText(Path.Combine(Folder, OwnLevelsStore.NamesFile), "{\"levels\": [{\"id\": ");

        var again = new OwnLevelsStore(host.DataPath);

        Assert.Equal([(level.Id, level.Id)], again.Levels.Select(l => (l.Id, l.Name)));
    }
}
