using Polyfit.Engine.Basics;
using Polyfit.Engine.Ui;


namespace Polyfit.Framework.Ui;

public sealed partial class UIAnimation
{
    /// <summary>
    /// Replaces a label's text with a fade: out over half the duration, the text changes, in over the other half,
    /// both eased out. The label keeps the red, green and blue it had when this was called. Plays at once.
    /// </summary>
    public static void SwapText(TextLabel label, string text, float duration)
    {
        var shown = label.color.WithAlpha(1f);
        var hidden = label.color.WithAlpha(0f);
        var fadeOut = Color(label, shown, hidden, duration * 0.5f);
        fadeOut.style = Style.EaseOut;
        fadeOut.OnAnimationFinished += _ =>
        {
            label.Text = text;
            var fadeIn = Color(label, hidden, shown, duration * 0.5f);
            fadeIn.style = Style.EaseOut;
            fadeIn.Play();
        };
        fadeOut.Play();
    }
}
