/*
 * Throws generated text at the level parser and accepts two outcomes, a parse or a
 * LevelParseException; another exception fails the test. One generator joins loose fields, the
 * other builds well-formed small grids, so both the refusals and the full parse get exercised.
 */
using CsCheck;

namespace Polyfit.Board.Tests.Level;

public class LevelParserFuzzTests
{
    [Fact]
    public void AnyText_EitherParsesOrRaisesALevelParseException_WithinBoundedMemory()
    {
        // Fields biased towards the format's own: sizes at and beyond the bounds, flags, labels, junk.
        string[] fieldPieces = ["0", "1", "2", "3", "-1", "40", "41", "100000000", "2147483647", "-2147483648", "True", "false", "x", "", " ", "1.5", "1e9", "\"", "\\", "\u0000", "\uD800"];
        var field = Gen.OneOf(Gen.Int[0, fieldPieces.Length - 1].Select(i => fieldPieces[i]), Gen.String[0, 8]);
        var text = Gen.OneOf(
            field.Array[0, 40].Select(f => string.Join(",", f)),
            Gen.Int[1, 6].SelectMany(h => Gen.Int[1, 6].SelectMany(w =>
                Gen.Int[0, 5].Array[h * w].Select(cells => "t,0,False," + h + "," + w + "," + string.Join(",", cells)))));

        Fuzz.ForEach(text, 20_000, seed: 20261224, s =>
        {
            // The counter covers this thread and includes memory already freed, so a large
            // temporary array counts as well.
            var before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                // FromText alone would defer the work and nothing would be tested.
                LevelData.FromText(s, "p", 0).EnsureParsed();
            }
            catch (LevelParseException)
            {
            }

            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated < 4_000_000, $"{allocated} bytes for \"{s}\"");
        });
    }
}
