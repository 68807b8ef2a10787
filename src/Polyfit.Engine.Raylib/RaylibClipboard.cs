using Polyfit.Engine.Services;
using RL = Raylib_cs.Raylib;

namespace Polyfit.Engine.Raylib;

/// <summary>The window's system clipboard (under X the window owns what it copied while it stays open). Main thread only.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string? GetText()
    {
        var text = RL.GetClipboardText_();
        return string.IsNullOrEmpty(text) ? null : text;
    }

    public void SetText(string text) => RL.SetClipboardText(text);
}
