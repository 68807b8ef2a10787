namespace Polyfit.Engine.Raylib.Tests.Rendering;

/// <summary>A square window for a display test: fixed size, silent, never paused, its data in a folder of its own.</summary>
internal static class TestWindow
{
    public static RaylibHost Open(int size, string dataPath)
    {
        var host = RaylibHost.TryOpen(new RaylibHostOptions
        {
            Width = size,
            Height = size,
            Resizable = false,
            Audio = false,
            PauseWhenUnfocused = false,
            DataPath = dataPath,
        });
        Assert.True(host != null, "no window could be opened on DISPLAY=" + Environment.GetEnvironmentVariable("DISPLAY"));
        return host;
    }
}
