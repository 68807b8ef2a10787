using Polyfit.Framework.Audio;
using Polyfit.Framework.Economy;

namespace Polyfit.Tests.Framework.Audio;

public sealed class SoundSynthTests
{
    [Fact]
    public void EveryGameSound_IsAShortCleanClip_MadeTheSameWayEachTime()
    {
        var infos = SoundSynth.CreateSoundInfos();

        Assert.Equal([SoundIds.ShapeSelected, SoundIds.ShapePlaced, SoundIds.ShapeMissed, SoundIds.LevelCompleted, SoundIds.GiftAwarded, SoundIds.ButtonClick,
            SoundIds.HintShown, SoundIds.CoinsEarned, SoundIds.PopupOpen, SoundIds.PopupClose], infos.Select(i => i.id));
        Assert.All(infos, i => Assert.False(i.audioClip!.IsMade)); // synthesised when first played, not at start-up
        foreach (var info in infos)
        {
            var clip = info.audioClip!;
            Assert.InRange(clip.Length, 0.03f, 1.5f);
            var peak = clip.Samples.Max(Math.Abs);
            Assert.InRange(peak, 0.4f - 1e-4f, 0.8f + 1e-4f);
            Assert.All(clip.Samples, s => Assert.False(float.IsNaN(s)));

            // No click at either end: the envelope starts and ends at silence.
            Assert.True(Math.Abs(clip.Samples[0]) < 0.01f, info.id);
            Assert.True(Math.Abs(clip.Samples[^1]) < 0.01f, info.id);
            Assert.Equal(SoundManager.SoundType.SoundEffect, info.type);
        }

        Assert.Equal(SoundSynth.LevelCompleted().Samples, SoundSynth.LevelCompleted().Samples);
    }

    [Fact]
    public void EveryEffectSitsOverTheMusic_NeitherLostUnderItNorTowering()
    {
        // The music's body as it plays (a stretch of a track at the player's volume) is the yardstick.
        var track = MusicSynth.Tracks[0];
        var rate = MusicSynth.SampleRate;
        var music = MusicSynth.Render(track, 30 * rate);
        var body = SoundLevels.Measure(music.Samples, music.Channels, rate, 0.7f, 10 * rate, 30 * rate);

        foreach (var info in SoundSynth.CreateSoundInfos())
        {
            var levels = SoundLevels.Of(info);
            Assert.InRange(levels.LoudestDb - body.RmsDb, 2.0, 13.0);
            Assert.True(levels.PeakDb < -3.0, $"{info.id} peaks at {levels.PeakDb:0.0} dBFS");
        }
    }

    [Fact]
    public void TheLevelsOfAKnownClip()
    {
        // Half a second of a full-scale square wave, then half a second of silence, at half volume.
        var rate = 1000;
        var samples = Enumerable.Range(0, rate).Select(i => i < rate / 2 ? (i % 2 == 0 ? 1f : -1f) : 0f).ToArray();
        var levels = SoundLevels.Measure(samples, 1, rate, 0.5f, 0, rate);
        Assert.Equal(0.5, levels.Peak, 6);
        Assert.Equal(0.5 * Math.Sqrt(0.5), levels.Rms, 6);
        Assert.Equal(0.5, levels.Loudest, 6);
        Assert.Equal(-6.02, levels.PeakDb, 2);
    }
}
