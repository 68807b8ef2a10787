using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Game.Flow;

namespace Polyfit.Game.Screens;

/// <summary>Three stars on a label, as many filled as the completion just recorded earned; the rest greyed.</summary>
public sealed class StarsLabel : Component
{
    public const string Star = "\u2605";

    [Setting] public string emptyColor = "#D5DCE8";

    private TextLabel? label;
    private int shown = -1;

    /// <summary>The label's text for <paramref name="stars"/> of three.</summary>
    public static string TextFor(int stars, string emptyColor)
    {
        stars = Math.Clamp(stars, 0, 3);
        var filled = string.Join(" ", Enumerable.Repeat(Star, stars));
        var empty = string.Join(" ", Enumerable.Repeat(Star, 3 - stars));
        return stars == 3 ? filled : (filled.Length > 0 ? filled + " " : "") + "<color=" + emptyColor + ">" + empty + "</color>";
    }

    protected override void Awake() => label = GetComponent<TextLabel>();

    protected override void Update()
    {
        var stars = StatsManager.Exists() ? StatsManager.Instance!.LastStars : 3;
        if (label == null || stars == shown)
        {
            return;
        }

        shown = stars;
        label.richText = true;
        label.Text = TextFor(stars, emptyColor);
    }
}
