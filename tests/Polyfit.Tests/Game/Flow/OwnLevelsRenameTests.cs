/*
 * Checks how the own-levels store handles renames, through real files in the data folder of a
 * TestHost. A test adds a level, renames it by id, then looks at the live store, at the folder's
 * file names, or at a second store opened on the same path, which has to get the name from disk.
 * xUnit builds a new instance of the class for each case, so each one has its own host, disposed
 * at its end.
 */
using Polyfit.Game.Flow;
using Polyfit.Testing;

namespace Polyfit.Tests.Game.Flow;

/// <summary>Renaming an own level: the name is data (no file moves), a blank one is refused, a long one cut whole.</summary>
public sealed class OwnLevelsRenameTests : IDisposable
{
    private const string Level = "t,0,False,3,3,2,2,3,4,4,3,0,0,1";

    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Sorted, because a directory listing has no guaranteed order and the two lists are compared
    /// element by element.
    /// </summary>
    private string[] Files() =>
        [.. Directory.GetFiles(Path.Combine(host.DataPath, OwnLevelsStore.FolderName)).Select(Path.GetFileName).Order(StringComparer.Ordinal).OfType<string>()];

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\t\n\u0007")]
    public void ABlankName_IsRefused_AndTheOldOneKept(string name)
    {
        var store = new OwnLevelsStore(host.DataPath);
        var level = store.Add(Level, "Kept")!;

        Assert.False(store.Rename(level.Id, name));

        Assert.Equal("Kept", store.Levels[0].Name);
        Assert.Equal("Kept", new OwnLevelsStore(host.DataPath).Levels[0].Name);
    }

    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("C:\\levels\\x.txt")]
    [InlineData("own-0123456789ab")]
    [InlineData("<b>names.json</b>")]
    public void AName_IsData_TheFilesKeepTheirNames(string name)
    {
        var store = new OwnLevelsStore(host.DataPath);
        var level = store.Add(Level, "Before")!;
        var before = Files();

        Assert.True(store.Rename(level.Id, name));

        Assert.Equal(before, Files());
        Assert.Equal([(level.Id, name)], new OwnLevelsStore(host.DataPath).Levels.Select(l => (l.Id, l.Name)));
    }

    [Fact]
    public void ALongName_IsCutAtTheLongest_NeverInsideACharacter()
    {
        var store = new OwnLevelsStore(host.DataPath);
        var level = store.Add(Level, "x")!;
        // The emoji takes two UTF-16 units and starts at the last allowed position, so a plain cut
        // at MaxNameLength would keep half of it. It is dropped whole, which leaves the name one
        // unit short of the limit.
        var name = new string('a', OwnLevelsStore.MaxNameLength - 1) + "😀tail";

        Assert.True(store.Rename(level.Id, name));

        Assert.Equal(new string('a', OwnLevelsStore.MaxNameLength - 1), store.Levels[0].Name);
    }
}
