/*
 * Checks how hinted shapes are drawn, through a real board whose tiles are pooled and reused
 * between levels. One test compares the hint's tiles with ordinary piece tiles and then sets the
 * level up again without the hint; the other steps frames and samples the tray scale of a hinted
 * and an unhinted piece.
 */
using Polyfit.Game.Board;

namespace Polyfit.Tests.Game.Board;

/// <summary>A hint reads as a hint: an outline with a faint wash, never a piece, and its tray piece pulses.</summary>
public sealed class HintLookTests : IDisposable
{
    private readonly BoardViewHost host = new();

    public void Dispose() => host.Dispose();

    private GameArea Board => host.Board;

    /// <summary>
    /// Each check is the reverse of one made on hint tiles, so a reused tile that kept any part of
    /// the hint look fails here.
    /// </summary>
    private static void AssertLooksLikeAPiece(GameArea.ShapeObject shape)
    {
        foreach (var tile in shape.tiles)
        {
            Assert.Equal(0f, tile.BkgImage!.OutlineWidth);
            Assert.Equal(1f, tile.BkgImage.Color.A);
            Assert.NotNull(tile.BkgImage.Picture);
            Assert.All(Enumerable.Range(0, tile.SceneObject.ChildCount).Select(tile.SceneObject.GetChild), c => Assert.True(c.ActiveSelf));
        }
    }

    [Fact]
    public void AHint_IsAnOutline_AndItsTilesGoBackToThePoolAsPiecesAgain()
    {
        var text = BoardViewHost.Level("square").Text;
        host.Setup(text, hints: [0]);
        var hint = Assert.Single(Board.HintShapeObjects);

        Assert.True(hint.isHint);
        foreach (var tile in hint.tiles)
        {
            Assert.True(tile.BkgImage!.OutlineWidth > 0f);
            Assert.True(tile.BkgImage.Color.A < 0.5f);
            Assert.Null(tile.BkgImage.Picture);
            Assert.All(Enumerable.Range(0, tile.SceneObject.ChildCount).Select(tile.SceneObject.GetChild).Where(c => c != tile.tileBkg),
                c => Assert.False(c.ActiveSelf));
        }

        // The hint is a second shape object for index 0; the tray piece of that index must keep
        // its normal look.
        AssertLooksLikeAPiece(Board.ShapeObjects[0]);

        // The same level again without the hint: its pooled tiles are pieces now.
        host.Setup(text);
        Assert.All(Board.ShapeObjects, AssertLooksLikeAPiece);
    }

    [Fact]
    public void TheHintedPiece_PulsesInTheTray_TheOthersStayStill()
    {
        host.Setup(BoardViewHost.Level("square").Text, hints: [1]);
        var scales = new List<float>();
        for (var i = 0; i < 90; i++)
        {
            host.Host.Step();
            scales.Add(Board.ShapeObjects[1].tileContainer!.LocalScale.X);
            // Piece 0 has no hint, so its scale must equal ShapeScale on every one of the 90
            // frames.
            Assert.Equal(Board.ShapeScale, Board.ShapeObjects[0].tileContainer!.LocalScale.X, 5);
        }

        // The pulse only shrinks the piece, never above ShapeScale, and must reach at least half
        // its depth within the sampled frames.
        Assert.True(scales.Max() <= Board.ShapeScale + 1e-5f);
        Assert.True(scales.Min() < Board.ShapeScale * (1f - (BoardFeel.HintPulseDepth / 2f)));
    }
}
