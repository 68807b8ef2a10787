/*
 * Checks the music synthesiser at three depths: the composed notes, a 14 s excerpt of each track,
 * and one whole track as a wave file. Composition is judged by pitch and timing, while the
 * rendered sound is judged by its peak, its RMS level and exact equality between renders. Samples
 * are stereo and interleaved, so the tests turn seconds into array indexes by multiplying by the
 * sample rate and then by 2.
 */
using Polyfit.Engine.Services;
using Polyfit.Framework.Audio;
using Polyfit.Framework.Economy;

namespace Polyfit.Tests.Framework.Audio;

public sealed class MusicSynthTests
{
    public static TheoryData<int> TrackIndexes => [0, 1, 2];

    /// <summary>
    /// Takes array indexes, not frames, with from included and to left out. The range must not be
    /// empty, since 0 / 0 would give NaN.
    /// </summary>
    private static double Rms(float[] samples, int from, int to)
    {
        double sum = 0;
        for (var i = from; i < to; i++)
        {
            sum += samples[i] * samples[i];
        }

        return Math.Sqrt(sum / (to - from));
    }

    /// <summary>
    /// Full scale, 1, is 0 dB and 0.1 is -20 dB; a level of 0 gives negative infinity.
    /// </summary>
    private static double Decibels(double level) => 20 * Math.Log10(level);

    [Fact]
    public void TheGameHasThreeTracks_OfOneToTwoMinutes_EachWithEveryPart()
    {
        Assert.Equal(3, MusicSynth.Tracks.Select(t => t.Name).Distinct().Count());
        foreach (var track in MusicSynth.Tracks)
        {
            Assert.InRange(track.Seconds, 60f, 120f);
            var notes = MusicSynth.Compose(track);
            Assert.Equal(Enum.GetValues<MusicSynth.Voice>().Order(), notes.Select(n => n.Voice).Distinct().Order());

            // The tune stays in its major key; the parts end before the tail that lets them ring out.
            int[] scale = [0, 2, 4, 5, 7, 9, 11];
            // The remainder in C# keeps the sign, so 12 is added before the second one: a note one
            // semitone below the key gives -1, then 11, which is in the scale.
            Assert.All(notes.Where(n => n.Voice is MusicSynth.Voice.Lead or MusicSynth.Voice.Bass),
                n => Assert.Contains((((n.Pitch - track.Key) % 12) + 12) % 12, scale));
            // A note may reach at most half a second into the tail.
            Assert.All(notes, n => Assert.True(n.Start + n.Length <= track.Seconds - MusicSynth.TailSeconds + 0.5, track.Name));
        }
    }

    [Theory]
    [MemberData(nameof(TrackIndexes))]
    public void AnExcerpt_HasAMusicLevel_DoesNotClip_AndRendersIdentically(int index)
    {
        var track = MusicSynth.Tracks[index];
        var frames = 14 * MusicSynth.SampleRate;

        var first = MusicSynth.Render(track, frames);
        var second = MusicSynth.Render(track, frames);
        // The 6 s render must equal the start of the 14 s one, so the requested length may not
        // influence earlier samples, for instance through a fade or a level adjustment.
        var shorter = MusicSynth.Render(track, 6 * MusicSynth.SampleRate);

        Assert.Equal((MusicSynth.SampleRate, 2, frames), (first.SampleRate, first.Channels, first.Frames));
        Assert.Equal(first.Samples, second.Samples);
        Assert.Equal(first.Samples.AsSpan(0, shorter.Samples.Length).ToArray(), shorter.Samples);

        // Faded in from silence; after the fade a steady, comfortable level with room below full scale.
        Assert.True(Math.Abs(first.Samples[0]) < 1e-4f && Math.Abs(first.Samples[1]) < 1e-4f);
        var peak = first.Samples.Max(Math.Abs);
        Assert.InRange(peak, 0.1f, 0.9f);
        Assert.All(first.Samples, s => Assert.True(float.IsFinite(s)));
        // Five windows of 2 s, from 4 to 14 s, each have to keep the level, so a quiet stretch
        // cannot hide in an average.
        for (var second4 = 4; second4 < 14; second4 += 2)
        {
            var level = Decibels(Rms(first.Samples, second4 * MusicSynth.SampleRate * 2, (second4 + 2) * MusicSynth.SampleRate * 2));
            Assert.InRange(level, -32, -12);
        }
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void AWholeTrack_IsTheSameFileOnEveryRun_AndFadesOutToSilence()
    {
        var track = MusicSynth.Tracks[0];

        var wav = MusicSynth.RenderWav(track);
        var again = MusicSynth.RenderWav(track);

        Assert.Equal(wav, again);
        var clip = Wav.Decode(track.Name, wav, out _)!;
        Assert.Equal(track.Frames, clip.Frames);
        Assert.InRange(clip.Samples.Max(Math.Abs), 0.3f, 0.9f);
        // A tenth of a second, counted in samples of both channels.
        var tail = MusicSynth.SampleRate / 10 * 2;
        Assert.True(Rms(clip.Samples, clip.Samples.Length - tail, clip.Samples.Length) < 1e-3);
    }
}
