using System.Globalization;
using System.Numerics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Audio;

namespace Polyfit.Framework.Economy;

/// <summary>
/// Won coins flying to the coin counter. Whoever gives coins first holds the counter (<see cref="Hold"/>: the amount
/// is given and saved at once, only the counter keeps the old figure), then starts the flight from where the coins
/// were won (<see cref="Fly"/>). A few coin sprites follow gentle arcs, one after another; the first to land starts
/// the counter's roll to the new amount, the coin sound and a "+N" that rises and fades beside the counter. With the
/// counter off screen nothing flies and it shows the new amount at once. Lives on a full-window layer above the popups.
/// </summary>
public sealed class CoinFlight : Component
{
    [Setting] public CurrencyText? counter;

    /// <summary>Where the coins land (the counter's coin); the counter itself when unset.</summary>
    [Setting] public RectTransform? target;

    /// <summary>The "+N" label, on this layer; placed beside the target at every flight.</summary>
    [Setting] public TextLabel? plusText;

    [Setting] public string plusFormat = "+{0}";

    /// <summary>Where the "+N" starts, from the target's centre, in the layer's units: under the counter, clear of the header.</summary>
    [Setting] public Vector2 plusOffset = new(-10f, -110f);

    [Setting] public string soundId = SoundIds.CoinsEarned;

    /// <summary>Makes one coin sprite of the given size under the given parent.</summary>
    public Func<SceneObject, float, SceneObject>? coinFactory;

    private readonly List<SceneObject> coins = [];
    private Vector2 from;
    private Vector2 to;
    private float elapsed = -1f;
    private float plusElapsed = -1f;
    private bool landed;
    private Vector2 plusStart;

    public static CoinFlight? Find() => SceneManager.Find<CoinFlight>();

    /// <summary>True from <see cref="Fly"/> until the last coin has landed and the counter shows the new amount.</summary>
    public bool IsFlying => elapsed >= 0f || (counter != null && counter.IsRolling);

    /// <summary>The coin sprites now in the air.</summary>
    public IReadOnlyList<SceneObject> Coins => coins;

    /// <summary>Seconds since the flight started, or -1.</summary>
    public float Elapsed => elapsed;

    /// <summary>True when the counter is active and inside the window.</summary>
    public bool CounterOnScreen
    {
        get
        {
            if (counter == null || !IsLive(counter) || !counter.SceneObject.ActiveInHierarchy)
            {
                return false;
            }

            var bounds = counter.SceneObject.Rect.WorldBounds;
            var size = Display.Size;
            return bounds.XMax > 0f && bounds.YMax > 0f && bounds.XMin < size.X && bounds.YMin < size.Y;
        }
    }

    /// <summary>
    /// Keeps the counter at the amount before <paramref name="alreadyGiven"/> coins (0 when called before the give)
    /// until the flight. Nothing is held while the counter is off screen; the result says whether it is held.
    /// </summary>
    public bool Hold(int alreadyGiven = 0)
    {
        if (!CounterOnScreen)
        {
            return false;
        }

        counter!.Hold(alreadyGiven);
        return true;
    }

    /// <summary>
    /// Flies the coins the counter is holding back from <paramref name="fromWorld"/> (window pixels, y up). Without a
    /// hold there is nothing to fly; with the counter off screen it shows the new amount at once.
    /// </summary>
    public void Fly(Vector2 fromWorld)
    {
        if (counter == null || !counter.IsHeld)
        {
            return;
        }

        var amount = counter.Pending;
        if (amount <= 0 || !CounterOnScreen || elapsed >= 0f)
        {
            counter.Release();
            return;
        }

        from = fromWorld;
        var rect = target ?? counter.SceneObject.Rect;
        to = rect.TransformPoint(rect.Rect.Center);
        Clear();
        for (var i = 0; i < CoinFeel.Coins; i++)
        {
            var coin = coinFactory?.Invoke(SceneObject, CoinFeel.CoinStartSize) ?? new SceneObject("coin", SceneObject);
            coin.Name = "flying_coin";
            coin.SetActive(false);
            coins.Add(coin);
        }

        if (plusText != null)
        {
            plusText.Text = string.Format(CultureInfo.InvariantCulture, plusFormat, amount);
            plusText.Color = plusText.Color.WithAlpha(0f);
            plusText.SceneObject.SetActive(false);
            plusStart = to + (plusOffset * CanvasScale());
        }

        elapsed = 0f;
        plusElapsed = -1f;
        landed = false;
        Place(0f);
    }

    protected override void OnDisable() => Finish();

    protected override void Update()
    {
        if (plusElapsed >= 0f && plusText != null)
        {
            plusElapsed += Time.UnscaledDeltaTime;
            var t = Math.Min(1f, plusElapsed / CoinFeel.PlusSeconds);
            plusText.SceneObject.Rect.Position = plusStart + new Vector2(0f, CoinFeel.PlusRise * CanvasScale() * CoinFeel.Roll(t));
            plusText.Color = plusText.Color.WithAlpha(t < 0.5f ? 1f : 1f - ((t - 0.5f) * 2f));
            if (t >= 1f)
            {
                plusElapsed = -1f;
                plusText.SceneObject.SetActive(false);
            }
        }

        if (elapsed < 0f)
        {
            return;
        }

        elapsed += Time.UnscaledDeltaTime;
        Place(elapsed);
        if (elapsed >= CoinFeel.TotalSeconds)
        {
            elapsed = -1f;
            Clear();
        }
    }

    private void Place(float now)
    {
        var path = to - from;
        var length = path.Length();
        var side = length > 0f ? new Vector2(-path.Y, path.X) / length : Vector2.Zero;
        if (side.X < 0f)
        {
            side = -side;
        }

        var scale = CanvasScale();
        for (var i = 0; i < coins.Count; i++)
        {
            var coin = coins[i];
            if (!SceneObject.IsLive(coin))
            {
                continue;
            }

            var t = (now - (i * CoinFeel.StaggerSeconds)) / CoinFeel.FlightSeconds;
            if (t >= 1f)
            {
                if (coin.ActiveSelf)
                {
                    coin.SetActive(false);
                    Land();
                }

                continue;
            }

            if (t < 0f)
            {
                continue;
            }

            // Each coin bows a little differently and leaves from a little beside the others.
            var bow = CoinFeel.ArcBow * (1f + (0.35f * ((i % 3) - 1)));
            var spread = new Vector2(((i % 3) - 1) * 18f, ((i % 2 * 2) - 1) * 12f) * scale;
            var start = from + spread;
            var control = ((start + to) / 2f) + (side * bow * length);
            var e = CoinFeel.Flight(t);
            var a = Vector2.Lerp(start, control, e);
            var b = Vector2.Lerp(control, to, e);
            coin.SetActive(true);
            coin.Rect.Position = Vector2.Lerp(a, b, e);
            var size = 1f + (((CoinFeel.CoinEndSize / CoinFeel.CoinStartSize) - 1f) * e);
            coin.Rect.LocalScale = new Vector3(size, size, 1f);
        }
    }

    private void Land()
    {
        if (landed)
        {
            return;
        }

        landed = true;
        counter?.RollUp();
        if (SoundManager.Exists())
        {
            SoundManager.Instance!.Play(soundId);
        }

        if (plusText != null)
        {
            plusText.SceneObject.SetActive(true);
            plusText.SceneObject.Rect.Position = plusStart;
            plusText.Color = plusText.Color.WithAlpha(1f);
            plusElapsed = 0f;
        }
    }

    /// <summary>Ends a flight at once: coins gone, the counter on the new amount.</summary>
    private void Finish()
    {
        elapsed = -1f;
        plusElapsed = -1f;
        Clear();
        counter?.Release();
        plusText?.SceneObject.SetActive(false);
    }

    private void Clear()
    {
        foreach (var coin in coins)
        {
            if (SceneObject.IsLive(coin))
            {
                coin.Destroy();
            }
        }

        coins.Clear();
    }

    // Window pixels per layer unit.
    private float CanvasScale()
    {
        var s = SceneObject.Rect.LossyScale.X;
        return s > 0f ? s : 1f;
    }
}
