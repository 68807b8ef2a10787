/*
 * Adds three decaying tones, starting 0.12 s apart, into one 0.9 s buffer for the demo's sound
 * button.
 */
using Polyfit.Engine.Services;


namespace Polyfit.App.Demo;

/// <summary>A short synthesised arpeggio (C, E, G) that checks the sound path.</summary>
internal static class Chime
{
    public static AudioClip Make()
    {
        const int rate = 44100;
        var samples = new float[(int)(rate * 0.9f)];
        float[] notes = [523.25f, 659.25f, 783.99f];
        for (var n = 0; n < notes.Length; n++)
        {
            var start = (int)(rate * 0.12f * n);
            for (var i = start; i < samples.Length; i++)
            {
                var t = (i - start) / (float)rate;
                // The rise lasts 5 ms (t * 200 reaches 1 at 0.005 s), so a note starts without a
                // click.
                var envelope = MathF.Exp(-t * 6f) * MathF.Min(1f, t * 200f);
                // A note stays within 0.22 * 1.3 = 0.286, so three overlapping stay below full
                // scale.
                samples[i] += 0.22f * envelope * (MathF.Sin(MathF.Tau * notes[n] * t) + 0.3f * MathF.Sin(MathF.Tau * 2 * notes[n] * t));
            }
        }
        return new AudioClip("demo chime", samples, rate);
    }
}
