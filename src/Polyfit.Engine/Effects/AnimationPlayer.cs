using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;

namespace Polyfit.Engine.Effects;

/// <summary>A property of an object that an animation track drives.</summary>
public enum AnimatedProperty
{
    PositionX, PositionY, ScaleX, ScaleY,
    /// <summary>Both scale factors at once.</summary>
    Scale,
    /// <summary>Z-rotation in degrees.</summary>
    Rotation,
    Width, Height,
    /// <summary>The alpha of the object's group fade (one is added when missing).</summary>
    GroupAlpha,
    /// <summary>The alpha of the object's graphic colour.</summary>
    ColorAlpha,
}

/// <summary>One keyframed property of the animated object or of a child found by <see cref="Path"/> ("a/b").</summary>
public sealed record AnimationTrack(AnimatedProperty Property, AnimationCurve Curve, string Path = "");

/// <summary>A named state: tracks evaluated over <see cref="Length"/> seconds, once or looping.</summary>
public sealed class AnimationState
{
    public AnimationState(string name, float length, bool loop, params AnimationTrack[] tracks)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Length = Math.Max(0f, length);
        Loop = loop;
        tracks ??= [];
        this.tracks = [.. tracks];
    }

    private readonly AnimationTrack[] tracks;

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    internal ReadOnlySpan<AnimationTrack> TrackSpan => tracks;
}

/// <summary>
/// Plays named states defined in code on its object: each frame the current state's tracks are evaluated at
/// the state's time (scaled frame time × <see cref="speed"/>) and written to their properties. A state that
/// does not loop holds its last values and ends.
/// </summary>
public sealed class AnimationPlayer : Component
{
    [Setting] public float speed = 1f;

    /// <summary>The state played when the object first becomes active ("" for none).</summary>
    [Setting] public string defaultState = "";

    /// <summary>The states it knows; copied with the object (states are immutable and shared).</summary>
    [Setting] public List<AnimationState> states = [];
    private AnimationState? current;
    private float time;

    public AnimationState? CurrentState => current;
    public float StateTime => time;

    /// <summary>True while a state runs (a looping state until stopped).</summary>
    public bool IsPlaying { get; private set; }

    public event Action<string>? StateFinished;

    public void AddState(AnimationState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        states.RemoveAll(s => s.Name == state.Name);
        states.Add(state);
    }

    public bool HasState(string name) => FindState(name) != null;

    private AnimationState? FindState(string name)
    {
        foreach (var s in states)
        {
            if (s.Name == name)
            {
                return s;
            }
        }

        return null;
    }

    protected internal override void Start()
    {
        if (!string.IsNullOrEmpty(defaultState) && current == null)
        {
            Play(defaultState);
        }
    }

    /// <summary>Plays a state from its start. An unknown name is logged and ignored.</summary>
    public void Play(string name)
    {
        var state = FindState(name);
        if (state == null)
        {
            Log.Error($"[AnimationPlayer] Play | No state named {name} on {SceneObject.Name}");
            return;
        }
        current = state;
        ResolveTargets();
        time = 0f;
        IsPlaying = true;
        Apply();
    }

    /// <summary>Stops where it is; the properties keep their current values.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Jumps the current state to a time and writes its values.</summary>
    public void Sample(float stateTime)
    {
        if (current == null)
        {
            return;
        }

        time = stateTime;
        Apply();
    }

    protected internal override void Update()
    {
        if (!IsPlaying || current == null)
        {
            return;
        }

        time += Time.DeltaTime * speed;
        var finished = !current.Loop && time >= current.Length;
        if (finished)
        {
            time = current.Length;
        }

        Apply();
        if (!finished)
        {
            return;
        }

        IsPlaying = false;
        StateFinished?.Invoke(current.Name);
    }

    // The objects of the current state's tracks, found once per Play (a path is looked up again if its object went away).
    private SceneObject?[] targets = [];

    private void ResolveTargets()
    {
        var tracks = current!.TrackSpan;
        if (targets.Length != tracks.Length)
        {
            targets = new SceneObject?[tracks.Length];
        }

        for (var i = 0; i < tracks.Length; i++)
        {
            targets[i] = Resolve(tracks[i]);
        }
    }

    private SceneObject? Resolve(AnimationTrack track) =>
        string.IsNullOrEmpty(track.Path) ? SceneObject : SceneObject.Find(track.Path);

    private void Apply()
    {
        if (current == null)
        {
            return;
        }

        var t = current.Loop && current.Length > 0 ? time % current.Length : time;
        var tracks = current.TrackSpan;
        for (var i = 0; i < tracks.Length; i++)
        {
            var target = targets[i];
            if (target == null || !target.IsAlive)
            {
                target = targets[i] = Resolve(tracks[i]);
            }

            if (target == null)
            {
                continue;
            }

            Write(target, tracks[i].Property, tracks[i].Curve.Evaluate(t));
        }
    }

    private static void Write(SceneObject target, AnimatedProperty property, float v)
    {
        var r = target.Rect;
        switch (property)
        {
            case AnimatedProperty.PositionX:
                r.AnchoredPosition = r.AnchoredPosition with { X = v };
                break;
            case AnimatedProperty.PositionY:
                r.AnchoredPosition = r.AnchoredPosition with { Y = v };
                break;
            case AnimatedProperty.ScaleX:
                r.LocalScale = r.LocalScale with { X = v };
                break;
            case AnimatedProperty.ScaleY:
                r.LocalScale = r.LocalScale with { Y = v };
                break;
            case AnimatedProperty.Scale:
                r.LocalScale = new Vector3(v, v, r.LocalScale.Z);
                break;
            case AnimatedProperty.Rotation:
                r.Rotation = v;
                break;
            case AnimatedProperty.Width:
                r.SetSizeWithCurrentAnchors(Axis.Horizontal, v);
                break;
            case AnimatedProperty.Height:
                r.SetSizeWithCurrentAnchors(Axis.Vertical, v);
                break;
            case AnimatedProperty.GroupAlpha:
                (target.GetComponent<GroupFade>() ?? target.AddComponent<GroupFade>()).Alpha = v;
                break;
            case AnimatedProperty.ColorAlpha:
                if (target.GetComponent<Graphic>() is { } g)
                {
                    g.Color = g.Color with { A = Math.Clamp(v, 0f, 1f) };
                }

                break;
        }
    }
}
