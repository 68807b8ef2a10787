/*
 * Exercises the screen that pages through bundles of level packs, using the catalogue and helpers
 * of PackScreenFixtures. The constructor subscribes to the selection event and opens the screen,
 * so each test begins on the first page with an empty list of selections. Tests turn pages by
 * clicks, keys or direct calls to the button handlers, then compare the page index, the recorded
 * events and the rows shown. A page turn slides two list containers past each other, so 0.6 s is
 * advanced when a finished slide is needed and less when the test wants to act during it.
 */
using Polyfit.Board;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;
using Polyfit.Game.Flow;
using Polyfit.Game.Screens;
using static Polyfit.App.Tests.Scenes.PackScreenFixtures;

namespace Polyfit.App.Tests.Scenes;

/// <summary>The bundle screen in the app's "Main" scene: paging, the pack rows and buying a pack.</summary>
public sealed class BundleScreenTests : IDisposable
{
    private readonly MainSceneHost scene = Scene();
    private readonly List<BundleInfo> selected = [];

    public BundleScreenTests()
    {
        // Subscribing comes before the screen opens, so an event raised by opening it would be
        // recorded too. The tests that expect just the paged bundles therefore also show that
        // opening raises none.
        scene.Parts.Events.RegisterEventHandler(GameEventManager.BundleSelectedEventId, (_, data) => selected.Add((BundleInfo)data[0]));
        OpenBundles(scene);
    }

    public void Dispose() => scene.Dispose();

    private BundleScreen Bundles => scene.Parts.BundleScreen;

    /// <summary>
    /// The position in this list is the page number, so Catalogue[1] is the bundle reached by one
    /// turn to the right.
    /// </summary>
    private IReadOnlyList<BundleInfo> Catalogue => scene.Game.BundleInfos;

    [Fact]
    public void APackWithNothingDoneShowsAnEmptyBar_NotAFilledDot()
    {
        // A visible progress bar marks a pack that is open, so this finds the first row that can
        // show progress at all.
        var row = Rows(scene).First(r => r.progressBarContainer!.SceneObject.ActiveSelf);
        var bar = row.progressBarContainer!;
        var fill = bar.bar!.SceneObject;
        Assert.Equal("0 / " + ((PackInfo)row.Data!).levelFiles.Count, row.progressText!.Text);
        // At zero the fill has to be fully transparent, since a bar drawn at its smallest width
        // would still appear as a dot.
        Assert.Equal(0f, GroupFade.EffectiveAlpha(fill));

        // Any progress has to bring the fill back, which shows that it was hidden by its value and
        // not removed.
        bar.SetProgress(0.1f);
        scene.Host.Advance(0.1f);
        Assert.Equal(1f, GroupFade.EffectiveAlpha(fill));
    }

    [Fact]
    public void PagingRightTwiceShowsTheThirdBundle_AndAPressDuringTheSlideIsDropped()
    {
        Assert.Equal(ScreenIds.Bundles, Screen(scene));
        Assert.Equal(0, Bundles.CurrentBundleIndex);
        Assert.Equal(["sq-free", "sq-300", "sq-40"], Rows(scene).Select(r => ((PackInfo)r.Data!).packId));

        scene.Host.Click(scene.Parts.BundleView.Right.Rect.Position);
        Assert.True(Bundles.IsAnimatingContainers);
        // This click falls into the running slide and is thrown away: the index stays at 1 and one
        // event is recorded. A key press at that moment is treated differently and is kept until
        // the slide ends.
        scene.Host.Click(scene.Parts.BundleView.Right.Rect.Position);
        Assert.Equal(1, Bundles.CurrentBundleIndex);
        Assert.Equal([Catalogue[1]], selected);

        scene.Host.Advance(0.6f);
        Assert.False(Bundles.IsAnimatingContainers);
        scene.Click(scene.Parts.BundleView.Right);
        Assert.Equal(2, Bundles.CurrentBundleIndex);
        Assert.Equal([Catalogue[1], Catalogue[2]], selected);
        Assert.Equal(["hex-free"], Rows(scene).Select(r => ((PackInfo)r.Data!).packId));
        Assert.Equal("Hexagons", scene.Parts.BundleView.Title.nameText!.Text);
    }

    [Fact]
    public void ThePagingButtonsAreOffAtTheEndsSoTheIndexNeverLeavesTheCatalogue()
    {
        Assert.False(scene.Parts.BundleView.Left.interactable);
        scene.Click(scene.Parts.BundleView.Left);
        // Calling the handler passes by the disabled button, and the arrow key does so as well.
        // The limit thus has to hold in the screen itself and not just in the button's state.
        Bundles.OnLeftButtonClicked();
        scene.Host.PressKey(Key.Left);
        scene.Host.Advance(0.6f);
        Assert.Equal(0, Bundles.CurrentBundleIndex);

        // The loop presses on past the last page. The surplus presses must neither move the index
        // nor raise events, so each later bundle appears once in the list.
        for (var i = 0; i < 5; i++)
        {
            Bundles.OnRightButtonClicked();
            scene.Host.Advance(0.6f);
        }

        Assert.Equal(Catalogue.Count - 1, Bundles.CurrentBundleIndex);
        Assert.False(scene.Parts.BundleView.Right.interactable);
        Assert.True(scene.Parts.BundleView.Left.interactable);
        Assert.Equal(Catalogue.Skip(1), selected);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APageTurnSlidesTheOldListOut_AndTheNewOneInFromTheSideOfTheButton(bool right)
    {
        // A turn to the left needs a page to go back to, so this case first moves one page on and
        // lets that slide finish.
        if (!right)
        {
            Bundles.OnRightButtonClicked();
            scene.Host.Advance(0.6f);
        }

        var before = Bundles.ActivePackListContainer!;
        var w = Bundles.RectT.Rect.Width;
        scene.Host.PressKey(right ? Key.Right : Key.Left);
        scene.Host.Advance(0.2f);
        var after = Bundles.ActivePackListContainer!;
        Assert.NotSame(before, after);
        // Going right, the old list moves towards negative x and the new one comes from positive
        // x; going left mirrors this. Multiplying by the sign lets one range serve both: with w =
        // 500 and a right turn, the old list at -200 gives 200, inside 1 to 499.
        var sign = right ? -1f : 1f;
        Assert.InRange(before.AnchoredPosition.X * sign, 1f, w - 1f);
        Assert.InRange(after.AnchoredPosition.X * -sign, 1f, w - 1f);
        // The scroll view already points at the incoming list during the slide but stays disabled
        // until the end, so dragging cannot disturb the movement.
        Assert.Equal(after, scene.Parts.BundleView.Scroll.content);
        Assert.False(scene.Parts.BundleView.Scroll.Enabled);

        scene.Host.Advance(0.4f);
        // The old container comes to rest one full width to the side, out of view, and the new one
        // at zero.
        Assert.Equal(sign * w, before.AnchoredPosition.X, 0.01f);
        Assert.Equal(0f, after.AnchoredPosition.X, 0.01f);
        Assert.True(scene.Parts.BundleView.Scroll.Enabled);
        Assert.False(Bundles.IsAnimatingContainers);
    }

    [Fact]
    public void EachBundleHasItsOwnPool_AndRowsComeBackToIt()
    {
        // Rows are pooled by page, so returning to a page reuses its rows and does not touch those
        // of another bundle.
        Assert.Equal(Catalogue.Count, Bundles.PackListPools.Count);
        var first = Row(scene, "sq-free");
        Bundles.OnRightButtonClicked();
        scene.Host.Advance(0.6f);
        Bundles.OnLeftButtonClicked();
        scene.Host.Advance(0.6f);
        Assert.Contains(Row(scene, "sq-free").SceneObject, Bundles.PackListPools[0]!.PoolObjects.Select(p => p.SceneObject));
        // Three is the number of packs in the first bundle: going away and back has made no extra
        // rows, and the row of the same pack is the same object.
        Assert.Equal(3, Bundles.PackListPools[0]!.PoolObjects.Count);
        Assert.Same(first.SceneObject, Row(scene, "sq-free").SceneObject);
    }

    [Theory]
    [InlineData("sq-free", 0)]
    [InlineData("tri-free", 1)]
    [InlineData("hex-free", 2)]
    public void EachRowPicturesItsPacksFirstBoard_InItsGridsShapes_ColouredByPiece(string packId, int bundle)
    {
        // The bundle number equals the number of turns to the right from the first page. Each
        // slide is given time to end, because a click during it would be dropped.
        for (var i = 0; i < bundle; i++)
        {
            scene.Click(scene.Parts.BundleView.Right);
            scene.Host.Advance(0.7f);
        }

        var level = scene.Pack(packId).LevelDatas[0];
        var picture = Row(scene, packId).boardPicture!;
        Assert.Same(level, picture.Level);

        var cells = picture.DrawnCells.ToList();
        var types = BoardRules.GetCellTypes(level);
        // Lists the existing cells row by row, with x running fastest. The picture has to draw in
        // this order, since the loop below pairs the two lists by index.
        var expected = new List<(int X, int Y)>();
        for (var y = 0; y < types.GetLength(0); y++)
        {
            for (var x = 0; x < types.GetLength(1); x++)
            {
                if (BoardRules.Exists(types[y, x]))
                {
                    expected.Add((x, y));
                }
            }
        }

        Assert.Equal(expected.Count, cells.Count);
        // Maps each cell to the piece that covers it in the solution. ToDictionary throws on a
        // repeated key, so two pieces sharing a cell would fail the test here.
        var pieceOf = level.Shapes.SelectMany(s => s.cellPositions.Select(c => ((c.x, c.y), s.index))).ToDictionary(p => p.Item1, p => p.index);
        var colourOfPiece = new Dictionary<int, Color>();
        var bounds = picture.Rect.WorldBounds;
        for (var i = 0; i < cells.Count; i++)
        {
            var (x, y) = expected[i];
            // Triangles point up or down depending on their cell, so the expected shape needs the
            // position as well as the kind of grid.
            var shape = level.GridKind switch
            {
                GridKind.Triangle => BoardRules.IsFlippedCell(x, y) ? ShapeKind.TriangleDown : ShapeKind.TriangleUp,
                GridKind.VerticalHexagons => ShapeKind.HexagonPointy,
                GridKind.HorizontalHexagons => ShapeKind.HexagonFlat,
                _ => ShapeKind.RoundedRectangle,
            };
            Assert.Equal(shape, cells[i].Shape);
            // A picture cell that caught the pointer would take the tap meant for the row below
            // it.
            Assert.False(cells[i].RaycastTarget);

            // Inside the picture's box: the board is fitted, not cut.
            var box = cells[i].Rect.WorldBounds;
            Assert.True(box.X >= bounds.X - 0.5f && box.XMax <= bounds.XMax + 0.5f && box.Y >= bounds.Y - 0.5f && box.YMax <= bounds.YMax + 0.5f,
                $"cell {x},{y} at {box} leaves the picture {bounds}");

            // Blocks belong to no piece and are missing from the map, so they are compared with
            // the fixed block colour before any lookup.
            if (types[y, x] == LevelData.CellType.Block)
            {
                Assert.Equal(picture.blockColor, cells[i].Color);
            }
            else
            {
                // One colour per piece, a different one for each of the first pieces.
                var piece = pieceOf[(x, y)];
                // The first cell met of a piece fixes its colour, and later cells must repeat it.
                // A new piece must differ from all colours noted so far.
                if (colourOfPiece.TryGetValue(piece, out var seen))
                {
                    Assert.Equal(seen, cells[i].Color);
                }
                else
                {
                    Assert.DoesNotContain(cells[i].Color, colourOfPiece.Values);
                    colourOfPiece[piece] = cells[i].Color;
                }
            }
        }
    }

    [Fact]
    public void APictureOfALevelThatDoesNotParse_IsEmpty_AndLeavesNoCellOfTheLastBoard()
    {
        var picture = Row(scene, "sq-free").boardPicture!;
        Assert.NotEmpty(picture.DrawnCells);

        // The picture already shows a board at this point, so an empty result proves that the old
        // cells were cleared and not merely that nothing was added.
        picture.Show(LevelData.FromText("t,0,False,2"));
        Assert.Empty(picture.DrawnCells);
        Assert.Null(picture.Level);

        picture.Show(null);
        Assert.Empty(picture.DrawnCells);
    }

    [Fact]
    public void AnOpenPackShowsItsCompletedShare_AndCount()
    {
        var pack = scene.Pack("sq-40");
        for (var i = 0; i < 10; i++)
        {
            scene.Game.SetLevelComplete(pack.LevelDatas[i]);
        }

        // The levels were completed directly in the game, behind the open screen. Leaving and
        // opening it again builds the rows from the new progress, where 10 of 40 gives 0.25.
        scene.Click(scene.Parts.TopBarView.BackButton);
        OpenBundles(scene);
        var row = Row(scene, "sq-40");
        Assert.Equal("10 / 40", row.progressText!.Text);
        Assert.Equal(0.25f, scene.Game.GetPackProgress(pack));
        Assert.Equal(row.progressBarContainer!.GetBarWidth(0.25f), row.progressBarContainer.bar!.SizeDelta.X, 0.01f);
        Assert.True(row.progressBarContainer.SceneObject.ActiveSelf);
        Assert.False(row.lockedContainer!.ActiveSelf);
        Assert.Equal("Long Road", row.nameText!.Text);
        Assert.Equal("Long Road levels", row.descriptionText!.Text);
    }

    [Fact]
    public void ALockedPackShowsItsPrice_AndOpensTheUnlockPopup_WithItsNames()
    {
        var row = Row(scene, "sq-300");
        Assert.True(row.lockedContainer!.ActiveSelf);
        Assert.True(row.coinsLockedContainer!.ActiveSelf);
        Assert.Equal("300", row.coinsAmountText!.Text);
        Assert.False(row.progressBarContainer!.SceneObject.ActiveSelf);

        // Tapping a locked row brings up the unlock popup, while the screen stays on the bundles.
        Tap(scene, row);
        Assert.True(IsShowing(scene, scene.Parts.PurchasePopup));
        Assert.Equal("Unlock pack Squares - Dear for:", scene.Parts.PurchasePopup.messageText!.Text);
        Assert.Equal("x 300", scene.Parts.PurchasePopup.amountText!.Text);
        Assert.Equal(ScreenIds.Bundles, Screen(scene));
    }

    [Theory]
    [InlineData("Dear")]
    [InlineData("Corner Cuts and Other Long Names")]
    public void TheUnlockMessageReadsAsOneLine_InsideItsBox(string packName)
    {
        var message = scene.Parts.PurchasePopup.messageText!;
        // The message is written straight into the label, so long names can be measured without a
        // pack of that name in the catalogue.
        message.Text = "Unlock pack Squares - " + packName + " for:";
        Assert.Equal(1, message.LineCount);
        Assert.InRange(message.DrawnSize.X, 0f, message.Rect.Rect.Width);
        Assert.InRange(message.DrawnSize.Y, 0f, message.Rect.Rect.Height);
    }

    [Fact]
    public void Unlocking_WithEnoughCoinsPaysThePriceShowsProgress_AndOpensThePack()
    {
        // The balance is read after the gift and compared by difference, so the test does not
        // depend on how many coins a new player has, provided that these 200 lift it to the price
        // of 300.
        scene.Parts.Currency.Give(GameManager.CoinsCurrencyId, 200);
        var coins = scene.Parts.Currency.GetAmount(GameManager.CoinsCurrencyId);
        var row = Row(scene, "sq-300");
        Tap(scene, row);
        scene.Click(scene.Parts.PurchaseView.UnlockButton);

        Assert.Equal(coins - 300, scene.Parts.Currency.GetAmount(GameManager.CoinsCurrencyId));
        Assert.False(scene.Game.IsPackLocked(scene.Pack("sq-300")));
        // The row fetched before the purchase is checked again here, so it has to be updated in
        // place and not just on the next visit.
        Assert.Equal("0 / 30", row.progressText!.Text);
        Assert.True(row.progressBarContainer!.SceneObject.ActiveSelf);
        Assert.False(row.lockedContainer!.ActiveSelf);
        Assert.Equal(ScreenIds.PackLevels, Screen(scene));
        Assert.Same(scene.Pack("sq-300"), scene.Parts.LevelListScreen.CurrentPackInfo);
        Assert.Empty(scene.Parts.Popups.ActivePopups);
    }

    [Fact]
    public void Unlocking_WithTooFewCoinsChangesNothing_AndOpensTheNotEnoughPopup()
    {
        var coins = scene.Parts.Currency.GetAmount(GameManager.CoinsCurrencyId);
        // States the condition the test rests on: if the starting balance ever reached the price,
        // the purchase would succeed.
        Assert.True(coins < 300);
        var row = Row(scene, "sq-300");
        Tap(scene, row);
        scene.Click(scene.Parts.PurchaseView.UnlockButton);

        Assert.Equal(coins, scene.Parts.Currency.GetAmount(GameManager.CoinsCurrencyId));
        Assert.True(scene.Game.IsPackLocked(scene.Pack("sq-300")));
        Assert.Empty(scene.Game.UnlockedPacks);
        Assert.True(row.lockedContainer!.ActiveSelf);
        Assert.Equal(ScreenIds.Bundles, Screen(scene));
        Assert.False(IsShowing(scene, scene.Parts.PurchasePopup));

        // Instead the currency's not-enough popup offers coins.
        var notEnough = scene.Parts.Popups.popupInfos.Single(i => i.popupId == PopupIds.NotEnoughCoins).popup!;
        // The unlock popup has to be gone, with the not-enough popup as the sole active one, not
        // stacked above it.
        Assert.Equal([notEnough], scene.Parts.Popups.ActivePopups);
    }

    [Fact]
    public void CancellingTheUnlockPopupKeepsThePackLocked_AndTheCoins()
    {
        scene.Parts.Currency.Give(GameManager.CoinsCurrencyId, 500);
        var coins = scene.Parts.Currency.GetAmount(GameManager.CoinsCurrencyId);
        // Both ways of cancelling run one after the other on the same pack, so the second round
        // also shows that the first left the row ready to be tapped again.
        foreach (var byKey in new[] { false, true })
        {
            Tap(scene, Row(scene, "sq-300"));
            if (byKey)
            {
                scene.Host.PressKey(Key.Escape);
                scene.Host.Advance(0.5f);
            }
            else
            {
                scene.Click(scene.Parts.PurchaseView.CancelButton);
            }

            Assert.Empty(scene.Parts.Popups.ActivePopups);
            Assert.Equal(coins, scene.Parts.Currency.GetAmount(GameManager.CoinsCurrencyId));
            Assert.True(scene.Game.IsPackLocked(scene.Pack("sq-300")));
            Assert.Equal(ScreenIds.Bundles, Screen(scene));
        }
    }

    [Fact]
    public void ReturningFromALevelShowsTheNewProgressInTheRow()
    {
        Tap(scene, Row(scene, "sq-free"));
        Tap(scene, Cell(scene, 1));
        Assert.Equal(ScreenIds.Game, Screen(scene));
        PlayToTheEnd(scene);
        CloseAndGoBack(scene);
        Assert.Equal(ScreenIds.PackLevels, Screen(scene));
        scene.Click(scene.Parts.TopBarView.BackButton);

        Assert.Equal(ScreenIds.Bundles, Screen(scene));
        // One finished level changes the count of its own pack, and the other row stays at zero.
        Assert.Equal("1 / 30", Row(scene, "sq-free").progressText!.Text);
        Assert.Equal("0 / 40", Row(scene, "sq-40").progressText!.Text);
    }

    [Fact]
    public void ASecondKeyPressDuringTheSlide_TurnsThePageWhenTheSlideEnds()
    {
        scene.Host.PressKey(Key.Right);
        scene.Host.Advance(0.2f);
        // This press comes 0.2 s into the slide and is remembered: at 0.3 s the index is still 1,
        // and by 0.7 s the kept press has turned the page to 2.
        scene.Host.PressKey(Key.Right);
        scene.Host.Advance(0.1f);
        Assert.Equal(1, Bundles.CurrentBundleIndex);

        scene.Host.Advance(0.4f);
        Assert.Equal(2, Bundles.CurrentBundleIndex);
        scene.Host.Advance(0.6f);
        Assert.Equal([Catalogue[1], Catalogue[2]], selected);
        Assert.Equal(["hex-free"], Rows(scene).Select(r => ((PackInfo)r.Data!).packId));
    }

    [Theory]
    [InlineData("shown again")]
    [InlineData("pack bought")]
    public void ARebuildDuringTheSlide_EndsIt_AndThePagesTurnAfterwards(string cut)
    {
        scene.Parts.Currency.Give(GameManager.CoinsCurrencyId, 500);
        var outgoing = Bundles.ActivePackListContainer!;
        var w = Bundles.RectT.Rect.Width;
        scene.Host.PressKey(Key.Right);
        scene.Host.Advance(0.1f);
        if (cut == "shown again")
        {
            // Escape and B leave and reopen the screen within single frames, so the slide begun
            // above would still be running if nothing had ended it.
            scene.Host.PressKey(Key.Escape);
            scene.Host.Step();
            scene.Host.PressKey(Key.B);
            scene.Host.Step();
            Assert.Equal(ScreenIds.Bundles, Screen(scene));
        }
        else
        {
            // Reports a purchase straight to the screen's handler for the first locked pack of the
            // second bundle. The click on Back afterwards returns from the pack that the purchase
            // opens.
            Bundles.OnPurchasePackPopupClosed(false, [Catalogue[1].packInfos.First(p => scene.Game.IsPackLocked(p))]);
            scene.Click(scene.Parts.TopBarView.BackButton);
        }

        Assert.False(Bundles.IsAnimatingContainers);
        Assert.True(scene.Parts.BundleView.Scroll.Enabled);
        scene.Host.Advance(0.6f);
        // By now the old slide would have run out. Both lists have to rest at their end positions,
        // -w and 0, because a slide cut off halfway would leave them between the two.
        Assert.Equal(-w, outgoing.AnchoredPosition.X, 0.01f);
        Assert.Equal(0f, Bundles.ActivePackListContainer!.AnchoredPosition.X, 0.01f);

        // A slide that ended without clearing its state would block this click, so the turn to the
        // third page proves that paging works again.
        scene.Click(scene.Parts.BundleView.Right);
        Assert.Equal(2, Bundles.CurrentBundleIndex);
    }

    [Fact]
    public void ARowTappedWhileThePagesMove_OpensNothing()
    {
        // The row is fetched before the page turns, so its data belongs to the list that is
        // sliding out.
        var leaving = Row(scene, "sq-free");
        scene.Host.PressKey(Key.Right);
        scene.Host.Advance(0.1f);

        // The handler is called directly, so the screen itself has to refuse the selection during
        // the slide, whatever the pointer could reach.
        Bundles.OnPackItemSelected(0, leaving.Data);
        scene.Host.Step();

        Assert.Equal(ScreenIds.Bundles, Screen(scene));
        Assert.Empty(scene.Parts.Popups.ActivePopups);
    }
}
