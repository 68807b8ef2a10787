using System.Globalization;
using Polyfit.App.Scenes;

namespace Polyfit.App;

/// <summary>The command line of the app.</summary>
internal sealed class AppOptions
{
    public const string Usage =
        """
        Usage: Polyfit.App [options]
          --scene NAME          start in the named scene
          --data-dir DIR        keep saves and preferences in DIR (else $POLYFIT_DATA_DIR, else the user's data folder)
          --font FILE           draw text with this .ttf/.otf font (else $POLYFIT_FONT, else a system font)
          --smoke SECONDS       run for SECONDS, then exit (0 when the window drew; 1 when it did not)
          --screenshot FILE     with --smoke: write a PNG of the last frame to FILE before exiting
          --size WxH            open the window at W x H pixels (540x960 by default)
          --catalogue FILE      play the levels of this catalogue instead of the shipped one
          --level PACK_ID:INDEX start that level of the catalogue at once (INDEX counts from 0)
          --print-solution FILE with --level: write where each piece is and where to drag it (window pixels)
          --shots DIR           with --level: write before.png, during.png (a piece held over its place) and
                                after.png (the level-complete popup) into DIR while the level is played
          --print-layout FILE   write what can be pressed on screen (window pixels) to FILE whenever it settles;
                                with --shots, a screenshot of each such moment goes into DIR as well
          --config-dir DIR      read the configuration files (game.json, ads.json) from DIR instead of assets/config
          --no-ads              run the ads as if no ad ever loaded (for runs that are about something else)
          --list-packs          print each pack of the catalogue (id, levels, grid kind) and exit, without a window
          --help                show this text
        """;

    public string? Scene { get; private set; }
    public string? DataDir { get; private set; }
    public string? FontPath { get; private set; }
    public float? SmokeSeconds { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? CataloguePath { get; private set; }
    public (int Width, int Height)? WindowSize { get; private set; }
    public LevelAddress? Level { get; private set; }
    public string? SolutionPath { get; private set; }
    public string? ShotsDir { get; private set; }
    public string? LayoutPath { get; private set; }
    public bool ListPacks { get; private set; }
    public bool ShowHelp { get; private set; }
    public string? ConfigDir { get; private set; }
    public bool NoAds { get; private set; }

    public static bool TryParse(IReadOnlyList<string> args, out AppOptions options, out string error)
    {
        options = new AppOptions();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    options.ShowHelp = true;
                    continue;
                case "--list-packs":
                    options.ListPacks = true;
                    continue;
                case "--no-ads":
                    options.NoAds = true;
                    continue;
                case "--config-dir" or "--scene" or "--data-dir" or "--font" or "--smoke" or "--screenshot" or "--level" or "--print-solution" or "--shots" or "--catalogue" or "--size" or "--print-layout":
                    break;
                default:
                    error = $"Unknown option '{arg}'";
                    return false;
            }
            if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]))
            {
                error = $"{arg} needs a value";
                return false;
            }
            var value = args[++i];
            switch (arg)
            {
                case "--scene": options.Scene = value; break;
                case "--data-dir": options.DataDir = value; break;
                case "--font": options.FontPath = value; break;
                case "--screenshot": options.ScreenshotPath = value; break;
                case "--print-solution": options.SolutionPath = value; break;
                case "--shots": options.ShotsDir = value; break;
                case "--config-dir": options.ConfigDir = value; break;
                case "--print-layout": options.LayoutPath = value; break;
                case "--catalogue": options.CataloguePath = value; break;
                case "--size":
                    var wh = value.Split('x');
                    if (wh.Length != 2 || !int.TryParse(wh[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
                        !int.TryParse(wh[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 180 || h < 320 || w > 8192 || h > 8192)
                    {
                        error = $"--size needs WIDTHxHEIGHT in pixels (at least 180x320), not '{value}'";
                        return false;
                    }
                    options.WindowSize = (w, h);
                    break;
                case "--level":
                    if (!LevelAddress.TryParse(value, out var level, out var levelError))
                    {
                        error = "--level: " + levelError;
                        return false;
                    }
                    options.Level = level;
                    break;
                case "--smoke":
                    if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) ||
                        !float.IsFinite(seconds) || seconds <= 0)
                    {
                        error = $"--smoke needs a positive number of seconds, not '{value}'";
                        return false;
                    }
                    options.SmokeSeconds = seconds;
                    break;
            }
        }
        if (options.ScreenshotPath != null && options.SmokeSeconds == null)
        {
            error = "--screenshot works together with --smoke SECONDS";
            return false;
        }
        if (options.ScreenshotPath != null && !options.ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            error = "--screenshot writes a PNG: give a path ending in .png";
            return false;
        }
        if ((options.SolutionPath != null || (options.ShotsDir != null && options.LayoutPath == null)) && options.Level == null)
        {
            error = "--print-solution and --shots script a level: give --level PACK_ID:INDEX too (or --print-layout with --shots)";
            return false;
        }
        if (options.Level != null && options.Scene != null && options.Scene != MainScene.Name)
        {
            error = $"--level starts a level of the {MainScene.Name} scene, not of '{options.Scene}'";
            return false;
        }
        return true;
    }
}
