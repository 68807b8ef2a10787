using Polyfit.Engine.Core;


namespace Polyfit.Framework.Core;

/// <summary>
/// Remembers at the end of every frame whether a pointer was held, so that <see cref="Utilities.MouseUp"/> can
/// tell a release in this frame. Made on first use and kept across scene loads; before its first frame it
/// knows no earlier state and reports no release.
/// </summary>
internal sealed class PointerFrameTracker : Component
{
    private static PointerFrameTracker? instance;

    private int frame = -1;
    private bool downAtEnd;
    private bool downBefore;

    public static PointerFrameTracker Get()
    {
        if (!IsLive(instance))
        {
            var obj = new SceneObject(nameof(PointerFrameTracker));
            obj.KeepAcrossLoads();
            instance = obj.AddComponent<PointerFrameTracker>();
        }

        return instance!;
    }

    public bool WentUp()
    {
        // Asked after this frame's record (later in LateUpdate): compare with the frame before.
        var wasDown = frame == Time.FrameCount ? downBefore : downAtEnd;
        return wasDown && Utilities.PrimaryPointer() == null;
    }

    protected override void LateUpdate()
    {
        downBefore = downAtEnd;
        downAtEnd = Utilities.PrimaryPointer() != null;
        frame = Time.FrameCount;
    }
}
