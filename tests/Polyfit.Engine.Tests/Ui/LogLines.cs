namespace Polyfit.Engine.Tests.Ui;

/// <summary>Collects the engine log lines of one level while it lives.</summary>
public sealed class LogLines : IDisposable
{
    private readonly LogLevel level;
    private readonly List<string> lines = [];

    public LogLines(LogLevel level)
    {
        this.level = level;
        Log.MessageLogged += OnMessage;
    }

    public IReadOnlyList<string> Lines => lines;

    private void OnMessage(LogLevel l, string message)
    {
        if (l == level) lines.Add(message);
    }

    public void Dispose() => Log.MessageLogged -= OnMessage;
}
