using Polyfit.Engine.Raylib.Text;

namespace Polyfit.Engine.Raylib.Tests.Text;

/// <summary>What a player may type: the characters a face draws as themselves, and the atlas list behind them.</summary>
public class FontCoverageTests
{
    private static FontFace Face()
    {
        var ranges = new TinyFont.Range[] { new('A', 'C', 1), new(' ', ' ', 4), new('?', '?', 5), new(0x0416, 0x0416, 6) };
        var data = TinyFont.Build([500, 600, 650, 700, 250, 550, 900], ranges);
        Assert.True(TrueTypeInfo.TryParse(data, out var info));
        return FontFace.FromTrueType("tiny", info, ['A', 'B', 'C', 'Z', 0x0416]);
    }

    [Theory]
    [InlineData('A', true)]
    [InlineData(' ', true)]
    [InlineData('?', true)]
    [InlineData(0x0416, true)]  // Ж
    [InlineData('Z', false)]    // wanted but not in the font: drawn as '?'
    [InlineData('D', false)]    // neither wanted nor in the font
    [InlineData(0x1F600, false)]
    [InlineData('\n', false)]
    public void AFaceHasOnlyTheCharactersItDrawsAsThemselves(int codepoint, bool has)
    {
        var face = Face();
        Assert.Equal(has, face.Has(codepoint));
        Assert.Equal(has, new FontTextMeasurer(face, null).CanDraw(codepoint, bold: true));
    }

    // Every letter a player of a shipped language types (and the game's own texts use) is in the atlases' list, and those
    // of the Latin and Cyrillic alphabets next to them.
    [Theory]
    [InlineData("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789 .,;:!?'\"-_()&@#%+*/=")]
    [InlineData("äöüÄÖÜß")]
    [InlineData("абвгдеёжзийклмнопрстуфхцчшщъыьэюяАБВГДЕЁЖЗИЙКЛМНОПРСТУФХЦЧШЩЪЫЬЭЮЯ")]
    [InlineData("àâæçéèêëîïôœùûüÿÀÂÆÇÉÈÊËÎÏÔŒÙÛÜŸ")]
    [InlineData("áéíóúñüÁÉÍÓÚÑÜ¿¡ãõâêôçÃÕÂÊÔÇàèìòùÀÈÌÒÙ")]
    [InlineData("ąćęłńśźżčďěňřšťůžőűğşıĄĆĘŁŃŚŹŻČĎĚŇŘŠŤŮŽŐŰĞŞİ")] // names of players from nearby languages
    [InlineData("ґєіїҐЄІЇ")]
    public void TheAtlasListHoldsTheAlphabetsOfTheShippedLanguages(string letters)
    {
        var list = TextCodepoints.Default.ToHashSet();
        Assert.All(letters.EnumerateRunes(), r => Assert.Contains(r.Value, list));
    }
}
