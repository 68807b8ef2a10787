/*
 * Checks that the message for a level code that cannot be read exists in each language, and that
 * pasting such a code shows that message while the log gets the English reason. Both tests switch
 * the language through the static Texts.Use before they ask for any text, so Dispose puts English
 * back after each case for the tests that follow.
 */
using Polyfit.Board;
using Polyfit.Engine.Services;
using Polyfit.Framework.Localisation;
using Polyfit.Game.Screens;

namespace Polyfit.App.Tests.Scenes;

/// <summary>Why a pasted code does not open is said in the player's language; the log keeps it in English.</summary>
public sealed class PasteCodeLanguageTests : IDisposable
{
    public void Dispose() => Texts.Use(Languages.English);

    public static TheoryData<string> LanguageCodes()
    {
        var data = new TheoryData<string>();
        foreach (var language in Languages.All)
        {
            data.Add(language.Code);
        }

        return data;
    }

    /// <summary>
    /// Read from the enum, so a newly added problem joins the checks by itself; None is left out
    /// because it means the code was read.
    /// </summary>
    private static readonly LevelCodeProblem[] Problems = [.. Enum.GetValues<LevelCodeProblem>().Where(p => p != LevelCodeProblem.None)];

    /// <summary>
    /// The results are built by hand with "Q" as the detail, a letter the test can look for in the
    /// finished texts.
    /// </summary>
    private static string[] ProblemTexts() =>
        [.. Problems.Select(p => MainScreen.ProblemText(new LevelCodeResult(null, p, "English reason", "Q")))];

    [Theory]
    [MemberData(nameof(LanguageCodes))]
    public void EveryProblem_HasItsOwnTextInEveryLanguage(string code)
    {
        Texts.Use(Languages.English);
        // ProblemText answers in the current language, so the English texts are collected before
        // the switch.
        var english = ProblemTexts();
        Texts.Use(Languages.Find(code)!);

        var texts = ProblemTexts();

        Assert.Equal(Problems.Length, texts.Distinct().Count());
        Assert.All(texts, t => Assert.DoesNotContain("code.", t, StringComparison.Ordinal));
        Assert.Contains(texts, t => t.Contains('Q', StringComparison.Ordinal)); // the detail is named where the text has a place for it
        if (code != Languages.English.Code)
        {
            Assert.Empty(texts.Intersect(english));
        }
    }

    [Theory]
    [InlineData("de", "hello there", LevelCodeProblem.NotACode)]
    [InlineData("ru", "PF1ZZZZZZZZ", LevelCodeProblem.LookAlike)]
    [InlineData("fr", "PF-", LevelCodeProblem.NotLetterOrDigit)]
    [InlineData("en", "PF", LevelCodeProblem.CutShort)]
    public void PasteCode_OfABadCode_SaysWhyInThePlayersLanguage_AndLogsTheEnglishReason(string language, string clipboard, LevelCodeProblem problem)
    {
        Texts.Use(Languages.Find(language)!);
        using var scene = new MainSceneHost();
        scene.Host.Advance(0.5f);
        Clipboard.SetText(clipboard);

        scene.Parts.MainScreen.OnPasteClicked();

        var read = LevelCode.Decode(clipboard);
        Assert.Equal(problem, read.Problem);
        var shown = scene.Parts.MainScreen.pasteMessage!.Text;
        Assert.Equal(Texts.Format("home.paste_bad", MainScreen.ProblemText(read)), shown);
        // English is exempt because there the shown message may contain the logged reason word for
        // word.
        Assert.True(language == "en" || !shown.Contains(read.Reason, StringComparison.Ordinal), shown);
        Assert.Contains(scene.Log.Errors, e => e.Contains(read.Reason, StringComparison.Ordinal));
    }
}
