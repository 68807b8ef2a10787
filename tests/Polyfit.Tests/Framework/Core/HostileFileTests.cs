using System.Diagnostics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Framework.Core;
using Polyfit.Framework.Economy;
using Polyfit.Game.Flow;
using Polyfit.Platform;
using Polyfit.Platform.Desktop;
using Polyfit.Services;

namespace Polyfit.Tests.Framework.Core;

/// <summary>
/// Every file the game reads or appends to, with something hostile in its place: a FIFO without a writer, a
/// folder, a link to an endless device, a regular file over its bound. Each read returns at once with the
/// defaults and a line naming the file; nothing hangs, nothing throws, and nothing is written over it.
/// </summary>
public sealed class HostileFileTests : IDisposable
{
    private readonly string dataPath = TestHost.NewDataPath();
    private readonly LogCapture log = new();

    public HostileFileTests() => Directory.CreateDirectory(dataPath);

    public void Dispose()
    {
        log.Dispose();
        TestHost.DeleteData(dataPath);
    }

    public static readonly string[] Kinds = ["fifo", "folder", "link to /dev/zero", "over its bound"];

    // Which file: its path in the data folder, its bound, and what reading it does (the defaults must come back).
    private static readonly Dictionary<string, (string File, long Bound, Action<string, string> Use)> Files = new()
    {
        ["save.txt"] = (FileNames.Save, Storage.MaxReadBytes, UseSave),
        ["prefs.json"] = ("prefs.json", Storage.MaxReadBytes, UsePrefs),
        ["device_id"] = ("device_id", Storage.MaxReadBytes, (data, _) =>
            Assert.True(Guid.TryParse(new EngineServices(new EngineOptions { DataPath = data }).DeviceId, out var _))),
        ["polyfit.log"] = ("polyfit.log", 0, UseLog),
        ["game.json"] = ("game.json", Storage.MaxReadBytes, (_, path) => GameConfig.Load(path).ApplyTo(new GameManager())),
        ["ads.json"] = ("ads.json", Storage.MaxReadBytes, (_, path) => Assert.Null(AdsConfig.Load(path))),
        ["app-open.json"] = ("app-open.json", Storage.MaxReadBytes, (_, path) => Assert.Null(AppOpenConfig.Load(path))),
        ["services.json"] = ("services.json", Storage.MaxReadBytes, (_, path) => Assert.Equal("", ServicesConfig.Load(path).TrackerAppToken)),
        ["catalogue"] = ("catalogue.json", Storage.MaxReadBytes, (_, path) => Assert.False(LevelCatalogue.TryLoad(path, out var _, out var _))),
        ["level file"] = ("level.txt", LevelTextResource.MaxFileLength, UseLevel),
        ["services/tracker.jsonl"] = ("services/tracker.jsonl", 0, (data, _) =>
            new ServiceRecordFile(data, "tracker.jsonl").Append(DateTime.UnixEpoch, "event", "x")),
        ["services/push-inbox.txt"] = ("services/push-inbox.txt", DesktopMessagingService.MaxInboxBytes, UseInbox),
    };

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var file in Files.Keys)
        {
            foreach (var kind in Kinds)
            {
                if (kind != "over its bound" || Files[file].Bound > 0)
                {
                    cases.Add(kind, file);
                }
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task AHostileFile_IsRefusedAtOnce_WithALineNamingIt(string kind, string which)
    {
        if (!OperatingSystem.IsLinux())
        {
            return; // FIFOs and /dev/zero are Linux fixtures
        }

        (var file, var bound, var use) = Files[which];
        var path = Path.Combine(dataPath, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Make(kind, path, bound);

        var run = Task.Run(() => use(dataPath, path));
        var finished = await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(20))) == run;
        if (!finished && kind == "fifo")
        {
            // Let the stuck open go (a FIFO opened for reading and writing never waits), so the test run can end.
            using var release = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
        }

        Assert.True(finished, which + " as a " + kind + " holds its reader");
        await run; // rethrows what the use threw

        // Never written over; only the test inbox, a file the game removes anyway, goes when it is too long to read.
        Assert.Equal(which == "services/push-inbox.txt" && kind == "over its bound" ? "missing" : KindName(kind), SafeKind(path));
        if (Files[which].Bound > 0 && which is not ("device_id" or "level file"))
        {
            Assert.Contains(log.Errors, e => e.Contains(path, StringComparison.Ordinal) || e.Contains(Path.GetFileName(path), StringComparison.Ordinal));
        }
    }

    private static void Make(string kind, string path, long bound)
    {
        switch (kind)
        {
            case "fifo":
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }

                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                using (var big = new FileStream(path, FileMode.CreateNew))
                {
                    big.SetLength(bound + 1); // sparse: no disk is spent
                }

                break;
        }
    }

    private static string KindName(string kind) => kind switch
    {
        "fifo" or "link to /dev/zero" => "other",
        "folder" => "directory",
        _ => "regular",
    };

    private static string SafeKind(string path) => Polyfit.Formats.SafeFile.KindOf(path).ToString().ToLowerInvariant();

    private static void UseSave(string data, string path)
    {
        using var host = new TestHost(data);
        new SceneObject("save_manager").AddComponent<SaveManager>();
        var obj = new SceneObject("currency");
        obj.SetActive(false);
        var currency = obj.AddComponent<CurrencyManager>();
        currency.currencyInfos = [new CurrencyManager.CurrencyInfo { id = "coins", startingAmount = 150 }];
        obj.SetActive(true);
        Assert.Equal(150, currency.GetAmount("coins"));
        host.Close(); // the exit save
    }

    private static void UseLevel(string data, string path)
    {
        var level = LevelTextResource.FromLevelsFolder(data, "level.txt");
        if (level == null)
        {
            return; // a link that leaves the catalogue's folder is refused before any read
        }

        Assert.Null(level.TryReadText(out var why));
        Assert.False(string.IsNullOrEmpty(why)); // the catalogue's reader names the file with this reason
    }

    private static void UseLog(string data, string path)
    {
        var file = LogFile.Open(path);
        file?.Dispose();
        Assert.Null(file); // nothing here can hold a log
    }

    private static void UsePrefs(string data, string path)
    {
        var prefs = new PreferenceStore(data);
        Assert.Equal("none", prefs.GetString("colours", "none"));
        prefs.SetString("colours", "red");
        prefs.Save();
    }

    private static void UseInbox(string data, string path)
    {
        using var host = new TestHost(data);
        var messaging = new DesktopMessagingService(data, PermissionOutcome.Granted, "");
        var received = 0;
        messaging.MessageReceived += (_, _) => received++;
        messaging.Tick();
        Assert.Equal(0, received);
    }
}
