/*
 * Checks the particle effect and the animation player by running them for a known number of frames
 * and comparing the result with hand-worked values. The particle tests share one helper that
 * builds a short, non-looping effect, and each then changes the settings it is about before
 * calling Play. The animation tests register states on a player, play them by name and read the
 * properties the tracks have written. Frames last 1/60 s, so 60 of them make a second of play.
 */
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Effects;
using Polyfit.Engine.Tests.Core;
using Polyfit.Engine.Ui;

namespace Polyfit.Engine.Tests.Effects;

public class ParticleEffectTests
{
    /// <summary>
    /// Gives round numbers: one particle a frame after a burst of 5, each living exactly 30 frames,
    /// for a cycle of 60 frames. The component is already on its object when these are set, so Play
    /// must read them afresh.
    /// </summary>
    private static ParticleEffect Effect(SceneObject parent, string name)
    {
        var e = new SceneObject(name, parent).AddComponent<ParticleEffect>();
        e.emissionRate = 60;
        e.burstCount = 5;
        e.lifetime = new Vector2(0.5f, 0.5f);
        e.duration = 1f;
        e.looping = false;
        return e;
    }

    /// <summary>
    /// Play releases the burst itself, before a frame has passed, and the first frame adds one
    /// more. After 60 frames the burst is long dead and half a second of emission is left, 30
    /// particles give or take one at the ends.
    /// </summary>
    [Fact]
    public void EmissionBursts_ThenStreams_AndParticlesDie_AfterTheirLifetime()
    {
        using var f = new EngineFixture();
        var root = new SceneObject("root");
        var e = Effect(root, "fx");
        e.Play();
        Assert.Equal(5, e.ParticleCount);
        f.Host.Step();
        Assert.Equal(6, e.ParticleCount);
        f.Host.RunFrames(59);           // one second: the cycle ends, the last 0.5 s of particles remain
        Assert.False(e.IsEmitting);
        Assert.InRange(e.ParticleCount, 29, 31);
        f.Host.Advance(0.6f);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
    }

    /// <summary>
    /// With the stream off and a burst of one, the first draw command is that particle. The Canvas
    /// above it brings it into the list that BuildDrawList makes. After 1 s of a 2 s life the alpha
    /// is half gone, and the fall is ½ · 100 · 1² = 50.
    /// </summary>
    [Fact]
    public void ParticlesFall_WithGravity_AndShrink_AndFadeOverLife()
    {
        using var f = new EngineFixture();
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        var e = Effect(canvas, "fx");
        e.emissionRate = 0;
        e.burstCount = 1;
        e.speed = Vector2.Zero;
        e.gravity = new Vector2(0, -100);
        e.lifetime = new Vector2(2, 2);
        e.startColor = Color.White;
        e.endColor = Color.White.WithAlpha(0);
        e.Play();
        f.Host.Advance(1f);
        f.Host.Runtime.Ui.BuildDrawList();
        var cmd = f.Host.DrawList.Commands[0];
        Assert.Equal(0.5f, cmd.Color.A, 0.02f);
        var v = f.Host.DrawList.Vertices.Slice(cmd.VertexStart, cmd.VertexCount).ToArray();
        var centreY = v.Average(p => p.Position.Y) - e.Rect.Position.Y;
        Assert.Equal(-50f, centreY, 2f);    // ½·g·t²
        var size = v.Max(p => p.Position.X) - v.Min(p => p.Position.X);
        Assert.Equal(10f + 1f, size, 0.6f); // halfway from 16 to 4, plus the anti-aliased rim
    }

    /// <summary>
    /// A plain Stop ends emission but lets living particles finish, and ten frames in none has
    /// reached its half second. Play without children leaves the child stopped, whereas the
    /// clearing Stop reaches it and empties both.
    /// </summary>
    [Fact]
    public void Play_AndStopReachTheChildren_AndStopCanClear()
    {
        using var f = new EngineFixture();
        var parent = Effect(new SceneObject("root"), "parent");
        var child = Effect(parent.SceneObject, "child");
        parent.looping = child.looping = true;
        parent.Play();
        Assert.True(child.IsPlaying);
        f.Host.RunFrames(10);
        parent.Stop();
        Assert.False(child.IsEmitting);
        Assert.True(child.ParticleCount > 0); // emitted ones live on
        parent.Play(withChildren: false);
        Assert.False(child.IsEmitting);
        parent.Stop(clear: true);
        Assert.Equal(0, parent.ParticleCount);
        Assert.Equal(0, child.ParticleCount);
        Assert.False(child.IsPlaying);
    }

    /// <summary>
    /// The automatic start waits for the first frame instead of happening inside AddComponent, so
    /// the flag and the settings made afterwards still count.
    /// </summary>
    [Fact]
    public void PlayOnAwakeFollowsSettingsMade_AfterAddingTheComponent()
    {
        using var f = new EngineFixture();
        var e = Effect(new SceneObject("root"), "fx");
        e.playOnAwake = true;
        Assert.False(e.IsPlaying);
        f.Host.Step();
        Assert.True(e.IsPlaying);
        Assert.True(e.ParticleCount >= 5);
    }

    [Fact]
    public void ParticlesNeverExceedTheMaximum()
    {
        using var f = new EngineFixture();
        var e = Effect(new SceneObject("root"), "fx");
        e.maxParticles = 8;
        e.burstCount = 20;
        e.Play();
        // The burst of 20 is cut off at the limit of 8.
        Assert.Equal(8, e.ParticleCount);
    }
}

public class AnimationPlayerTests
{
    /// <summary>
    /// One turn in 2 s is 180 degrees a second. The second track targets the child named glow and
    /// reaches full alpha after 1 s, half of the loop.
    /// </summary>
    private static AnimationState Rays() => new("TrophyRays", 2f, loop: true,
        new AnimationTrack(AnimatedProperty.Rotation, AnimationCurve.Linear(0, 0, 2, 360)),
        new AnimationTrack(AnimatedProperty.GroupAlpha, AnimationCurve.Linear(0, 0, 1, 1), "glow"));

    /// <summary>
    /// 30 frames are 0.5 s: 90 degrees and alpha 0.5. The test adds no GroupFade, yet expects one
    /// on glow once the state plays.
    /// </summary>
    [Fact]
    public void ALoopingStateWritesItsTracks_AndWraps()
    {
        using var f = new EngineFixture();
        var obj = new SceneObject("rays");
        var glow = new SceneObject("glow", obj);
        var player = obj.AddComponent<AnimationPlayer>();
        player.AddState(Rays());
        player.Play("TrophyRays");
        f.Host.RunFrames(30);
        Assert.Equal(90f, obj.Rect.Rotation, 0.01f);
        Assert.Equal(0.5f, glow.GetComponent<GroupFade>()!.Alpha, 0.01f);
        f.Host.RunFrames(150);                      // 3 s: a second into the next loop
        Assert.Equal(180f, obj.Rect.Rotation, 0.01f);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void AStateThatDoesNotLoopHoldsItsEnd_AndReportsIt()
    {
        using var f = new EngineFixture();
        var obj = new SceneObject("box");
        var player = obj.AddComponent<AnimationPlayer>();
        player.AddState(new AnimationState("Grow", 0.5f, false, new AnimationTrack(AnimatedProperty.Scale, AnimationCurve.Linear(0, 1, 0.5f, 2))));
        var finished = new List<string>();
        player.StateFinished += finished.Add;
        player.Play("Grow");
        // Twice the state's length, so the scale must stay at the last key instead of running on,
        // and the event must come once.
        f.Host.Advance(1f);
        Assert.Equal(new Vector3(2, 2, 1), obj.Rect.LocalScale);
        Assert.False(player.IsPlaying);
        Assert.Equal(["Grow"], finished);
    }

    [Fact]
    public void UnknownStatesAreLogged_AndStatesSurviveCloning()
    {
        using var f = new EngineFixture();
        var obj = new SceneObject("rays");
        var player = obj.AddComponent<AnimationPlayer>();
        player.AddState(Rays());
        // The capture covers the failed Play alone, so no other error can satisfy the check.
        using (var errors = new LogCapture())
        {
            player.Play("Missing");
            Assert.Single(errors.Errors, e => e.StartsWith("[AnimationPlayer] Play | No state named Missing", StringComparison.Ordinal));
        }
        Assert.False(player.IsPlaying);
        var copy = SceneObject.Clone(obj).GetComponent<AnimationPlayer>()!;
        Assert.True(copy.HasState("TrophyRays"));
    }
}
