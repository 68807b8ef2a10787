using Polyfit.Engine.Raylib;
using Logger = Polyfit.Framework.Core.Logger;

namespace Polyfit.App.Scripting;

/// <summary>
/// The scripted smoke mode: lets the app run for a while, writes a screenshot of the last frame, and quits.
/// It passes only when frames were drawn and the screenshot (when asked for) was written.
/// </summary>
internal sealed class SmokeRun
{
    private readonly float seconds;
    private readonly string? screenshot;

    public SmokeRun(RaylibHost host, float seconds, string? screenshot)
    {
        this.seconds = seconds;
        this.screenshot = screenshot;
        host.FrameRendered += OnFrame;
        host.FrameRun += OnTick;
    }

    // A frame at rest is not drawn: once the time is up, ask for one, so the screenshot shows a fresh frame.
    private void OnTick(RaylibHost host)
    {
        if (!Finished && host.RunTime >= seconds)
        {
            host.Runtime.RequestPresent();
        }
    }

    public bool Finished { get; private set; }
    public bool Succeeded { get; private set; }

    private void OnFrame(RaylibHost host)
    {
        if (Finished || host.RunTime < seconds)
        {
            return;
        }

        Finished = true;
        // This frame has been drawn (the event comes after drawing), however short the run.
        Succeeded = screenshot == null || host.SaveScreenshot(screenshot);
        if (!Succeeded)
        {
            Logger.LogError("SmokeRun", $"The screenshot could not be written to {Path.GetFullPath(screenshot!)}");
        }

        var stats = host.LastRenderStats;
        Logger.Log("SmokeRun", $"{host.FramesRendered + 1} frames drawn ({host.FramesTicked} run) in {host.RunTime:0.0} s; last frame {stats.Commands} commands, " +
                 $"{stats.Culled} culled, {stats.Vertices} vertices, {stats.DrawCalls} draw calls, {stats.TextureBinds} texture binds; engine {host.EngineMilliseconds:0.0} ms, draw {stats.Milliseconds:0.0} ms" + (screenshot != null ? $"; screenshot {(Succeeded ? "written to " + Path.GetFullPath(screenshot) : "failed")}" : ""));
        host.Quit();
    }
}
