namespace Polyfit.Tests.Framework;

/// <summary>Base of tests that run on the shared harness and read its log.</summary>
public abstract class HostedTest : IDisposable
{
#pragma warning disable CA1051 // shared fixture fields of the test classes
    protected readonly TestHost host = new();
    protected readonly LogCapture log;
#pragma warning restore CA1051

    protected HostedTest() => log = host.Log;

    public void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
    }
}
