using System.Numerics;
using System.Runtime.InteropServices;
using Polyfit.Engine.Basics;

namespace Polyfit.Engine.Drawing;

/// <summary>
/// A copy of the draw list that is on the screen, to tell whether a new list would show anything else. The list
/// is data, so this compares data, never pixels: every command field, the list's own vertices byte for byte, a
/// drawable's own vertex buffer by reference and version, a picture by reference and version, text by content.
/// Copied only when a different list is shown; comparing a steady list allocates nothing.
/// </summary>
public sealed class ShownFrame
{
    private DrawCommand[] commands = [];
    private int[] pictureVersions = [];
    private DrawVertex[] vertices = [];
    private int count;
    private int vertexCount;
    private Vector2 screenSize;
    private Color background;

    /// <summary>False until a list was taken, and again after <see cref="Forget"/>.</summary>
    public bool HasFrame { get; private set; }

    /// <summary>Whether <paramref name="list"/> would draw exactly what was taken last.</summary>
    public bool Matches(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (!HasFrame || list.Count != count || list.VertexCount != vertexCount || list.ScreenSize != screenSize ||
            list.Background != background)
        {
            return false;
        }

        var now = list.Commands;
        for (var i = 0; i < now.Length; i++)
        {
            if (!Same(in now[i], in commands[i], pictureVersions[i]))
            {
                return false;
            }
        }

        return MemoryMarshal.AsBytes(list.Vertices).SequenceEqual(MemoryMarshal.AsBytes(vertices.AsSpan(0, vertexCount)));
    }

    /// <summary>Records <paramref name="list"/> as the one on the screen.</summary>
    public void Take(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        count = list.Count;
        vertexCount = list.VertexCount;
        if (commands.Length < count)
        {
            commands = new DrawCommand[Math.Max(count, commands.Length * 2)];
            pictureVersions = new int[commands.Length];
        }

        if (vertices.Length < vertexCount)
        {
            vertices = new DrawVertex[Math.Max(vertexCount, vertices.Length * 2)];
        }

        list.Commands.CopyTo(commands);
        list.Vertices.CopyTo(vertices);
        for (var i = 0; i < count; i++)
        {
            pictureVersions[i] = commands[i].Picture?.Version ?? 0;
        }

        screenSize = list.ScreenSize;
        background = list.Background;
        HasFrame = true;
    }

    /// <summary>The screen no longer shows the list taken (resized, exposed): the next list differs whatever it holds.</summary>
    public void Forget() => HasFrame = false;

    private static bool Same(in DrawCommand a, in DrawCommand b, int pictureVersion) =>
        a.Kind == b.Kind && a.Transform == b.Transform && a.Rect == b.Rect && a.Color == b.Color &&
        a.VertexStart == b.VertexStart && a.VertexCount == b.VertexCount &&
        ReferenceEquals(a.VertexBuffer, b.VertexBuffer) && a.VertexVersion == b.VertexVersion &&
        ReferenceEquals(a.Picture, b.Picture) && (a.Picture == null || a.Picture.Version == pictureVersion) &&
        a.FontSize == b.FontSize && a.Bold == b.Bold && a.ClipRect == b.ClipRect &&
        SameText(in a, in b);

    private static bool SameText(in DrawCommand a, in DrawCommand b)
    {
        if (ReferenceEquals(a.Text, b.Text) && a.TextStart == b.TextStart && a.TextLength == b.TextLength)
        {
            return true;
        }

        return a.Text != null && b.Text != null && Run(in a).SequenceEqual(Run(in b));
    }

    // The characters the renderer draws: the run [TextStart, TextStart + TextLength) when one is given, else the whole text.
    private static ReadOnlySpan<char> Run(in DrawCommand c)
    {
        var text = c.Text.AsSpan();
        if (c.TextLength <= 0 && c.TextStart <= 0)
        {
            return text;
        }

        var start = Math.Clamp(c.TextStart, 0, text.Length);
        return text.Slice(start, Math.Clamp(c.TextLength, 0, text.Length - start));
    }
}
