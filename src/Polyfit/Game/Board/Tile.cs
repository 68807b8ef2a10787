using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;


namespace Polyfit.Game.Board;

/// <summary>
/// One cell of a shape as drawn: its own rectangle at the artwork's native size, and <see cref="tileBkg"/>, the
/// child whose image carries the shape's colour and picture.
/// </summary>
public sealed class Tile : Component
{
    /// <summary>The child scene object whose image is coloured and given the shape's picture.</summary>
    [Setting] public SceneObject? tileBkg;

    private Image? bkgImage;

    /// <summary>The image of <see cref="tileBkg"/>, or null when the artwork has none.</summary>
    public Image? BkgImage
    {
        get
        {
            if (bkgImage is null || !IsLive(bkgImage))
            {
                bkgImage = tileBkg?.GetComponent<Image>();
            }

            return bkgImage;
        }
    }

    /// <summary>Gives the background the shape's colour and picture.</summary>
    public void SetLook(Color color, Picture? picture)
    {
        if (BkgImage is { } image)
        {
            image.Color = color;
            image.Picture = picture;
        }
    }
}
