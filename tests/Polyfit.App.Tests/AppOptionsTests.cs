namespace Polyfit.App.Tests;

public class AppOptionsTests
{
    [Fact]
    public void Reads_every_option()
    {
        Assert.True(AppOptions.TryParse(
            ["--scene", "demo", "--data-dir", "/tmp/d", "--font", "/f.ttf", "--smoke", "2.5", "--screenshot", "out/s.png"],
            out var o, out var error), error);
        Assert.Equal(("demo", "/tmp/d", "/f.ttf", 2.5f, "out/s.png"), (o.Scene, o.DataDir, o.FontPath, o.SmokeSeconds, o.ScreenshotPath));
        Assert.False(o.ShowHelp);
    }

    [Fact]
    public void Nothing_given_means_the_defaults()
    {
        Assert.True(AppOptions.TryParse([], out var o, out _));
        Assert.Null(o.Scene);
        Assert.Null(o.DataDir);
        Assert.Null(o.SmokeSeconds);
        Assert.Null(o.ScreenshotPath);
    }

    [Theory]
    [InlineData("--smoke")]
    [InlineData("--smoke", "abc")]
    [InlineData("--smoke", "0")]
    [InlineData("--smoke", "-3")]
    [InlineData("--smoke", "NaN")]
    [InlineData("--screenshot", "a.png")]                 // without --smoke
    [InlineData("--smoke", "1", "--screenshot", "a.bmp")] // not a PNG
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "")]
    [InlineData("--level")]
    [InlineData("stray")]
    public void Refuses_bad_command_lines(params string[] args)
    {
        Assert.False(AppOptions.TryParse(args, out _, out var error));
        Assert.NotEmpty(error);
    }
}
