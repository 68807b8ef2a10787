using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;

namespace Polyfit.Engine.Ui;

/// <summary>
/// The root of a UI: scales with the screen from a reference size, s = 2^lerp(log2(W/refW), log2(H/refH), match).
/// Its rectangle is the screen in logical units (screen size / s), so world space is screen pixels.
/// </summary>
public sealed class Canvas : Component
{
    [Setting] public Vector2 referenceResolution = new(1080, 1920);
    [Setting] public float matchWidthOrHeight = 0.5f;
    [Setting] public int sortOrder;

    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The logical size of the canvas (screen pixels divided by the scale factor).</summary>
    public Vector2 LogicalSize => Rect.Size;

    public static float ComputeScale(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0)
        {
            return 1f;
        }

        var lw = MathF.Log2(screen.X / reference.X);
        var lh = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(match, 0f, 1f));
    }

    protected internal override void Awake() => Fit();

    /// <summary>Places the root rectangle over the screen; the UI system calls it before layout and drawing.</summary>
    public void Fit()
    {
        var screen = Display.Size;
        var s = ComputeScale(screen, referenceResolution, matchWidthOrHeight);
        var r = Rect;
        var size = screen / s;
        var scale = new Vector3(s, s, 1);
        var pos = screen / 2;
        if (ScaleFactor == s && r.SizeDelta == size && r.LocalScale == scale && r.AnchoredPosition == pos)
        {
            return;
        }

        ScaleFactor = s;
        r.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        r.Pivot = new Vector2(0.5f);
        r.SizeDelta = size;
        r.LocalScale = scale;
        r.AnchoredPosition = pos;
        r.Rotation = 0;
    }
}

/// <summary>The display: size in pixels and the safe area (the whole window on the desktop).</summary>
public static class Display
{
    public static Vector2 Size => UiSystem.Current.ScreenSize;
    public static float Width => Size.X;
    public static float Height => Size.Y;

    /// <summary>The safe area in screen pixels, origin bottom-left.</summary>
    public static RectF SafeArea => UiSystem.Current.SafeArea ?? new RectF(0, 0, Size.X, Size.Y);
}
