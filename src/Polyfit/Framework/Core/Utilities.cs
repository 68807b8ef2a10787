using System.Collections;
using System.Globalization;
using System.Numerics;
using Polyfit.Engine.Core;

namespace Polyfit.Framework.Core;

/// <summary>Static helpers shared by the framework and the game.</summary>
public static partial class Utilities
{
    public delegate TResult MapFunc<out TResult, in TArg>(TArg arg);

    public delegate bool FilterFunc<in TArg>(TArg arg);

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Milliseconds since 1970-01-01 UTC, fraction kept. Read from the engine clock so hosts can control it.</summary>
    public static double SystemTimeInMilliseconds => (Clock.UtcNow.ToUniversalTime() - Epoch).TotalMilliseconds;

    public static float EaseIn(float t) => t * t * t;

    public static float EaseOut(float t)
    {
        var u = 1f - t;
        return 1f - (u * u * u);
    }

    public static void SwapValue<T>(ref T a, ref T b) => (a, b) = (b, a);

    /// <summary>ASCII-only lower casing; every other character is returned unchanged.</summary>
    public static char CharToLower(char c) => c is >= 'A' and <= 'Z' ? (char)(c + 32) : c;

    /// <summary>Greatest common divisor by counting down; 1 whenever the smaller input is below 2.</summary>
    public static int GCD(int a, int b)
    {
        for (var d = Math.Min(a, b); d >= 2; d--)
        {
            if (a % d == 0 && b % d == 0)
            {
                return d;
            }
        }

        return 1;
    }

    /// <summary>Rotates counter-clockwise by the given degrees, in single precision.</summary>
    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        var theta = degrees * MathF.PI / 180f;
        var sin = MathF.Sin(theta);
        var cos = MathF.Cos(theta);
        return new Vector2((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));
    }

    /// <summary>Seconds as "mm:ss"; minutes are not capped (3600 gives "60:00").</summary>
    public static string FormatTimer(float elapsedTime)
    {
        var minutes = (int)MathF.Floor(elapsedTime / 60f);
        var seconds = (int)MathF.Truncate(elapsedTime) - (minutes * 60);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1}",
            minutes.ToString("00", CultureInfo.InvariantCulture),
            seconds.ToString("00", CultureInfo.InvariantCulture));
    }

    /// <summary>Splits at every "\n" and then at every delimiter; no quoting, no trimming.</summary>
    public static List<string[]> ParseCSVFile(string fileContents, char delimiter)
    {
        var rows = new List<string[]>();
        foreach (var line in (fileContents ?? string.Empty).Split('\n'))
        {
            rows.Add(line.Split(delimiter));
        }

        return rows;
    }

    public static List<TResult> Map<TResult, TArg>(List<TArg> list, MapFunc<TResult, TArg> func)
    {
        var result = new List<TResult>(list.Count);
        foreach (var item in list)
        {
            result.Add(func(item));
        }

        return result;
    }

    /// <summary>Removes in place every element for which <paramref name="func"/> is true, walking backwards.</summary>
    public static void Filter<TArg>(List<TArg> list, FilterFunc<TArg> func)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (func(list[i]))
            {
                list.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Multiset comparison that consumes both lists: every matched pair is removed, so equal lists end empty
    /// and a mismatch leaves what was not matched yet.
    /// </summary>
    public static bool CompareLists<T>(List<T> list1, List<T> list2)
    {
        if (list1.Count != list2.Count)
        {
            return false;
        }

        var comparer = EqualityComparer<T>.Default;
        for (var i = list1.Count - 1; i >= 0; i--)
        {
            var match = -1;
            for (var j = 0; j < list2.Count; j++)
            {
                if (comparer.Equals(list1[i], list2[j]))
                {
                    match = j;
                    break;
                }
            }

            if (match < 0)
            {
                return false;
            }

            list1.RemoveAt(i);
            list2.RemoveAt(match);
        }

        return true;
    }
}
