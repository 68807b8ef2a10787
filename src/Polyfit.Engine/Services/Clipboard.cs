namespace Polyfit.Engine.Services;

/// <summary>The system clipboard's text, as a host offers it.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or null when it holds none.</summary>
    string? GetText();

    void SetText(string text);
}

/// <summary>A clipboard of the process's own: the headless host's, and the default of any host without one.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string? text;

    public string? GetText() => text;

    public void SetText(string text) => this.text = text;
}

/// <summary>Static access to the current runtime's clipboard.</summary>
public static class Clipboard
{
    public static string? GetText() => EngineServices.Current.Clipboard.GetText();

    public static void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        EngineServices.Current.Clipboard.SetText(text);
    }
}
