using System.Numerics;
using Polyfit.Engine.Core;

namespace Polyfit.App.Views;

/// <summary>
/// A card that closes up while one of its parts is hidden (gift progress with gifts off, a rewarded-ad button with
/// no ad): the parts below it move up by its <see cref="height"/>, the card loses that height from its bottom, and
/// the object this sits on (the card's panel) moves down by half of it, so the card stays centred. Shown again, all
/// goes back to the places it was built with.
/// </summary>
public sealed class CollapseWhenHidden : Component
{
    [Setting] public SceneObject? watched;

    /// <summary>The height the watched part takes in the card, local units.</summary>
    [Setting] public float height;

    [Setting] public RectTransform? card;
    [Setting] public RectTransform[] below = [];

    private bool? collapsed;
    private Vector2 panelAt, cardAt, cardSize;
    private readonly List<Vector2> belowAt = [];

    protected override void LateUpdate() => Apply();

    /// <summary>Follows the watched part now (the frame's late update does it too).</summary>
    public void Apply()
    {
        var now = watched is { ActiveSelf: false };
        if (now == collapsed)
        {
            return;
        }

        // The places as built, taken before the first change.
        if (collapsed == null)
        {
            panelAt = Rect.AnchoredPosition;
            cardAt = card?.AnchoredPosition ?? Vector2.Zero;
            cardSize = card?.SizeDelta ?? Vector2.Zero;
            belowAt.AddRange(below.Select(b => b.AnchoredPosition));
        }

        collapsed = now;
        var lift = now ? height : 0f;
        Rect.AnchoredPosition = panelAt - new Vector2(0, lift / 2f);
        if (card != null)
        {
            card.SizeDelta = cardSize - new Vector2(0, lift);
            card.AnchoredPosition = cardAt + new Vector2(0, lift / 2f);
        }

        for (var i = 0; i < below.Length; i++)
        {
            below[i].AnchoredPosition = belowAt[i] + new Vector2(0, lift);
        }
    }
}
