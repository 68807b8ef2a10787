using System.Numerics;
using Polyfit.Engine;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;

namespace Polyfit.Framework.Core;

public static partial class Utilities
{
    /// <summary>The canvas on the object itself or the nearest one above it; none if there is none.</summary>
    public static Canvas? GetCanvas(RectTransform transform) => transform.SceneObject.GetComponentInParent<Canvas>();

    /// <summary>The camera of the object's canvas when that canvas is drawn through a camera; none for overlay canvases.</summary>
    public static CanvasCamera? GetCanvasCamera(RectTransform canvasChild)
    {
        var canvas = GetCanvas(canvasChild);
        return canvas == null ? null : PlatformBridge.CameraOf(canvas);
    }

    /// <summary>
    /// <paramref name="from"/>'s pivot expressed in <paramref name="to"/>'s local space, measured from
    /// <paramref name="to"/>'s pivot (world space is screen pixels: overlay canvases, no camera).
    /// </summary>
    public static Vector2 SwitchToRect(RectTransform from, RectTransform to)
    {
        var screenPoint = from.Position + PivotOffset(from);
        var local = to.InverseTransformPoint(screenPoint);
        return local - PivotOffset(to);
    }

    private static Vector2 PivotOffset(RectTransform rect)
    {
        var r = rect.Rect;
        return new Vector2((r.Width * rect.Pivot.X) + r.XMin, (r.Height * rect.Pivot.Y) + r.YMin);
    }

    /// <summary>Width of the visible world; the world is measured in screen pixels here.</summary>
    public static float WorldWidth => Display.Width;

    /// <summary>Height of the visible world; the world is measured in screen pixels here.</summary>
    public static float WorldHeight => Display.Height;

    public static float XScale => Display.Width / 1080f;

    public static float YScale => Display.Height / 1920f;

    /// <summary>Position of the first touch that is down, else (0, 0); a mouse alone gives (0, 0).</summary>
    public static Vector2 MousePosition()
    {
        foreach (var pointer in Runtime.Current.Input.Pointers)
        {
            if (pointer.Down && !pointer.IsMouse)
            {
                return pointer.Position;
            }
        }

        return Vector2.Zero;
    }

    /// <summary>The primary pointer went down this frame.</summary>
    public static bool MouseDown()
    {
        var pointer = PrimaryPointer() is PointerState down ? Runtime.Current.Ui.Pointers.GetPointer(down.Id) : null;
        return pointer is { IsPressed: true } && pointer.PressTime == Time.UnscaledTimeSinceStart;
    }

    /// <summary>The primary pointer went up this frame.</summary>
    public static bool MouseUp() => PointerFrameTracker.Get().WentUp();

    /// <summary>No pointer is held.</summary>
    public static bool MouseNone() => PrimaryPointer() == null;

    internal static PointerState? PrimaryPointer()
    {
        foreach (var pointer in Runtime.Current.Input.Pointers)
        {
            if (pointer.Down)
            {
                return pointer;
            }
        }

        return null;
    }

    /// <summary>Makes a grid's cells square so that its constrained rows or columns fill its rectangle.</summary>
    public static void SetGridCellSize(GridLayout gridLayoutGroup)
    {
        var rect = gridLayoutGroup.Rect.Rect;
        var padding = gridLayoutGroup.Padding;
        var columns = gridLayoutGroup.Constraint == GridConstraint.FixedColumnCount;
        var size = columns ? rect.Width : rect.Height;
        var margins = columns ? padding.Left + padding.Right : padding.Top + padding.Bottom;
        var spacing = columns ? gridLayoutGroup.Spacing.X : gridLayoutGroup.Spacing.Y;
        var n = gridLayoutGroup.ConstraintCount;
        var cell = (size - (margins + (spacing * (n - 1)))) / n;
        gridLayoutGroup.CellSize = new Vector2(cell, cell);
    }

    public static void SetLayer(SceneObject obj, int layer, bool applyToChildren)
    {
        obj.Layer = layer;
        if (!applyToChildren)
        {
            return;
        }

        for (var i = 0; i < obj.ChildCount; i++)
        {
            SetLayer(obj.GetChild(i), layer, true);
        }
    }

    /// <summary>Destroys every child of <paramref name="parent"/>, last first (at the end of the frame).</summary>
    public static void DestroyAllChildren(SceneObject parent)
    {
        for (var i = parent.ChildCount - 1; i >= 0; i--)
        {
            parent.GetChild(i).Destroy();
        }
    }

    /// <summary>A width × height picture of one colour, point filtered.</summary>
    public static Picture CreateTexture(int width, int height, Color color)
    {
        var picture = new Picture("texture", width, height) { Smooth = false };
        return picture.Fill((_, _) => color);
    }

    public static void SetAlpha(Graphic graphic, float alpha) => graphic.Color = graphic.Color.WithAlpha(alpha);

    /// <summary>Calls a method of the hosting Android activity; where there is none it is skipped (logged once).</summary>
    public static void CallExternalAndroid(string methodname, params object?[] args) =>
        PlatformBridge.CallAndroidActivity(methodname, args);

    /// <summary>As <see cref="CallExternalAndroid(string, object[])"/>, returning the method's result; default where there is no activity.</summary>
    public static T? CallExternalAndroid<T>(string methodname, params object?[] args) =>
        PlatformBridge.CallAndroidActivity(methodname, args) is T result ? result : default;
}
