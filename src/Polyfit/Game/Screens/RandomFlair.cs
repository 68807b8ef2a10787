using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;


namespace Polyfit.Game.Screens;

/// <summary>A decorative picture that changes at every showing: one of <see cref="Image"/>, chosen at random.</summary>
public sealed class RandomFlair : Component
{
    /// <summary>The pictures to choose from.</summary>
    [Setting] public List<Picture> Image = [];

    /// <summary>The image it draws on: its own object's.</summary>
    public Polyfit.Engine.Ui.Image? Render;

    private readonly Random random = new();

    protected override void Start() => GetNewImage();

    /// <summary>Puts a picture chosen uniformly from <see cref="Image"/> on the object's image.</summary>
    public void GetNewImage()
    {
        Render = GetComponent<Polyfit.Engine.Ui.Image>();
        if (Render == null || Image.Count == 0)
        {
            return;
        }

        Render.Picture = Image[random.Next(Image.Count)];
    }
}
