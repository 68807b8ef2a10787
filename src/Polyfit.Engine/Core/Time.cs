namespace Polyfit.Engine.Core;

/// <summary>Frame time. DeltaTime is scaled by <see cref="TimeScale"/>; the unscaled values are not.</summary>
public static class Time
{
    public static float DeltaTime => SceneGraph.Current.Clock.DeltaTime;
    public static float UnscaledDeltaTime => SceneGraph.Current.Clock.UnscaledDeltaTime;
    public static float TimeSinceStart => (float)SceneGraph.Current.Clock.Time;
    public static float UnscaledTimeSinceStart => (float)SceneGraph.Current.Clock.UnscaledTime;
    public static int FrameCount => SceneGraph.Current.Clock.FrameCount;

    public static float TimeScale
    {
        get => SceneGraph.Current.Clock.TimeScale;
        set => SceneGraph.Current.Clock.TimeScale = Math.Max(0f, value);
    }
}

/// <summary>The frame clock of one runtime.</summary>
public sealed class FrameClock
{
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public int FrameCount { get; private set; }
    public float TimeScale { get; set; } = 1f;

    internal void Advance(float unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        Time += DeltaTime;
        UnscaledTime += unscaledDelta;
        FrameCount++;
    }
}

/// <summary>Wall-clock time. Hosts may replace the source (the headless host lets tests set it).</summary>
public static class Clock
{
    public static DateTime UtcNow => SceneGraph.HasCurrent ? SceneGraph.Current.WallClock() : DateTime.UtcNow;
}
