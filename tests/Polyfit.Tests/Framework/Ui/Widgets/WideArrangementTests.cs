/*
 * Checks that WideArrangement swaps a layout between its tall and wide forms when the parent is
 * resized, working with FitInside, which scales the content to fit the parent. One test resizes
 * the window from tall to wide and back to a smaller tall size, stepping a frame after each change
 * so that the layout can react.
 */
using System.Numerics;
using Polyfit.Engine.Core;
using Polyfit.Framework.Ui;

namespace Polyfit.Tests.Framework.Ui.Widgets;

public sealed class WideArrangementTests : IDisposable
{
    private readonly UiTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void PartsMoveToTheirWidePlacesAndBackAsTheParentTurns()
    {
        var window = UiTestHost.Obj("window", UiTestHost.Canvas());
        window.Rect.SizeDelta = new Vector2(1080, 1920);
        var content = UiTestHost.Obj("content", window);
        content.Rect.SizeDelta = new Vector2(1080, 1780);
        var fit = content.AddComponent<FitInside>();
        fit.size = new Vector2(1080, 1780);
        var wide = content.AddComponent<WideArrangement>();
        wide.tallSize = new Vector2(1080, 1780);
        wide.wideSize = new Vector2(2240, 1040);
        var board = UiTestHost.Obj("board", content);
        // Set before Place, because this is the tall position the board must return to; Place
        // itself only receives the wide one.
        board.Rect.AnchoredPosition = new Vector2(0, 155);
        // Never passed to Place, so it must keep its position when the layout turns.
        var unplaced = UiTestHost.Obj("title", content);
        unplaced.Rect.AnchoredPosition = new Vector2(0, 800);
        wide.Place(board, new Vector2(-560, 0));
        host.Step();
        Assert.False(wide.IsWide);
        Assert.Equal(new Vector2(0, 155), board.Rect.AnchoredPosition);

        window.Rect.SizeDelta = new Vector2(1920, 1080);
        host.Step();
        Assert.True(wide.IsWide);
        Assert.Equal(new Vector2(-560, 0), board.Rect.AnchoredPosition);
        Assert.Equal(new Vector2(2240, 1040), fit.size);
        Assert.Equal(new Vector2(2240, 1040), content.Rect.SizeDelta);
        // The tighter axis sets the scale: 1920 / 2240 is about 0.857, while the height would
        // allow 1080 / 1040.
        Assert.Equal(1920f / 2240f, content.Rect.LocalScale.X, 4);
        Assert.Equal(new Vector2(0, 800), unplaced.Rect.AnchoredPosition);

        window.Rect.SizeDelta = new Vector2(540, 960);
        host.Step();
        Assert.False(wide.IsWide);
        Assert.Equal(new Vector2(0, 155), board.Rect.AnchoredPosition);
        Assert.Equal(new Vector2(1080, 1780), fit.size);
        // Width decides again: 540 / 1080 = 0.5, against 960 / 1780, about 0.54, for the height.
        Assert.Equal(0.5f, content.Rect.LocalScale.X, 4);
    }
}
