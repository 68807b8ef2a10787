namespace Polyfit.Engine.Basics;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>The engine's plain and error log. Every line also goes to subscribers of <see cref="MessageLogged"/>.</summary>
public static class Log
{
    private static readonly object Gate = new();

    /// <summary>Lines below this level are dropped before reaching the console (subscribers still see them).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>When false nothing is written to the console (tests keep their output clean).</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static event Action<LogLevel, string>? MessageLogged;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>? handlers;
        lock (Gate)
        {
            handlers = MessageLogged;
            if (WriteToConsole && level >= ConsoleLevel)
            {
                var writer = level >= LogLevel.Warning ? Console.Error : Console.Out;
                writer.WriteLine(level switch
                {
                    LogLevel.Error => "error: " + message,
                    LogLevel.Warning => "warning: " + message,
                    _ => message,
                });
            }
        }
        if (handlers == null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            { ((Action<LogLevel, string>)handler)(level, message); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A faulty subscriber must not silence the log or recurse into it.
                if (WriteToConsole)
                {
                    Console.Error.WriteLine("error: log subscriber failed: " + e.Message);
                }
            }
        }
    }
}
