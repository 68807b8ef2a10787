/*
 * Subscribes to the engine's static log event from construction until disposal and appends each
 * message to one list, which readers copy or filter under the same lock. Lines gathered before
 * disposal stay readable afterwards.
 */
using Polyfit.Engine.Basics;


namespace Polyfit.Testing;

/// <summary>Collects engine log lines while it lives; safe to read while other threads log.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly Lock gate = new();
    private readonly List<(LogLevel Level, string Message)> lines = [];

    public LogCapture() => Log.MessageLogged += OnMessage;

    /// <summary>
    /// Without this the static event would keep the capture reachable and go on filling it.
    /// </summary>
    public void Dispose() => Log.MessageLogged -= OnMessage;

    private void OnMessage(LogLevel level, string message)
    {
        lock (gate)
        {
            lines.Add((level, message));
        }
    }

    /// <summary>Every line so far with its level, in order.</summary>
    public List<(LogLevel Level, string Message)> All
    {
        get
        {
            lock (gate)
            {
                // A copy, so the caller can enumerate it while OnMessage adds lines.
                return [.. lines];
            }
        }
    }

    public List<string> At(LogLevel level)
    {
        lock (gate)
        {
            // ToList runs the lazy query before the lock is released.
            return lines.Where(l => l.Level == level).Select(l => l.Message).ToList();
        }
    }

    public List<string> Errors => At(LogLevel.Error);

    public List<string> Warnings => At(LogLevel.Warning);

    public List<string> Infos => At(LogLevel.Info);

    public List<string> Debugs => At(LogLevel.Debug);

    public void Clear()
    {
        lock (gate)
        {
            lines.Clear();
        }
    }
}
