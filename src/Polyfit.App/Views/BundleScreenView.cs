using System.Numerics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Ui;
using Polyfit.Game.Screens;
using static Polyfit.App.Views.Palette;
using static Polyfit.App.Views.UiKit;

namespace Polyfit.App.Views;

/// <summary>
/// The screen "bundles": under the top bar the paging arrows around the bundle's name and a dot per bundle; below
/// them the scrolling column of pack rows.
/// </summary>
public static class BundleScreenView
{
    /// <summary>
    /// Header and pack column both derive from these two heights: the header spans 180 to 380 below
    /// the top edge, and the column starts at 180 + 200 + 10 = 390.
    /// </summary>
    public const float HeaderTop = 180f;
    public const float HeaderHeight = 200f;

    public sealed record View(BundleScreen Screen, Button Left, Button Right, BundleTitle Title, ScrollView Scroll);

    public static View Build(SceneObject parent, int bundleCount)
    {
        var screen = ScreenRoot<BundleScreen>(parent, ScreenIds.Bundles);
        var root = screen.SceneObject;

        var header = Node("header", root, new Vector2(0.5f, 1f), new Vector2(0, -HeaderTop), new Vector2(1000, HeaderHeight), pivot: new Vector2(0.5f, 1f));
        var width = header.AddComponent<MaxWidth>();
        width.margin = 30f;
        width.Fit();

        // The screen binds the arrows itself when it initialises.
        var left = ViewParts.ArrowButton("left_button", header, false, new Vector2(0, 0.5f), new Vector2(70, 10), 120, null);
        var right = ViewParts.ArrowButton("right_button", header, true, new Vector2(1, 0.5f), new Vector2(-70, 10), 120, null);
        screen.leftBundleButton = left;
        screen.rightBundleButton = right;

        // The name spans the header between the arrows with a gap on each side, and a long one is drawn smaller.
        var name = Label("bundle_name", header, "", 72, Ink, new Vector2(0, 30), new Vector2(640, 100), bold: true);
        name.Rect.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        name.Rect.SizeDelta = new Vector2(-2 * (70 + 60 + 24), 100);
        name.Rect.AnchoredPosition = new Vector2(0, 30);
        name.ShrinkToFit = true;
        var dots = Node("page_dots", header, Centre, new Vector2(0, -48), new Vector2(600, 30));
        var title = header.AddComponent<BundleTitle>();
        title.nameText = name;
        title.bundleScreen = screen;
        for (var i = 0; i < bundleCount; i++)
        {
            var dot = Shape("dot_" + i, dots, ShapeKind.Circle, Muted, new Vector2((i - ((bundleCount - 1) / 2f)) * 42f, 0), new Vector2(20));
            title.dots.Add(dot);
        }

        title.activeDotColour = Ink;
        title.dotColour = Muted.WithAlpha(0.35f);

        var column = ViewParts.Column("pack_column", root, HeaderTop + HeaderHeight + 10f, 0f);
        var scroll = ViewParts.ScrollList(column, out var content);
        var layout = content.SceneObject.AddComponent<VerticalLayout>();
        layout.controlChildWidth = true;
        layout.spacing = 34;
        layout.padding = new Padding(6, 6, 16, 60);
        screen.packListContainer = content;
        screen.packListScrollRect = scroll;
        return new View(screen, left, right, title, scroll);
    }
}
