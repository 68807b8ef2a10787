/*
 * Builds the tracking question as a system prompt with two buttons and reports the choice through
 * one callback. Both buttons and the prompt's back action end in the local function Answer, which
 * closes the prompt and passes on true for allow or false for ask not to track. In ConsentPrompt,
 * each Show builds a new prompt and keeps its view in Current.
 */
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Localisation;
using Polyfit.Platform;
using static Polyfit.App.Views.Palette;
using static Polyfit.App.Views.UiKit;

namespace Polyfit.App.Views;

/// <summary>The device's tracking-consent question, asked once: allow, or ask the app not to track.</summary>
public static class ConsentPromptView
{
    /// <summary>The question's frame and its two answers.</summary>
    public sealed record View(SystemPromptView.View Prompt, Button Allow, Button AskNotToTrack);

    public static string Title => Texts.Get("consent.title");
    public static string Body => Texts.Get("consent.body");

    public static View Build(Action<bool> answered)
    {
        ArgumentNullException.ThrowIfNull(answered);
        var done = false;
        // Answer captures this variable and Build needs Answer as its back action, so it starts
        // null and is filled when Build returns; Answer must not run before then.
        SystemPromptView.View? prompt = null;

        // Back is the cautious answer: ask the app not to track.
        prompt = SystemPromptView.Build("consent_prompt", new Vector2(900, 1080), () => Answer(false));
        Shape("icon_back", prompt.Face, ShapeKind.Circle, Color.Hex("#EEF3FF"), new Vector2(0, 400), new Vector2(170));
        Label("icon", prompt.Face, "?", 110, Blue, new Vector2(0, 406), new Vector2(170, 170), bold: true);
        prompt.Text("title", Title, 50, Ink, 200, 200, bold: true);
        prompt.Text("body", Body, 40, Muted, -40, 170);

        void Answer(bool allow)
        {
            if (done)
            {
                return;
            }

            // Set before Close and the callback, so a second press, or a back action raised while
            // closing, returns above and the caller gets one answer.
            done = true;
            prompt!.Close();
            answered(allow);
        }

        var notToTrack = PillButton("ask_not_to_track_button", prompt.Face, Texts.Get("consent.ask_not_to_track"), Color.White, Ink, new Vector2(0, -225),
            new Vector2(720, 150), () => Answer(false), out var notLabel, fontSize: 50);
        notLabel.Rect.AnchoredPosition = new Vector2(0, 4);
        var allow = PillButton("allow_button", prompt.Face, Texts.Get("consent.allow"), Blue, Color.White, new Vector2(0, -410), new Vector2(720, 150),
            () => Answer(true), out _, fontSize: 58);
        return new View(prompt, allow, notToTrack);
    }
}

/// <summary>Shows the consent question whenever the desktop tracker asks it.</summary>
public sealed class ConsentPrompt : IConsentPrompt
{
    public ConsentPromptView.View? Current { get; private set; }

    /// <summary>
    /// Current keeps the last view after its answer, so it does not tell whether a prompt is open.
    /// </summary>
    public void Show(Action<bool> answered) => Current = ConsentPromptView.Build(answered);
}
