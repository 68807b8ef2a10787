using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Localisation;

namespace Polyfit.App.Views;

/// <summary>
/// A link button that could not open its page says so in its own label for a few seconds ("This link can't be
/// opened here"), drawn smaller to fit, then shows its caption again.
/// </summary>
public sealed class LinkFailedNote : Component
{
    /// <summary>Seconds the note stays.</summary>
    public const float Seconds = 3f;

    [Setting] public TextLabel? label;

    private string caption = "";
    private bool shrank;
    private float left;

    /// <summary>True while the note shows.</summary>
    public bool Showing => left > 0f;

    /// <summary>Presses the link (<paramref name="open"/>) and, when it opened nothing, shows the note.</summary>
    public void Press(Func<bool> open)
    {
        ArgumentNullException.ThrowIfNull(open);
        if (!open())
        {
            Show();
        }
    }

    public void Show()
    {
        if (label == null)
        {
            return;
        }

        if (!Showing)
        {
            caption = label.Text;
            shrank = label.ShrinkToFit;
        }

        label.Text = Texts.Get("link.unavailable");
        label.ShrinkToFit = true;
        left = Seconds;
    }

    protected override void Update()
    {
        if (!Showing || label == null)
        {
            return;
        }

        left -= Time.UnscaledDeltaTime;
        if (left <= 0f)
        {
            label.Text = caption;
            label.ShrinkToFit = shrank;
        }
    }
}
