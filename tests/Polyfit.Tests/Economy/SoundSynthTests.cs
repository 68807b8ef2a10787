/*
 * Checks the set of synthesised game sounds: ids in order and no clip made up front, then each
 * clip's length, peak, ends and type, and last that synthesis repeats exactly.
 */
using Polyfit.Engine;
using Polyfit.Framework.Audio;
using Polyfit.Framework.Economy;

namespace Polyfit.Tests.Economy;

public sealed class SoundSynthTests
{
    [Fact]
    public void EveryGameSound_IsAShortCleanClip_MadeTheSameWayEachTime()
    {
        var infos = SoundSynth.CreateSoundInfos();

        Assert.Equal([SoundIds.ShapeSelected, SoundIds.ShapePlaced, SoundIds.ShapeMissed, SoundIds.LevelCompleted, SoundIds.GiftAwarded, SoundIds.ButtonClick], infos.Select(i => i.id));
        Assert.All(infos, i => Assert.False(i.audioClip!.IsMade)); // synthesised when first played, not at start-up
        foreach (var info in infos)
        {
            var clip = info.audioClip!;
            Assert.InRange(clip.Length, 0.03f, 1.5f);
            var peak = clip.Samples.Max(Math.Abs);
            // The extra 1e-4 lets a peak of 0.8 pass despite float rounding.
            Assert.InRange(peak, 0.5f, 0.8f + 1e-4f);
            // Max ranks NaN below every number, so the peak check alone would miss a stray one.
            Assert.All(clip.Samples, s => Assert.False(float.IsNaN(s)));

            // No click at either end: the envelope starts and ends at silence.
            Assert.True(Math.Abs(clip.Samples[0]) < 0.01f, info.id);
            Assert.True(Math.Abs(clip.Samples[^1]) < 0.01f, info.id);
            Assert.Equal(SoundManager.SoundType.SoundEffect, info.type);
        }

        // Two separate calls compared sample by sample: unseeded randomness in this sound would
        // fail here.
        Assert.Equal(SoundSynth.LevelCompleted().Samples, SoundSynth.LevelCompleted().Samples);
    }
}
