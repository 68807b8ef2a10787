using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Framework.Ui;
using Polyfit.Game.Board;
using Polyfit.Game.Flow;
using Polyfit.Game.Screens;

namespace Polyfit.App.Tests.Scenes;

/// <summary>
/// A catalogue of three bundles for the pack screens, made of the screen fixtures' level files: squares (a free
/// pack of 30, one of 30 for 300 coins, a free one of 40), triangles (a free pack and one for 100 coins) and
/// hexagons (one free pack). And the ways to the rows and cells the screens show.
/// </summary>
internal static class PackScreenFixtures
{
    private static string Folder => Path.GetDirectoryName(RepoFiles.Require(MainSceneHost.Catalogue))!;

    public static List<BundleInfo> ThreeBundles() =>
    [
        new BundleInfo
        {
            bundleName = "Squares",
            packInfos = [Pack("sq-free", "First Steps", 30, "squares/01.txt"), Pack("sq-300", "Dear", 30, "squares/02.txt", 300), Pack("sq-40", "Long Road", 40, "squares/01.txt")],
        },
        new BundleInfo { bundleName = "Triangles", packInfos = [Pack("tri-free", "Points", 30, "triangles/01.txt"), Pack("tri-100", "Zigzag", 30, "triangles/01.txt", 100)] },
        new BundleInfo { bundleName = "Hexagons", packInfos = [Pack("hex-free", "Comb", 30, "hexagons/01.txt")] },
    ];

    public static MainSceneHost Scene(Action<GameManager>? configureGame = null, string? dataPath = null) =>
        new(configureGame, dataPath: dataPath, catalogue: ThreeBundles);

    /// <summary>The row of the pack in the bundle screen's active list.</summary>
    public static PackListItem Row(MainSceneHost scene, string packId) =>
        Rows(scene).Single(r => r.Data is PackInfo p && p.packId == packId);

    public static List<PackListItem> Rows(MainSceneHost scene) =>
        scene.Parts.BundleScreen.ActivePackListContainer!.SceneObject.GetComponentsInChildren<PackListItem>();

    /// <summary>The level cells the list holds views for, in row order.</summary>
    public static List<LevelListItem> Cells(MainSceneHost scene) =>
        [.. scene.Parts.LevelListScreen.LevelListHandler!.Placeholders
            .Where(p => p.SceneObject.ActiveSelf && p.SceneObject.ChildCount == 1)
            .Select(p => p.SceneObject.GetChild(0).GetComponent<LevelListItem>()!)];

    /// <summary>The cell of level <paramref name="number"/> (from 1).</summary>
    public static LevelListItem Cell(MainSceneHost scene, int number) =>
        Cells(scene).Single(c => c.Data is LevelData l && l.LevelIndex == number - 1);

    /// <summary>Home → bundles by the home screen's button.</summary>
    public static void OpenBundles(MainSceneHost scene) => scene.Click(scene.Parts.BundlesButton);

    /// <summary>A tap on a row or cell where it is drawn.</summary>
    public static void Tap(MainSceneHost scene, Component item)
    {
        scene.Host.Click(item.SceneObject.Rect.Position);
        scene.Host.Advance(0.6f);
    }

    /// <summary>Drags every piece of the level on the board to its place; the level-complete popup opens.</summary>
    public static void PlayToTheEnd(MainSceneHost scene)
    {
        for (var i = 0; i < scene.Board.ShapeObjects.Count; i++)
        {
            if (!scene.Board.ShapeObjects[i].isOnGrid)
            {
                scene.DragToSolution(i);
            }
        }

        scene.Host.Advance(0.6f);
    }

    /// <summary>Closes the top popup with the back key and goes back one screen with the top bar's button.</summary>
    public static void CloseAndGoBack(MainSceneHost scene)
    {
        if (scene.Parts.Popups.ActivePopups.Count > 0)
        {
            scene.Host.PressKey(Key.Escape);
            scene.Host.Advance(0.5f);
        }

        scene.Click(scene.Parts.TopBarView.BackButton);
    }

    public static string Screen(MainSceneHost scene) => scene.Parts.Screens.CurrentScreenId;

    public static bool IsShowing(MainSceneHost scene, Popup popup) => scene.Parts.Popups.ActivePopups.Contains(popup);

    private static PackInfo Pack(string id, string name, int levels, string file, int price = 0)
    {
        var pack = new PackInfo
        {
            packId = id,
            packName = name,
            packDescription = name + " levels",
            unlockType = price > 0 ? PackUnlockType.Coins : PackUnlockType.None,
            unlockCoinsAmount = price,
        };
        for (var i = 0; i < levels; i++)
        {
            pack.levelFiles.Add(LevelTextResource.FromLevelsFolder(Folder, file)!);
        }

        return pack;
    }
}
