/*
 * Checks the game's command line: which arguments AppOptions.TryParse accepts, which it refuses
 * with a reason, which exit code Program.Main returns and which names the help text holds.
 * Accepted options share one table whose rows name a property, read back by reflection after
 * parsing. Refused ones are rows of a second theory, which asks only for false and a reason that
 * is not blank. No path in the rows is created here, so the accepted rows also show that parsing
 * does not need a path to exist.
 */
using System.Globalization;

namespace Polyfit.App.Tests;

public class AppOptionsTests
{
    /// <summary>Each option with a value it accepts, the property it sets and that property's value as text.</summary>
    public static TheoryData<string[], string, string> EveryOption => new()
    {
        { ["--scene", "demo"], nameof(AppOptions.Scene), "demo" },
        { ["--data-dir", "/tmp/d"], nameof(AppOptions.DataDir), "/tmp/d" },
        { ["--font", "/f.ttf"], nameof(AppOptions.FontPath), "/f.ttf" },
        { ["--smoke", "2.5"], nameof(AppOptions.SmokeSeconds), "2.5" },
        { ["--smoke", "1", "--screenshot", "out/s.PNG"], nameof(AppOptions.ScreenshotPath), "out/s.PNG" },
        { ["--size", "800x600"], nameof(AppOptions.WindowSize), "(800, 600)" },
        { ["--catalogue", "c.json"], nameof(AppOptions.CataloguePath), "c.json" },
        { ["--level", "squares-1:3"], nameof(AppOptions.Level), "squares-1:3" },
        { ["--scene", "Main", "--level", "p:0"], nameof(AppOptions.Level), "p:0" },
        { ["--level", "p:0", "--print-solution", "plan.txt"], nameof(AppOptions.SolutionPath), "plan.txt" },
        { ["--level", "p:0", "--shots", "shots"], nameof(AppOptions.ShotsDir), "shots" },
        { ["--print-layout", "layout.txt"], nameof(AppOptions.LayoutPath), "layout.txt" },
        { ["--print-layout", "layout.txt", "--shots", "shots"], nameof(AppOptions.ShotsDir), "shots" },
        { ["--config-dir", "conf"], nameof(AppOptions.ConfigDir), "conf" },
        { ["--no-ads"], nameof(AppOptions.NoAds), "True" },
        { ["--list-packs"], nameof(AppOptions.ListPacks), "True" },
        { ["--verbose"], nameof(AppOptions.Verbose), "True" },
        { ["--language", "de"], nameof(AppOptions.Language), "Language { Code = de, NativeName = Deutsch, CultureName = de-DE }" },
        { ["--language", "pt_BR"], nameof(AppOptions.Language), "Language { Code = pt-BR, NativeName = Português (Brasil), CultureName = pt-BR }" },
        { ["--help"], nameof(AppOptions.ShowHelp), "True" },
        { ["-h"], nameof(AppOptions.ShowHelp), "True" },
        { ["--scene=gallery"], nameof(AppOptions.Scene), "gallery" },
    };

    /// <summary>
    /// A row brings along the options that its own one depends on: --screenshot comes with --smoke,
    /// and --shots with either --level or --print-layout, since alone they are refused below.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryOption))]
    public void EachOption_SetsItsValue(string[] args, string property, string expected)
    {
        // The parser's own message is the assertion text, so a row that is wrongly refused fails
        // with the reason.
        Assert.True(AppOptions.TryParse(args, out var options, out var error), error);
        var value = typeof(AppOptions).GetProperty(property)!.GetValue(options);
        // The invariant culture keeps 2.5 from becoming "2,5" on some machines. The size compares
        // as the text of a tuple and a language as the text of its members, so a further printed
        // member of Language changes both language rows.
        Assert.Equal(expected, Convert.ToString(value, CultureInfo.InvariantCulture));
    }

    [Fact]
    public void NothingGiven_MeansTheDefaults()
    {
        Assert.True(AppOptions.TryParse([], out var o, out _));
        // The two tuples are compared by position, so a new option must go in at the same place in
        // both: first the twelve that are null when absent, then the four switches that are false.
        Assert.Equal(
            (null, null, null, null, null, null, null, null, null, null, null, null, false, false, false, false),
            (o.Scene, o.DataDir, o.FontPath, o.SmokeSeconds, o.ScreenshotPath, o.WindowSize, o.CataloguePath, o.Level, o.SolutionPath,
                o.ShotsDir, o.LayoutPath, o.ConfigDir, o.NoAds, o.ListPacks, o.ShowHelp, o.Verbose));
    }

    /// <summary>
    /// The number rows need more than a parse: .NET reads "NaN" and "Infinity" as doubles, and NaN
    /// fails every ordered comparison, so a plain "not above zero" test would let it through.
    /// Likewise 100x600 and 800x9000 are well formed and are refused for their range.
    /// </summary>
    [Theory]
    [InlineData("--scene")]
    [InlineData("--scene", " ")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "")]
    [InlineData("--font")]
    [InlineData("--smoke")]
    [InlineData("--smoke", "abc")]
    [InlineData("--smoke", "0")]
    [InlineData("--smoke", "-3")]
    [InlineData("--smoke", "NaN")]
    [InlineData("--smoke", "Infinity")]
    [InlineData("--screenshot", "a.png")]                 // without --smoke
    [InlineData("--smoke", "1", "--screenshot", "a.bmp")] // not a PNG
    [InlineData("--size", "800")]
    [InlineData("--size", "800x")]
    [InlineData("--size", "100x600")]
    [InlineData("--size", "800x9000")]
    [InlineData("--size", "-800x600")]
    [InlineData("--catalogue")]
    [InlineData("--level")]
    [InlineData("--level", "pack")]
    [InlineData("--level", "pack:x")]
    [InlineData("--level", "pa ck:1")]
    [InlineData("--level", "p:0", "--scene", "demo")]     // a level is played in Main only
    [InlineData("--print-solution", "plan.txt")]          // without --level
    [InlineData("--shots", "shots")]                      // without --level or --print-layout
    [InlineData("--print-layout")]
    [InlineData("--config-dir")]
    [InlineData("--language")]
    [InlineData("--language", "zh")]                      // a language the game does not speak
    [InlineData("--no-ads", "please")]
    [InlineData("--list-packs", "yes please")]
    [InlineData("--version")]
    [InlineData("@options.rsp")]
    [InlineData("stray")]
    [InlineData("--help", "--smoke", "abc")]              // help does not hide a bad value
    public void BadCommandLines_AreRefused_WithAReason(params string[] args)
    {
        Assert.False(AppOptions.TryParse(args, out _, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    /// <summary>
    /// The code comes first because a params array must be the last parameter. The last row shows
    /// the precedence: a bad value next to --help still gives 2.
    /// </summary>
    [Theory]
    [InlineData(2, "--smoke", "never")]
    [InlineData(2, "--bogus")]
    [InlineData(0, "--help")]
    [InlineData(2, "--help", "--smoke", "abc")]
    public void TheExitCode_Is2ForABadArgument_And0ForHelp(int code, params string[] args) => Assert.Equal(code, Program.Main(args));

    [Fact]
    public void TheHelp_ListsEveryOption()
    {
        var help = AppOptions.HelpText();
        // The cast gives the collection expression a type, which var cannot infer. The names are
        // kept by hand, so a new option is checked only once it is added here.
        foreach (var option in (string[])["--scene", "--data-dir", "--font", "--smoke", "--screenshot", "--size", "--catalogue", "--level",
                     "--print-solution", "--shots", "--print-layout", "--config-dir", "--no-ads", "--list-packs", "--help"])
        {
            Assert.Contains(option, help, StringComparison.Ordinal);
        }
    }
}
