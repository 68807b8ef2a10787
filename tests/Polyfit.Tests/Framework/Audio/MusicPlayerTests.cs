/*
 * Checks the music player against simulated time: when it looks for a finished track, how it picks
 * the next one, and when its source is muted. Start fills the static AudioLibrary, loads "Main"
 * through Build and steps one frame, then AdvanceTo moves the clock to a chosen second so that a
 * test can look at the source between two checks. The clips must be registered before the scene
 * loads, and the library is cleared before and after each test because it is shared state that
 * outlives the host.
 */
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Framework.Audio;
using Polyfit.Framework.Core;
using Polyfit.Framework.Economy;

namespace Polyfit.Tests.Framework.Audio;

/// <summary>
/// A headless run whose scene "Main" holds a save manager, a sound manager and (unless told otherwise) a music
/// player; the tracks are short silent clips put into the music folder by the test.
/// </summary>
public sealed class MusicPlayerTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly LogCapture log = new();
    /// <summary>
    /// Read by Build at load time, so a test that makes its own player must clear it before loading
    /// "Main".
    /// </summary>
    private bool buildPlayer = true;

    public MusicPlayerTests()
    {
        AudioLibrary.Clear();
        host.Host.Runtime.Scenes.Register("Main", _ => Build());
    }

    /// <summary>
    /// Looked up afresh on each use, so after a second load it gives the new scene's manager and
    /// not the one that was destroyed.
    /// </summary>
    private SoundManager Sounds => SceneManager.Find<SoundManager>()!;

    private MusicPlayer Player => MusicPlayer.Instance!;

    private AudioSource Source => Player.Source!;

    /// <summary>
    /// The clips run at 100 samples a second, so Tracks(3, 10f) makes three clips of 1000 samples,
    /// 10 s each; the low rate keeps them small.
    /// </summary>
    private static AudioClip[] Tracks(int count, float seconds) =>
        [.. Enumerable.Range(0, count).Select(i => new AudioClip("track_" + i, new float[(int)(seconds * 100)], 100))];

    private void Build()
    {
        // Both managers are attached while the object is inactive, so their creation hooks run
        // only once the two are in place.
        var managers = new SceneObject("managers");
        managers.SetActive(false);
        managers.AddComponent<SaveManager>();
        managers.AddComponent<SoundManager>();
        managers.SetActive(true);
        if (!buildPlayer)
        {
            return;
        }

        var music = new SceneObject("music_player");
        music.SetActive(false);
        music.AddComponent<AudioSource>();
        // The reference is set before activation, so the player has its sound manager when its
        // hooks run.
        music.AddComponent<MusicPlayer>().soundManager = managers.GetComponent<SoundManager>();
        music.SetActive(true);
    }

    private void Start(params AudioClip[] clips)
    {
        foreach (var clip in clips)
        {
            AudioLibrary.Register(MusicPlayer.MusicFolder, clip);
        }

        host.Host.Runtime.Scenes.Load("Main");
        // A fixed seed makes the draws the same on every run. It can be set after the load because
        // the first track is drawn only at the 2 s check.
        Player.Random = new Random(5);
        host.Host.Step();
    }

    /// <summary>Advances to just past <paramref name="seconds"/> since the first frame.</summary>
    private void AdvanceTo(float seconds) => host.Host.Advance(seconds - (float)host.Host.Runtime.Clock.UnscaledTime + 0.02f);

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
        AudioLibrary.Clear();
    }

    [Fact]
    public void TheFirstCheck_ComesAfterTwoSeconds_ThenEverySixSeconds_AndOnlyReplacesAFinishedTrack()
    {
        Start(Tracks(3, 10f));
        Assert.Equal(3, Player.Clips.Count);
        Assert.False(Source.Loop);

        // The stop is at 1.92 s, with the helper's 0.02 s margin, which is still short of the
        // first check.
        AdvanceTo(1.9f);
        Assert.False(Source.IsPlaying);
        AdvanceTo(2f);
        var first = Source.PlayingClip!;

        // At 8 s the first track still plays; it ends at 12 s and the check at 14 s starts another.
        AdvanceTo(8f);
        Assert.Same(first, Source.PlayingClip);
        AdvanceTo(13f);
        Assert.False(Source.IsPlaying);
        AdvanceTo(14f);
        Assert.NotNull(Source.PlayingClip);
        Assert.NotSame(first, Source.PlayingClip);
    }

    [Fact]
    public void TheRedraw_NeverRepeatsTheTrackJustPlayed_AndReachesEveryTrack()
    {
        Start(Tracks(3, 1f));
        var played = new List<AudioClip>();
        for (var check = 0; check < 30; check++)
        {
            // The stops are just past 2, 8, 14 and so on up to 176 s. A 1 s track is over 5 s
            // before the next check, so each check has to draw again, and the clip just drawn is
            // still playing when it is read.
            AdvanceTo(2f + (check * 6f));
            played.Add(Source.PlayingClip!);
        }

        // Zipping the list with itself shifted by one compares the 29 neighbouring pairs; a track
        // may still come back later.
        Assert.All(played.Zip(played.Skip(1)), pair => Assert.NotSame(pair.First, pair.Second));
        Assert.Equal(3, played.Distinct().Count());
    }

    [Fact]
    public void WithOneTrack_ThatTrackPlaysAgainAtEveryCheck()
    {
        var only = Tracks(1, 1f)[0];
        Start(only);

        for (var check = 0; check < 3; check++)
        {
            AdvanceTo(2f + (check * 6f));
            Assert.Same(only, Source.PlayingClip);
        }

        // Having to repeat the sole track is normal and must not be logged as a warning.
        Assert.DoesNotContain(log.Warnings, w => w.StartsWith("[MusicPlayer]", StringComparison.Ordinal));
    }

    [Fact]
    public void WithNoTracks_TheMusicStaysSilent_WithOneWarning_AndATrackThatArrivesLaterPlaysAtOnce()
    {
        Start();

        // The checks at 2, 8 and 14 s have all found nothing by now, yet the exact list below
        // allows a single warning.
        AdvanceTo(20f);

        Assert.False(Source.IsPlaying);
        Assert.Equal(["[MusicPlayer] There are no tracks in the folder \"Music\"; the music stays silent"],
            log.Warnings.Where(w => w.StartsWith("[MusicPlayer]", StringComparison.Ordinal)));

        var late = Tracks(1, 30f)[0];
        AudioLibrary.Register(MusicPlayer.MusicFolder, late);
        // No frame is stepped between this call and the assertion, so the track has to start
        // inside the call and not at the next check.
        Player.TracksChanged();
        Assert.Same(late, Source.PlayingClip);
    }

    [Fact]
    public void MusicOff_MutesTheRunningTrack_WhichKeepsRunningAndIsReplaced_AndOnUnmutes()
    {
        // A 3 s track started at 2 s ends at 5 s, so the 8 s check replaces it while music is off.
        // With two tracks the replacement can only be the other one.
        Start(Tracks(2, 3f));
        AdvanceTo(2f);
        var first = Source.PlayingClip!;
        Assert.False(Source.Mute);

        Sounds.SetSoundTypeOnOff(SoundManager.SoundType.Music, false);
        Player.MusicToggleCheck();
        Assert.True(Source.Mute);
        Assert.Same(first, Source.PlayingClip);

        AdvanceTo(8f);
        Assert.NotSame(first, Source.PlayingClip);
        Assert.True(Source.Mute);

        Sounds.SetSoundTypeOnOff(SoundManager.SoundType.Music, true);
        Player.MusicToggleCheck();
        Assert.False(Source.Mute);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MuteForAd_MutesEvenWithMusicOn_AndUnmuteFollowsTheSetting(bool musicOn)
    {
        Start(Tracks(2, 30f));
        Sounds.SetSoundTypeOnOff(SoundManager.SoundType.Music, musicOn);
        Player.MusicToggleCheck();

        Player.MuteMusicForAd();
        Assert.True(Source.Mute);
        Player.UnMuteMusicForAd();

        // With music off the source was muted before the ad, so ending the ad must leave it muted.
        Assert.Equal(!musicOn, Source.Mute);
    }

    [Fact]
    public void ThePlayer_OutlivesASceneLoad_ACopyRemovesItself_AndTheNewSoundManagerIsFollowed()
    {
        Start(Tracks(2, 30f));
        AdvanceTo(2f);
        var player = Player;
        var playing = Source.PlayingClip!;
        var before = Sounds;
        // MusicToggleCheck is left out on purpose here: the mute seen after the load must come
        // from the load itself.
        Sounds.SetSoundTypeOnOff(SoundManager.SoundType.Music, false);

        // The next "Main" reads the setting back from the save file and builds a second player.
        host.Host.Runtime.Scenes.Load("Main");
        host.Host.Step();

        Assert.False(before.IsAlive);
        Assert.Same(player, MusicPlayer.Instance);
        Assert.True(player.IsAlive);
        Assert.Single(SceneManager.FindAll<MusicPlayer>());
        Assert.Same(playing, Source.PlayingClip);
        Assert.True(Source.Mute);

        Sounds.SetSoundTypeOnOff(SoundManager.SoundType.Music, true);
        Player.MusicToggleCheck();
        Assert.False(Source.Mute);
    }

    [Fact]
    public void APlayerWhoseSceneHasNoSoundManager_StaysMuted_UntilALoadBringsOne()
    {
        AudioLibrary.Register(MusicPlayer.MusicFolder, Tracks(1, 30f)[0]);
        // This player is built outside "Main" and its soundManager is left unset; the track runs
        // from the 2 s check but is not heard.
        var startUp = new SceneObject("music_player");
        startUp.SetActive(false);
        startUp.AddComponent<AudioSource>();
        startUp.AddComponent<MusicPlayer>();
        startUp.SetActive(true);
        host.Host.Step();
        AdvanceTo(2f);
        Assert.True(Source.IsPlaying);
        Assert.True(Source.Mute);

        // "Main" now brings only the managers, so the player made above stays the sole one. The
        // mute is checked straight after the load, with no frame stepped.
        buildPlayer = false;
        host.Host.Runtime.Scenes.Load("Main");

        Assert.False(Source.Mute);
    }
}
