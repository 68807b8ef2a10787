using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Polyfit.Levels.Solving;

/// <summary>
/// States a board search has finished, with the number of solutions below each (one direct-mapped table of
/// hash, check and count). A state is named by the sums of its options' two random keys, so another
/// arrangement of the same pieces on the same cells finds it. A fresh salt per search stands in for clearing
/// the table: older entries no longer match.
/// </summary>
internal struct KnownStates
{
    private ulong[] table;
    private ulong mask;
    private ulong salt;
    private ulong searches;

    public KnownStates()
    {
        table = [];
    }

    public readonly bool Allocated => table.Length > 0;

    /// <summary>log2 of the slots for a problem of <paramref name="optionCount"/> options: 1K to 256K.</summary>
    public static int TableBits(int optionCount)
    {
        var bits = 0;
        for (var value = (long)optionCount * 32; value > 0; value >>= 1)
        {
            bits++;
        }

        return Math.Clamp(bits, 10, 18);
    }

    /// <summary>SplitMix64's finaliser.</summary>
    public static ulong Mix(ulong x)
    {
        var z = x * 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public void Allocate(int optionCount)
    {
        var bits = TableBits(optionCount);
        table = new ulong[3 << bits];
        mask = (1UL << bits) - 1;
    }

    /// <summary>An empty table of the same size (for a search of its own on another thread).</summary>
    public readonly KnownStates Fresh() => new() { table = new ulong[table.Length], mask = mask };

    public void NewSearch() => salt = Mix(++searches);

    /// <summary>The solutions below a finished state, when it is in the table.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool TryGet(ulong hash, ulong check, out long below)
    {
        var slot = (int)(hash & mask) * 3;
        if (table[slot] == hash && table[slot + 1] == (check ^ salt))
        {
            below = (long)table[slot + 2];
            return true;
        }

        below = 0;
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly void Store(ulong hash, ulong check, long below)
    {
        var slot = (int)(hash & mask) * 3;
        table[slot] = hash;
        table[slot + 1] = check ^ salt;
        table[slot + 2] = (ulong)below;
    }

    /// <summary>Starts fetching the slot of <paramref name="hash"/>, to be read soon.</summary>
    /// <remarks>
    /// The slot's address is taken without pinning the table: a prefetch of an address the collector has
    /// just moved away from only wastes the fetch, and no pin keeps this small enough to inline.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly unsafe void Prefetch(ulong hash)
    {
        if (Sse.IsSupported)
        {
            Sse.Prefetch0(Unsafe.AsPointer(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(table), (int)(hash & mask) * 3)));
        }
    }
}
