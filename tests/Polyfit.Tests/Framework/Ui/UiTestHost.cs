using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Hosts;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;

namespace Polyfit.Tests.Framework.Ui;

/// <summary>
/// A headless engine with a step of 1/8 s (exact in binary, so times add up without rounding), a log capture and
/// a temporary data folder.
/// </summary>
internal sealed class UiTestHost : IDisposable
{
    public const float Dt = 0.125f;

    private readonly TestHost harness;

    public UiTestHost(float dt = Dt, ILinkOpener? linkOpener = null) =>
        harness = new TestHost(new TestHostOptions { FixedDeltaTime = dt, LinkOpener = linkOpener });

    public HeadlessHost Host => harness.Host;

    public LogCapture Logs => harness.Log;

    public PointerDriver Pointer => harness.Pointer;

    public void Step(int frames = 1) => harness.Step(frames);

    /// <summary>Steps one frame at a time and records the value read after each.</summary>
    public float[] Record(int frames, Func<float> read)
    {
        var values = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            Step();
            values[i] = read();
        }

        return values;
    }

    /// <summary>A plain UI object: 100 × 100 around its pivot at the parent's centre.</summary>
    public static SceneObject Obj(string name = "obj", SceneObject? parent = null) => new(name, parent);

    /// <summary>A canvas over the 1080 × 1920 screen at scale 1: world and canvas units are screen pixels.</summary>
    public static SceneObject Canvas()
    {
        var root = new SceneObject("canvas");
        root.AddComponent<Canvas>();
        return root;
    }

    public void Dispose() => harness.Dispose();
}

/// <summary>A graphic that draws nothing, for colour tweens.</summary>
internal sealed class PlainGraphic : Graphic
{
    protected override void Draw(DrawList list, float alpha)
    {
    }
}
