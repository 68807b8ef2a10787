using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;

namespace Polyfit.Engine.Effects;

/// <summary>
/// A small particle system drawn as vector shapes in its object's local space. While playing it emits
/// <see cref="emissionRate"/> particles a second (plus <see cref="burstCount"/> at the start of each cycle)
/// for <see cref="duration"/> seconds, repeating when <see cref="looping"/>. Each particle lives a random
/// <see cref="lifetime"/>, starts with a random speed in a cone around <see cref="direction"/>, falls with
/// <see cref="gravity"/>, and blends colour and size from start to end over its life. Play and Stop reach the
/// effects on child objects too unless asked otherwise; Stop lets emitted particles finish unless it clears.
/// </summary>
public sealed class ParticleEffect : Graphic
{
    [Setting] public float duration = 2f;
    [Setting] public bool looping = true;
    /// <summary>Starts playing when the object first becomes active, and again whenever it is re-enabled.</summary>
    [Setting] public bool playOnAwake;
    [Setting] public float emissionRate = 20f;
    [Setting] public int burstCount;
    [Setting] public int maxParticles = 200;
    [Setting] public Vector2 lifetime = new(1f, 1.5f);
    [Setting] public Vector2 speed = new(100f, 200f);

    /// <summary>Direction of emission in degrees (90 = up) and the full cone width in degrees.</summary>
    [Setting] public float direction = 90f;
    [Setting] public float spread = 60f;

    /// <summary>Particles start anywhere in a box of this size around the pivot.</summary>
    [Setting] public Vector2 emitArea;
    [Setting] public Vector2 gravity = new(0f, -200f);
    [Setting] public Color startColor = Color.White;
    [Setting] public Color endColor = Color.White.WithAlpha(0f);
    [Setting] public float startSize = 16f;
    [Setting] public float endSize = 4f;
    [Setting] public ShapeKind particleShape = ShapeKind.Circle;
    [Setting] public Picture? picture;

    /// <summary>Degrees per second the particles spin (random sign).</summary>
    [Setting] public float spin;
    [Setting] public int seed;

    /// <summary>
    /// Ambient motion that comes to rest: with a value above 0, once that many seconds pass without input the
    /// effect's time slows to a standstill over <see cref="SettleSeconds"/> (the particles hold where they are and the
    /// frame stops changing), and it runs at full speed again at the next input. 0: always at full speed.
    /// </summary>
    [Setting] public float settleAfterIdle;

    /// <summary>Seconds the slowing to a standstill takes.</summary>
    public const float SettleSeconds = 1f;

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Rotation;
        public float Spin;
    }

    private Particle[] particles = [];
    private int count;
    private bool playing;
    private bool emitting;
    private float cycleTime;
    private float emitDebt;
    private Random random = new(0);

    public bool IsPlaying => playing;

    /// <summary>True while it emits (playing and not stopped).</summary>
    public bool IsEmitting => emitting;

    public int ParticleCount => count;

    protected internal override void Awake()
    {
        raycastTarget = false;
        random = new Random(seed);
    }

    // Checked when first active (so settings made right after AddComponent count) and on every re-enable.
    private bool startedOnce;

    protected internal override void Start()
    {
        startedOnce = true;
        if (playOnAwake)
        {
            Play(false);
        }
    }

    protected internal override void OnEnable()
    {
        if (startedOnce && playOnAwake)
        {
            Play(false);
        }
    }

    /// <summary>Starts emitting from the start of a cycle (and the child effects with it).</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var e in Targets(withChildren))
        {
            e.playing = true;
            e.emitting = true;
            e.cycleTime = 0f;
            e.emitDebt = 0f;
            e.Burst();
        }
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the particles already out vanish too.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var e in Targets(withChildren))
        {
            e.emitting = false;
            if (clear)
            {
                e.count = 0;
                e.playing = false;
            }
        }
    }

    public void Clear(bool withChildren = true)
    {
        foreach (var e in Targets(withChildren))
        {
            e.count = 0;
        }
    }

    /// <summary>Advances the simulation by <paramref name="seconds"/> (the frame does this with the scaled delta).</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0)
        {
            return;
        }

        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += seconds;
            if (p.Age >= p.Life)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity += gravity * seconds;
            p.Position += p.Velocity * seconds;
            p.Rotation += p.Spin * seconds;
        }
        if (!emitting)
        {
            if (count == 0)
            {
                playing = false;
            }

            return;
        }
        cycleTime += seconds;
        emitDebt += emissionRate * seconds;
        while (emitDebt >= 1f)
        {
            emitDebt -= 1f;
            Emit();
        }
        if (cycleTime >= duration - 1e-4f)
        {
            if (looping)
            {
                cycleTime -= duration;
                Burst();
            }
            else
            {
                emitting = false;
            }
        }
    }

    protected internal override void Update() => Simulate(Time.DeltaTime * MotionScale(settleAfterIdle, Runtime.Current.SecondsSinceInput));

    /// <summary>How fast ambient motion runs <paramref name="idle"/> seconds after the last input: 1, easing to 0 (see <see cref="settleAfterIdle"/>).</summary>
    public static float MotionScale(float settleAfterIdle, float idle)
    {
        if (settleAfterIdle <= 0f || idle <= settleAfterIdle)
        {
            return 1f;
        }

        var t = Math.Clamp(1f - (idle - settleAfterIdle) / SettleSeconds, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private void Burst()
    {
        for (var i = 0; i < burstCount; i++)
        {
            Emit();
        }
    }

    private void Emit()
    {
        if (particles.Length != maxParticles)
        {
            Array.Resize(ref particles, Math.Max(0, maxParticles));
        }

        if (count >= particles.Length)
        {
            return;
        }

        var angle = (direction + (Next() - 0.5f) * spread) * (MathF.PI / 180f);
        var s = Lerp(speed.X, speed.Y, Next());
        particles[count++] = new Particle
        {
            Position = new Vector2((Next() - 0.5f) * emitArea.X, (Next() - 0.5f) * emitArea.Y),
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * s,
            Life = Math.Max(1e-3f, Lerp(lifetime.X, lifetime.Y, Next())),
            Rotation = Next() * 360f,
            Spin = spin * (Next() < 0.5f ? -1f : 1f),
        };
    }

    private float Next() => (float)random.NextDouble();

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private List<ParticleEffect> Targets(bool withChildren)
    {
        var list = new List<ParticleEffect>();
        if (withChildren)
        {
            SceneObject.GetComponentsInChildren(includeInactive: true, into: list);
        }
        else
        {
            list.Add(this);
        }

        return list;
    }

    protected internal override void Draw(DrawList list, float alpha)
    {
        if (count == 0)
        {
            return;
        }

        var world = Rect.WorldMatrix;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            var t = p.Age / p.Life;
            var c = Color.Lerp(startColor, endColor, t) * color * StateTint;
            c = c with { A = c.A * alpha };
            if (c.A <= 0f)
            {
                continue;
            }

            var size = Lerp(startSize, endSize, t);
            if (size <= 0f)
            {
                continue;
            }

            var m = Matrix3x2.CreateRotation(p.Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(p.Position) * world;
            ShapeTessellator.Fill(list, m, new RectF(-size / 2, -size / 2, size, size), particleShape, size * 0.2f, c, picture);
        }
    }

    protected internal override bool HitTest(Vector2 localPoint) => false;

    // Particles fly outside the rectangle: never cull by it.
    protected internal override RectF LocalBounds => new(-1e6f, -1e6f, 2e6f, 2e6f);
}
