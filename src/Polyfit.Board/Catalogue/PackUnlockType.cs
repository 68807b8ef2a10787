namespace Polyfit.Board;

/// <summary>How a pack becomes playable.</summary>
public enum PackUnlockType
{
    /// <summary>Always playable.</summary>
    None = 0,

    /// <summary>Locked until bought with coins.</summary>
    Coins = 1,
}
