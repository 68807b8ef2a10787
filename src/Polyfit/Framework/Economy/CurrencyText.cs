using System.Globalization;
using Polyfit.Engine;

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
        if (changedId == currencyId)
        {
            UpdateText();
        }
    }

    private void UpdateText()
    {
        var manager = CurrencyManager.Instance;
        var amount = manager != null ? manager.GetAmount(currencyId) : 0;
        if (text != null)
        {
            text.Text = amount == 0 && displayZeroString ? zeroString : amount.ToString(CultureInfo.InvariantCulture);
        }

        SceneManager.Find<ICoinAnimator>()?.CoinAnimate();
    }
}
