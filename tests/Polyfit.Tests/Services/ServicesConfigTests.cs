/*
 * Checks how ServicesConfig.Parse reads two settings from JSON text: the review card's level count
 * and the list of scripted service failures. One test feeds good values and then plays the parsed
 * script through ServiceFailures; the other feeds one bad value at a time and expects an error
 * line plus the default. Parse does not throw on the bad values here, so the TestHost's captured
 * log is where the complaint shows.
 */
using Polyfit.Platform;
using Polyfit.Services;
using Polyfit.Testing;

namespace Polyfit.Tests.Services;

/// <summary>The review card's level count and the desktop services' failure script of "services.json".</summary>
public sealed class ServicesConfigTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheReviewCount_AndTheFailureScript_AreRead()
    {
        var config = ServicesConfig.Parse("""
            {"review": {"minCompletedLevels": 2},
             "failureScript": [{"operation": "reviewFlow", "count": 2, "code": "NoNetwork"}, {"operation": "consent", "code": "restricted"},
               {"operation": "dependencyCheck", "count": 1, "code": "canceled"}]}
            """);

        Assert.Equal(2, config.ReviewMinCompletedLevels);
        // The consent step gives no count and is read as 1.
        Assert.Equal(
            [new ServiceFailureStep("reviewFlow", 2, "NoNetwork"), new ServiceFailureStep("consent", 1, "restricted"),
                new ServiceFailureStep("dependencyCheck", 1, "canceled")],
            config.FailureScript);
        var failures = new ServiceFailures(config.FailureScript);
        // A count of 2 makes the first two calls fail with the code; the third finds the step used
        // up and gets null, meaning no failure.
        List<string?> calls = [failures.Next("reviewFlow"), failures.Next("reviewFlow"), failures.Next("reviewFlow")];
        Assert.Equal(new List<string?> { "NoNetwork", "NoNetwork", null }, calls);
    }

    [Theory]
    [InlineData("""{"review": {"minCompletedLevels": 1.5}}""", "minCompletedLevels")]
    [InlineData("""{"failureScript": [{"operation": "reviewFlow", "code": "NoError"}]}""", "failure script step")]
    [InlineData("""{"failureScript": [{"operation": "consent", "code": "granted"}]}""", "failure script step")]
    [InlineData("""{"failureScript": [{"operation": "dependencyCheck", "count": -1, "code": "faulted"}]}""", "failure script step")]
    [InlineData("""{"failureScript": {}}""", "failureScript")]
    public void ABadValue_IsReported_AndKeepsItsDefault(string json, string named)
    {
        var config = ServicesConfig.Parse(json);

        // The named text must stand in the error line, so a complaint about some other setting
        // does not pass.
        Assert.Contains(host.Log.Errors, l => l.Contains(named, StringComparison.Ordinal));
        Assert.Equal(5, config.ReviewMinCompletedLevels);
        // Each bad script here holds one step at most, so an empty list shows that the bad step
        // was dropped.
        Assert.Empty(config.FailureScript);
    }
}
