using System.Numerics;
using Polyfit.Engine.Core;

namespace Polyfit.Game.Board;

/// <summary>
/// Pieces in motion, owned by the board: the view puts a piece where the play has it at once, and a motion then
/// carries its drawing there from where it was, over a duration and a curve of <see cref="BoardFeel"/>. The play and
/// the views never wait for it; a piece lifted, rebuilt or destroyed mid-way stops where it is.
/// </summary>
internal sealed class BoardMotion
{
    private sealed class Flight
    {
        public required RectTransform Rect;
        public required SceneObject Parent;
        public Vector2 From;
        public Vector2 FromScale;
        public Vector2 To;
        public Vector3 ToScale;
        public Vector2 ToAnchored;
        public required Func<float, float> Curve;
        public float Seconds;
        public float Time;
    }

    private readonly List<Flight> flights = [];

    /// <summary>True while some piece is moving.</summary>
    public bool IsMoving => flights.Count > 0;

    /// <summary>Whether <paramref name="rect"/> is moving now.</summary>
    public bool IsMovingRect(RectTransform? rect) => rect is not null && flights.Exists(f => f.Rect == rect);

    /// <summary>Where a piece's drawing is now, before the view moves it: its pivot in the world and its scale there.</summary>
    public static (Vector2 Position, Vector2 Scale) Capture(RectTransform rect) => (rect.Position, rect.LossyScale);

    /// <summary>
    /// Carries <paramref name="rect"/>, already at its new place, from <paramref name="from"/> (see <see cref="Capture"/>)
    /// to that place over <paramref name="seconds"/> along <paramref name="curve"/>.
    /// </summary>
    public void Start(RectTransform rect, (Vector2 Position, Vector2 Scale) from, float seconds, Func<float, float> curve)
    {
        Stop(rect);
        if (rect.SceneObject.Parent is not { } parent || seconds <= 0f || Vector2.DistanceSquared(from.Position, rect.Position) < 0.25f)
        {
            return;
        }

        var parentScale = parent.Rect.LossyScale;
        var flight = new Flight
        {
            Rect = rect,
            Parent = parent,
            From = from.Position,
            FromScale = new Vector2(Div(from.Scale.X, parentScale.X), Div(from.Scale.Y, parentScale.Y)),
            To = rect.Position,
            ToScale = rect.LocalScale,
            ToAnchored = rect.AnchoredPosition,
            Curve = curve,
            Seconds = seconds,
        };
        flights.Add(flight);
        Apply(flight, 0f);
    }

    /// <summary>Stops the motion of <paramref name="rect"/> where its drawing is now.</summary>
    public void Stop(RectTransform? rect) => flights.RemoveAll(f => f.Rect == rect);

    /// <summary>Every piece at its place at once.</summary>
    public void Finish()
    {
        foreach (var flight in flights)
        {
            Land(flight);
        }

        flights.Clear();
    }

    /// <summary>Forgets every motion (the views are being rebuilt).</summary>
    public void Clear() => flights.Clear();

    public void Step(float deltaTime)
    {
        for (var i = flights.Count - 1; i >= 0; i--)
        {
            var flight = flights[i];
            if (!flight.Rect.SceneObject.IsAlive || flight.Rect.SceneObject.Parent != flight.Parent)
            {
                flights.RemoveAt(i);
                continue;
            }

            flight.Time += deltaTime;
            if (flight.Time >= flight.Seconds)
            {
                Land(flight);
                flights.RemoveAt(i);
                continue;
            }

            Apply(flight, flight.Curve(flight.Time / flight.Seconds));
        }
    }

    private static void Apply(Flight flight, float k)
    {
        var scale = Vector2.Lerp(flight.FromScale, new Vector2(flight.ToScale.X, flight.ToScale.Y), k);
        flight.Rect.LocalScale = new Vector3(scale, flight.ToScale.Z);
        flight.Rect.Position = Vector2.Lerp(flight.From, flight.To, k);
    }

    private static void Land(Flight flight)
    {
        if (flight.Rect.SceneObject.IsAlive)
        {
            flight.Rect.LocalScale = flight.ToScale;
            flight.Rect.AnchoredPosition = flight.ToAnchored;
        }
    }

    private static float Div(float a, float b) => b != 0f ? a / b : a;
}
