using System.Numerics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;

namespace Polyfit.Game.Board;

/// <summary>
/// Keeps its object a portrait rectangle inside its parent, so the board split (a square grid band over the
/// tray) always has room for the tray: the full inner height, and at most <see cref="maxWidthToHeight"/> of it
/// wide, centred. Put it on the parent of the board; a change of window size reaches the board through it.
/// </summary>
public sealed class BoardFrame : Component
{
    /// <summary>Margins inside the parent, in its units.</summary>
    [Setting] public Padding margins = new(30f, 30f, 30f, 30f);

    /// <summary>The widest the frame gets, as a share of its height.</summary>
    [Setting] public float maxWidthToHeight = 0.62f;

    protected override void Awake() => Fit();

    protected override void Update() => Fit();

    /// <summary>Places the frame for the parent's current size; writes only what changes.</summary>
    public void Fit()
    {
        var parent = Rect.ParentSize;
        var height = Math.Max(0f, parent.Y - margins.Vertical);
        var width = Math.Max(0f, Math.Min(parent.X - margins.Horizontal, height * maxWidthToHeight));
        var size = new Vector2(width, height);
        var position = new Vector2((margins.Left - margins.Right) / 2f, (margins.Bottom - margins.Top) / 2f);
        var centre = new Vector2(0.5f);
        if (Rect.AnchorMin != centre || Rect.AnchorMax != centre)
        {
            Rect.SetAnchors(centre, centre);
        }

        if (Rect.SizeDelta != size)
        {
            Rect.SizeDelta = size;
        }

        if (Rect.AnchoredPosition != position)
        {
            Rect.AnchoredPosition = position;
        }
    }
}
