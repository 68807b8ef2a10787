/*
 * Walks the game through its home, bundles and game views and a series of popups, once per
 * language and window size, and collects the labels whose text outgrows its box. The local Check
 * lets time pass and scans the canvas, Overflow judges one label and Path names it in the report.
 * Faults are gathered over the whole walk and asserted once at the end, so a single failing run
 * lists them together. The chosen language and the audio library are static state, so the
 * constructor and Dispose reset them around each case.
 */
using System.Numerics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Audio;
using Polyfit.Framework.Economy;
using Polyfit.Framework.Localisation;
using Polyfit.Game.Flow;
using Polyfit.Game.Screens;

namespace Polyfit.App.Tests.Scenes;

/// <summary>
/// Every screen and popup of the shipped game, in every language, at a phone's and a desktop window's size: each
/// text shown stays inside its box (a line no wider, wrapped lines no taller), with the headless measurer's metrics.
/// </summary>
public sealed class TextFitTests : IDisposable
{
    public TextFitTests()
    {
        // The library is static and may hold clips from an earlier test, so it is emptied before
        // the one silent clip goes in.
        AudioLibrary.Clear();
        AudioLibrary.Register(MusicPlayer.MusicFolder, new AudioClip("track", new float[4410], 44100));
    }

    public void Dispose()
    {
        // A case leaves its own language selected, which would otherwise carry over into tests
        // that run later.
        Texts.Use(Languages.English);
        AudioLibrary.Clear();
    }

    public static TheoryData<string, int, int> LanguagesAndSizes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var language in Languages.All)
        {
            data.Add(language.Code, 540, 960);
            data.Add(language.Code, 1280, 800);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LanguagesAndSizes))]
    public void EveryTextStaysInItsBox(string code, int width, int height)
    {
        // The language is chosen before the scene is built, so texts set during construction are
        // already in it.
        Texts.Use(Languages.Find(code)!);
        using var scene = new MainSceneHost(cataloguePath: "assets/levels/catalogue.json", screenSize: new Vector2(width, height));
        var parts = scene.Parts;
        var faults = new List<string>();
        void Check(string moment)
        {
            scene.Host.Advance(0.8f);
            foreach (var label in parts.Canvas.SceneObject.GetComponentsInChildren<TextLabel>())
            {
                if (Overflow(label) is { } fault)
                {
                    faults.Add($"{moment}: {Path(label.SceneObject)} \"{label.Text}\" {fault}");
                }
            }
        }

        void CloseAll()
        {
            // CloseActivePopup returns false once nothing is open, which ends the loop; the half
            // second lets one popup go before the next is tried.
            while (parts.Popups.CloseActivePopup())
            {
                scene.Host.Advance(0.5f);
            }
        }

        Check("home");
        scene.Click(parts.BundlesButton);
        Check("bundles");
        var bundle = scene.Game.BundleInfos[0];
        // First throws when the bundle has no pack unlocked by coins, so the shipped catalogue's
        // first bundle must contain one.
        var locked = bundle.packInfos.First(p => p.unlockType == PackUnlockType.Coins);
        parts.Popups.Show(PopupIds.PurchasePack, [bundle, locked]);
        Check("purchase");
        CloseAll();
        parts.Popups.Show(PopupIds.NotEnoughCoins);
        Check("not enough coins");
        CloseAll();
        scene.Start(bundle.packInfos[0].packId, 0);
        Check("game");
        parts.Popups.Show(PopupIds.LevelComplete, [false, true, true, 0, 1, 1, 50]);
        Check("level complete");
        CloseAll();
        parts.Popups.Show(PopupIds.RewardAdGranted);
        Check("reward granted");
        CloseAll();
        parts.Popups.Show(PopupIds.Settings);
        Check("settings");

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static string? Overflow(TextLabel label)
    {
        if (string.IsNullOrEmpty(label.Text) || !label.SceneObject.ActiveInHierarchy)
        {
            return null;
        }

        var box = label.Rect.Rect;
        // Half a unit is allowed for rounding: in a box 200 wide, 200.5 passes and 200.6 is a
        // fault. Wrapped labels skip this test, because their lines break at the width and only
        // the height can run over.
        if (!label.Wrap && label.PreferredWidth > box.Width + 0.5f)
        {
            return $"is {label.PreferredWidth:0} wide in a box of {box.Width:0}";
        }

        return label.Wrap && label.PreferredHeight > box.Height + 0.5f ? $"is {label.PreferredHeight:0} high in a box of {box.Height:0}" : null;
    }

    private static string Path(SceneObject obj) => obj.Parent == null ? obj.Name : Path(obj.Parent) + "/" + obj.Name;
}
