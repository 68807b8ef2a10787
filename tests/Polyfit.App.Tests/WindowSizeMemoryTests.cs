/*
 * Checks that the window's size survives from one run to the next through the preference store,
 * and that unusable stored values are refused. The theory writes raw strings and reads them back;
 * the other two tests run a host with the memory component, let it end, and then read what it
 * left. Each test works in a temporary folder that is deleted even when an assertion fails.
 */
using System.Numerics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;

namespace Polyfit.App.Tests;

/// <summary>The window's size kept between runs in the preference store, and what is taken back from it.</summary>
public sealed class WindowSizeMemoryTests
{
    /// <summary>
    /// The rows pin the accepted range: 180 and 16384 pass, while 179 and 99999 do not. Signs,
    /// fractions and words are refused, and one bad or missing side discards both, so a stored
    /// width is never paired with a made-up height.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null)]
    [InlineData("1280", "800", 1280, 800)]
    [InlineData("180", "16384", 180, 16384)]
    [InlineData("179", "800", null, null)]
    [InlineData("1280", "99999", null, null)]
    [InlineData("-1280", "800", null, null)]
    [InlineData("1280.5", "800", null, null)]
    [InlineData("wide", "800", null, null)]
    [InlineData("1280", null, null, null)]
    public void TheKeptSize_IsTakenOnlyWhenBothSidesAreUsable(string? width, string? height, int? expectedWidth, int? expectedHeight)
    {
        var data = TempFolder.NewPath("polyfit-window");
        try
        {
            var prefs = new PreferenceStore(data);
            Directory.CreateDirectory(data);
            if (width != null)
            {
                prefs.SetString(WindowSizeMemory.WidthKey, width);
            }

            if (height != null)
            {
                prefs.SetString(WindowSizeMemory.HeightKey, height);
            }

            prefs.Save();
            // A second store on the same folder is used, so the values come from what was saved
            // and not from the first store's memory.
            var read = WindowSizeMemory.Read(new PreferenceStore(data));
            Assert.Equal(expectedWidth is { } w ? (w, expectedHeight!.Value) : null, read);
        }
        finally
        {
            TempFolder.Delete(data);
        }
    }

    [Fact]
    public void AResizedWindow_IsKeptForTheNextRun()
    {
        var data = TempFolder.NewPath("polyfit-window");
        try
        {
            using (var host = new TestHost(new TestHostOptions { DataPath = data, ScreenSize = new Vector2(540, 960) }))
            {
                new SceneObject("memory").AddComponent<WindowSizeMemory>();
                // One step under the starting size comes before the resize, so the component sees
                // a change and not just a first size.
                host.Step();
                host.Host.ScreenSize = new Vector2(1280, 800);
                host.Step(2);
            }

            Assert.Equal((1280, 800), WindowSizeMemory.Read(new PreferenceStore(data)));
        }
        finally
        {
            TempFolder.Delete(data);
        }
    }

    [Fact]
    public void OnAScaledDisplay_TheWindowsOwnSizeIsKept_NotItsPixels()
    {
        var data = TempFolder.NewPath("polyfit-window");
        try
        {
            using (var host = new TestHost(new TestHostOptions { DataPath = data, ScreenSize = new Vector2(1080, 1920) }))
            {
                // With two pixels to each window unit, 1080 by 1920 pixels are kept as 540 by 960.
                // Keeping the pixels would make the window double in size at the next start.
                host.Host.Runtime.Ui.WindowScale = 2f;
                new SceneObject("memory").AddComponent<WindowSizeMemory>();
                host.Step(2);
            }

            Assert.Equal((540, 960), WindowSizeMemory.Read(new PreferenceStore(data)));
        }
        finally
        {
            TempFolder.Delete(data);
        }
    }
}
