using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;


namespace Polyfit.Framework.Audio;

/// <summary>Plays a sound whenever the button on the same scene object is clicked.</summary>
public sealed class ButtonSound : Component
{
    [Setting] public string soundId = string.Empty;

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(PlaySound);

    // Without a sound manager in the scene the click is silent and nothing is logged.
    private void PlaySound()
    {
        if (SoundManager.Exists())
        {
            SoundManager.Instance!.Play(soundId);
        }
    }
}
