using Polyfit.Game.Board;

namespace Polyfit.App.Tests.Scenes;

/// <summary>
/// The finished board shines before the level-complete popup comes up; the completion is recorded and saved the
/// moment the last piece lands.
/// </summary>
public sealed class FinishTests : IDisposable
{
    private readonly MainSceneHost scene = new(shineBeforePopup: true);

    public void Dispose() => scene.Dispose();

    [Fact]
    public void TheLastPiece_ShinesTheBoard_ThenThePopupShows_WhileTheCompletionIsKeptAtOnce()
    {
        var level = scene.Start("squares", 1);
        for (var i = 0; i < level.Shapes.Count; i++)
        {
            scene.DragToSolution(i);
        }

        Assert.True(scene.Game.IsLevelCompleted(level));
        Assert.DoesNotContain(level.Id, scene.Game.LevelSaveDatas.Keys);
        Assert.True(scene.Board.IsShining);
        Assert.True(scene.Game.IsLevelCompletePopupPending);
        Assert.Empty(scene.Parts.Popups.ActivePopups);

        // Some piece is lit part of the way through; none is left lit at the end.
        var colours = scene.Board.ShapeObjects.Select(s => s.tiles[0].BkgImage!.Color).ToList();
        var lit = false;
        for (var t = 0f; t < BoardFeel.ShineSeconds - 0.05f; t += 1f / 60f)
        {
            scene.Host.Step();
            lit |= scene.Board.ShapeObjects.Any(s => s.tiles[0].BkgImage!.Color.R > colours[s.shape.index].R + 0.1f);
            Assert.Empty(scene.Parts.Popups.ActivePopups);
        }

        Assert.True(lit);
        scene.Host.Advance(0.3f);
        Assert.False(scene.Board.IsShining);
        Assert.False(scene.Game.IsLevelCompletePopupPending);
        Assert.NotEmpty(scene.Parts.Popups.ActivePopups);
        Assert.Equal(colours, scene.Board.ShapeObjects.Select(s => s.tiles[0].BkgImage!.Color));
    }
}
