namespace Polyfit.Engine.Raylib.Tests;

/// <summary>
/// A test that opens a real window. Without an X display (DISPLAY unset) it is reported as skipped with the
/// reason, never as passed; CI runs the suite under its Xvfb so these run there. Filter them with
/// <c>--filter Category!=Display</c>.
/// </summary>
public sealed class DisplayFactAttribute : Xunit.FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!HasDisplay)
        {
            Skip = "needs a display: no DISPLAY is set (run under Xvfb, as CI does)";
        }
    }

    public static bool HasDisplay =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}
