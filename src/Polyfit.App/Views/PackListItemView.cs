using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Audio;
using Polyfit.Framework.Economy;
using Polyfit.Framework.Localisation;
using Polyfit.Game.Flow;
using Polyfit.Game.Screens;
using static Polyfit.App.Views.Palette;
using static Polyfit.App.Views.UiKit;

namespace Polyfit.App.Views;

/// <summary>
/// The row template of one bundle's packs: a picture of the pack's first board on a plate in the bundle's colour, the pack's name and
/// description, and along the bottom either the progress bar or the lock with the price.
/// </summary>
public static class PackListItemView
{
    public const float RowHeight = 300f;
    public const float BadgeSize = 150f;

    /// <summary>An inactive template for <paramref name="bundle"/>'s rows (kind and colour from its levels).</summary>
    public static SceneObject Template(BundleInfo bundle) => Template(ViewParts.KindOf(bundle));

    public static SceneObject Template(BundleKind kind)
    {
        var colour = ViewParts.ColourOf(kind);
        var root = new SceneObject("pack_row");
        root.SetActive(false);
        root.Rect.SizeDelta = new Vector2(1000, RowHeight);
        root.AddComponent<HitArea>();

        var card = Stretched("card", root);
        var shadow = Stretched("shadow", card, -4, -2, -4, -2).AddComponent<Image>();
        shadow.Rect.AnchoredPosition = new Vector2(0, -12);
        shadow.Shape = ShapeKind.RoundedRectangle;
        shadow.CornerRadius = 50;
        shadow.Color = new Color(0.12f, 0.16f, 0.3f, 0.12f);
        shadow.RaycastTarget = false;
        var face = Stretched("face", card).AddComponent<Image>();
        face.Shape = ShapeKind.RoundedRectangle;
        face.CornerRadius = 46;
        face.Color = Card;
        face.RaycastTarget = false;

        // A band of the bundle's colour down the left edge, under the badge.
        var band = Stretched("band", card).AddComponent<Image>();
        band.Rect.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        band.Rect.Pivot = new Vector2(0, 0.5f);
        band.Rect.SizeDelta = new Vector2(210, 0);
        band.Rect.AnchoredPosition = Vector2.Zero;
        band.Shape = ShapeKind.RoundedRectangle;
        band.CornerRadius = 46;
        band.Color = Color.Lerp(colour, Color.White, 0.9f);
        band.RaycastTarget = false;

        // The pack's own first board on a plate of the bundle's colour.
        var badge = Node("board_badge", root, new Vector2(0, 0.5f), new Vector2(105, 0), new Vector2(BadgeSize));
        var plate = Shape("plate", badge, ShapeKind.RoundedRectangle, Color.Lerp(colour, Color.White, 0.8f), Vector2.Zero, new Vector2(BadgeSize), radius: BadgeSize * 0.2f);
        plate.OutlineWidth = 4;
        plate.OutlineColor = Color.Lerp(colour, Color.White, 0.55f);
        var picture = Node("board_picture", badge, Centre, Vector2.Zero, new Vector2(BadgeSize - 26f)).AddComponent<BoardThumbnail>();

        const float textLeft = 240f, textRight = 36f;
        var name = Label("name", root, "", 54, Ink, Vector2.Zero, Vector2.Zero, bold: true, alignment: Alignment.MiddleLeft);
        Span(name.SceneObject, textLeft, textRight, top: 22, height: 68);
        var description = Label("description", root, "", 31, Muted, Vector2.Zero, Vector2.Zero, alignment: Alignment.UpperLeft);
        description.Wrap = true;
        Span(description.SceneObject, textLeft, textRight, top: 94, height: 116);

        // The bottom strip: progress for an open pack; the lock, and the price of a coin pack, for a locked one.
        SceneObject progress = new("progress_bar", root);
        Span(progress, textLeft, textRight, top: RowHeight - 70, height: 46);
        var bar = ViewParts.ProgressBarView(progress, colour, 46, out var progressText, fontSize: 32);

        SceneObject locked = new("locked", root);
        Span(locked, textLeft, textRight, top: RowHeight - 76, height: 60);
        ViewParts.Padlock("lock_icon", locked, Vector2.Zero, 54, Muted).Rect.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        locked.GetChild(0).Rect.AnchoredPosition = new Vector2(27, 2);
        Label("locked_text", locked, Texts.Get("pack.locked"), 36, Muted, new Vector2(74, 0), new Vector2(300, 60), bold: true, alignment: Alignment.MiddleLeft,
            anchor: new Vector2(0, 0.5f)).Rect.Pivot = new Vector2(0, 0.5f);

        var price = Node("coins_locked", locked, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(220, 60), pivot: new Vector2(1, 0.5f));
        var pill = price.AddComponent<Image>();
        pill.Shape = ShapeKind.RoundedRectangle;
        pill.CornerRadius = 30;
        pill.Color = Color.Hex("#FFF4D6");
        pill.OutlineWidth = 3;
        pill.OutlineColor = GoldLight;
        pill.RaycastTarget = false;
        Coin("coin", price, new Vector2(-66, 0), 46);
        var amount = Label("amount", price, "", 38, GoldDark, new Vector2(28, 2), new Vector2(150, 60), bold: true);

        var button = root.AddComponent<Button>();
        button.targetGraphic = face;
        button.pressedScale = 0.98f;
        button.pressedTint = new Color(0.93f, 0.94f, 0.97f);
        root.AddComponent<ButtonSound>().soundId = SoundIds.ButtonClick;

        var item = root.AddComponent<PackListItem>();
        item.nameText = name;
        item.descriptionText = description;
        item.progressBarContainer = bar;
        item.progressText = progressText;
        item.lockedContainer = locked;
        item.coinsLockedContainer = price;
        item.coinsAmountText = amount;
        item.boardPicture = picture;
        return root;
    }

    // Stretched across the row between the insets, at a distance from its top.
    private static void Span(SceneObject o, float left, float right, float top, float height)
    {
        o.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        o.Rect.Pivot = new Vector2(0.5f, 1f);
        o.Rect.OffsetMin = new Vector2(left, -top - height);
        o.Rect.OffsetMax = new Vector2(-right, -top);
    }
}
