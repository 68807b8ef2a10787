/*
 * Checks what preferences and storage helpers leave on disk, which links are passed on to be
 * opened, and how a culture maps to a language. Prefs and AppInfo are called statically but work
 * with the running host, so the tests that need one create a fixture or headless host first.
 * LanguageOf gets its culture as an argument and needs no host.
 */
using Polyfit.Engine.Hosts;
using Polyfit.Engine.Services;
using Polyfit.Engine.Tests.Core;

namespace Polyfit.Engine.Tests.Services;

public class StorageTests
{
    [Fact]
    public void Preferences_AndDeviceIdSurviveANewHostOnTheSameFolder()
    {
        // The test picks the folder itself so that it outlives the first host; the finally block
        // removes it.
        var dir = TempFolder.NewPath();
        try
        {
            string id;
            using (var f = new EngineFixture(dir))
            {
                Prefs.SetInt("First_Install", 1);
                Prefs.SetString("name", "Zoë ✓");
                // Read in the first run so that there is an id to keep; the second run must return
                // the same one.
                id = AppInfo.DeviceId;
                Assert.True(Guid.TryParse(id, out _));
            } // quit saves
            using (var f = new EngineFixture(dir))
            {
                Assert.True(Prefs.HasKey("First_Install"));
                Assert.Equal(1, Prefs.GetInt("First_Install"));
                Assert.Equal("Zoë ✓", Prefs.GetString("name"));
                // For a missing key the second argument comes back.
                Assert.Equal(7, Prefs.GetInt("absent", 7));
                Assert.Equal(id, AppInfo.DeviceId);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ACorruptPreferenceFileStartsEmpty_AndWriteFailuresKeepTheOldFile()
    {
        using var f = new EngineFixture();
        // Written before the first Prefs call, so that the bad text is there when the preferences
        // are read.
        File.WriteAllText(Path.Combine(f.DataPath, "prefs.json"), "not json");
        Assert.False(Prefs.HasKey("x"));

        var path = Path.Combine(f.DataPath, "file.txt");
        Assert.True(Storage.WriteAllText(path, "old"));
        Directory.CreateDirectory(path + ".dir");
        Assert.False(Storage.WriteAllText(path + ".dir", "new")); // a folder stands where the file should go
        Assert.Equal("old", Storage.ReadAllText(path));
        Assert.Null(Storage.ReadAllText(Path.Combine(f.DataPath, "missing.txt")));
        // Neither the good write nor the failed one may leave a temporary file.
        Assert.Empty(Directory.GetFiles(f.DataPath, "*.tmp"));
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("; rm -rf /", false)]
    [InlineData("", false)]
    public void OnlyWebLinksAreOpened(string url, bool opened)
    {
        // Stands in for the real opener, so no browser starts and the calls can be counted.
        var opener = new RecordingOpener();
        using var host = new HeadlessHost(new HeadlessOptions
        {
            DataPath = Path.Combine(Path.GetTempPath(), "polyfit-tests", "links"),
            LinkOpener = opener,
        });
        Assert.Equal(opened, AppInfo.OpenUrl(url));
        // A refused address must not reach the opener at all; returning false after opening it
        // would fail here.
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
    }

    private sealed class RecordingOpener : ILinkOpener
    {
        public List<Uri> Opened { get; } = [];
        public bool Open(Uri uri) { Opened.Add(uri); return true; }
    }

    /// <summary>
    /// Plain zh names no script and stays Chinese, while a script (Hans, Hant) or a region (CN, TW)
    /// decides between simplified and traditional. For en-GB the region makes no difference.
    /// </summary>
    [Theory]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("en-GB", SystemLanguage.English)]
    [InlineData("de", SystemLanguage.German)]
    public void SystemLanguageFromCulture(string culture, SystemLanguage expected) =>
        Assert.Equal(expected, AppInfo.LanguageOf(new System.Globalization.CultureInfo(culture)));
}
