namespace Polyfit.Framework.Audio;

/// <summary>
/// How loud a clip plays: its peak, its RMS and the RMS of its loudest 100 ms, as linear values (1 = full scale)
/// after a volume, over a range of its frames, channels averaged in power. Used to seat the effects over the music.
/// </summary>
public static class SoundLevels
{
    public readonly record struct Levels(double Peak, double Rms, double Loudest)
    {
        public double PeakDb => Db(Peak);

        public double RmsDb => Db(Rms);

        public double LoudestDb => Db(Loudest);
    }

    public static double Db(double linear) => linear <= 0 ? double.NegativeInfinity : 20 * Math.Log10(linear);

    /// <summary>The levels of frames [<paramref name="from"/>, <paramref name="to"/>) of interleaved samples.</summary>
    public static Levels Measure(float[] samples, int channels, int sampleRate, float volume, int from, int to)
    {
        ArgumentNullException.ThrowIfNull(samples);
        double peak = 0, sum = 0, loudest = 0, run = 0;
        var window = Math.Max(1, sampleRate / 10);
        var power = new double[Math.Max(0, to - from)];
        for (var f = from; f < to; f++)
        {
            double p = 0;
            for (var c = 0; c < channels; c++)
            {
                var v = samples[(f * channels) + c] * volume;
                peak = Math.Max(peak, Math.Abs(v));
                p += v * v;
            }

            var i = f - from;
            power[i] = p / channels;
            sum += power[i];
            run += power[i];
            if (i >= window)
            {
                run -= power[i - window];
            }

            loudest = Math.Max(loudest, run / Math.Min(window, i + 1));
        }

        return new Levels(peak, power.Length == 0 ? 0 : Math.Sqrt(sum / power.Length), Math.Sqrt(loudest));
    }

    /// <summary>The levels of a whole sound as the sound manager plays it.</summary>
    public static Levels Of(SoundManager.SoundInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var clip = info.audioClip ?? throw new ArgumentException("The sound has no clip.", nameof(info));
        return Measure(clip.Samples, clip.Channels, clip.SampleRate, info.clipVolume, 0, clip.Frames);
    }
}
