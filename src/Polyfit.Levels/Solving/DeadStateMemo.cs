namespace Polyfit.Levels.Solving;

/// <summary>
/// Memo of dead states. A state is the multiset of covered items; each option adds two independent
/// random keys, so options covering the same items in another arrangement reach the same state. One
/// direct-mapped table, forgotten before each search.
/// </summary>
internal sealed unsafe class DeadStateMemo
{
    private readonly ulong[] optionHash;
    private readonly ulong[] optionCheck;
    private readonly int bits;
    private ulong[] keys = [];
    private ulong mask;
    private ulong salt;
    private ulong searches;

    private DeadStateMemo(ulong[] optionHash, ulong[] optionCheck, bool usable)
    {
        this.optionHash = optionHash;
        this.optionCheck = optionCheck;
        Usable = usable;
        bits = KnownStates.TableBits(optionHash.Length);
    }

    /// <summary>
    /// True when every option covers some item needed once: then the options hidden along a path all
    /// conflict with the chosen ones, and the covered items name the state.
    /// </summary>
    public bool Usable { get; }

    public static DeadStateMemo Build(ExactCoverBuilder builder, CoverLinks links)
    {
        var optionCount = links.OptionCount;
        var hash = new ulong[optionCount];
        var check = new ulong[optionCount];
        var usable = true;
        for (var o = 0; o < optionCount; o++)
        {
            var hasSingle = false;
            for (var q = links.OptionFirst[o]; q < links.OptionFirst[o + 1]; q++)
            {
                var h = links.InitialTop(q);
                hash[o] += ItemKey(h, 1);
                check[o] += ItemKey(h, 2);
                hasSingle |= builder.multiplicity[h - 1] == 1;
            }

            usable &= hasSingle;
        }

        return new DeadStateMemo(hash, check, usable);
    }

    public ulong HashOf(int option) => optionHash[option];

    public ulong CheckOf(int option) => optionCheck[option];

    /// <summary>
    /// Forgets every state: a fresh salt per search, so older entries no longer match. The table is
    /// made on the first search that uses it (boards searched on bitboards never do).
    /// </summary>
    public void Clear()
    {
        if (keys.Length == 0)
        {
            keys = new ulong[2 << bits];
            mask = (1UL << bits) - 1;
        }

        salt = ItemKey((int)(++searches & int.MaxValue), 3);
    }

    public bool KnownDead(ulong hash, ulong check)
    {
        var slot = (int)(hash & mask) * 2;
        return keys[slot] == hash && keys[slot + 1] == (check ^ salt) && (hash | check) != 0;
    }

    public void RememberDead(ulong hash, ulong check)
    {
        var slot = (int)(hash & mask) * 2;
        keys[slot] = hash;
        keys[slot + 1] = check ^ salt;
    }

    // SplitMix64 of the item and stream: fixed, so costs are the same on every run.
    private static ulong ItemKey(int header, ulong stream)
    {
        var z = ((ulong)header * 0x9E3779B97F4A7C15UL) ^ (stream * 0xD1B54A32D192ED03UL);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
