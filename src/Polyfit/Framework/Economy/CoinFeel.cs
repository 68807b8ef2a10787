namespace Polyfit.Framework.Economy;

/// <summary>
/// How won coins move, in one place: their flight to the coin counter, the counter's roll up to the new amount and
/// the "+N" that rises beside it. Tuned by eye in a window at 60 frames a second.
/// </summary>
public static class CoinFeel
{
    /// <summary>Coin sprites in one flight.</summary>
    public const int Coins = 6;

    /// <summary>Seconds one coin takes from where it was won to the counter.</summary>
    public const float FlightSeconds = 0.55f;

    /// <summary>Seconds between the starts of two coins; the last lands at <c>FlightSeconds + (Coins - 1) * Stagger</c>.</summary>
    public const float StaggerSeconds = 0.05f;

    /// <summary>How far the path bows away from the straight line, as a share of its length.</summary>
    public const float ArcBow = 0.22f;

    /// <summary>Size of a flying coin at its start and at the counter, in the canvas's units.</summary>
    public const float CoinStartSize = 72f;

    public const float CoinEndSize = 52f;

    /// <summary>Seconds the counter takes to roll from the old amount to the new, from the first coin's landing.</summary>
    public const float RollSeconds = 0.45f;

    /// <summary>Seconds the "+N" takes to rise and fade, and how far it rises.</summary>
    public const float PlusSeconds = 0.9f;

    public const float PlusRise = 70f;

    /// <summary>
    /// The longest the counter keeps an old amount while coins wait to fly (a gift box still closed, a reward popup
    /// still open); past it the counter shows the amount at once.
    /// </summary>
    public const float HoldLimitSeconds = 12f;

    /// <summary>Seconds from the first coin's start to the last one's landing.</summary>
    public static float TotalSeconds => FlightSeconds + ((Coins - 1) * StaggerSeconds);

    /// <summary>A coin's way along its arc: it gathers speed, then slows into the counter (smoothstep).</summary>
    public static float Flight(float t)
    {
        var u = Math.Clamp(t, 0f, 1f);
        return u * u * (3f - (2f * u));
    }

    /// <summary>The counter's roll: fast first, settling on the new amount (cubic ease out).</summary>
    public static float Roll(float t)
    {
        var u = 1f - Math.Clamp(t, 0f, 1f);
        return 1f - (u * u * u);
    }
}
