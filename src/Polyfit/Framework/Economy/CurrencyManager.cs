using System.Globalization;
using Polyfit.Engine.Core;
using Polyfit.Framework.Core;
using Polyfit.Framework.Ui;

namespace Polyfit.Framework.Economy;

/// <summary>
/// Holds the amounts of the named currencies, spends and gives them, tells listeners of every change and
/// keeps the amounts in the "currency_manager" section of the save file.
/// </summary>
public sealed class CurrencyManager : SingletonComponent<CurrencyManager>, ISaveable
{
    /// <summary>What happens when a spend of a currency fails.</summary>
    public sealed class Settings
    {
        public bool showNotEnoughCurrencyPopup;

        /// <summary>The popup opened on a failed spend; it receives this record as its only data item.</summary>
        public string notEnoughCurrencyPopupId = string.Empty;

        public bool popupHasRewardAdButton;
        public string rewardCurrencyId = string.Empty;
        public int rewardAmount;
        public string rewardAdGrantedPopupId = string.Empty;
        public string rewardAdGrantedPopupTitle = string.Empty;
        public string rewardAdGrantedPopupMessage = string.Empty;
    }

    /// <summary>One known currency.</summary>
    public sealed class CurrencyInfo
    {
        public string id = string.Empty;

        /// <summary>The amount of a player without saved amounts.</summary>
        public int startingAmount;

        public Settings settings = new();
    }

    [Setting] public List<CurrencyInfo> currencyInfos = [];

    private Dictionary<string, int> currencyAmounts = [];

    // Saved amounts of currencies this run does not know (a broken or changed configuration): written back as they
    // were, so that one bad run cannot erase them.
    private Dictionary<string, object> unknownAmounts = [];

    /// <summary>Called with the currency id after every change of an amount; listeners chain onto it.</summary>
    public Action<string>? OnCurrencyChanged { get; set; }

    public string SaveId => SaveSectionIds.CurrencyManager;

    protected override void Awake()
    {
        base.Awake();
        currencyAmounts = [];
        unknownAmounts = [];
        var saveManager = SaveManager.Instance;
        saveManager?.Register(this);
        if (!LoadSave(saveManager))
        {
            foreach (var info in currencyInfos)
            {
                currencyAmounts[info.id] = info.startingAmount;
            }
        }
    }

    public Dictionary<string, object> Save()
    {
        var amounts = new Dictionary<string, object>();
        foreach ((var id, var amount) in currencyAmounts)
        {
            amounts[id] = amount;
        }

        foreach ((var id, var amount) in unknownAmounts)
        {
            amounts.TryAdd(id, amount);
        }

        return new Dictionary<string, object> { ["amounts"] = amounts };
    }

    /// <summary>The amount, or 0 (after the does-not-exist message) for an unknown currency.</summary>
    public int GetAmount(string currencyId)
    {
        if (!CheckCurrencyExists(currencyId))
        {
            return 0;
        }

        return currencyAmounts[currencyId];
    }

    /// <summary>
    /// Spends <paramref name="amount"/> when there is enough; otherwise spends nothing and, when the currency's
    /// settings ask for it, opens its not-enough popup.
    /// </summary>
    public bool TrySpend(string currencyId, int amount)
    {
        if (!CheckCurrencyExists(currencyId))
        {
            return false;
        }

        if (currencyAmounts[currencyId] >= amount)
        {
            ChangeCurrency(currencyId, -amount);
            return true;
        }

        var settings = GetCurrencyInfo(currencyId)!.settings;
        if (settings.showNotEnoughCurrencyPopup)
        {
            ShowNotEnoughPopup(settings);
        }

        return false;
    }

    /// <summary>Adds <paramref name="amount"/> (which may be negative) to an existing currency.</summary>
    public void Give(string currencyId, int amount)
    {
        if (CheckCurrencyExists(currencyId))
        {
            ChangeCurrency(currencyId, amount);
        }
    }

    /// <summary>Gives from a text "id;amount", as bound to buttons in the scene.</summary>
    public void Give(string data)
    {
        var pieces = (data ?? string.Empty).Trim().Split(';');
        if (pieces.Length != 2)
        {
            Logger.LogError("CurrencyManager", "Give(string data) : Data format incorrect: \"" + data + "\", should be \"id;amount\"");
            return;
        }

        if (!int.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount))
        {
            Logger.LogError("CurrencyManager", "Give(string data) : Amount must be an integer, given data: \"" + data + "\"");
            return;
        }

        Give(pieces[0], amount);
    }

    // Amounts stay within 0..int.MaxValue whatever is given or spent.
    private void ChangeCurrency(string currencyId, int change)
    {
        currencyAmounts[currencyId] = (int)Math.Clamp((long)currencyAmounts[currencyId] + change, 0, int.MaxValue);
        OnCurrencyChanged?.Invoke(currencyId);
        SaveManager.Instance?.RequestSave();
    }

    private CurrencyInfo? GetCurrencyInfo(string currencyId)
    {
        foreach (var info in currencyInfos)
        {
            if (info.id == currencyId)
            {
                return info;
            }
        }

        return null;
    }

    private bool CheckCurrencyExists(string currencyId)
    {
        if (currencyId != null && GetCurrencyInfo(currencyId) != null && currencyAmounts.ContainsKey(currencyId))
        {
            return true;
        }

        Logger.LogError("CurrencyManager", "TrySpend : The given currencyId \"" + currencyId + "\" does not exist");
        return false;
    }

    private static void ShowNotEnoughPopup(Settings settings)
    {
        if (PopupManager.Exists())
        {
            PopupManager.Instance!.Show(settings.notEnoughCurrencyPopupId, [settings]);
        }
    }

    /// <summary>
    /// Restores the amounts: false when there is no section (the caller then applies the starting amounts).
    /// Entries for unknown currencies are ignored; an entry that is not a whole number is skipped with an error.
    /// </summary>
    private bool LoadSave(SaveManager? saveManager)
    {
        var section = saveManager?.LoadSave(this);
        if (section == null)
        {
            return false;
        }

        if (!section.IsObject)
        {
            SaveReading.Damaged("CurrencyManager", "The saved section is not an object; starting amounts are used");
            return false;
        }

        var amounts = section["amounts"];
        if (!amounts.IsObject && !amounts.IsMissing)
        {
            // Not a section this manager wrote: read as no section, so the starting amounts apply; the file is kept.
            SaveReading.Damaged("CurrencyManager", "\"amounts\" is not an object (" + amounts.Kind + "); the starting amounts are used");
            return false;
        }

        foreach (var id in amounts.Keys)
        {
            var value = amounts[id];
            var info = GetCurrencyInfo(id);
            if (info == null)
            {
                // Kept for a later run that knows it, if the save file can hold its id as it is (it writes ids unescaped).
                if (value.IsInteger && Polyfit.Board.CatalogueReader.IsValidId(id))
                {
                    unknownAmounts[id] = value.AsLong;
                }

                continue;
            }

            currencyAmounts[id] = ReadAmount(id, value) ?? info.startingAmount;
        }

        return true;
    }

    /// <summary>
    /// A saved amount as a whole number within 0..int.MaxValue. Anything else is reported (the save manager keeps
    /// the file's original) and read as its plain value where it has one: "777" and 7e2 as numbers, out-of-range
    /// values clamped; null when there is no number in it.
    /// </summary>
    private static int? ReadAmount(string id, JsonValue value) =>
        (int?)SaveReading.Integer("CurrencyManager", "The saved amount of \"" + id + "\"", value, 0, int.MaxValue);
}
