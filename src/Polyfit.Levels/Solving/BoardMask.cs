using System.Numerics;
using System.Runtime.CompilerServices;

namespace Polyfit.Levels.Solving;

/// <summary>
/// A set of board cells, numbered along the search's sweep, as the bitboard search uses it. The members are
/// static, so a search generic over a struct mask is compiled once per mask and every test inlines to a
/// few word operations.
/// </summary>
internal interface IBoardMask<TSelf>
    where TSelf : unmanaged, IBoardMask<TSelf>
{
    /// <summary>Cells a mask can hold.</summary>
    static abstract int Capacity { get; }

    /// <summary>The 64-bit words of a mask.</summary>
    static abstract int Words { get; }

    /// <summary>The mask of the cells whose bits are set in <paramref name="words"/> (word 0 first).</summary>
    static abstract TSelf Of(ReadOnlySpan<ulong> words);

    /// <summary>Word <paramref name="w"/> of the mask.</summary>
    static abstract ulong Word(in TSelf mask, int w);

    static abstract TSelf Or(in TSelf a, in TSelf b);

    static abstract TSelf AndNot(in TSelf a, in TSelf b);

    /// <summary>True when the two masks share no cell.</summary>
    static abstract bool Disjoint(in TSelf a, in TSelf b);

    static abstract bool Same(in TSelf a, in TSelf b);

    /// <summary>The first cell not in <paramref name="mask"/>; the mask must not hold every cell.</summary>
    static abstract int FirstClear(in TSelf mask);
}

/// <summary>Boards of up to 64 cells: one word.</summary>
internal readonly struct Mask64 : IBoardMask<Mask64>
{
    private readonly ulong w0;

    private Mask64(ulong w0) => this.w0 = w0;

    public static int Capacity => 64;

    public static int Words => 1;

    public static Mask64 Of(ReadOnlySpan<ulong> words) => new(words.Length > 0 ? words[0] : 0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong Word(in Mask64 mask, int w) => w == 0 ? mask.w0 : 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Mask64 Or(in Mask64 a, in Mask64 b) => new(a.w0 | b.w0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Mask64 AndNot(in Mask64 a, in Mask64 b) => new(a.w0 & ~b.w0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Disjoint(in Mask64 a, in Mask64 b) => (a.w0 & b.w0) == 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Same(in Mask64 a, in Mask64 b) => a.w0 == b.w0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int FirstClear(in Mask64 mask) => BitOperations.TrailingZeroCount(~mask.w0);
}

/// <summary>Boards of up to 192 cells: three words.</summary>
internal readonly struct Mask192 : IBoardMask<Mask192>
{
    private readonly ulong w0, w1, w2;

    private Mask192(ulong w0, ulong w1, ulong w2) => (this.w0, this.w1, this.w2) = (w0, w1, w2);

    public static int Capacity => 192;

    public static int Words => 3;

    public static Mask192 Of(ReadOnlySpan<ulong> words) =>
        new(words.Length > 0 ? words[0] : 0, words.Length > 1 ? words[1] : 0, words.Length > 2 ? words[2] : 0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong Word(in Mask192 mask, int w) => w == 0 ? mask.w0 : w == 1 ? mask.w1 : mask.w2;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Mask192 Or(in Mask192 a, in Mask192 b) => new(a.w0 | b.w0, a.w1 | b.w1, a.w2 | b.w2);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Mask192 AndNot(in Mask192 a, in Mask192 b) => new(a.w0 & ~b.w0, a.w1 & ~b.w1, a.w2 & ~b.w2);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Disjoint(in Mask192 a, in Mask192 b) => ((a.w0 & b.w0) | (a.w1 & b.w1) | (a.w2 & b.w2)) == 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Same(in Mask192 a, in Mask192 b) => a.w0 == b.w0 && a.w1 == b.w1 && a.w2 == b.w2;

    // Callers only ask while some cell is open, so a full first and second word leaves the third.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int FirstClear(in Mask192 mask) =>
        ~mask.w0 != 0 ? BitOperations.TrailingZeroCount(~mask.w0)
        : ~mask.w1 != 0 ? 64 + BitOperations.TrailingZeroCount(~mask.w1)
        : 128 + BitOperations.TrailingZeroCount(~mask.w2);
}
