using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Audio;
using Polyfit.Framework.Economy;
using Polyfit.Game.Screens;
using static Polyfit.App.Views.Palette;
using static Polyfit.App.Views.UiKit;

namespace Polyfit.App.Views;

/// <summary>
/// The screen "pack_levels": the pack's name under the top bar and a scrolling grid of level cells, five to a row.
/// </summary>
public static class LevelListScreenView
{
    /// <summary>
    /// The header and the list share these two heights: the list starts at 180 + 150 = 330, so
    /// changing either one moves it too.
    /// </summary>
    public const float HeaderTop = 180f;
    public const float HeaderHeight = 150f;
    public const int Columns = 5;
    public const float CellSize = 168f;
    public const float CellSpacing = 30f;

    /// <summary>How far the "you are here" ring stands outside the cell (under half the spacing, so rings never touch).</summary>
    public const float NextRingOutset = 11f;

    public sealed record View(LevelListScreen Screen, ScrollView Scroll, TextLabel PackName);

    public static View Build(SceneObject parent)
    {
        var screen = ScreenRoot<LevelListScreen>(parent, ScreenIds.PackLevels);
        var root = screen.SceneObject;

        // Anchored at the top centre, so y counts down from the top edge: -180 - 75 = -255 is the
        // middle of a label covering 180 to 330.
        var name = Label("pack_name", root, "", 70, Ink, new Vector2(0, -HeaderTop - (HeaderHeight / 2f)), new Vector2(1000, HeaderHeight),
            bold: true, anchor: new Vector2(0.5f, 1f));
        screen.packNameText = name;

        // Five cells and the four gaps between them: 5 * 168 + 4 * 30 = 960. The column may grow
        // to 1000, which leaves 20 free on each side of the grid.
        var gridWidth = (Columns * CellSize) + ((Columns - 1) * CellSpacing);
        var column = ViewParts.Column("level_column", root, HeaderTop + HeaderHeight, 0f, maxWidth: gridWidth + 40f, margin: 20f);
        var scroll = ViewParts.ScrollList(column, out var content);
        var grid = content.SceneObject.AddComponent<GridLayout>();
        grid.cellSize = new Vector2(CellSize);
        grid.spacing = new Vector2(CellSpacing);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = Columns;
        grid.childAlignment = Alignment.UpperCenter;
        grid.padding = new Padding(0, 0, 20, 60);

        screen.levelListContainer = content;
        screen.levelListScrollRect = scroll;
        // The template hangs under the screen's root and not under the grid's content, so the grid
        // does not lay it out as a cell.
        screen.levelListItemTemplate = CellTemplate(root);
        return new View(screen, scroll, name);
    }

    /// <summary>
    /// The cell: a white tile with the level's number; completed, a green tile with a check badge and the best
    /// stars under the number; locked, a grey tile with a padlock instead of the number; the next to play, ringed.
    /// </summary>
    private static LevelListItem CellTemplate(SceneObject owner)
    {
        SceneObject root = new("level_cell", owner);
        root.SetActive(false);
        root.Rect.SizeDelta = new Vector2(CellSize);
        root.AddComponent<HitArea>();

        // The next level to play wears a blue ring with a soft halo, outside the tile, that breathes.
        var next = Node("next_marker", root, Centre, Vector2.Zero, new Vector2(CellSize));
        Shape("halo", next, ShapeKind.RoundedRectangle, Blue.WithAlpha(0.2f), new Vector2(0, -3), new Vector2(CellSize + NextRingOutset * 2.6f), radius: 40 + (NextRingOutset * 1.3f));
        var ring = Shape("ring", next, ShapeKind.RoundedRectangle, Color.Clear, Vector2.Zero, new Vector2(CellSize + (NextRingOutset * 2f)), radius: 40 + NextRingOutset);
        ring.OutlineWidth = 7;
        ring.OutlineColor = Blue;

        Shape("lip", root, ShapeKind.RoundedRectangle, new Color(0.12f, 0.16f, 0.3f, 0.13f), new Vector2(0, -9), new Vector2(CellSize), radius: 40);
        var face = Shape("face", root, ShapeKind.RoundedRectangle, Card, Vector2.Zero, new Vector2(CellSize), radius: 40);
        var completeBG = Shape("complete_bg", root, ShapeKind.RoundedRectangle, Color.Hex("#D9F6E8"), Vector2.Zero, new Vector2(CellSize), radius: 40);
        completeBG.OutlineWidth = 5;
        completeBG.OutlineColor = Green;
        var lockedBG = Shape("locked_bg", root, ShapeKind.RoundedRectangle, Color.Hex("#DFE5EF"), Vector2.Zero, new Vector2(CellSize), radius: 40);

        var number = Label("number", root, "", 68, Ink, new Vector2(0, 2), new Vector2(CellSize), bold: true);

        // A completed level's best stars, along the bottom of the tile.
        var stars = Label("stars", root, "", 34, GoldDark, new Vector2(0, -(CellSize / 2f) + 30), new Vector2(CellSize - 16, 44), bold: true);

        // The check badge sits on the tile's top-right corner.
        var check = Node("complete_icon", root, Centre, new Vector2(CellSize * 0.36f, CellSize * 0.36f), new Vector2(60));
        var badge = check.AddComponent<Image>();
        badge.Shape = ShapeKind.Circle;
        badge.Color = Green;
        badge.OutlineWidth = 4;
        badge.OutlineColor = Color.White;
        badge.RaycastTarget = false;
        Label("tick", check, "\u2713", 40, Color.White, new Vector2(0, 1), new Vector2(60), bold: true);

        var lockIcon = ViewParts.Padlock("locked_icon", root, new Vector2(0, 4), 76, Color.Hex("#9AA6BC"));
        var lockImage = lockIcon.AddComponent<Image>();
        lockImage.Color = Color.Clear;
        lockImage.RaycastTarget = false;

        var button = root.AddComponent<Button>();
        button.targetGraphic = face;
        button.pressedScale = 0.94f;
        root.AddComponent<ButtonSound>().soundId = SoundIds.ButtonClick;

        var item = root.AddComponent<LevelListItem>();
        item.levelNumberText = number;
        item.completeIcon = badge;
        item.completeBG = completeBG;
        item.lockedIcon = lockImage;
        item.lockedBG = lockedBG;
        item.starsText = stars;
        item.nextMarker = next;
        return item;
    }
}
