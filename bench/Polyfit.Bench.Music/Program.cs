/*
 * For each track, renders WAV bytes under a stopwatch, decodes them back to interleaved stereo
 * floats and prints one table row. The hash is taken from the WAV bytes, the level and spectrum
 * figures from the decoded samples. Peak and RMS cover the whole track, while body RMS, crest,
 * windows, L/R and spectrum depend on the range between the two fades. Spectrum hands one reused
 * buffer to Fft, which overwrites it, so the buffer is refilled for each slice.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using Polyfit.Engine.Services;
using Polyfit.Framework.Audio;
using Polyfit.Framework.Economy;

// Renders every track of the game and measures it: render time, levels, clipping, the fades, stereo width, where
// the energy lies in the spectrum, and the file's hash (the same on every run). With a folder argument the
// WAV files are written there too, for listening.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
var outDir = args.Length > 0 ? args[0] : null;
Console.WriteLine("track          length  render   peak dBFS  RMS dBFS  body RMS  crest  windows dBFS   L/R   centroid  <120 Hz  0.5-2 kHz  >2 kHz  sha256");
foreach (var track in MusicSynth.Tracks)
{
    var clock = Stopwatch.StartNew();
    var wav = MusicSynth.RenderWav(track);
    var ms = clock.ElapsedMilliseconds;
    if (outDir != null)
    {
        Directory.CreateDirectory(outDir);
        File.WriteAllBytes(Path.Combine(outDir, track.Name + ".wav"), wav);
    }

    var clip = Wav.Decode(track.Name, wav, out _)!;
    var s = clip.Samples;
    int rate = clip.SampleRate, frames = clip.Frames;
    double all = 0;
    float peak = 0;
    foreach (var v in s)
    {
        all += v * v;
        peak = Math.Max(peak, Math.Abs(v));
    }

    // The body: after the fade-in, before the outro's fade.
    int from = 5 * rate, to = frames - (8 * rate);
    // The power of a frame is the mean of its two channels, so body RMS compares directly with the
    // whole-track RMS. The three products give the L/R figure: 1 for identical channels, near 0
    // for unrelated ones, negative for opposed ones.
    double body = 0, lr = 0, ll = 0, rr = 0;
    for (var i = from; i < to; i++)
    {
        float l = s[2 * i], r = s[(2 * i) + 1];
        body += ((l * l) + (r * r)) / 2;
        lr += l * r;
        ll += l * l;
        rr += r * r;
    }

    double quietest = double.MaxValue, loudest = double.MinValue;
    // A tenth of a second: 4410 frames at 44100 Hz. A tail too short for a window is left out.
    var window = rate / 10;
    for (var i = from; i + window < to; i += window)
    {
        double q = 0;
        for (var j = i; j < i + window; j++)
        {
            q += ((s[2 * j] * s[2 * j]) + (s[(2 * j) + 1] * s[(2 * j) + 1])) / 2;
        }

        var d = Db(Math.Sqrt(q / window));
        quietest = Math.Min(quietest, d);
        loudest = Math.Max(loudest, d);
    }

    (var centroid, var low, var mid, var high) = Spectrum(s, rate, from, to);
    Console.WriteLine($"{track.Name,-14} {clip.Length,5:F1} s {ms,5} ms  {Db(peak),8:F1}  {Db(Math.Sqrt(all / s.Length)),8:F1}  {Db(Math.Sqrt(body / (to - from))),8:F1}  " +
        $"{Db(peak) - Db(Math.Sqrt(body / (to - from))),5:F1}  {quietest,5:F1}..{loudest,5:F1}  {lr / Math.Sqrt(ll * rr),4:F2}  {centroid,6:F0} Hz  " +
        $"{low,6:F0}%  {mid,8:F0}%  {high,5:F1}%  {Convert.ToHexString(SHA256.HashData(wav))[..16]}");
}

// The floor turns silence into -240 dB instead of minus infinity; 0.5 gives about -6 dB.
static double Db(double x) => 20 * Math.Log10(Math.Max(x, 1e-12));

// Hann-windowed 4096-point spectra once a second: the power-weighted mean frequency and the share below 120 Hz,
// between 500 Hz and 2 kHz and above 2 kHz.
static (double Centroid, double Low, double Mid, double High) Spectrum(float[] s, int rate, int from, int to)
{
    const int n = 4096;
    double weighted = 0, total = 0, low = 0, mid = 0, high = 0;
    var x = new Complex[n];
    for (var start = from; start + n < to; start += rate)
    {
        for (var i = 0; i < n; i++)
        {
            x[i] = (s[2 * (start + i)] + s[(2 * (start + i)) + 1]) / 2 * (0.5 - (0.5 * Math.Cos(2 * Math.PI * i / n)));
        }

        Fft(x);
        // Bin 0 is the constant offset and is skipped; bins above n / 2 mirror the lower ones for
        // real input.
        for (var k = 1; k < n / 2; k++)
        {
            double f = (double)k * rate / n, p = x[k].Magnitude * x[k].Magnitude;
            weighted += f * p;
            total += p;
            // Energy from 120 to 500 Hz counts only in the total, so the three shares need not add
            // up to 100.
            low += f < 120 ? p : 0;
            mid += f is >= 500 and < 2000 ? p : 0;
            high += f >= 2000 ? p : 0;
        }
    }

    return (weighted / total, 100 * low / total, 100 * mid / total, 100 * high / total);
}

// In-place, unscaled forward transform; the length must be a power of two. Scale cancels out in
// Spectrum's ratios.
static void Fft(Complex[] x)
{
    var n = x.Length;
    // Reorders by reversed index bits, with j counting from the top bit down: for n = 8, i = 1, 2,
    // 3 gives j = 4, 2, 6. Testing i < j swaps a pair once, not back again.
    for (int i = 1, j = 0; i < n; i++)
    {
        var bit = n >> 1;
        for (; (j & bit) != 0; bit >>= 1)
        {
            j ^= bit;
        }

        j ^= bit;
        if (i < j)
        {
            (x[i], x[j]) = (x[j], x[i]);
        }
    }

    // Joins neighbouring half-length transforms, doubling the length until it spans the array.
    for (var len = 2; len <= n; len <<= 1)
    {
        var angle = -2 * Math.PI / len;
        var step = new Complex(Math.Cos(angle), Math.Sin(angle));
        for (var i = 0; i < n; i += len)
        {
            Complex w = 1;
            for (var k = 0; k < len / 2; k++)
            {
                Complex u = x[i + k], v = x[i + k + (len / 2)] * w;
                x[i + k] = u + v;
                x[i + k + (len / 2)] = u - v;
                w *= step;
            }
        }
    }
}
