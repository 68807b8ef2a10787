/*
 * Runs the preference store, the log file and the storage writes against real files in a temporary
 * folder, then reads the disk back to see what they did. xUnit builds a new instance of the class
 * for each test and disposes it afterwards, so folder and log capture are not shared between
 * tests. The preference tests put their files on disk before they build the store, because loading
 * is what they examine. Failures come from a stream that throws, a storage fault callback, or a
 * path that holds something other than a regular file.
 */
using System.Diagnostics;
using Polyfit.Engine;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Hosts;
using Polyfit.Engine.Services;
using Polyfit.Formats;

namespace Polyfit.Engine.Tests.Services;

/// <summary>The preference store's treatment of a damaged file, the log on a full disk, and writes that must not replace what is at a path.</summary>
public sealed class FileSafetyTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    private string PrefsPath => Path.Combine(folder.Path, "prefs.json");

    /// <summary>
    /// Matched by prefix, as the store picks the end of the name.
    /// </summary>
    private string[] PrefsCopies() => Directory.GetFiles(folder.Path, "prefs.json.bad-*");

    [Fact]
    public void ATruncatedPreferenceFile_KeepsWhatReadsWhole_ACopy_AndAnError()
    {
        // Two pairs are whole; the third has its key but no closing quote, so 12 might be the
        // start of 1280.
        const string Truncated = "{\n  \"ATT_Status\": \"3\",\n  \"Piece_Colours\": \"Red-weak\",\n  \"Window_Width\": \"12";
        File.WriteAllText(PrefsPath, Truncated);

        var prefs = new PreferenceStore(folder.Path);

        Assert.Equal("3", prefs.GetString("ATT_Status"));
        Assert.Equal("Red-weak", prefs.GetString("Piece_Colours"));
        Assert.False(prefs.HasKey("Window_Width")); // the value cut off may have lost digits
        Assert.Contains(log.Errors, e => e.StartsWith("[Prefs] " + PrefsPath + " cannot be read whole", StringComparison.Ordinal));
        // Assert.Single returns the only match, so this line checks both that one copy exists and
        // that it holds the damaged text unchanged.
        Assert.Equal(Truncated, File.ReadAllText(Assert.Single(PrefsCopies())));

        prefs.SetString("First_Install", "1");
        prefs.Save();
        // The salvaged pairs keep their order, the new key goes last, and the cut-off width is not
        // written back.
        Assert.Equal("{\n  \"ATT_Status\": \"3\",\n  \"Piece_Colours\": \"Red-weak\",\n  \"First_Install\": \"1\"\n}", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void APeekAtTheStore_ReadsWhatItCan_AndLeavesTheReportAndTheCopyToTheRun()
    {
        File.WriteAllText(PrefsPath, "{\"window.width\": \"800\", \"window.he");
        var peek = PreferenceStore.Peek(folder.Path);
        Assert.Equal(800, peek.GetInt("window.width"));
        // Neither the change nor the Save may reach the disk: otherwise the store built below
        // would read 9 instead of 800, and would find a whole file with nothing to copy.
        peek.SetInt("window.width", 9);
        peek.Save();
        Assert.Empty(log.Errors);
        Assert.Empty(PrefsCopies());

        Assert.Equal(800, new PreferenceStore(folder.Path).GetInt("window.width"));
        Assert.Single(PrefsCopies());
    }

    [Fact]
    public void APreferenceFileThatCannotBeRead_IsNeverWrittenOver()
    {
        File.WriteAllText(PrefsPath, "{\"ATT_Status\":\"3\"}");
        using var host = new HeadlessHost(new HeadlessOptions { DataPath = folder.Path });
        // Must be set before the first Prefs call, since the test relies on the file being read
        // after this point. Only reads of prefs.json fail; null lets other operations through.
        host.Runtime.Services.StorageFault = (path, op) => op == StorageOperation.Read && path == PrefsPath ? "Permission denied" : null;

        Assert.Equal("", Prefs.GetString("ATT_Status"));
        Prefs.SetString("ATT_Status", "0");
        Prefs.Save();

        // The "0" set above stays in memory. Saving it would replace a file whose contents the
        // store never saw.
        Assert.Equal("{\"ATT_Status\":\"3\"}", File.ReadAllText(PrefsPath));
        Assert.Contains(log.Errors, e => e.Contains(PrefsPath + " exists but cannot be read (Permission denied)", StringComparison.Ordinal));
    }

    [Fact]
    public void LeftoverTemporaryPreferenceFiles_AreRemovedAtStart()
    {
        // The two names differ only in the file name they carry, so the clean-up has to go by that
        // name and not by the .tmp ending.
        var orphan = Path.Combine(folder.Path, ".prefs.json.0123456789abcdef.tmp");
        var other = Path.Combine(folder.Path, ".save.txt.0123456789abcdef.tmp");
        File.WriteAllText(orphan, "half");
        File.WriteAllText(other, "not the store's");

        Assert.False(new PreferenceStore(folder.Path).HasKey("x"));

        Assert.False(File.Exists(orphan));
        Assert.True(File.Exists(other));
    }

    [Fact]
    public void TheLogOnAFullDisk_StopsWritingAndNeverThrows()
    {
        // The factory ignores the path it is given and returns the failing stream, so no disk has
        // to be full.
        var file = LogFile.Open(Path.Combine(folder.Path, "polyfit.log"), _ => new FullDiskStream());
        Assert.NotNull(file);

        Log.Info(new string('x', 8192)); // more than the writer holds: the write reaches the disk and fails
        Log.Info("the game plays on");
        file!.Dispose(); // the host's close: the flush fails again and must not escape

        // The message logged after the failed write must still reach the other listeners of the
        // log.
        Assert.Contains(log.Infos, l => l == "the game plays on");
    }

    /// <summary>Accepts nothing, as a file on a full disk.</summary>
    private sealed class FullDiskStream : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");

        /// <summary>
        /// Both overloads throw, so the bytes are refused whichever one the writer calls.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
    }

    public static TheoryData<string> NotFiles => ["folder", "fifo", "device"];

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void AReplacingWrite_RefusesWhatIsNotAFile_AndLeavesItAsItIs(string kind)
    {
        // mkfifo and /dev/null are needed below; on other systems the cases return early and count
        // as passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var path = Path.Combine(folder.Path, "out");
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "fifo":
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    // The pipe must exist before the write is tried, or the path would be free and
                    // the write could succeed.
                    mkfifo.WaitForExit();
                }

                break;
            default:
                File.CreateSymbolicLink(path, "/dev/null");
                break;
        }

        Assert.False(Storage.TryReplace(path, "text"u8, out var error));
        Assert.NotNull(error);
        Assert.NotEqual(PathKind.Regular, SafeFile.KindOf(path));
        // For "device" both sides are true only if the link still points at /dev/null. A folder or
        // a pipe has no link target, so both sides are false.
        Assert.Equal(kind == "device", File.Exists("/dev/null") && new FileInfo(path).LinkTarget == "/dev/null");
        // A refused write must not leave its temporary file behind.
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
    }

    [Fact]
    public void AReplacingWrite_ThroughALink_WritesTheFileItNames_AndTheLinkStays()
    {
        var target = Path.Combine(folder.Path, "real.txt");
        var link = Path.Combine(folder.Path, "save.txt");
        File.WriteAllText(target, "old");
        File.CreateSymbolicLink(link, target);

        Assert.True(Storage.TryReplace(link, "new"u8, out _));

        // Renaming a new file over the link itself would fail here: the link would become a
        // regular file and real.txt would still hold "old".
        Assert.Equal(target, new FileInfo(link).LinkTarget);
        Assert.Equal("new", File.ReadAllText(target));
    }
}
