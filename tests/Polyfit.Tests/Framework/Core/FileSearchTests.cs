/*
 * Checks the two file searches in Utilities, one by bare name and one by pattern, on a real folder
 * tree. The constructor builds the tree under root and a separate folder holding secret.txt, and
 * Dispose deletes both. The link test joins the two with symbolic links to show that a search
 * stays within the folder it was given.
 */
using Polyfit.Framework.Core;

namespace Polyfit.Tests.Framework.Core;

public sealed class FileSearchTests : IDisposable
{
    private readonly string root = TempFolder.NewPath("polyfit-files");
    private readonly string outside = TempFolder.NewPath("polyfit-outside");

    public FileSearchTests()
    {
        // root/top.txt, root/a/level.txt, root/a/deep/b.txt, root/b/level.json, root/b/c.txt
        Write("top.txt");
        Write("a/level.txt");
        Write("a/deep/b.txt");
        Write("b/level.json");
        Write("b/c.txt");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "x");
    }

    public void Dispose()
    {
        Directory.Delete(root, true);
        Directory.Delete(outside, true);
    }

    private void Write(string relative)
    {
        var path = Path.Combine(root, relative);
        // Creates missing parents, so entries such as a/deep/b.txt can be written in any order.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, relative);
    }

    [Fact]
    public void FindFile_MatchesTheNameWithoutExtensionAndReturnsTheFullPath()
    {
        Assert.Equal(Path.Combine(root, "top.txt"), Utilities.FindFile("top", root));
        // Both a/level.txt and b/level.json match, and the test leaves open which one is returned.
        var level = Utilities.FindFile("level", root);
        Assert.NotNull(level);
        Assert.Equal("level", Path.GetFileNameWithoutExtension(level));
        Assert.Equal(Path.Combine(root, "a", "deep", "b.txt"), Utilities.FindFile("b", root));
        // The search compares names stripped of their extension, so "top.txt" does not equal
        // "top". A missing folder gives null as well, not an exception.
        Assert.Null(Utilities.FindFile("top.txt", root));
        Assert.Null(Utilities.FindFile("missing", root));
        Assert.Null(Utilities.FindFile("top", Path.Combine(root, "nope")));
    }

    [Fact]
    public void GetFilesRecursively_IsBreadthFirst()
    {
        var files = Utilities.GetFilesRecursively(root, "*.txt");
        Assert.Equal(4, files.Count);
        Assert.Equal(Path.Combine(root, "top.txt"), files[0]);
        // The deepest file comes last, after those in both a and b. The order of a/level.txt and
        // b/c.txt between them is not pinned.
        Assert.Equal(Path.Combine(root, "a", "deep", "b.txt"), files[^1]);
        Assert.Empty(Utilities.GetFilesRecursively(Path.Combine(root, "nope"), "*"));
    }

    [Theory]
    [InlineData("../*")]
    [InlineData("..")]
    [InlineData("a/*.txt")]
    public void GetFilesRecursively_RefusesPatternsThatNameFolders(string pattern)
    {
        using var log = new LogCapture();
        Assert.Empty(Utilities.GetFilesRecursively(Path.Combine(root, "a"), pattern));
        Assert.Contains(log.Errors, e => e.StartsWith("[Utilities] GetFilesRecursively", StringComparison.Ordinal));
    }

    [Fact]
    public void Searches_DoNotFollowLinksOutOfTheFolder()
    {
        Directory.CreateSymbolicLink(Path.Combine(root, "a", "escape"), outside);
        File.CreateSymbolicLink(Path.Combine(root, "secretlink.txt"), Path.Combine(outside, "secret.txt"));
        // Unlike the two links above, this one has its target inside root, so it must be found,
        // and under the link's own path rather than that of top.txt.
        File.CreateSymbolicLink(Path.Combine(root, "b", "inside.txt"), Path.Combine(root, "top.txt"));

        Assert.Null(Utilities.FindFile("secret", root));
        Assert.Null(Utilities.FindFile("secretlink", root));
        Assert.Equal(Path.Combine(root, "b", "inside.txt"), Utilities.FindFile("inside", root));
        var files = Utilities.GetFilesRecursively(root, "*");
        // One test on the full path covers both ways out: escape/secret.txt through the folder
        // link, and secretlink.txt itself.
        Assert.DoesNotContain(files, f => f.Contains("secret", StringComparison.Ordinal));
        Assert.Contains(Path.Combine(root, "b", "inside.txt"), files);
    }
}
