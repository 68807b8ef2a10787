using Polyfit.Engine.Services;


namespace Polyfit.Framework.Audio;

/// <summary>
/// The game's sound effects, synthesised at start-up: short mono clips built from sine partials with
/// smooth envelopes, so nothing clicks at the start or the end. Deterministic: the same clip every run.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>A soft rising blip: a piece is lifted.</summary>
    public static AudioClip ShapeSelected()
    {
        var s = new float[Frames(0.09f)];
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / SampleRate;
            var u = t / 0.09f;
            // A chirp from 620 Hz to 900 Hz over the clip.
            var phase = 2f * MathF.PI * ((620f * t) + (140f * u * t));
            s[i] = Envelope(t, 0.004f, 0.09f, 18f) * ((0.8f * MathF.Sin(phase)) + (0.2f * MathF.Sin(2f * phase)));
        }

        return Finish(SoundIds.ShapeSelected, s, 0.7f);
    }

    /// <summary>A wooden "tock" with a falling pitch: a piece lands.</summary>
    public static AudioClip ShapePlaced()
    {
        var s = new float[Frames(0.16f)];
        var noise = new Noise(7);
        var lowPassed = 0f;
        double phase = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / SampleRate;
            var freq = 150f + (260f * MathF.Exp(-t * 45f));
            phase += 2.0 * Math.PI * freq / SampleRate;
            lowPassed += 0.18f * (noise.Next() - lowPassed);
            var body = MathF.Sin((float)phase) + (0.35f * MathF.Sin((float)(phase * 2.76)));
            var knock = lowPassed * MathF.Exp(-t * 120f) * 1.5f;
            s[i] = Envelope(t, 0.002f, 0.16f, 30f) * (body + knock);
        }

        return Finish(SoundIds.ShapePlaced, s, 0.8f);
    }

    /// <summary>A soft, low, muffled thud sliding down: a piece that did not fit goes back.</summary>
    public static AudioClip ShapeMissed()
    {
        var s = new float[Frames(0.18f)];
        var noise = new Noise(11);
        var lowPassed = 0f;
        double phase = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / SampleRate;
            var freq = 210f - (90f * MathF.Min(1f, t / 0.18f));
            phase += 2.0 * Math.PI * freq / SampleRate;
            lowPassed += 0.06f * (noise.Next() - lowPassed);
            var body = MathF.Sin((float)phase) * 0.8f;
            var puff = lowPassed * MathF.Exp(-t * 40f) * 2f;
            s[i] = Envelope(t, 0.006f, 0.18f, 18f) * (body + puff);
        }

        return Finish(SoundIds.ShapeMissed, s, 0.5f);
    }

    /// <summary>A bright rising arpeggio ending on a held chord: the level is solved.</summary>
    public static AudioClip LevelCompleted()
    {
        var s = new float[Frames(1.35f)];
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.50f]; // C5 E5 G5 C6
        for (var n = 0; n < notes.Length; n++)
        {
            var start = n * 0.11f;
            var length = n == notes.Length - 1 ? 1.0f : 0.7f;
            AddBell(s, notes[n], start, length, n == notes.Length - 1 ? 0.9f : 0.7f, 3.2f);
        }

        // The closing chord under the top note.
        AddBell(s, 523.25f, 0.33f, 0.95f, 0.35f, 2.6f);
        AddBell(s, 783.99f, 0.33f, 0.95f, 0.3f, 2.6f);
        return Finish(SoundIds.LevelCompleted, s, 0.8f);
    }

    /// <summary>A quick shimmering run of high notes: coins are awarded.</summary>
    public static AudioClip GiftAwarded()
    {
        var s = new float[Frames(1.0f)];
        float[] notes = [1174.66f, 1396.91f, 1567.98f, 1760.00f, 2093.00f, 2349.32f]; // D6 F6 G6 A6 C7 D7
        for (var n = 0; n < notes.Length; n++)
        {
            AddBell(s, notes[n], n * 0.06f, 0.55f, 0.6f, 6f);
            AddBell(s, notes[n] * 1.003f, (n * 0.06f) + 0.012f, 0.45f, 0.25f, 7f);
        }

        return Finish(SoundIds.GiftAwarded, s, 0.75f);
    }

    /// <summary>A very short soft tick: a button is pressed.</summary>
    public static AudioClip ButtonClick()
    {
        var s = new float[Frames(0.05f)];
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / SampleRate;
            var phase = 2f * MathF.PI * 1320f * t;
            s[i] = Envelope(t, 0.001f, 0.05f, 70f) * (MathF.Sin(phase) + (0.3f * MathF.Sin(phase * 0.5f)));
        }

        return Finish(SoundIds.ButtonClick, s, 0.6f);
    }

    /// <summary>Two soft bell notes a fifth apart, the second a touch later: a hint shows its piece.</summary>
    public static AudioClip HintShown()
    {
        var s = new float[Frames(0.6f)];
        AddBell(s, 880.00f, 0f, 0.5f, 0.6f, 7f); // A5
        AddBell(s, 1318.51f, 0.09f, 0.5f, 0.5f, 8f); // E6
        return Finish(SoundIds.HintShown, s, 0.5f);
    }

    /// <summary>Two quick bright coin "tings" with a metallic overtone: coins come in.</summary>
    public static AudioClip CoinsEarned()
    {
        var s = new float[Frames(0.45f)];
        foreach (var (freq, start) in new[] { (1975.53f, 0f), (2637.02f, 0.07f) }) // B6, E7
        {
            AddBell(s, freq, start, 0.35f, 0.6f, 11f);
            AddBell(s, freq * 2.41f, start, 0.12f, 0.12f, 30f);
        }

        return Finish(SoundIds.CoinsEarned, s, 0.5f);
    }

    /// <summary>A short airy swell rising in pitch: a popup opens.</summary>
    public static AudioClip PopupOpen() => Swoosh(SoundIds.PopupOpen, 0.2f, 330f, 660f, 13);

    /// <summary>The opening swell's mirror, falling and shorter: a popup closes.</summary>
    public static AudioClip PopupClose() => Swoosh(SoundIds.PopupClose, 0.15f, 560f, 300f, 17);

    // A gentle sine glide under softly filtered noise, swelling in and out over its length.
    private static AudioClip Swoosh(string name, float seconds, float fromHz, float toHz, uint seed)
    {
        var s = new float[Frames(seconds)];
        var noise = new Noise(seed);
        float low = 0f, band = 0f;
        double phase = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / SampleRate;
            var u = t / seconds;
            phase += 2.0 * Math.PI * (fromHz + ((toHz - fromHz) * u)) / SampleRate;
            low += 0.12f * (noise.Next() - low);
            band += 0.3f * (low - band);
            var swell = MathF.Sin(MathF.PI * u);
            s[i] = swell * swell * ((0.55f * MathF.Sin((float)phase)) + (1.6f * (low - band)));
        }

        return Finish(name, s, 0.4f);
    }

    /// <summary>
    /// The effects, each synthesised the first time it plays. The volumes seat them over the music (measured by the
    /// sounds bench): a drop and the finish stand out most, the lift, hint, coins and miss a little less, the button
    /// tick and the popups' swells least, as the most frequent.
    /// </summary>
    public static List<SoundManager.SoundInfo> CreateSoundInfos() =>
    [
        Info(SoundIds.ShapeSelected, Deferred(SoundIds.ShapeSelected, 0.09f, ShapeSelected), 0.45f),
        Info(SoundIds.ShapePlaced, Deferred(SoundIds.ShapePlaced, 0.16f, ShapePlaced), 0.57f),
        Info(SoundIds.ShapeMissed, Deferred(SoundIds.ShapeMissed, 0.18f, ShapeMissed), 0.65f),
        Info(SoundIds.LevelCompleted, Deferred(SoundIds.LevelCompleted, 1.35f, LevelCompleted), 0.8f),
        Info(SoundIds.GiftAwarded, Deferred(SoundIds.GiftAwarded, 1.0f, GiftAwarded), 0.8f),
        Info(SoundIds.ButtonClick, Deferred(SoundIds.ButtonClick, 0.05f, ButtonClick), 0.45f),
        Info(SoundIds.HintShown, Deferred(SoundIds.HintShown, 0.6f, HintShown), 0.8f),
        Info(SoundIds.CoinsEarned, Deferred(SoundIds.CoinsEarned, 0.45f, CoinsEarned), 0.9f),
        Info(SoundIds.PopupOpen, Deferred(SoundIds.PopupOpen, 0.2f, PopupOpen), 0.65f),
        Info(SoundIds.PopupClose, Deferred(SoundIds.PopupClose, 0.15f, PopupClose), 0.6f),
    ];

    private static AudioClip Deferred(string name, float seconds, Func<AudioClip> make) =>
        new(name, Frames(seconds), SampleRate, () => make().Samples);

    private static SoundManager.SoundInfo Info(string id, AudioClip clip, float volume) =>
        new() { id = id, audioClip = clip, type = SoundManager.SoundType.SoundEffect, clipVolume = volume };

    private static int Frames(float seconds) => (int)MathF.Ceiling(seconds * SampleRate);

    /// <summary>A linear attack, an exponential decay and a short fade to exactly 0 at <paramref name="length"/>.</summary>
    private static float Envelope(float t, float attack, float length, float decay)
    {
        if (t >= length)
        {
            return 0f;
        }

        var a = t < attack ? t / attack : 1f;
        var fade = Math.Clamp((length - t) / 0.01f, 0f, 1f);
        return a * MathF.Exp(-(t - Math.Min(t, attack)) * decay) * fade;
    }

    /// <summary>Adds a bell-like tone: a fundamental with two soft, faster-decaying overtones.</summary>
    private static void AddBell(float[] s, float freq, float start, float length, float gain, float decay)
    {
        var from = (int)(start * SampleRate);
        var count = Math.Min(Frames(length), s.Length - from);
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SampleRate;
            var phase = 2f * MathF.PI * freq * t;
            var tone = MathF.Sin(phase) +
                (0.3f * MathF.Sin(2f * phase) * MathF.Exp(-t * decay * 2f)) +
                (0.12f * MathF.Sin(3f * phase) * MathF.Exp(-t * decay * 3f));
            s[from + i] += gain * Envelope(t, 0.005f, length, decay) * tone;
        }
    }

    /// <summary>Scales the clip so its loudest sample is <paramref name="peak"/>.</summary>
    private static AudioClip Finish(string name, float[] s, float peak)
    {
        var max = 0f;
        foreach (var v in s)
        {
            max = Math.Max(max, Math.Abs(v));
        }

        if (max > 0f)
        {
            var k = peak / max;
            for (var i = 0; i < s.Length; i++)
            {
                s[i] *= k;
            }
        }

        return new AudioClip(name, s, SampleRate);
    }

    /// <summary>A small seeded noise source in -1..1.</summary>
    private struct Noise(uint seed)
    {
        private uint state = seed == 0 ? 1u : seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return ((state & 0xFFFFFF) / (float)0x800000) - 1f;
        }
    }
}
