namespace Polyfit;

/// <summary>Ids of the currencies the game spends and pays.</summary>
public static class CurrencyIds
{
    /// <summary>The one currency in use: hints, packs, gifts and rewards.</summary>
    public const string Coins = "coins";
}
