namespace Polyfit.Game.Board;

/// <summary>
/// How the board moves and how its hints look, in one place: the durations and the curves of a piece that lands, flies back, is lifted or
/// pulses as a hint, and of the shine over a finished board. Tuned by eye in a window at 60 frames a second.
/// </summary>
public static class BoardFeel
{
    /// <summary>Seconds a dropped piece takes to settle into its cells.</summary>
    public const float SnapSeconds = 0.12f;

    /// <summary>How far a settling piece overshoots its cells (the back-ease constant; 0 for none).</summary>
    public const float SnapOvershoot = 1.4f;

    /// <summary>Seconds a piece takes to fly back to its tray slot, or to a cell by undo or redo.</summary>
    public const float FlightSeconds = 0.2f;

    /// <summary>Seconds a lifted piece takes to grow from its tray size to the grid's.</summary>
    public const float LiftSeconds = 0.08f;

    /// <summary>Seconds of one pulse of a hinted piece waiting in the tray.</summary>
    public const float HintPulseSeconds = 1.1f;

    /// <summary>How much a hinted tray piece shrinks at the low point of its pulse.</summary>
    public const float HintPulseDepth = 0.08f;

    /// <summary>
    /// The smallest tray cell the usual tray layout may give, as a share of the grid's cell; below it the tray takes
    /// the layout of its size that gives the largest cells.
    /// </summary>
    public const float TrayCellFloor = 0.45f;

    /// <summary>Alpha of a hint's fill: a faint wash of its piece's colour inside its outline.</summary>
    public const float HintFillAlpha = 0.18f;

    /// <summary>Width of a hint's outline, in the tile artwork's units.</summary>
    public const float HintOutlineWidth = 9f;

    /// <summary>Seconds the shine takes to cross a finished board before the level-complete popup shows.</summary>
    public const float ShineSeconds = 0.6f;

    /// <summary>Width of the shine's band, as a share of the grid's width.</summary>
    public const float ShineBand = 0.35f;

    /// <summary>How close to white a piece's colour goes at the middle of the shine.</summary>
    public const float ShineStrength = 0.55f;

    /// <summary>Settling into the cells: fast, past the mark and back (back-ease out).</summary>
    public static float Snap(float t)
    {
        var u = Math.Clamp(t, 0f, 1f) - 1f;
        return 1f + (u * u * (((SnapOvershoot + 1f) * u) + SnapOvershoot));
    }

    /// <summary>A flight: quick start, gentle landing (cubic ease out).</summary>
    public static float Flight(float t)
    {
        var u = 1f - Math.Clamp(t, 0f, 1f);
        return 1f - (u * u * u);
    }

    /// <summary>The lift's growth: quadratic ease out.</summary>
    public static float Lift(float t)
    {
        var u = 1f - Math.Clamp(t, 0f, 1f);
        return 1f - (u * u);
    }
}
