using Polyfit.Engine;
using Polyfit.Engine.Ui;

namespace Polyfit.Framework.Core;

/// <summary>
/// The camera of a canvas that is not drawn as a screen overlay. Every canvas of this engine is drawn as an
/// overlay in screen pixels, so no such camera exists and <see cref="Utilities.GetCanvasCamera"/> gives none.
/// </summary>
public sealed class CanvasCamera
{
    private CanvasCamera()
    {
    }
}

/// <summary>
/// Platform operations that exist only on a phone. On a platform without them each answers as "not there"
/// and says so once per run in the log.
/// </summary>
public static class PlatformBridge
{
    private static Runtime? androidNoticeLogged;
    private static Runtime? cameraNoticeLogged;

    /// <summary>Calls a method of the Android activity hosting the app; there is none here, so nothing is called.</summary>
    public static object? CallAndroidActivity(string methodName, object?[] args)
    {
        _ = args;
        if (FirstTimeThisRun(ref androidNoticeLogged))
        {
            Logger.Log("PlatformBridge", "No Android activity on this platform; Android calls are skipped (first: " + methodName + ")");
        }

        return null;
    }

    /// <summary>The camera of a canvas drawn through a camera; none here, since every canvas is a screen overlay.</summary>
    public static CanvasCamera? CameraOf(Canvas canvas)
    {
        _ = canvas;
        if (FirstTimeThisRun(ref cameraNoticeLogged))
        {
            Logger.Log("PlatformBridge", "Canvases are drawn as screen overlays on this platform; they have no camera");
        }

        return null;
    }

    private static bool FirstTimeThisRun(ref Runtime? loggedFor)
    {
        var run = Runtime.HasCurrent ? Runtime.Current : null;
        if (run != null && ReferenceEquals(loggedFor, run))
        {
            return false;
        }

        loggedFor = run;
        return true;
    }
}
