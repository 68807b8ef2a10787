/*
 * Evaluates a value over time from keys sorted once at construction. The factory methods only
 * choose tangents, and Evaluate does the rest: it handles the ends, finds the enclosing pair of
 * keys and blends them.
 */
using Polyfit.Engine.Core;

namespace Polyfit.Engine.Basics;

/// <summary>
/// Tangents are slopes in value per unit of time; the default 0 makes the curve flat at the key.
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>A curve through keyframes with in and out tangents, evaluated by cubic Hermite interpolation
/// and clamped to the first and last value outside the keys. An infinite tangent holds the value (a step).</summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        // OrderBy is stable, so keys with equal times keep the order they were given in.
        this.keys = [.. keys.OrderBy(k => k.Time)];
    }

    public IReadOnlyList<Keyframe> Keys => keys;

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        // Equal times would divide by zero, so the slope becomes 0 and the curve jumps from v0 to
        // v1 just after t0.
        var slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    public float Evaluate(float t)
    {
        if (keys.Length == 0)
        {
            return 0f;
        }

        if (keys.Length == 1 || t <= keys[0].Time)
        {
            return keys[0].Value;
        }

        var last = keys[^1];
        if (t >= last.Time)
        {
            return last.Value;
        }

        var i = 1;
        // Stops before the end of the array because t is below the last time, leaving a.Time < t
        // <= b.Time.
        while (keys[i].Time < t)
        {
            i++;
        }

        var a = keys[i - 1];
        var b = keys[i];
        var dt = b.Time - a.Time;
        if (dt <= 0f)
        {
            return b.Value;
        }

        // Infinite tangents would turn the blend into infinity or NaN.
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
        {
            return a.Value;
        }

        var s = (t - a.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2 * s3 - 3 * s2 + 1;
        var h10 = s3 - 2 * s2 + s;
        var h01 = -2 * s3 + 3 * s2;
        var h11 = s3 - s2;
        // Multiplying by dt rescales the slopes to the 0 to 1 range of s. From 0 to 10 over 2
        // units with slope 5, s = 0.5 gives 5 + 0.125 * 2 * 5 - 0.125 * 2 * 5 = 5.
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
