using System.Globalization;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Drawing;

namespace Polyfit.Engine.Services;

/// <summary>Options a host passes to the engine.</summary>
public sealed class EngineOptions
{
    /// <summary>Data folder; null resolves it as <see cref="Storage.ResolveDataPath"/> says.</summary>
    public string? DataPath { get; init; }
    public RuntimePlatform? Platform { get; init; }
    public CultureInfo? Culture { get; init; }
    public ILinkOpener? LinkOpener { get; init; }
    public ITextMeasurer? TextMeasurer { get; init; }
    public IGlyphPreparer? Glyphs { get; init; }
    public IAudioBackend? Audio { get; init; }
    public int TargetFrameRate { get; init; } = 60;
}

/// <summary>The platform services of one runtime.</summary>
public sealed class EngineServices
{
    private static EngineServices? current;
    private string? deviceId;

    /// <summary>The services of the current runtime (the runtime sets them when it becomes current).</summary>
    internal static EngineServices Current => current ?? throw new InvalidOperationException("No engine runtime is running");
    internal static bool HasCurrent => current != null;

    internal static void MakeCurrent(EngineServices services) => current = services;

    internal static void Release(EngineServices services)
    {
        if (current == services)
        {
            current = null;
        }
    }

    public EngineServices(EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        DataPath = Storage.ResolveDataPath(options.DataPath);
        // A folder that cannot be created is logged and construction goes on; reads then find no
        // file, and each later write tries to create the folder again.
        try
        { Directory.CreateDirectory(DataPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Storage] Cannot create the data folder {DataPath}: {e.Message}");
        }
        Prefs = new PreferenceStore(DataPath);
        Platform = options.Platform ?? AppInfo.DetectPlatform();
        Language = AppInfo.LanguageOf(options.Culture ?? CultureInfo.CurrentUICulture);
        LinkOpener = options.LinkOpener ?? new SystemLinkOpener();
        TextMeasurer = options.TextMeasurer ?? new ApproximateTextMeasurer();
        Glyphs = options.Glyphs;
        Audio = options.Audio ?? new SilentAudioBackend();
        TargetFrameRate = options.TargetFrameRate;
    }

    public string DataPath { get; }

    /// <summary>Keys, pointers and the pad as the host reports them; the frame loop reads them once a frame.</summary>
    public InputState Input { get; } = new();
    public PreferenceStore Prefs { get; }
    public RuntimePlatform Platform { get; }
    public SystemLanguage Language { get; }
    public ILinkOpener LinkOpener { get; set; }

    /// <summary>The clipboard: a window host puts the system's here; the default is a string of the process's own.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();
    public ITextMeasurer TextMeasurer { get; set; }

    /// <summary>Glyphs rasterised ahead of use; null where text needs no rasterising (headless).</summary>
    public IGlyphPreparer? Glyphs { get; }
    public IAudioBackend Audio { get; set; }
    public int TargetFrameRate { get; set; }

    /// <summary>
    /// For tests: when set, the reason a storage read or write of a path fails (as a denied permission or a full
    /// disk would), or null to let it run. Hosts never set it.
    /// </summary>
    public Func<string, StorageOperation, string?>? StorageFault { get; set; }

    /// <summary>A random id made once and kept in the data folder, so it is stable across runs.</summary>
    public string DeviceId
    {
        get
        {
            if (deviceId != null)
            {
                return deviceId;
            }

            var path = Path.Combine(DataPath, "device_id");
            var stored = Storage.ReadAllText(path)?.Trim();
            // Only text that parses as a GUID is accepted, so a missing, unreadable or damaged
            // file leads to a new id.
            if (!string.IsNullOrEmpty(stored) && Guid.TryParse(stored, out _))
            {
                return deviceId = stored;
            }

            deviceId = Guid.NewGuid().ToString("D");
            // If this write fails, the id still holds for this instance, but the next run makes
            // another.
            Storage.WriteAllText(path, deviceId);
            return deviceId;
        }
    }
}
