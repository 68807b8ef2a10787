/*
 * Turns the arguments of the process into one AppOptions object, whose values are set only while
 * it is made. TryParse is the way in: without arguments it gives the defaults, otherwise
 * Syntax.Root parses the tokens, the Read method tied to an option checks its value, the results
 * are copied into the properties, and Conflict judges the combination. The first fault met becomes
 * the error text and a false result. HelpText sends --help through the same command tree, so its
 * text follows the options registered there. The static fields of Syntax initialise from top to
 * bottom, which makes their order matter.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;
using Polyfit.App.Scenes;
using Polyfit.Engine.Core;
using Polyfit.Framework.Ui;

namespace Polyfit.App;

/// <summary>The command line of the app.</summary>
internal sealed class AppOptions
{
    /// <summary>
    /// Null, here and in the other nullable properties, means the option was not given; the
    /// fallback is left to whoever reads the value. The plain switches read false instead.
    /// </summary>
    public string? Scene { get; private init; }
    public string? DataDir { get; private init; }
    public string? FontPath { get; private init; }
    /// <summary>
    /// Finite and above zero when set, since ReadSeconds refuses the rest. It is nullable so that a
    /// missing option is not taken for 0 seconds.
    /// </summary>
    public float? SmokeSeconds { get; private init; }
    public string? ScreenshotPath { get; private init; }
    public string? CataloguePath { get; private init; }
    /// <summary>
    /// From 180x320 to 8192x8192 when set, both ends included.
    /// </summary>
    public (int Width, int Height)? WindowSize { get; private init; }
    public LevelAddress? Level { get; private init; }
    public string? SolutionPath { get; private init; }
    public string? ShotsDir { get; private init; }
    /// <summary>
    /// Besides its own use, a path here lifts the rule that --shots needs --level (see Conflict).
    /// </summary>
    public string? LayoutPath { get; private init; }
    public string? ConfigDir { get; private init; }
    public bool NoAds { get; private init; }
    public bool ListPacks { get; private init; }
    public bool Verbose { get; private init; }
    public Polyfit.Framework.Localisation.Language? Language { get; private init; }
    /// <summary>
    /// True when the parse chose the help action; TryParse only records this and prints nothing.
    /// </summary>
    public bool ShowHelp { get; private init; }

    /// <summary>The options in <paramref name="args"/>, or false with the first fault in <paramref name="error"/>.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out AppOptions options, out string error)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Count == 0)
        {
            // A player's launch: the defaults, without making the parser (its first use costs ~20 ms of the
            // start-up, most of it in loading its texts).
            options = new AppOptions();
            error = "";
            return true;
        }

        var result = Syntax.Root.Parse(args, Syntax.Configuration);
        // Assigned ahead of the error check, so that a caller who gets false here still receives
        // an object, one holding the defaults.
        options = new AppOptions();
        if (result.Errors.Count > 0)
        {
            // One message is enough for the console: with two bad values, just the first in the
            // parser's list is passed on.
            error = result.Errors[0].Message;
            return false;
        }

        try
        {
            // An option registered in CreateRoot but not read here would parse without complaint
            // and have no effect, so a new one needs a line in both places.
            options = new AppOptions
            {
                Scene = result.GetValue(Syntax.Scene),
                DataDir = result.GetValue(Syntax.DataDir),
                FontPath = result.GetValue(Syntax.Font),
                SmokeSeconds = result.GetValue(Syntax.Smoke),
                ScreenshotPath = result.GetValue(Syntax.Screenshot),
                WindowSize = result.GetValue(Syntax.Size),
                CataloguePath = result.GetValue(Syntax.Catalogue),
                Level = result.GetValue(Syntax.Level),
                SolutionPath = result.GetValue(Syntax.PrintSolution),
                ShotsDir = result.GetValue(Syntax.Shots),
                LayoutPath = result.GetValue(Syntax.PrintLayout),
                ConfigDir = result.GetValue(Syntax.ConfigDir),
                NoAds = result.GetValue(Syntax.NoAds),
                ListPacks = result.GetValue(Syntax.ListPacks),
                Verbose = result.GetValue(Syntax.Verbose),
                Language = result.GetValue(Syntax.Language),
                ShowHelp = result.Action is HelpAction,
            };
        }
        catch (InvalidOperationException e)
        {
            // With --help the parser holds back a bad value's error, and reading that value throws it.
            options = new AppOptions();
            error = e.Message;
            return false;
        }

        // An empty text is what counts as success, so Conflict must return null or a message that
        // is not empty. On a conflict the out object keeps the parsed values: the returned bool,
        // not the object, tells whether they may be used.
        error = options.Conflict() ?? "";
        return error.Length == 0;
    }

    /// <summary>What is wrong with the options together, or null.</summary>
    private string? Conflict()
    {
        // The picture is taken of the last frame of a smoke run, so without --smoke there is no
        // moment for it.
        if (ScreenshotPath != null && SmokeSeconds == null)
        {
            return "--screenshot works together with --smoke SECONDS";
        }

        // Case does not matter: shot.PNG passes, while shot.jpg and a bare shot do not.
        if (ScreenshotPath != null && !ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return "--screenshot writes a PNG: give a path ending in .png";
        }

        // Without --level, --print-solution fails in any combination and --shots fails on its own,
        // but --shots with --print-layout passes, because the layout run supplies the moments to
        // capture.
        if ((SolutionPath != null || (ShotsDir != null && LayoutPath == null)) && Level == null)
        {
            return "--print-solution and --shots script a level: give --level PACK_ID:INDEX too (or --print-layout with --shots)";
        }

        // --level alone passes and leaves Scene null; naming the main scene beside it passes too.
        // The comparison is case-sensitive.
        if (Level != null && Scene != null && Scene != MainScene.Name)
        {
            return $"--level starts a level of the {MainScene.Name} scene, not of '{Scene}'";
        }

        return null;
    }

    /// <summary>The help text: usage and every option.</summary>
    public static string HelpText()
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        // Invoking this parse runs the help action, which writes into the string writer instead of
        // the console.
        Syntax.Root.Parse(["--help"], Syntax.Configuration).Invoke(new InvocationConfiguration { Output = text });
        return text.ToString().TrimEnd();
    }

    /// <summary>The options and the rules between them.</summary>
    private static class Syntax
    {
        /// <summary>
        /// These objects double as keys: GetValue finds a value by its option instance, so
        /// CreateRoot and TryParse must both go through these same fields.
        /// </summary>
        public static readonly Option<string?> Scene = Text("--scene", "NAME", "Start in the named scene");
        public static readonly Option<string?> DataDir = Text("--data-dir", "DIR",
            "Keep saves and preferences in DIR (else $POLYFIT_DATA_DIR, else the user's data folder)");
        public static readonly Option<string?> Font = Text("--font", "FILE", "Draw text with this .ttf/.otf font (else $POLYFIT_FONT, else a system font)");
        public static readonly Option<float?> Smoke = Parsed<float?>("--smoke", "SECONDS", "Run for SECONDS, then exit (0 when the window drew; 1 when it did not)",
            ReadSeconds);
        public static readonly Option<string?> Screenshot = Text("--screenshot", "FILE", "With --smoke: write a PNG of the last frame to FILE before exiting");
        public static readonly Option<(int Width, int Height)?> Size = Parsed<(int Width, int Height)?>("--size", "WxH",
            "Open the window at W x H pixels (540x960 by default)", ReadSize);
        public static readonly Option<string?> Catalogue = Text("--catalogue", "FILE", "Play the levels of this catalogue instead of the shipped one");
        public static readonly Option<LevelAddress?> Level = Parsed<LevelAddress?>("--level", "PACK_ID:INDEX",
            "Start that level of the catalogue at once (INDEX counts from 0)", ReadLevel);
        public static readonly Option<string?> PrintSolution = Text("--print-solution", "FILE",
            "With --level: write where each piece is and where to drag it (window pixels)");
        public static readonly Option<string?> Shots = Text("--shots", "DIR",
            "With --level: write before.png, during.png (a piece held over its place) and after.png (the level-complete popup) into DIR while the level is played; also drop-snap.png, return-flight.png, board-sweep.png and hint-outline.png the first time each motion shows");
        public static readonly Option<string?> PrintLayout = Text("--print-layout", "FILE",
            "Write what can be pressed and every text on screen (window pixels) to FILE whenever it settles; with --shots, a screenshot of each such moment goes into DIR as well");
        public static readonly Option<string?> ConfigDir = Text("--config-dir", "DIR",
            "Read the configuration files (game.json, ads.json) from DIR instead of assets/config");
        public static readonly Option<bool> NoAds = new("--no-ads")
        {
            Description = "Run the ads as if no ad ever loaded (for runs that are about something else)",
        };
        public static readonly Option<bool> ListPacks = new("--list-packs")
        {
            Description = "Print each pack of the catalogue (id, levels, grid kind) and exit, without a window",
        };
        public static readonly Option<bool> Verbose = new("--verbose")
        {
            Description = "Show every log line on the console (else warnings and errors; $POLYFIT_VERBOSE=1 does the same; polyfit.log in the data folder has them all)",
        };

        // Response files and directives stay off: every argument means what it says.
        public static readonly ParserConfiguration Configuration = new() { ResponseFileTokenReplacer = null };

        /// <summary>
        /// The codes shown here and those in ReadLanguage's error come from the same
        /// Languages.Codes, so the two texts agree.
        /// </summary>
        public static readonly Option<Polyfit.Framework.Localisation.Language?> Language = Parsed<Polyfit.Framework.Localisation.Language?>("--language", "CODE",
            "Show the game in this language (" + Polyfit.Framework.Localisation.Languages.Codes + "), kept for later runs", ReadLanguage);
        /// <summary>
        /// Must stay below the options: static fields initialise in textual order, and CreateRoot
        /// would put nulls into its list for any option declared after this line.
        /// </summary>
        public static readonly RootCommand Root = CreateRoot();

        /// <summary>
        /// A constant is fixed at compile time, so unlike the options it may stand below Root.
        /// </summary>
        private const int HelpWidth = 110;

        private static RootCommand CreateRoot()
        {
            var root = new RootCommand("Polyfit, the drag-and-drop tiling puzzle, in a window.");
            // RootCommand starts out with a directive of its own; left in place, an argument such
            // as [suggest] would be an instruction to the parser.
            root.Directives.Clear();
            foreach (var help in root.Options.OfType<HelpOption>())
            {
                // Sets the wrap width to 110 columns on the help option that RootCommand brings
                // along, for help written to a string has no console to fit.
                if (help.Action is HelpAction action)
                {
                    action.MaxWidth = HelpWidth;
                }
            }

            // ToList takes a copy first, since removing from root.Options while enumerating it
            // would throw.
            foreach (var version in root.Options.OfType<VersionOption>().ToList())
            {
                root.Options.Remove(version);
            }

            // Only what is listed here is known to the parser; an option left out is reported as
            // an unrecognised argument.
            foreach (var option in (Option[])[Scene, DataDir, Font, Smoke, Screenshot, Size, Catalogue, Level, PrintSolution, Shots, PrintLayout, ConfigDir, NoAds, ListPacks, Verbose, Language])
            {
                root.Options.Add(option);
            }

            return root;
        }

        private static bool ReadSeconds(string text, out float? value, out string error)
        {
            // "0.2" gives 0.2 whatever the system's culture. "0" and "-1" fail the sign test, and
            // "NaN" and "Infinity", which TryParse accepts, fail IsFinite.
            var ok = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && float.IsFinite(seconds) && seconds > 0;
            value = ok ? seconds : null;
            error = ok ? "" : $"--smoke needs a positive number of seconds, not '{text}'";
            return ok;
        }

        private static bool ReadSize(string text, out (int Width, int Height)? value, out string error)
        {
            // "540x960" splits into 540 and 960. "540X960" stays in one part and "1x2x3" makes
            // three, so both fail; NumberStyles.None also refuses signs and spaces, as in "540x
            // 960".
            var wh = text.Split('x');
            // Given values here because the && chain can stop before either TryParse assigns them,
            // and the compiler would then reject their use below.
            int w = 0, h = 0;
            var ok = wh.Length == 2 && int.TryParse(wh[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
                && int.TryParse(wh[1], NumberStyles.None, CultureInfo.InvariantCulture, out h) && w >= 180 && h >= 320 && w <= 8192 && h <= 8192;
            value = ok ? (w, h) : null;
            error = ok ? "" : $"--size needs WIDTHxHEIGHT in pixels (at least 180x320), not '{text}'";
            return ok;
        }

        private static bool ReadLanguage(string text, out Polyfit.Framework.Localisation.Language? value, out string error)
        {
            // Find answers null for a code it does not know, and that null serves as both the
            // value and the sign of failure.
            value = Polyfit.Framework.Localisation.Languages.Find(text);
            error = value != null ? "" : $"--language needs one of {Polyfit.Framework.Localisation.Languages.Codes}, not '{text}'";
            return value != null;
        }

        private static bool ReadLevel(string text, out LevelAddress? value, out string error)
        {
            var ok = LevelAddress.TryParse(text, out var level, out error);
            value = ok ? level : null;
            // Puts the option's name before the reason LevelAddress gave, as that text comes from
            // outside the command line.
            error = ok ? "" : "--level: " + error;
            return ok;
        }

        /// <summary>
        /// Accepts whatever arrives, because Parsed has already refused blank text.
        /// </summary>
        private static bool ReadText(string text, out string? value, out string error)
        {
            value = text;
            error = "";
            return true;
        }

        /// <summary>
        /// The contract for the Read methods: true with a value, or false with a message fit to
        /// show the user. The message is ignored on true.
        /// </summary>
        private delegate bool Reader<T>(string text, out T value, out string error);

        /// <summary>An option with one value that must not be blank.</summary>
        private static Option<string?> Text(string name, string valueName, string description) =>
            Parsed<string?>(name, valueName, description, ReadText);

        /// <summary>An option with one value, which must not be blank and which <paramref name="read"/> must accept.</summary>
        private static Option<T> Parsed<T>(string name, string valueName, string description, Reader<T> read) => new(name)
        {
            Description = description,
            HelpName = valueName,
            CustomParser = result =>
            {
                // A count other than one is treated like a blank value, so a missing value and
                // --scene "" end in the same error.
                var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
                if (string.IsNullOrWhiteSpace(text))
                {
                    result.AddError($"{name} needs a value");
                    return default;
                }

                if (!read(text, out var value, out var error))
                {
                    // The added error is what fails the parse: it appears in result.Errors, where
                    // TryParse looks. The value returned afterwards is then not used.
                    result.AddError(error);
                }

                return value;
            },
        };
    }
}
