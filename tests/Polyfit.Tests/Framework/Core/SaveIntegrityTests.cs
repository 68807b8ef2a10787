/*
 * Puts damaged, odd or unreadable save files into a data folder, starts a run on it and checks the
 * amounts, the error log and the files left behind. WriteBytes and WritePlain must come before the
 * managers are created, because those read the save as they start. StartCurrency closes the
 * previous run and opens a new host on the same folder, so a test can play several runs.
 * StartCurrencyOnThisHost needs a host already made, which lets a test set StorageFault first.
 * Closing a host writes the save, and damaged copies lie beside it.
 */
using System.Text;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Core;
using Polyfit.Framework.Economy;

namespace Polyfit.Tests.Framework.Core;

/// <summary>Damaged and hostile save files: each fault is reported, the file is kept as a copy, what can be read is restored.</summary>
public sealed class SaveIntegrityTests : IDisposable
{
    private readonly string dataPath = TestHost.NewDataPath();
    private readonly LogCapture log = new();
    private TestHost? host;

    /// <summary>
    /// The host goes before the folder is deleted, since a run writes its save as it ends and could
    /// otherwise bring the folder back.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        host?.Dispose();
        TestHost.DeleteData(dataPath);
    }

    private string SavePath => Path.Combine(dataPath, FileNames.Save);

    /// <summary>
    /// Listing a folder that does not exist would throw, so a missing one counts as having no
    /// copies.
    /// </summary>
    private string[] DamagedCopies() =>
        Directory.Exists(dataPath) ? Directory.GetFiles(dataPath, "save.txt.bad-*") : [];

    /// <summary>
    /// Writes the bytes exactly as given, without scrambling, for content that is not valid text at
    /// all.
    /// </summary>
    private void WriteBytes(byte[] bytes)
    {
        Directory.CreateDirectory(dataPath);
        File.WriteAllBytes(SavePath, bytes);
    }

    private void WritePlain(string json) => PlainSave.Write(SavePath, json);

    private string ReadPlain() => PlainSave.Read(SavePath);

    /// <summary>A run with the save manager and a currency manager knowing <paramref name="currencies"/> (150 coins to start).</summary>
    private CurrencyManager StartCurrency(params string[] currencies)
    {
        // The earlier run is closed first, so its exit save is on disk before the new run reads
        // the folder. On the first call there is nothing to close.
        host?.Close();
        host = new TestHost(dataPath);
        return StartCurrencyOnThisHost(currencies);
    }

    /// <summary>
    /// The currency section is last, so cutting off the final character removes only the outermost
    /// closing brace and leaves the amount of 777 whole.
    /// </summary>
    private const string GoodSave = "{\"game\":{\"x\":1},\"currency_manager\":{\"amounts\":{\"coins\":777}}}";

    /// <summary>
    /// The flag says whether 777 survives. It does where the currency section can still be read
    /// despite the damage; otherwise the run begins with the starting amount of 150.
    /// </summary>
    public static TheoryData<string, bool> HostileSaves => new()
    {
        // name, coins restored
        { "garbage", false },
        { "truncated by one character", true },
        { "scrambled with another key", false },
        { "NaN in another section", true },
        { "nesting 10,000 deep in another section", true },
        { "an array at the top", false },
    };

    /// <summary>
    /// In the NaN and nesting cases the currency section stands complete ahead of the damage. The
    /// 10,000 brackets also guard against a parser that recurses without limit, because a stack
    /// overflow ends a .NET process and cannot be caught.
    /// </summary>
    private static byte[] Hostile(string name)
    {
        var utf8 = new UTF8Encoding(false);
        byte[] Scrambled(string json) => utf8.GetBytes(Utilities.EncryptDecrypt(json, SaveManager.key));
        return name switch
        {
            "garbage" => [0x00, 0xFF, 0x13, 0x37, 0x80, 0x41],
            "truncated by one character" => Scrambled(GoodSave[..^1]),
            "scrambled with another key" => utf8.GetBytes(Utilities.EncryptDecrypt(GoodSave, 0x0123)),
            "NaN in another section" => Scrambled("{\"currency_manager\":{\"amounts\":{\"coins\":777}},\"game\":{\"t\":NaN}}"),
            "nesting 10,000 deep in another section" =>
                Scrambled("{\"currency_manager\":{\"amounts\":{\"coins\":777}},\"game\":" + new string('[', 10_000) + new string(']', 10_000) + "}"),
            "an array at the top" => Scrambled("[" + GoodSave + "]"),
            _ => throw new ArgumentException(name),
        };
    }

    [Theory]
    [MemberData(nameof(HostileSaves))]
    public void AnUnreadableSave_IsReported_KeptAsACopy_AndWhatCanBeReadIsRestored(string name, bool coinsRestored)
    {
        // The bytes are kept so that the copy can be compared exactly. Comparing decoded text
        // could hide bytes that were replaced while decoding.
        var original = Hostile(name);
        WriteBytes(original);

        var currency = StartCurrency("coins");

        Assert.Equal(coinsRestored ? 777 : 150, currency.GetAmount("coins"));
        // The report must name both the manager and the full path of the file, so that it can be
        // traced from the log alone.
        Assert.Contains(log.Errors, e => e.Contains("[SaveManager]", StringComparison.Ordinal) && e.Contains(SavePath, StringComparison.Ordinal));
        var copy = Assert.Single(DamagedCopies());
        Assert.Equal(original, File.ReadAllBytes(copy));

        host!.Close(); // the next write replaces save.txt; the copy stays as it was
        Assert.Equal(original, File.ReadAllBytes(copy));
        Assert.Contains("\"coins\":" + (coinsRestored ? 777 : 150), ReadPlain(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASoundSave_WithOrWithoutAByteOrderMark_LeavesNoCopy_AndNoError(bool byteOrderMark)
    {
        var bytes = new UTF8Encoding(false).GetBytes(Utilities.EncryptDecrypt(GoodSave, SaveManager.key));
        // EF BB BF is the UTF-8 byte order mark. It is put before the scrambled text, so it has to
        // be dropped before unscrambling or it would become a stray character in the document.
        WriteBytes(byteOrderMark ? [0xEF, 0xBB, 0xBF, .. bytes] : bytes);
        Assert.Equal(777, StartCurrency("coins").GetAmount("coins"));
        Assert.Empty(DamagedCopies());
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void DamagedCopies_AreBounded_NewestKept()
    {
        // Three runs more than the limit, each on a different damaged file. Closing the run
        // replaces save.txt with a sound save, so the next round has to damage it again.
        for (var i = 0; i < SaveManager.MaxDamagedCopies + 3; i++)
        {
            WriteBytes([0x00, (byte)i]);
            StartCurrency("coins");
            host!.Close();
            Thread.Sleep(1); // copies of the same second get a counter; the order still follows the name
        }

        Assert.Equal(SaveManager.MaxDamagedCopies, DamagedCopies().Length);
    }

    /// <summary>
    /// Values that can be understood are converted and held within range: 7e2 is 700, 777.4 drops
    /// to 777, -5 becomes 0 and 99999999999 stops at the largest integer. Values that give no
    /// number fall back to the starting 150.
    /// </summary>
    public static TheoryData<string, int> OddAmounts => new()
    {
        { "\"777\"", 777 },
        { "7e2", 700 },
        { "777.4", 777 },
        { "-5", 0 },
        { "99999999999", int.MaxValue },
        { "null", 150 },
        { "\"lots\"", 150 },
        { "[777]", 150 },
    };

    [Theory]
    [MemberData(nameof(OddAmounts))]
    public void AnAmountOfTheWrongTypeOrRange_IsReadAsItsPlainValue_AndTheOriginalKept(string json, int expected)
    {
        var save = "{\"currency_manager\":{\"amounts\":{\"coins\":" + json + "}}}";
        WritePlain(save);

        var currency = StartCurrency("coins");

        Assert.Equal(expected, currency.GetAmount("coins"));
        // Even a value that could be converted, such as the quoted 777, is reported under its
        // currency's name and leads to a copy.
        Assert.Contains(log.Errors, e => e.Contains("\"coins\"", StringComparison.Ordinal));
        var copy = Assert.Single(DamagedCopies());
        Assert.Equal(save, Utilities.EncryptDecrypt(File.ReadAllText(copy, new UTF8Encoding(false)), SaveManager.key));
    }

    [Fact]
    public void ARunWithoutTheCurrencyInItsConfiguration_KeepsTheSavedAmount()
    {
        WritePlain(GoodSave);
        StartCurrency(); // a broken or empty currency list
        host!.Close();
        // The manager knew no currency in this run, so it has to carry the unknown amount through
        // its own save. Otherwise one bad start would wipe the player's coins.
        Assert.Contains("\"coins\":777", ReadPlain(), StringComparison.Ordinal);

        Assert.Equal(777, StartCurrency("coins").GetAmount("coins"));
    }

    [Fact]
    public void AnUnknownCurrencyWithAnIdTheSaveCannotHold_IsNotWrittenBack()
    {
        // The second key decodes to co"ins. Strings are written without escaping, so this id would
        // end its key early and spoil the whole file; it is dropped. The unknown gems has a plain
        // id and is kept.
        WritePlain("{\"currency_manager\":{\"amounts\":{\"coins\":5,\"co\\\"ins\":9,\"gems\":3}}}");
        StartCurrency("coins");
        host!.Close();
        var plain = ReadPlain();
        Assert.NotNull(Json.Parse(plain));
        Assert.Equal("{\"currency_manager\":{\"amounts\":{\"coins\":5,\"gems\":3}}}", plain);
    }

    /// <summary>
    /// Adding 48 to a value 10 below the largest integer would wrap to a negative number in plain
    /// int arithmetic, so the sum must stop at the top. In the other row 5 - 20 is -15, which stops
    /// at 0.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, 48, int.MaxValue)]
    [InlineData(5, -20, 0)]
    public void Amounts_StayWithinZeroAndTheLargestInteger(int start, int change, int expected)
    {
        WritePlain("{\"currency_manager\":{\"amounts\":{\"coins\":" + start + "}}}");
        var currency = StartCurrency("coins");
        currency.Give("coins", change);
        Assert.Equal(expected, currency.GetAmount("coins"));
    }

    [Fact]
    public void PayingCoins_WritesTheSaveAtTheEndOfTheFrame()
    {
        var currency = StartCurrency("coins");
        // A frame without any change writes no file, which shows that the later file comes from
        // the payments and not from merely starting.
        host!.Host.Step();
        Assert.False(File.Exists(SavePath));

        currency.Give("coins", 25);
        currency.Give("coins", 5);
        host.Host.Step();

        // 150 to start, plus 25 and 5, is 180: the file holds the state at the end of the frame,
        // with both payments in it.
        Assert.Equal("{\"currency_manager\":{\"amounts\":{\"coins\":180}}}", ReadPlain());
    }

    [Fact]
    public void LeftoverTemporaryFiles_AreRemovedAtStart()
    {
        Directory.CreateDirectory(dataPath);
        // The name follows the pattern of the save's own temporary files: a dot, the save name, a
        // hexadecimal part and .tmp. The other file shares only the extension and must be left
        // alone.
        var orphan = Path.Combine(dataPath, ".save.txt.0123456789abcdef.tmp");
        var other = Path.Combine(dataPath, "notes.tmp");
        File.WriteAllText(orphan, "half a save");
        File.WriteAllText(other, "not ours");

        StartCurrency("coins");

        Assert.False(File.Exists(orphan));
        Assert.True(File.Exists(other));
    }

    [Fact]
    public void ASaveThatExistsButCannotBeRead_IsNeverWrittenOver_AndIsKeptAsACopy()
    {
        WritePlain(GoodSave);
        var original = File.ReadAllBytes(SavePath);
        host = new TestHost(dataPath);
        // A returned text makes the storage operation fail with that reason, and null lets it
        // through. It is set before the managers exist because they read the save as they start.
        host.Host.Runtime.Services.StorageFault = (path, operation) =>
            operation == StorageOperation.Read && path == SavePath ? "Permission denied" : null;
        var currency = StartCurrencyOnThisHost("coins");

        Assert.Equal(150, currency.GetAmount("coins")); // the run plays from the defaults
        Assert.Contains(log.Errors, e => e.Contains(SavePath + " exists but cannot be read (Permission denied)", StringComparison.Ordinal));
        // This asks for a save while the file on disk still holds 777. Writing here would replace
        // the real progress with the 155 of a run that never saw it.
        currency.Give("coins", 5);
        host.Host.Step();
        host.Close(); // every save point of the run, the exit save too

        Assert.Equal(original, File.ReadAllBytes(SavePath));
        Assert.Equal(original, File.ReadAllBytes(Assert.Single(DamagedCopies())));
        // StartCurrency makes a new host, which does not have the fault, so the untouched file can
        // be read normally.
        Assert.Equal(777, StartCurrency("coins").GetAmount("coins")); // once it reads again, nothing was lost
    }

    [Fact]
    public void AFailedWrite_IsReportedOnce_KeepsThePreviousFile_AndIsTriedAgainAtTheNextSavePoint()
    {
        WritePlain(GoodSave);
        host = new TestHost(dataPath);
        // The fault function captures this variable, so setting it to false later lifts the fault
        // without installing another function.
        var full = true;
        host.Host.Runtime.Services.StorageFault = (path, operation) =>
            full && operation == StorageOperation.Write ? "No space left on device" : null;
        var currency = StartCurrencyOnThisHost("coins");
        var save = SaveManager.Instance!;
        var reports = new List<string>();
        save.SaveFailed += reports.Add;

        currency.Give("coins", 1);
        host.Host.Step();
        currency.Give("coins", 1);
        host.Host.Step();

        // Two frames in a row failed to write, but listeners hear of it once, and the log likewise
        // has a single entry.
        Assert.Equal([SaveManager.SaveFailedLine], reports);
        Assert.True(save.LastSaveFailed);
        Assert.Single(log.Errors, e => e.Contains("Could not write", StringComparison.Ordinal));
        Assert.Contains("\"coins\":777", ReadPlain(), StringComparison.Ordinal);

        full = false;
        currency.Give("coins", 1);
        host.Host.Step();
        Assert.False(save.LastSaveFailed);
        // 777 plus the three single coins. The two given while writing failed were kept in memory
        // and reach the disk with the next successful save.
        Assert.Contains("\"coins\":780", ReadPlain(), StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(dataPath, "*.tmp"));
    }

    [Fact]
    public void AFailedWrite_IsShownOnScreen_ForAFewSeconds()
    {
        host = new TestHost(dataPath);
        host.Host.Runtime.Services.StorageFault = (_, operation) => operation == StorageOperation.Write ? "No space left on device" : null;
        var currency = StartCurrencyOnThisHost("coins");
        var panel = new SceneObject("notice");
        var label = new SceneObject("text", panel).AddComponent<TextLabel>();
        var notice = new SceneObject("notice_driver").AddComponent<SaveFailureNotice>();
        notice.label = label;
        notice.panel = panel;
        // A frame with no failure comes first, to show that the notice hides its panel by itself;
        // the panel was created active.
        host.Host.Step();
        Assert.False(panel.ActiveSelf);

        currency.Give("coins", 1);
        host.Host.Step();
        Assert.True(panel.ActiveSelf);
        Assert.Equal(SaveManager.SaveFailedLine, label.Text);

        // Runs just past the display time, so the check does not depend on what happens at the
        // exact limit.
        host.Advance(notice.showSeconds + 0.1f);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void ASectionNoManagerOwns_IsWrittenBackAsItWasRead()
    {
        // The number 1.50 and the escaped quotes would change if the section were parsed and
        // written again, as 1.50 would come out as 1.5. The section therefore has to be carried
        // over as its original text.
        const string Unknown = "\"later_version\":{\"name\":\"a \\\"quoted\\\" word\\\\\",\"n\":1.50,\"list\":[true,null,{}]}";
        WritePlain("{\"currency_manager\":{\"amounts\":{\"coins\":5}}," + Unknown + "}");
        StartCurrency("coins");
        host!.Close();

        Assert.Equal("{\"currency_manager\":{\"amounts\":{\"coins\":5}}," + Unknown + "}", ReadPlain());
        Assert.Empty(DamagedCopies());
    }

    [Fact]
    public void ARunWhoseManagersAskForNoSection_WritesTheFileBackWhole()
    {
        WritePlain(GoodSave);
        host = new TestHost(dataPath);
        // Only the save manager exists in this run, so no section is requested before the exit
        // save. The file must still not be emptied.
        new SceneObject("save_manager").AddComponent<SaveManager>();
        host.Close();

        Assert.Equal(GoodSave, ReadPlain());
    }

    [Fact]
    public void ANewDamagedCopy_IsKept_EvenWhenTheOthersAreStampedLaterThanNow()
    {
        Directory.CreateDirectory(dataPath);
        var future = new List<string>();
        for (var i = 0; i < SaveManager.MaxDamagedCopies; i++)
        {
            // The names sort in the order of i, so the first entry is the oldest. All are dated
            // 2099, later than the copy this run makes.
            future.Add(SavePath + ".bad-2099010" + i + "T000000Z");
            File.WriteAllText(future[^1], "older run " + i);
        }

        WriteBytes([0x00, 0x01]);
        StartCurrency("coins");

        var copies = DamagedCopies();
        Assert.Equal(SaveManager.MaxDamagedCopies, copies.Length);
        // By name the new copy is the oldest of all, so trimming by name alone would delete the
        // very copy just made.
        Assert.Contains(copies, c => File.ReadAllBytes(c) is [0x00, 0x01]);
        Assert.DoesNotContain(future[0], copies); // the oldest of the others went
        Assert.Contains(future[^1], copies);
    }

    /// <summary>As <see cref="StartCurrency"/>, on the run already made (with its storage faults set).</summary>
    private CurrencyManager StartCurrencyOnThisHost(params string[] currencies)
    {
        // The save manager has to exist before the currency manager is activated, because that is
        // when the saved amounts are read.
        new SceneObject("save_manager").AddComponent<SaveManager>();
        var obj = new SceneObject("currency");
        obj.SetActive(false);
        var manager = obj.AddComponent<CurrencyManager>();
        // The list is filled while the object is inactive, so the currencies are known when
        // activation starts the manager.
        manager.currencyInfos = currencies.Select(id => new CurrencyManager.CurrencyInfo { id = id, startingAmount = 150 }).ToList();
        obj.SetActive(true);
        return manager;
    }
}
