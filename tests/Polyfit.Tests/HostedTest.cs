namespace Polyfit.Tests;

/// <summary>Base of tests that run on the shared harness and read its log.</summary>
public abstract class HostedTest : IDisposable
{
    protected readonly TestHost host = new();
    protected readonly LogCapture log;

    protected HostedTest() => log = host.Log;

    public void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
    }
}
