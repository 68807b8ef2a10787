using System.Numerics;
using Polyfit.Engine.Hosts;

namespace Polyfit.Testing;

/// <summary>Presses, moves and releases pointers on a headless host, one frame per step, as a finger would.</summary>
public sealed class PointerDriver
{
    private readonly Func<HeadlessHost> host;

    public PointerDriver(Func<HeadlessHost> host) => this.host = host;

    /// <summary>Puts pointer <paramref name="id"/> down at <paramref name="at"/> and runs a frame.</summary>
    public void Press(Vector2 at, int id = 0)
    {
        host().PointerDown(at, id);
        host().Step();
    }

    /// <summary>Moves a pressed pointer from <paramref name="from"/> to <paramref name="to"/> in <paramref name="steps"/> frames.</summary>
    public void Move(Vector2 from, Vector2 to, int id = 0, int steps = 6)
    {
        for (var i = 1; i <= steps; i++)
        {
            host().PointerMove(Vector2.Lerp(from, to, i / (float)steps), id);
            host().Step();
        }
    }

    /// <summary>Lets go at <paramref name="at"/> (a frame), then lifts the pointer away (another frame).</summary>
    public void Release(Vector2 at, int id = 0)
    {
        host().PointerUp(at, id);
        host().Step();
        host().Input.RemovePointer(id);
        host().Step();
    }

    /// <summary>Press, move and release.</summary>
    public void Drag(Vector2 from, Vector2 to, int id = 0, int steps = 6)
    {
        Press(from, id);
        Move(from, to, id, steps);
        Release(to, id);
    }
}
