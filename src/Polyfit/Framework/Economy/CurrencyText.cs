using System.Globalization;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;

namespace Polyfit.Framework.Economy;

/// <summary>The coin display's animation, played after every update of a currency text.</summary>
public interface ICoinAnimator
{
    void CoinAnimate();
}

/// <summary>A text label that always shows one currency's amount, or a chosen text instead of 0.</summary>
public sealed class CurrencyText : Component
{
    [Setting] public string currencyId = string.Empty;
    [Setting] public bool displayZeroString;
    [Setting] public string zeroString = string.Empty;

    private TextLabel? text;
    private int? held;
    private float heldFor;
    private int rollFrom;
    private float rolled = -1f;

    /// <summary>True while the text keeps an older amount for coins still on their way (see <see cref="Hold"/>).</summary>
    public bool IsHeld => held != null;

    /// <summary>True while the text counts up from a held amount to the current one.</summary>
    public bool IsRolling => rolled >= 0f;

    /// <summary>Coins given but not shown yet: the current amount less the held one.</summary>
    public int Pending => held is { } h ? Amount() - h : 0;

    /// <summary>
    /// Keeps showing the amount before <paramref name="alreadyGiven"/> coins (0: the amount shown now) until
    /// <see cref="RollUp"/> or <see cref="Release"/>. Only the display waits: the amount itself is the manager's.
    /// A hold left too long ends by itself.
    /// </summary>
    public void Hold(int alreadyGiven = 0)
    {
        if (held != null)
        {
            return;
        }

        held = Amount() - Math.Max(0, alreadyGiven);
        heldFor = 0f;
        rolled = -1f;
        Show(held.Value);
    }

    /// <summary>Ends a hold by counting up to the current amount over <see cref="CoinFeel.RollSeconds"/>, with the coin bump.</summary>
    public void RollUp()
    {
        if (held is not { } from)
        {
            return;
        }

        held = null;
        rollFrom = from;
        rolled = 0f;
        SceneManager.Find<ICoinAnimator>()?.CoinAnimate();
    }

    /// <summary>Ends a hold or a roll at once: the current amount shows.</summary>
    public void Release()
    {
        var was = held != null || rolled >= 0f;
        held = null;
        rolled = -1f;
        if (was)
        {
            UpdateText();
        }
    }

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        if (held != null)
        {
            heldFor += dt;
            if (heldFor >= CoinFeel.HoldLimitSeconds)
            {
                Release();
            }

            return;
        }

        if (rolled < 0f)
        {
            return;
        }

        rolled = Math.Min(1f, rolled + (dt / CoinFeel.RollSeconds));
        var to = Amount();
        if (rolled >= 1f)
        {
            rolled = -1f;
            Show(to);
            return;
        }

        Show(rollFrom + (int)MathF.Round((to - rollFrom) * CoinFeel.Roll(rolled)));
    }

    protected override void Start()
    {
        text = GetComponent<TextLabel>();
        UpdateText();
        var manager = CurrencyManager.Instance;
        if (manager != null)
        {
            manager.OnCurrencyChanged += OnCurrencyChanged;
        }
    }

    private void OnCurrencyChanged(string changedId)
    {
        // A held text waits for its coins; a rolling one reads the amount each frame.
        if (changedId == currencyId && held == null && rolled < 0f)
        {
            UpdateText();
        }
    }

    private int Amount()
    {
        var manager = CurrencyManager.Instance;
        return manager != null ? manager.GetAmount(currencyId) : 0;
    }

    private void Show(int amount)
    {
        if (text != null)
        {
            text.Text = amount == 0 && displayZeroString ? zeroString : amount.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void UpdateText()
    {
        Show(Amount());
        SceneManager.Find<ICoinAnimator>()?.CoinAnimate();
    }
}
