/*
 * Subscribes to the engine's static log event from construction until Dispose and keeps the lines
 * with their level, so that tests can assert on them.
 */
using Polyfit.Engine;

namespace Polyfit.Tests.Framework;

/// <summary>Collects engine log lines while it lives.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly Lock gate = new();
    private readonly List<(LogLevel Level, string Message)> lines = [];

    public LogCapture() => Log.MessageLogged += OnMessage;

    /// <summary>
    /// The event is static, so a capture that is not disposed would keep collecting lines from
    /// later tests.
    /// </summary>
    public void Dispose() => Log.MessageLogged -= OnMessage;

    private void OnMessage(LogLevel level, string message)
    {
        lock (gate)
        {
            lines.Add((level, message));
        }
    }

    public List<string> At(LogLevel level)
    {
        lock (gate)
        {
            // ToList runs the query inside the lock and hands out a copy, which later messages
            // cannot change.
            return lines.Where(l => l.Level == level).Select(l => l.Message).ToList();
        }
    }

    public List<string> Errors => At(LogLevel.Error);

    public List<string> Warnings => At(LogLevel.Warning);

    public List<string> Infos => At(LogLevel.Info);

    public void Clear()
    {
        lock (gate)
        {
            lines.Clear();
        }
    }
}
