using System.Diagnostics;
using Polyfit.Engine.Basics;

namespace Polyfit.Engine.Raylib.Text;

/// <summary>The font files the window draws with and where they were found.</summary>
public sealed record FontFiles(string Regular, string? Bold, string Source);

/// <summary>
/// Finds the UI font: the setting, then $POLYFIT_FONT (and $POLYFIT_FONT_BOLD), then the usual system locations,
/// then fontconfig. Null means none was found and raylib's built-in font is the last resort.
/// </summary>
public sealed class FontLocator
{
    public const string FontVariable = "POLYFIT_FONT";
    public const string BoldFontVariable = "POLYFIT_FONT_BOLD";

    private readonly Func<string, string?> environment;
    private readonly Func<string, bool> fileExists;
    private readonly Func<string, string?> fontconfig;
    private readonly IReadOnlyList<(string Regular, string Bold)> systemFonts;
    private readonly IReadOnlyList<string> symbolFonts;

    public FontLocator(Func<string, string?>? environment = null, Func<string, bool>? fileExists = null,
        Func<string, string?>? fontconfig = null, IReadOnlyList<(string Regular, string Bold)>? systemFonts = null,
        IReadOnlyList<string>? symbolFonts = null)
    {
        this.environment = environment ?? Environment.GetEnvironmentVariable;
        this.fileExists = fileExists ?? File.Exists;
        this.fontconfig = fontconfig ?? RunFcMatch;
        this.systemFonts = systemFonts ?? SystemFonts();
        this.symbolFonts = symbolFonts ?? SymbolFonts();
    }

    /// <summary>The fontconfig pattern of a sans-serif face with the symbols the UI draws (★ ✓ ↗).</summary>
    public const string SymbolPattern = "sans-serif:charset=2605 2713 2197";

    /// <summary>
    /// Font files to take glyphs from that the text font lacks, best first: the symbol faces present on this
    /// system, then what fontconfig picks for the UI's symbols. Each is a .ttf/.otf that exists; none twice.
    /// </summary>
    public IReadOnlyList<string> FindFallbacks()
    {
        var list = new List<string>();
        foreach (var path in symbolFonts.Append(fontconfig(SymbolPattern)))
        {
            if (IsUsable(path) && !list.Contains(path!, StringComparer.OrdinalIgnoreCase))
            {
                list.Add(path!);
            }
        }
        return list;
    }

    /// <param name="setting">A regular font file named by the app (null for none).</param>
    /// <param name="boldSetting">Its bold companion, when named.</param>
    public FontFiles? Find(string? setting = null, string? boldSetting = null)
    {
        // A named font that cannot be used does not end the search: TryExplicit logs it and the
        // chain goes on. A bold setting without a regular one has no effect.
        if (TryExplicit(setting, boldSetting, "setting", out var files))
        {
            return files;
        }

        if (TryExplicit(environment(FontVariable), environment(BoldFontVariable), "$" + FontVariable, out files))
        {
            return files;
        }

        foreach (var (regular, bold) in systemFonts)
        {
            // The first pair whose regular file exists wins, even without its bold. With only
            // DejaVuSans.ttf present the result has a null Bold, although a later pair might be
            // complete.
            if (fileExists(regular))
            {
                return new FontFiles(regular, fileExists(bold) ? bold : null, "system");
            }
        }

        // Fontconfig answers with its closest match, which can be a format other than .ttf or
        // .otf, so the answer goes through IsUsable.
        var fcRegular = fontconfig("sans-serif");
        if (IsUsable(fcRegular))
        {
            // Without a bold face fontconfig may name the regular file again; an equal path is
            // therefore reported as no bold.
            var fcBold = fontconfig("sans-serif:bold");
            return new FontFiles(fcRegular!, IsUsable(fcBold) && fcBold != fcRegular ? fcBold : null, "fontconfig");
        }
        return null;
    }

    private bool TryExplicit(string? regular, string? bold, string source, out FontFiles files)
    {
        // Holds null whenever the method returns false, so callers may read it only after true.
        files = null!;
        // A blank name means the source is not set and is passed over silently; only a name that
        // was given but cannot be used is logged.
        if (string.IsNullOrWhiteSpace(regular))
        {
            return false;
        }

        if (!IsUsable(regular))
        {
            Log.Error($"[FontLocator] The font {regular} from the {source} is missing or not a .ttf/.otf file; looking elsewhere");
            return false;
        }
        string? boldFile = null;
        if (!string.IsNullOrWhiteSpace(bold))
        {
            if (IsUsable(bold))
            {
                boldFile = bold;
            }
            else
            {
                Log.Error($"[FontLocator] The bold font {bold} from the {source} is missing; bold text uses the regular font");
            }
        }
        // A usable bold file that was named wins; otherwise the regular file's folder is searched.
        boldFile ??= BoldSibling(regular);
        files = new FontFiles(regular, boldFile, source);
        return true;
    }

    /// <summary>"Name-Regular.ttf" or "Name.ttf" → "Name-Bold.ttf" beside it, when that exists.</summary>
    private string? BoldSibling(string regular)
    {
        var dir = Path.GetDirectoryName(regular) ?? "";
        var name = Path.GetFileNameWithoutExtension(regular);
        var ext = Path.GetExtension(regular);
        if (name.EndsWith("-Regular", StringComparison.OrdinalIgnoreCase))
        {
            name = name[..^"-Regular".Length];
        }

        // "Name-Bold" (DejaVuSans-Bold, LiberationSans-Bold) or "NameBold" (FreeSansBold).
        foreach (var candidate in (string[])[Path.Combine(dir, name + "-Bold" + ext), Path.Combine(dir, name + "Bold" + ext)])
        {
            if (fileExists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private bool IsUsable(string? path)
    {
        // Null is rejected here, which is why callers can use the path as non-null after a true
        // result.
        if (string.IsNullOrWhiteSpace(path))
        {
            return false;
        }

        // Only the extension and existence are checked, not the contents; a .ttc collection is
        // refused even when it exists.
        var ext = Path.GetExtension(path);
        return (ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase))
               && fileExists(path);
    }

    /// <summary>Regular and bold files of the sans-serif fonts commonly present on each desktop.</summary>
    public static IReadOnlyList<(string Regular, string Bold)> SystemFonts()
    {
        if (OperatingSystem.IsWindows())
        {
            var (dir, user) = WindowsFontDirectories();
            return WindowsFonts(dir, user);
        }
        if (OperatingSystem.IsMacOS())
        {
            return
            [
                ("/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf"),
                ("/Library/Fonts/Arial.ttf", "/Library/Fonts/Arial Bold.ttf"),
            ];
        }
        return
        [
            ("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"),
            ("/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf"),
            ("/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf", "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf"),
            ("/usr/share/fonts/dejavu/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf"),
            ("/usr/share/fonts/truetype/liberation2/LiberationSans-Regular.ttf", "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf"),
            ("/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf"),
            ("/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf"),
        ];
    }

    /// <summary>Plain outline faces with wide symbol coverage, commonly present on each desktop, best first.</summary>
    public static IReadOnlyList<string> SymbolFonts()
    {
        if (OperatingSystem.IsWindows())
        {
            var (dir, user) = WindowsFontDirectories();
            return WindowsSymbolFonts(dir, user);
        }
        if (OperatingSystem.IsMacOS())
        {
            return
            [
                "/System/Library/Fonts/Apple Symbols.ttf",
                "/System/Library/Fonts/Supplemental/Arial Unicode.ttf",
                "/Library/Fonts/Arial Unicode.ttf",
            ];
        }
        return
        [
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/TTF/DejaVuSans.ttf",
            "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
            "/usr/share/fonts/gnu-free/FreeSans.ttf",
            "/usr/share/fonts/truetype/noto/NotoSansSymbols2-Regular.ttf",
            "/usr/share/fonts/noto/NotoSansSymbols2-Regular.ttf",
        ];
    }

    /// <summary>The system's font folder and the user's own (where fonts installed without administrator rights go).</summary>
    private static (string System, string? User) WindowsFontDirectories()
    {
        var dir = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return (string.IsNullOrEmpty(dir) ? @"C:\Windows\Fonts" : dir,
            string.IsNullOrEmpty(local) ? null : Path.Combine(local, "Microsoft", "Windows", "Fonts"));
    }

    /// <summary>The symbol faces a Windows machine has (Segoe UI Symbol everywhere since Windows 7), then those a player may have added.</summary>
    public static readonly IReadOnlyList<string> WindowsSymbolFaces =
    [
        "seguisym.ttf", // Segoe UI Symbol
        "arialuni.ttf", // Arial Unicode MS
        "DejaVuSans.ttf",
        "NotoSansSymbols2-Regular.ttf",
        "NotoSansSymbols-Regular.ttf",
        "FreeSans.ttf",
        "FreeSerif.ttf",
    ];

    /// <summary>The Windows symbol faces in the system's font folder, then in the user's own, face by face.</summary>
    public static IReadOnlyList<string> WindowsSymbolFonts(string systemDir, string? userDir) =>
        [.. WindowsSymbolFaces.SelectMany(f => userDir == null ? [Path.Combine(systemDir, f)] : (string[])[Path.Combine(systemDir, f), Path.Combine(userDir, f)])];

    /// <summary>The sans-serif faces every Windows has (file names as Windows installs them), best first.</summary>
    public static readonly IReadOnlyList<(string Regular, string Bold)> WindowsFaces =
    [
        ("segoeui.ttf", "segoeuib.ttf"), // Segoe UI
        ("arial.ttf", "arialbd.ttf"), // Arial
        ("tahoma.ttf", "tahomabd.ttf"), // Tahoma
        ("verdana.ttf", "verdanab.ttf"), // Verdana
        ("calibri.ttf", "calibrib.ttf"), // Calibri
    ];

    /// <summary>
    /// The Windows faces in the system's font folder, then in the user's own (where fonts installed without
    /// administrator rights go), face by face in <see cref="WindowsFaces"/> order.
    /// </summary>
    public static IReadOnlyList<(string Regular, string Bold)> WindowsFonts(string systemDir, string? userDir)
    {
        var list = new List<(string, string)>();
        foreach (var (regular, bold) in WindowsFaces)
        {
            list.Add((Path.Combine(systemDir, regular), Path.Combine(systemDir, bold)));
            if (userDir != null)
            {
                list.Add((Path.Combine(userDir, regular), Path.Combine(userDir, bold)));
            }
        }
        return list;
    }

    /// <summary>Asks fontconfig for the file of a pattern; null when fc-match is absent or says nothing.</summary>
    private static string? RunFcMatch(string pattern)
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        // ArgumentList passes each argument on its own, so the pattern needs no quoting, and the
        // format string makes fc-match print just the file path.
        var psi = new ProcessStartInfo("fc-match")
        {
            ArgumentList = { "--format=%{file}", pattern },
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        try
        {
            using var p = Process.Start(psi);
            if (p == null)
            {
                return null;
            }

            // Reading starts before the wait, so a child filling the output pipe cannot stall, and
            // the two-second limit still applies because this call does not block.
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(2000))
            {
                p.Kill();
                return null;
            }
            var file = output.Result.Trim();
            return p.ExitCode == 0 && file.Length > 0 ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Process.Start throws Win32Exception when fc-match is not installed; that counts as
            // no answer, and Find moves on.
            return null;
        }
    }
}
