/*
 * Turns the game's finished draw list into a flat list of raylib calls and replays it, so that the
 * two ways of drawing the same picture can be compared. The constructor hooks the UI so that each
 * drawn graphic is noted with the index of its first command. For each frame the order is
 * BeginGameFrame, the game's own drawing, Describe, then Draw. Describe does the matching, the
 * coordinate work and the loading of textures and fonts, and leaves ops and vertices behind; Draw
 * only reads these. Dispose releases the cached GPU resources, so it has to run while the raylib
 * window is still open.
 */
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Raylib;
using Polyfit.Engine.Raylib.Text;
using Polyfit.Engine.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Polyfit.Bench.Frame;

/// <summary>
/// The game's last frame redrawn the way a plain Raylib-cs program would draw it: each image with raylib's own
/// shape call for its kind (rectangle, rounded rectangle, ellipse, triangle, hexagon; outlines with the line
/// calls), each picture as a texture of its own, each text run with DrawTextEx from a font loaded at its pixel
/// size, other triangles through rlgl, and the clips as scissor modes; raylib's default batch does the rest.
/// The description is read from the game's draw list and the graphics that made it (outside the timed frames);
/// <see cref="Draw"/> is the timed raw frame.
/// </summary>
internal sealed class RawFrame : IDisposable
{
    private enum OpKind { Rect, RoundedRect, Ellipse, TriangleUp, TriangleDown, HexPointy, HexFlat, Texture, Triangles, Text, ClipPush, ClipPop }

    /// <summary>
    /// One step of the raw frame in raylib's coordinates: pixels, with y growing downwards from the
    /// top. Kind decides which fields count; the others keep their defaults.
    /// </summary>
    private struct Op
    {
        public OpKind Kind;
        /// <summary>
        /// The middle of a shape or texture, but the top-left corner of a text run.
        /// </summary>
        public Vector2 Centre;
        public Vector2 Size;
        /// <summary>
        /// Degrees, in the sense raylib turns on a screen whose y points down.
        /// </summary>
        public float Rotation;
        public float Radius;
        public Raylib_cs.Color Color;
        public float OutlineWidth;
        public Raylib_cs.Color OutlineColor;
        /// <summary>
        /// An Id of 0 means no texture, which DrawTriangles relies on.
        /// </summary>
        public Texture2D Texture;
        /// <summary>
        /// The range of this op in the shared vertices list, counted in vertices and not in
        /// triangles.
        /// </summary>
        public int VertexStart;
        public int VertexCount;
        public Font Font;
        /// <summary>
        /// UTF-8 ending in a zero byte, since raylib reads it as a C string.
        /// </summary>
        public byte[]? Text;
        public float FontPixels;
        public Rectangle Clip;
    }

    private readonly List<Op> ops = [];
    /// <summary>
    /// The vertices of all Triangles ops one after another, already flipped to raylib's y. Clearing
    /// this list without clearing ops would leave their ranges pointing at nothing.
    /// </summary>
    private readonly List<(Vector2 Position, Raylib_cs.Color Color, Vector2 Uv)> vertices = [];
    /// <summary>
    /// Filled on first use and kept until Dispose, so a picture is uploaded once; pixels changed
    /// after that do not reach its texture.
    /// </summary>
    private readonly Dictionary<Picture, Texture2D> textures = [];
    private readonly Dictionary<(bool Bold, int Pixels), Font> fonts = [];
    /// <summary>
    /// Graphics in the order they were drawn, each with the index of its first command. Nothing
    /// here empties it but BeginGameFrame; without that call, indices of an older draw list would
    /// be matched against the new one.
    /// </summary>
    private readonly List<(Graphic Graphic, int First)> drawn = [];

    // Kept from frame to frame: a new one each frame made garbage enough for a collection every level, whose
    // pauses fell into the measured frames of both sides.
    private readonly Dictionary<int, Graphic> owner = [];
    private readonly Stack<Rectangle> clips = new();
    private readonly FontFiles? fontFiles;
    private readonly int[] codepoints = [.. TextCodepoints.Default];

    public RawFrame(RaylibHost host)
    {
        fontFiles = host.Fonts;
        // This is an assignment, so it replaces a handler set before it.
        host.Runtime.Ui.GraphicDrawn = (g, first) => drawn.Add((g, first));
    }

    /// <summary>
    /// Counts for the frame last described. Shapes covers images and triangle batches, and Textured
    /// is the part of them that has a picture, so the two overlap.
    /// </summary>
    public int Shapes { get; private set; }
    public int Texts { get; private set; }
    public int Textured { get; private set; }

    /// <summary>Forgets the graphics noted while the game built its last draw list (call before each game frame).</summary>
    public void BeginGameFrame() => drawn.Clear();

    /// <summary>Reads the frame the game just drew.</summary>
    public void Describe(DrawList list, float screenHeight)
    {
        ops.Clear();
        vertices.Clear();
        Shapes = Texts = Textured = 0;
        owner.Clear();
        foreach (var (g, first) in drawn)
        {
            // If two graphics were noted at the same index, the one noted first keeps it.
            owner.TryAdd(first, g);
        }

        var commands = list.Commands;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind == DrawKind.ClipPush)
            {
                var r = c.ClipRect;
                // The game's y grows upwards and raylib's downwards, so the top edge YMax becomes
                // the rectangle's y. On a screen 960 high, a clip from y 100 to 300 starts at 660
                // and stays 200 high.
                ops.Add(new Op { Kind = OpKind.ClipPush, Clip = new Rectangle(r.XMin, screenHeight - r.YMax, r.Width, r.Height) });
                continue;
            }

            if (c.Kind == DrawKind.ClipPop)
            {
                ops.Add(new Op { Kind = OpKind.ClipPop });
                continue;
            }

            if (owner.TryGetValue(i, out var graphic) && graphic is Engine.Ui.Image image)
            {
                // An image owns the triangle commands from its first one up to the next graphic's
                // first command or a command of another kind. With an image at 4 and the next
                // graphic at 6, end becomes 6, command 5 is taken as the border, and i is set to 5
                // so that the loop goes on at 6.
                var end = i + 1;
                while (end < commands.Length && !owner.ContainsKey(end) && commands[end].Kind == DrawKind.Triangles)
                {
                    end++;
                }

                AddImage(image, commands[i], end - i > 1 ? commands[i + 1] : (DrawCommand?)null, screenHeight);
                i = end - 1;
                continue;
            }

            if (c.Kind == DrawKind.Text)
            {
                AddText(c, screenHeight);
                continue;
            }

            // What is left is triangles of graphics that are not images, or that no graphic was
            // noted for; they are copied vertex by vertex.
            AddTriangles(list, c, screenHeight);
        }
    }

    private void AddImage(Engine.Ui.Image image, in DrawCommand fill, DrawCommand? border, float screenHeight)
    {
        var m = image.Rect.WorldMatrix;
        var r = image.DrawRect;
        var centre = Vector2.Transform(r.Center, m);
        // The rectangle's two sides as the matrix leaves them: their lengths give the size on
        // screen and the direction of the first gives the rotation, negated below because y is
        // flipped.
        var ex = Vector2.TransformNormal(new Vector2(r.Width, 0), m);
        var ey = Vector2.TransformNormal(new Vector2(0, r.Height), m);
        // Screen pixels per local unit, measured along the height, to bring the corner radius and
        // outline width to screen size. The lower bound avoids a division by zero for a rectangle
        // without height.
        var scale = ey.Length() / Math.Max(1e-6f, r.Height);
        var op = new Op
        {
            Centre = new Vector2(centre.X, screenHeight - centre.Y),
            Size = new Vector2(ex.Length(), ey.Length()),
            Rotation = -MathF.Atan2(ex.Y, ex.X) * 180f / MathF.PI,
            Radius = image.CornerRadius * scale,
            Color = ToRaylib(fill.Color),
        };
        if (border is { } b)
        {
            op.OutlineWidth = image.OutlineWidth * scale;
            op.OutlineColor = ToRaylib(b.Color);
        }

        // A picture takes precedence over the shape: the image becomes a textured rectangle
        // whatever its ShapeKind.
        if (fill.Picture != null)
        {
            op.Kind = OpKind.Texture;
            op.Texture = TextureOf(fill.Picture);
            Textured++;
        }
        else
        {
            op.Kind = image.Shape switch
            {
                ShapeKind.Rectangle => OpKind.Rect,
                ShapeKind.RoundedRectangle => OpKind.RoundedRect,
                ShapeKind.Circle => OpKind.Ellipse,
                ShapeKind.TriangleUp => OpKind.TriangleUp,
                ShapeKind.TriangleDown => OpKind.TriangleDown,
                ShapeKind.HexagonPointy => OpKind.HexPointy,
                _ => OpKind.HexFlat,
            };
        }

        Shapes++;
        ops.Add(op);
    }

    private void AddText(in DrawCommand c, float screenHeight)
    {
        if (c.Text == null || fontFiles == null)
        {
            return;
        }

        var start = Math.Clamp(c.TextStart, 0, c.Text.Length);
        // Start and length both 0 mean the whole string; otherwise they select a part. For "Level
        // 12", start 6 and length 2 give "12", while start 6 and length 0 give nothing and the run
        // is skipped.
        var length = c.TextLength > 0 || c.TextStart > 0 ? Math.Clamp(c.TextLength, 0, c.Text.Length - start) : c.Text.Length;
        // The second row of the transform is where its unit y vector goes, so its length is the
        // vertical scale applied to the font size.
        var pixels = c.FontSize * new Vector2(c.Transform.M21, c.Transform.M22).Length();
        if (length == 0 || pixels < 1)
        {
            return;
        }

        // With y upwards, the top edge is Y plus Height; DrawTextEx places text by its top-left
        // corner.
        var topLeft = Vector2.Transform(new Vector2(c.Rect.X, c.Rect.Y + c.Rect.Height), c.Transform);
        ops.Add(new Op
        {
            Kind = OpKind.Text,
            Text = System.Text.Encoding.UTF8.GetBytes(c.Text.Substring(start, length) + "\0"),
            Font = FontOf(c.Bold, (int)MathF.Round(pixels)),
            FontPixels = MathF.Round(pixels),
            Centre = new Vector2(topLeft.X, screenHeight - topLeft.Y),
            Color = ToRaylib(c.Color),
        });
        Texts++;
    }

    private void AddTriangles(DrawList list, in DrawCommand c, float screenHeight)
    {
        var v = list.VerticesOf(c);
        if (v.Length < 3)
        {
            return;
        }

        // Only whole triangles are kept: 8 vertices give a count of 6.
        var op = new Op { Kind = OpKind.Triangles, VertexStart = vertices.Count, VertexCount = v.Length - v.Length % 3 };
        if (c.Picture != null)
        {
            op.Texture = TextureOf(c.Picture);
            Textured++;
        }

        foreach (var x in v[..op.VertexCount])
        {
            // Positions get no transform here, only the y flip.
            vertices.Add((new Vector2(x.Position.X, screenHeight - x.Position.Y), ToRaylib(x.Color), x.Uv));
        }

        Shapes++;
        ops.Add(op);
    }

    /// <summary>The raw frame: what a plain raylib program draws for the described frame.</summary>
    public void Draw(Engine.Basics.Color background)
    {
        RL.BeginDrawing();
        RL.ClearBackground(ToRaylib(background));
        // Flipping y reverses the winding of the copied triangles, and DrawShape lists the corners
        // of a downward triangle clockwise; with culling on, such triangles would vanish.
        Rlgl.DisableBackfaceCulling();
        clips.Clear();
        foreach (var op in ops)
        {
            switch (op.Kind)
            {
                case OpKind.ClipPush:
                    clips.Push(op.Clip);
                    // Raylib has one scissor rectangle and no nesting, so this replaces the outer
                    // clip. The stack remembers the outer one for the pop: after pushing A and B,
                    // the first pop sets A again and the second ends the scissor mode.
                    RL.BeginScissorMode((int)op.Clip.X, (int)op.Clip.Y, (int)op.Clip.Width, (int)op.Clip.Height);
                    break;
                case OpKind.ClipPop:
                    if (clips.Count > 0)
                    {
                        clips.Pop();
                    }

                    if (clips.Count > 0)
                    {
                        var outer = clips.Peek();
                        RL.BeginScissorMode((int)outer.X, (int)outer.Y, (int)outer.Width, (int)outer.Height);
                    }
                    else
                    {
                        RL.EndScissorMode();
                    }

                    break;
                case OpKind.Text:
                    DrawText(op);
                    break;
                case OpKind.Triangles:
                    DrawTriangles(op);
                    break;
                default:
                    DrawShape(op);
                    break;
            }
        }

        // Clips pushed but not popped would otherwise still cut whatever is drawn after this
        // frame.
        if (clips.Count > 0)
        {
            RL.EndScissorMode();
        }

        RL.EndDrawing();
    }

    private static void DrawShape(in Op op)
    {
        var rect = new Rectangle(op.Centre.X - (op.Size.X / 2), op.Centre.Y - (op.Size.Y / 2), op.Size.X, op.Size.Y);
        // The shorter side, at least 1 so that the roundness below never divides by zero.
        var min = Math.Max(1f, Math.Min(op.Size.X, op.Size.Y));
        switch (op.Kind)
        {
            case OpKind.Rect:
                // Position is the centre and origin is half the size, so the rectangle turns about
                // its middle; DrawTexturePro below is called the same way.
                RL.DrawRectanglePro(new Rectangle(op.Centre.X, op.Centre.Y, op.Size.X, op.Size.Y), op.Size / 2, op.Rotation, op.Color);
                if (op.OutlineWidth > 0)
                {
                    RL.DrawRectangleLinesEx(rect, op.OutlineWidth, op.OutlineColor);
                }

                break;
            case OpKind.RoundedRect:
                // Raylib takes roundness as a fraction of half the shorter side: a radius of 10 on
                // a 100 by 40 rectangle gives 20 / 40 = 0.5. The 0 lets raylib choose the number
                // of segments.
                RL.DrawRectangleRounded(rect, Math.Clamp(2 * op.Radius / min, 0f, 1f), 0, op.Color);
                if (op.OutlineWidth > 0)
                {
                    RL.DrawRectangleRoundedLinesEx(rect, Math.Clamp(2 * op.Radius / min, 0f, 1f), 0, op.OutlineWidth, op.OutlineColor);
                }

                break;
            case OpKind.Ellipse:
                RL.DrawEllipse((int)op.Centre.X, (int)op.Centre.Y, op.Size.X / 2, op.Size.Y / 2, op.Color);
                // The width only decides whether there is an outline, as this call takes no
                // thickness; the same holds for the triangle's lines.
                if (op.OutlineWidth > 0)
                {
                    RL.DrawEllipseLines((int)op.Centre.X, (int)op.Centre.Y, op.Size.X / 2, op.Size.Y / 2, op.OutlineColor);
                }

                break;
            case OpKind.TriangleUp:
            case OpKind.TriangleDown:
                {
                    var up = op.Kind == OpKind.TriangleUp;
                    var apex = new Vector2(op.Centre.X, up ? rect.Y : rect.Y + rect.Height);
                    var baseY = up ? rect.Y + rect.Height : rect.Y;
                    RL.DrawTriangle(apex, new Vector2(rect.X, baseY), new Vector2(rect.X + rect.Width, baseY), op.Color);
                    if (op.OutlineWidth > 0)
                    {
                        RL.DrawTriangleLines(apex, new Vector2(rect.X, baseY), new Vector2(rect.X + rect.Width, baseY), op.OutlineColor);
                    }

                    break;
                }

            case OpKind.HexPointy:
            case OpKind.HexFlat:
                {
                    var pointy = op.Kind == OpKind.HexPointy;
                    // The distance from centre to corner, taken along the axis on which two
                    // corners face each other: the height for a pointy hexagon, the width for a
                    // flat one.
                    var radius = (pointy ? op.Size.Y : op.Size.X) / 2;
                    // DrawPoly puts its first corner at the given angle, so 0 has a corner at the
                    // right (flat top) and 30 degrees brings one to the top and bottom.
                    var rotation = op.Rotation + (pointy ? 30 : 0);
                    RL.DrawPoly(op.Centre, 6, radius, rotation, op.Color);
                    if (op.OutlineWidth > 0)
                    {
                        RL.DrawPolyLinesEx(op.Centre, 6, radius, rotation, op.OutlineWidth, op.OutlineColor);
                    }

                    break;
                }

            case OpKind.Texture:
                RL.DrawTexturePro(op.Texture, new Rectangle(0, 0, op.Texture.Width, op.Texture.Height),
                    new Rectangle(op.Centre.X, op.Centre.Y, op.Size.X, op.Size.Y), op.Size / 2, op.Rotation, op.Color);
                break;
        }
    }

    private static unsafe void DrawText(in Op op)
    {
        // The array is pinned for the call only; passing bytes prepared by AddText spares the
        // timed frame a string conversion.
        fixed (byte* text = op.Text)
        {
            RL.DrawTextEx(op.Font, (sbyte*)text, op.Centre, op.FontPixels, 0, op.Color);
        }
    }

    private void DrawTriangles(in Op op)
    {
        // Triangles without a picture use raylib's default white texture, so that the vertex
        // colour comes out unchanged.
        Rlgl.SetTexture(op.Texture.Id != 0 ? op.Texture.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Triangles);
        for (var i = op.VertexStart; i < op.VertexStart + op.VertexCount; i++)
        {
            var (p, c, uv) = vertices[i];
            // Rlgl stores the current colour and texture coordinate with each vertex as it is
            // issued, so both must be set before Vertex2f.
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(uv.X, uv.Y);
            Rlgl.Vertex2f(p.X, p.Y);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private unsafe Texture2D TextureOf(Picture picture)
    {
        if (textures.TryGetValue(picture, out var t))
        {
            return t;
        }

        fixed (byte* p = picture.Pixels)
        {
            // The pixels are read as four bytes each, width times height of them. They need to
            // stay pinned only until the upload to the GPU returns.
            var image = new Raylib_cs.Image { Data = p, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = RL.LoadTextureFromImage(image);
        }

        RL.SetTextureFilter(t, TextureFilter.Bilinear);
        textures[picture] = t;
        return t;
    }

    /// <summary>
    /// AddText returns early when there are no font files, which is why fontFiles is not null here.
    /// The key holds the rounded size, so 17.4 and 16.8 pixels share one font, drawn at the size it
    /// was loaded for.
    /// </summary>
    private Font FontOf(bool bold, int pixels)
    {
        if (fonts.TryGetValue((bold, pixels), out var f))
        {
            return f;
        }

        // Bold text falls back to the regular file when there is no bold one; it still gets its
        // own cache entry.
        var path = bold && fontFiles!.Bold != null ? fontFiles.Bold : fontFiles!.Regular;
        f = RL.LoadFontEx(path, pixels, codepoints, codepoints.Length);

        RL.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        fonts[(bold, pixels)] = f;
        return f;
    }

    private static Raylib_cs.Color ToRaylib(Engine.Basics.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
        {
            RL.UnloadTexture(t);
        }

        foreach (var f in fonts.Values)
        {
            RL.UnloadFont(f);
        }

        textures.Clear();
        fonts.Clear();
    }
}
