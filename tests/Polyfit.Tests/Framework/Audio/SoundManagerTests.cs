/*
 * Checks the sound manager through its two lists, one for one-shot playbacks and one for looping
 * ones, and through the child objects that carry the audio sources. Each test builds a scene from
 * the same set of sounds, plays, stops or switches kinds off, and advances the host to see
 * playbacks end. Stopped or finished playbacks leave the lists, and their objects are gone after a
 * frame, so tests step the host before asking whether an object is alive. The on/off settings are
 * followed through the save file by restarting the scene, and the last tests cover the button
 * component that plays a sound on a click.
 */
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Audio;
using Polyfit.Framework.Economy;
using Polyfit.Tests.Game.Flow;

namespace Polyfit.Tests.Framework.Audio;

public sealed class SoundManagerTests
{
    /// <summary>
    /// 4410 samples at 44100 a second last 0.1 s, and the timings in the tests below are built on
    /// that length.
    /// </summary>
    private static readonly AudioClip Tenth = new("tenth", new float[4410], 44100);

    private static SoundManager.SoundInfo Info(string id, SoundManager.SoundType type = SoundManager.SoundType.SoundEffect, bool loopOnStart = false, float volume = 1f) =>
        new() { id = id, audioClip = Tenth, type = type, playAndLoopOnStart = loopOnStart, clipVolume = volume };

    /// <summary>
    /// The set covers each case once: two records share the id "click" with different volumes,
    /// "theme" and "ambience" are music that loops from the start, "jingle" is music that does not,
    /// and "hum" is an effect that does.
    /// </summary>
    private static List<SoundManager.SoundInfo> Sounds() =>
    [
        Info(SoundIds.ShapePlaced),
        Info("click", volume: 0.25f),
        Info("click", volume: 0.75f),
        Info("theme", SoundManager.SoundType.Music, loopOnStart: true),
        Info("ambience", SoundManager.SoundType.Music, loopOnStart: true),
        Info("jingle", SoundManager.SoundType.Music),
        Info("hum", loopOnStart: true),
    ];

    private static FlowScene Scene() => new(configureSound: s => s.soundInfos = Sounds());

    /// <summary>
    /// Objects already marked for destruction are left out, so the result does not depend on
    /// whether the frame that removes them has run.
    /// </summary>
    private static string[] Children(FlowScene scene) => scene.Sounds.SceneObject.Children.Where(c => !c.IsDestroying).Select(c => c.Name).ToArray();

    // A button with a sound, set up before its creation hooks run.
    private static Button ClickableButton(string soundId)
    {
        // The object stays inactive until the sound id is set, so the hooks of both components see
        // it complete.
        var obj = new SceneObject("button");
        obj.SetActive(false);
        var button = obj.AddComponent<Button>();
        obj.AddComponent<ButtonSound>().soundId = soundId;
        obj.SetActive(true);
        return button;
    }

    /// <summary>
    /// Keeps the order of the list, which lets tests check the order of playback starts as well as
    /// the content.
    /// </summary>
    private static string[] Ids(IReadOnlyList<SoundManager.PlayingSound> list) => list.Select(p => p.soundInfo.id).ToArray();

    [Fact]
    public void AtStart_EveryLoopOnStartSoundLoops_InListOrder()
    {
        using var scene = Scene();

        Assert.Equal(["theme", "ambience", "hum"], Ids(scene.Sounds.LoopingAudioSources));
        Assert.All(scene.Sounds.LoopingAudioSources, p => Assert.True(p.audioSource.IsPlaying && p.audioSource.Loop));
        Assert.Empty(scene.Sounds.PlayingAudioSources);
    }

    [Fact]
    public void TwoPlaybacksOfOneId_EachGetsItsOwnChild_DroppedOnTheFirstFrameAfterItEnds()
    {
        using var scene = Scene();
        scene.Sounds.Play(SoundIds.ShapePlaced);
        // The second playback starts 0.05 s after the first, so it still has about that much left
        // when the first one ends.
        scene.Host.Advance(0.05f);
        scene.Sounds.Play(SoundIds.ShapePlaced);

        Assert.Equal(2, Children(scene).Count(n => n == "sound_shape-placed"));
        var first = scene.Sounds.PlayingAudioSources[0].audioSource;
        var second = scene.Sounds.PlayingAudioSources[1].audioSource;

        // Stepping frame by frame stops at the exact frame where the clip ends; the single step
        // after the loop is then the one that must drop it.
        while (first.IsPlaying)
        {
            scene.Host.Step();
        }

        scene.Host.Step();
        Assert.False(first.SceneObject.IsAlive);
        Assert.True(second.SceneObject.IsAlive);
        Assert.Same(second, Assert.Single(scene.Sounds.PlayingAudioSources).audioSource);

        // 0.1 s is more than the second playback has left, and the three loops must survive the
        // clean-up.
        scene.Host.Advance(0.1f);
        Assert.False(second.SceneObject.IsAlive);
        Assert.Empty(scene.Sounds.PlayingAudioSources);
        Assert.Equal(3, scene.Sounds.LoopingAudioSources.Count);
    }

    [Fact]
    public void Play_SetsClipLoopAndVolume_FromTheFirstRecordWithTheId()
    {
        using var scene = Scene();

        scene.Sounds.Play("click", true, 0f);

        // A new loop is added behind the three that began with the scene, so it is the last entry.
        var source = scene.Sounds.LoopingAudioSources[^1].audioSource;
        // The volume 0.25 belongs to the first "click" record; 0.75 would mean that the second one
        // was used.
        Assert.Equal(("sound_click", 0.25f, true, (AudioClip?)Tenth), (source.SceneObject.Name, source.Volume, source.Loop, source.Clip));
        Assert.Same(scene.Sounds.SceneObject, source.SceneObject.Parent);
    }

    [Fact]
    public void ADelayedOneShot_CountsAsPlayingWhileItWaits()
    {
        using var scene = Scene();

        scene.Sounds.Play(SoundIds.ShapePlaced, false, 0.5f);
        // At 0.3 s the clip is still waiting for its 0.5 s delay. It then runs until 0.6 s, so at
        // 0.7 s the entry must be gone.
        scene.Host.Advance(0.3f);

        Assert.Single(scene.Sounds.PlayingAudioSources);
        scene.Host.Advance(0.4f);
        Assert.Empty(scene.Sounds.PlayingAudioSources);
    }

    [Fact]
    public void AnUnknownId_IsReported_AndPlaysNothing()
    {
        using var scene = Scene();
        // The start loops already have children, so the test compares the count instead of
        // expecting none.
        var before = Children(scene).Length;

        scene.Sounds.Play("nothing");

        Assert.Contains("[SoundManager] There is no Sound Info with the given id: nothing", scene.Log.Errors);
        Assert.Equal(before, Children(scene).Length);
    }

    [Fact]
    public void SwitchedOffKinds_CreateNothing_EvenLooping()
    {
        using var scene = Scene();
        // Switching both kinds off also ends the loops that began with the scene, which leaves no
        // children to confuse the checks below.
        scene.Sounds.SetSoundTypeOnOff(SoundManager.SoundType.Music, false);
        scene.Sounds.SetSoundTypeOnOff(SoundManager.SoundType.SoundEffect, false);
        scene.Host.Step();
        Assert.Empty(Children(scene));

        scene.Sounds.Play(SoundIds.ShapePlaced);
        scene.Sounds.Play("jingle", true, 0f);

        Assert.Empty(Children(scene));
        Assert.Empty(scene.Sounds.PlayingAudioSources);
        Assert.Empty(scene.Sounds.LoopingAudioSources);
    }

    [Fact]
    public void MusicOff_StopsEveryMusicPlaybackInBothLists_AndOnRestartsOnlyTheStartLoops()
    {
        using var scene = Scene();
        // The same music sound goes once into each list, so switching music off has to clear both.
        scene.Sounds.Play("jingle");
        scene.Sounds.Play("jingle", true, 0f);
        scene.Sounds.Play(SoundIds.ShapePlaced);
        var jingle = scene.Sounds.PlayingAudioSources[0].audioSource;

        scene.Sounds.SetSoundTypeOnOff(SoundManager.SoundType.Music, false);

        Assert.False(scene.Sounds.IsMusicOn);
        Assert.False(jingle.IsPlaying);
        Assert.Equal([SoundIds.ShapePlaced], Ids(scene.Sounds.PlayingAudioSources));
        Assert.Equal(["hum"], Ids(scene.Sounds.LoopingAudioSources));
        scene.Host.Step();
        Assert.False(jingle.SceneObject.IsAlive);

        // Switching off a kind that is already off must change nothing.
        scene.Sounds.SetSoundTypeOnOff(SoundManager.SoundType.Music, false);
        Assert.Equal(["hum"], Ids(scene.Sounds.LoopingAudioSources));

        scene.Sounds.SetSoundTypeOnOff(SoundManager.SoundType.Music, true);
        // "hum" never stopped and keeps its place, and the two start loops are added behind it.
        // The looping "jingle" was started by hand and does not come back.
        Assert.Equal(["hum", "theme", "ambience"], Ids(scene.Sounds.LoopingAudioSources));
        // A repeated switch to on must not start the loops a second time.
        scene.Sounds.SetSoundTypeOnOff(SoundManager.SoundType.Music, true);
        Assert.Equal(3, scene.Sounds.LoopingAudioSources.Count);
    }

    [Fact]
    public void Stop_ByIdAndByKind_StopsAndDropsTheMatchingPlaybacks()
    {
        using var scene = Scene();
        scene.Sounds.Play("click");
        scene.Sounds.Play(SoundIds.ShapePlaced);
        scene.Sounds.Play("click", true, 0f);

        // Removes the one-shot and the loop with this id in one call.
        scene.Sounds.Stop("click");
        Assert.Equal([SoundIds.ShapePlaced], Ids(scene.Sounds.PlayingAudioSources));
        Assert.Equal(["theme", "ambience", "hum"], Ids(scene.Sounds.LoopingAudioSources));

        // Stopping a kind also ends "hum", a start loop, but unlike switching the kind off it
        // leaves the setting on.
        scene.Sounds.Stop(SoundManager.SoundType.SoundEffect);
        Assert.Empty(scene.Sounds.PlayingAudioSources);
        Assert.Equal(["theme", "ambience"], Ids(scene.Sounds.LoopingAudioSources));
        Assert.True(scene.Sounds.IsSoundEffectsOn);
        scene.Host.Step();
        Assert.Equal(["sound_theme", "sound_ambience"], Children(scene));
    }

    [Fact]
    public void Settings_AreSaved_AndRestored_AndGateTheStartLoops()
    {
        using var scene = Scene();
        scene.Sounds.SetSoundTypeOnOff(SoundManager.SoundType.SoundEffect, false);

        // The save file is written as the old run closes, and the new run reads it before its
        // start loops begin, so "hum" stays silent.
        scene.Restart();

        Assert.Contains("\"sound_manager\":{\"is_music_on\":true,\"is_sound_effects_on\":false}", scene.ReadSaveFile(), StringComparison.Ordinal);
        Assert.True(scene.Sounds.IsMusicOn);
        Assert.False(scene.Sounds.IsSoundEffectsOn);
        Assert.Equal(["theme", "ambience"], Ids(scene.Sounds.LoopingAudioSources));
    }

    /// <summary>
    /// Without the section both settings stay on, but a section that lacks a key reads that key as
    /// off. A value of the wrong type leaves its own setting on while the other one is still read,
    /// and a section that is not an object leaves both on; these last two cases log an error.
    /// </summary>
    [Theory]
    [InlineData(null, true, true, false)]
    [InlineData("{\"is_music_on\":true}", true, false, false)]
    [InlineData("{}", false, false, false)]
    [InlineData("{\"is_music_on\":\"yes\",\"is_sound_effects_on\":false}", true, false, true)]
    [InlineData("[true]", true, true, true)]
    public void LoadedSettings_MissingKeysReadOff_BadValuesAreReported(string? section, bool music, bool effects, bool error)
    {
        using var scene = Scene();
        // The run is closed before the file is written because closing it writes the save file too
        // and would replace the test's text.
        scene.Close();
        scene.WriteSaveFile(section == null ? "{}" : "{\"sound_manager\":" + section + "}");

        scene.Restart();

        Assert.Equal((music, effects), (scene.Sounds.IsMusicOn, scene.Sounds.IsSoundEffectsOn));
        Assert.Equal(error, scene.Log.Errors.Any(e => e.StartsWith("[SoundManager] LoadSave | ", StringComparison.Ordinal)));
    }

    [Fact]
    public void ButtonSound_PlaysItsSoundOnClick()
    {
        using var scene = Scene();

        ClickableButton("click").OnClick.Invoke();

        Assert.Equal(["click"], Ids(scene.Sounds.PlayingAudioSources));
    }

    [Fact]
    public void ButtonSound_WithoutASoundManager_IsSilentAndLogsNothing()
    {
        // A bare host with no scene built on it, so the button finds no sound manager.
        using var host = new TestHost();

        ClickableButton("click").OnClick.Invoke();

        Assert.Empty(host.Log.Errors);
        Assert.Empty(host.Log.Warnings);
    }
}
