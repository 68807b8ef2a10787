using System.Globalization;
using Polyfit.Engine;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using EngineLog = Polyfit.Engine.Basics.Log;

namespace Polyfit.Framework.Core;

/// <summary>
/// Tagged log lines ("[tag] message") to the engine log, mirrored into an on-screen text when a logger is in
/// the scene. The logger also shows the engine's exception reports there.
/// </summary>
public sealed class Logger : Component
{
    private const string StackFrameMarker = "\n   at ";

    private static Logger? instance;

    [Setting] public TextLabel? logText;
    [Setting] public bool enableTextColor;
    [Setting] public Color warningColor = Color.White;
    [Setting] public Color errorColor = Color.White;

    private bool subscribed;

    // Only on the scene's thread: a line logged by a worker goes to the engine log alone.
    private static Logger? Instance
    {
        get
        {
            if (!Runtime.HasCurrent || !Runtime.Current.IsSceneThread)
            {
                return null;
            }

            if (IsLive(instance))
            {
                return instance;
            }

            instance = SceneManager.Find<Logger>();
            instance?.Subscribe();
            return instance;
        }
    }

    public static void Log(string tag, string message)
    {
        var line = Format(tag, message);
        EngineLog.Info(line);
        Instance?.AppendLine(line, null);
    }

    public static void LogWarning(string tag, string message)
    {
        var line = Format(tag, message);
        EngineLog.Warning(line);
        var logger = Instance;
        logger?.AppendLine(line, logger.warningColor);
    }

    public static void LogError(string tag, string message)
    {
        var line = Format(tag, message);
        EngineLog.Error(line);
        var logger = Instance;
        logger?.AppendLine(line, logger.errorColor);
    }

    private static string Format(string tag, string message) => string.Format(CultureInfo.InvariantCulture, "[{0}] {1}", tag, message);

    protected override void Awake()
    {
        if (!IsLive(instance))
        {
            instance = this;
            Subscribe();
        }
        else if (!ReferenceEquals(instance, this))
        {
            EngineLog.Warning("[Logger] There is more than one Logger in the scene.");
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            EngineLog.MessageLogged -= OnPlatformLog;
            subscribed = false;
        }
    }

    private void Subscribe()
    {
        if (!subscribed)
        {
            EngineLog.MessageLogged += OnPlatformLog;
            subscribed = true;
        }
    }

    // The engine reports an exception that escaped a hook as an error line carrying the exception's text; that
    // is its exception message. Condition and stack trace are split at the first stack frame, the trace in the
    // platform form that ends with a line break, which the on-screen form drops.
    private void OnPlatformLog(LogLevel level, string message)
    {
        if (level != LogLevel.Error)
        {
            return;
        }

        var frame = message.IndexOf(StackFrameMarker, StringComparison.Ordinal);
        if (frame < 0)
        {
            return;
        }

        var condition = message[..frame];
        var stackTrace = message[(frame + 1)..];
        if (!stackTrace.EndsWith('\n'))
        {
            stackTrace += "\n";
        }

        stackTrace = stackTrace[..^1];
        AppendLine(condition + "\n" + stackTrace, errorColor);
    }

    /// <summary>Appends a line to the on-screen log; <paramref name="color"/> is set for warnings and errors.</summary>
    private void AppendLine(string line, Color? color)
    {
        if (color is Color c && enableTextColor)
        {
            line = string.Format(CultureInfo.InvariantCulture, "<color=#{0}>{1}</color>", ToHex(c), line);
        }

        if (IsLive(logText))
        {
            logText!.Text = logText.Text + "\n" + line;
        }
    }

    private static string ToHex(Color color)
    {
        (var r, var g, var b, var a) = color.ToBytes();
        return string.Create(CultureInfo.InvariantCulture, $"{r:X2}{g:X2}{b:X2}{a:X2}");
    }
}
