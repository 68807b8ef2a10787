namespace Polyfit.Engine.Raylib.Text;

/// <summary>
/// The characters loaded into every font atlas. A font loaded without an explicit list holds ASCII only, so the
/// list names Latin-1 and Latin Extended-A, Cyrillic, general punctuation, arrows and the symbols the UI uses: the
/// shipped languages' texts and what players of them type into a name.
/// </summary>
public static class TextCodepoints
{
    private static readonly int[] Symbols =
    [
        0x0152, 0x0153, 0x0160, 0x0161, 0x0178, 0x017D, 0x017E, 0x0192, 0x02C6, 0x02DC, // Windows-1252 letters
        0x20AC, 0x2122, 0x2212, 0x221E, 0x2248, 0x2260, 0x2264, 0x2265,                 // € ™ − ∞ ≈ ≠ ≤ ≥
        0x21BB, 0x25A0, 0x25A1, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CB, 0x25CF,         // ↻ ■ □ ▲ ▶ ▼ ◀ ○ ●
        0x2605, 0x2606, 0x2660, 0x2663, 0x2665, 0x2666, 0x266A, 0x266B,                 // ★ ☆ ♠ ♣ ♥ ♦ ♪ ♫
        0x2713, 0x2714, 0x2715, 0x2716, 0x2717, 0x2718, 0x2764,                         // ✓ ✔ ✕ ✖ ✗ ✘ ❤
    ];

    /// <summary>Every code point the atlases try to hold (a face keeps those its font has).</summary>
    public static IEnumerable<int> Default
    {
        get
        {
            for (var c = 0x20; c <= 0x7E; c++)
            {
                yield return c;   // ASCII
            }

            for (var c = 0xA0; c <= 0xFF; c++)
            {
                yield return c;   // Latin-1
            }

            for (var c = 0x0100; c <= 0x017F; c++)
            {
                yield return c;   // Latin Extended-A: the letters of Central European and Baltic names a player types
            }

            for (var c = 0x0400; c <= 0x045F; c++)
            {
                yield return c;   // Cyrillic, for the Russian texts
            }

            yield return 0x0490; // Ґ ґ, the rest of the Ukrainian alphabet
            yield return 0x0491;

            for (var c = 0x2010; c <= 0x2027; c++)
            {
                yield return c; // dashes, quotes, bullet, ellipsis
            }

            for (var c = 0x2030; c <= 0x203A; c++)
            {
                yield return c; // per mille, primes, angle quotes
            }

            for (var c = 0x2190; c <= 0x2199; c++)
            {
                yield return c; // arrows
            }

            foreach (var c in Symbols)
            {
                yield return c;
            }
        }
    }
}
