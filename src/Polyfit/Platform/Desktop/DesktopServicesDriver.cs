using Polyfit.Engine.Core;


namespace Polyfit.Platform.Desktop;

/// <summary>A desktop service that does its timed work on the main thread, once a frame.</summary>
public interface IFrameService
{
    void Tick();
}

/// <summary>Ticks the current run's desktop services every frame; lives across scene loads.</summary>
public sealed class DesktopServicesDriver : Component
{
    protected override void Update()
    {
        var services = PlatformServices.Current;
        if (services == null)
        {
            return;
        }

        Tick(services.Tracker);
        Tick(services.Analytics);
        Tick(services.Messaging);
        Tick(services.Review);
    }

    private static void Tick(object? service)
    {
        if (service is IFrameService frame)
        {
            frame.Tick();
        }
    }
}
