/*
 * Follows SaveManager through whole runs: sections register and load as they are created, a pause
 * or the end of the run writes save.txt, and a second run reads it back. Start closes any earlier
 * host and opens a new one on the same data folder, so calling it twice in a test plays two runs.
 * Section stands in for a real saveable manager and needs the SaveManager from Start to exist
 * first. Files are compared as plain JSON through ReadPlain and WritePlain, which undo or apply
 * the scrambling.
 */
using System.Text;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Framework.Core;

namespace Polyfit.Tests.Framework.Core;

public sealed class SaveManagerTests : IDisposable
{
    /// <summary>A saveable manager: registers and reads its section at creation, saves its live values.</summary>
    private sealed class Section : Component, ISaveable
    {
        public string id = "";
        public Dictionary<string, object> values = [];
        /// <summary>
        /// What LoadSave gave at creation; null means that the file offered no section under this
        /// id.
        /// </summary>
        public JsonValue? loaded;
        /// <summary>
        /// When set, Save throws it, which imitates a manager whose state cannot be collected.
        /// </summary>
        public Exception? failure;

        public string SaveId => id;

        /// <summary>
        /// The id has to be set before activation, because Awake registers and loads under it.
        /// Adding the component to an active object would do both with an empty id.
        /// </summary>
        public static Section Create(string id, Dictionary<string, object>? values = null)
        {
            var obj = new SceneObject(id);
            obj.SetActive(false);
            var section = obj.AddComponent<Section>();
            section.id = id;
            section.values = values ?? [];
            obj.SetActive(true);
            return section;
        }

        protected override void Awake()
        {
            // Registration happens here, so the order in which sections are created is also their
            // order in the file.
            SaveManager.Instance!.Register(this);
            loaded = SaveManager.Instance.LoadSave(this);
        }

        /// <summary>
        /// Returns a copy, so a save already collected does not change when a test edits values
        /// afterwards.
        /// </summary>
        public Dictionary<string, object> Save() => failure != null ? throw failure : new Dictionary<string, object>(values);
    }

    private readonly string dataPath = TestHost.NewDataPath();
    private readonly LogCapture log = new();
    private TestHost? host;

    public void Dispose()
    {
        log.Dispose();
        host?.Dispose();
        TestHost.DeleteData(dataPath);
    }

    private string SavePath => Path.Combine(dataPath, FileNames.Save);

    private SaveManager Start()
    {
        // Ending the earlier run writes its sections, so whatever it held is on disk for the new
        // one.
        host?.Close();
        host = new TestHost(dataPath);
        return new SceneObject("save_manager").AddComponent<SaveManager>();
    }

    private string ReadPlain() => PlainSave.Read(SavePath);

    private void WritePlain(string json) => PlainSave.Write(SavePath, json);

    [Fact]
    public void FirstStart_HasNoSections_AndThePauseCreatesTheFileInRegistrationOrder()
    {
        var manager = Start();
        var game = Section.Create(SaveSectionIds.Game, new() { ["a"] = 1 });
        var currency = Section.Create(SaveSectionIds.CurrencyManager, new() { ["coins"] = 50, ["ok"] = true });
        Assert.Null(game.loaded);
        Assert.Null(currency.loaded);
        Assert.False(File.Exists(SavePath));

        // Nothing has been written until now; the pause is the first save point of this run.
        host!.Host.Pause();

        Assert.Equal("{\"game\":{\"a\":1},\"currency_manager\":{\"coins\":50,\"ok\":true}}", ReadPlain());
        Assert.Equal(Storage.DataPath + "/save.txt", manager.SaveFilePath);
        var bytes = File.ReadAllBytes(SavePath);
        // The file must begin directly with the scrambled text, without the three bytes of a UTF-8
        // byte order mark.
        Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF);
    }

    [Fact]
    public void Resume_WritesNothing_AndEveryPauseWritesTheLiveState()
    {
        Start();
        var game = Section.Create(SaveSectionIds.Game, new() { ["n"] = 1 });
        host!.Host.Pause();
        // With the file gone, any write during the resume would show up as a new file.
        File.Delete(SavePath);

        host.Host.Resume();
        Assert.False(File.Exists(SavePath));

        game.values["n"] = 2;
        host.Host.Pause();
        Assert.Equal("{\"game\":{\"n\":2}}", ReadPlain());
    }

    [Fact]
    public void DestroyingTheManager_WritesTheFile()
    {
        Start();
        var game = Section.Create(SaveSectionIds.Game);
        // Set after creation, so it reaches the file only if the closing run asks the section for
        // its values again.
        game.values["level"] = "forest_3";
        host!.Close();

        Assert.Equal("{\"game\":{\"level\":\"forest_3\"}}", ReadPlain());
    }

    [Fact]
    public void FirstActiveFrame_LogsThePath()
    {
        var manager = Start();
        host!.Host.Step();
        Assert.Contains("Save file path: " + manager.SaveFilePath, log.Infos);
    }

    [Fact]
    public void WriteThenRead_RestoresEveryValueKind()
    {
        // A timestamp with 13 whole digits and a quarter. Formatting with fewer than 15
        // significant digits would lose part of it, and the exact comparison below would fail.
        var time = 1767225600123.25;
        Start();
        Section.Create(SaveSectionIds.Game, new()
        {
            ["flag"] = true,
            ["off"] = false,
            ["count"] = -7,
            ["time"] = time,
            ["name"] = "Grüße 日本 😀",
            ["records"] = new List<object>
            {
                new Dictionary<string, object> { ["id"] = "forest_2", ["cells"] = new[] { 0, -1, 3 } },
            },
            ["empty"] = new List<object>(),
        });
        host!.Close();

        Start();
        var game = Section.Create(SaveSectionIds.Game);
        var section = game.loaded!;
        Assert.True(section["flag"].AsBool);
        Assert.Equal(JsonKind.Bool, section["off"].Kind);
        Assert.False(section["off"].AsBool);
        Assert.Equal(-7, section["count"].AsInt);
        Assert.Equal(time, section["time"].AsDouble);
        Assert.Equal("Grüße 日本 😀", section["name"].AsString);
        Assert.Equal("forest_2", section["records"][0]["id"].AsString);
        Assert.Equal([0, -1, 3], section["records"][0]["cells"].Items.Select(v => v.AsInt));
        // An empty list has to come back as an array, not as null or a missing value.
        Assert.Equal(JsonKind.Array, section["empty"].Kind);
    }

    [Fact]
    public void SectionMissingFromTheFile_GetsNothing_WhileTheOthersRestore()
    {
        WritePlain("{\"currency_manager\":{\"coins\":12}}");
        Start();
        var game = Section.Create(SaveSectionIds.Game);
        var currency = Section.Create(SaveSectionIds.CurrencyManager);

        Assert.Null(game.loaded);
        Assert.Equal(12, currency.loaded!["coins"].AsInt);
    }

    /// <summary>
    /// The flag says whether the text is scrambled before it is written. Besides broken JSON there
    /// are sound documents whose top level is an array or a string, which hold no sections.
    /// </summary>
    public static TheoryData<string, bool> UnreadableFiles => new()
    {
        { "", false },
        { "not json at all", true },
        { "{\"game\":", true },
        { "[{\"game\":{}}]", true },
        { "\"game\"", true },
        { "{\"game\":{\"a\":1}}", false },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void UnreadableFile_GivesEverySectionNothing_AndIsReported(string content, bool scramble)
    {
        // The last case is a valid document written without scrambling: unscrambled it is no document.
        Directory.CreateDirectory(dataPath);
        File.WriteAllText(SavePath, scramble ? Utilities.EncryptDecrypt(content, SaveManager.key) : content, new UTF8Encoding(false));
        Start();

        Assert.Null(Section.Create(SaveSectionIds.Game).loaded);
        Assert.Contains(log.Errors, e => e.StartsWith("[SaveManager] LoadSave | " + SavePath, StringComparison.Ordinal));
    }

    [Fact]
    public void FailedRead_IsTriedAgain_ButAGoodReadIsKeptForTheWholeRun()
    {
        // There is no file yet, so the first read fails. That failure must not be remembered, or
        // the file written next would go unseen.
        var manager = Start();
        Assert.Null(manager.LoadSave(SaveSectionIds.Game));

        WritePlain("{\"game\":{\"v\":1}}");
        Assert.Equal(1, manager.LoadSave(SaveSectionIds.Game)!["v"].AsInt);

        WritePlain("{\"game\":{\"v\":2}}");
        // Still 1 although the file now says 2: after a good read the parsed document serves the
        // rest of the run.
        Assert.Equal(1, manager.LoadSave(SaveSectionIds.Game)!["v"].AsInt);

        // Writing does not refresh the parsed document either.
        var game = Section.Create(SaveSectionIds.Game, new() { ["v"] = 3 });
        host!.Host.Pause();
        Assert.Equal(1, manager.LoadSave(game)!["v"].AsInt);
        Assert.Null(manager.LoadSave("other"));
    }

    [Fact]
    public void SaveableThatFails_KeepsThePreviousFileAndLogs()
    {
        Start();
        var game = Section.Create(SaveSectionIds.Game, new() { ["v"] = 1 });
        Section.Create(SaveSectionIds.CurrencyManager, new() { ["coins"] = 5 });
        host!.Host.Pause();
        var before = File.ReadAllText(SavePath);

        game.failure = new InvalidOperationException("broken state");
        // Resumed first so that the second pause is a fresh save point, this time with a section
        // that throws.
        host.Host.Resume();
        host.Host.Pause();

        // The currency section could still have been saved, but the file is all or nothing: one
        // failing section leaves the whole previous file in place.
        Assert.Equal(before, File.ReadAllText(SavePath));
        Assert.Contains(log.Errors, e => e.StartsWith("[SaveManager] Save | Could not collect the sections", StringComparison.Ordinal));
    }

    [Fact]
    public void WriteThatCannotHappen_IsLoggedAsAnError()
    {
        // The data folder's place is taken by a file, so nothing can be written under it.
        Start();
        Section.Create(SaveSectionIds.Game, new() { ["v"] = 1 });
        Directory.Delete(dataPath, true);
        File.WriteAllText(dataPath, "in the way");
        try
        {
            host!.Host.Pause();
            Assert.Contains(log.Errors, e => e.StartsWith("[SaveManager] Save | Could not write", StringComparison.Ordinal));
        }
        finally
        {
            // The folder is put back even if the assertion fails, because Dispose still has to end
            // the run and delete the data.
            File.Delete(dataPath);
            Directory.CreateDirectory(dataPath);
        }
    }

    [Fact]
    public void InterruptedWrite_LeavesAReadableFile()
    {
        // A write that dies part way leaves at most a partial temporary file next to the save file.
        Start();
        var game = Section.Create(SaveSectionIds.Game, new() { ["v"] = "old" });
        host!.Host.Pause();
        // Cut off in the middle of a value, as a write that stopped part way would leave it.
        var partial = Utilities.EncryptDecrypt("{\"game\":{\"v\":\"ne", SaveManager.key);
        File.WriteAllText(Path.Combine(dataPath, ".save.txt." + Guid.NewGuid().ToString("N") + ".tmp"), partial);
        host.Close();

        Start();
        // The new run has to read save.txt and ignore the partial file, which would have started
        // to say "new".
        Assert.Equal("old", Section.Create(SaveSectionIds.Game).loaded!["v"].AsString);
    }

    [Fact]
    public void ASave_ReplacesTheFileWhole_ThroughATemporaryFile()
    {
        Start();
        var game = Section.Create(SaveSectionIds.Game, new() { ["v"] = "old" });
        host!.Host.Pause();
        var before = File.ReadAllText(SavePath, new UTF8Encoding(false));
        // Sharing for deletion lets the save be replaced while this handle is open; without it
        // Windows would refuse the replacement.
        using var held = new FileStream(SavePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        game.values["v"] = "new";
        host.Host.Resume();
        host.Host.Pause();

        // Written in place, the file held open would show the new bytes; replaced, it stays whole as it was.
        using (var reader = new StreamReader(held, new UTF8Encoding(false)))
        {
            Assert.Equal(before, reader.ReadToEnd());
        }

        Assert.Equal("new", Json.Parse(ReadPlain())![SaveSectionIds.Game]["v"].AsString);
        Assert.Empty(Directory.GetFiles(dataPath, "*.tmp"));
    }
}
