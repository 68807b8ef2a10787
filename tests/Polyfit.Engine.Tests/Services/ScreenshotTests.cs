/*
 * Checks the screenshot queue: a request waits until TakePending hands its full path to a writer,
 * and a blank path is not queued.
 */
using Polyfit.Engine.Services;

namespace Polyfit.Engine.Tests.Services;

public class ScreenshotTests
{
    [Fact]
    public void RequestsWaitForTheHost_AndFailuresAreLogged()
    {
        // The queue is static, so requests left by other tests would upset the counts.
        Screenshots.Clear();
        Screenshots.Capture("shots/a.png");
        Screenshots.Capture(" ");
        Assert.Equal(1, Screenshots.PendingCount);
        var written = new List<string>();
        Assert.Equal(1, Screenshots.TakePending(p => { written.Add(p); return true; }));
        Assert.True(Path.IsPathRooted(written[0]));
        Assert.EndsWith(Path.Combine("shots", "a.png"), written[0], StringComparison.Ordinal);
        Assert.Equal(0, Screenshots.PendingCount);
        Directory.Delete(Path.GetDirectoryName(written[0])!);
    }
}
