using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;

namespace Polyfit.Engine.Ui;

/// <summary>
/// Fills its rectangle with a colour, a picture (tinted by the colour) or both, in one of the vector shapes,
/// anti-aliased. Hits follow the shape, so a press between two neighbouring triangles lands on the right one.
/// </summary>
public sealed class Image : Graphic
{
    [Setting] public Picture? picture;
    [Setting] public ShapeKind shape = ShapeKind.Rectangle;

    /// <summary>Corner radius in local units; rounds a rounded rectangle, and also the corners of the polygons when set.</summary>
    [Setting] public float cornerRadius;

    /// <summary>Keeps the picture's aspect ratio, fitted and centred inside the rectangle.</summary>
    [Setting] public bool preserveAspect;

    /// <summary>The part of the picture to show (0..1, v down).</summary>
    [Setting] public RectF uvRect = new(0, 0, 1, 1);

    /// <summary>Width of an inner border in local units (0: none), drawn in <see cref="outlineColor"/>.</summary>
    [Setting] public float outlineWidth;
    [Setting] public Color outlineColor = Color.Black;

    public Picture? Picture { get => picture; set => picture = value; }
    public ShapeKind Shape { get => shape; set => shape = value; }
    public float CornerRadius { get => cornerRadius; set => cornerRadius = Math.Max(0f, value); }
    public bool PreserveAspect { get => preserveAspect; set => preserveAspect = value; }
    public RectF UvRect { get => uvRect; set => uvRect = value; }
    public float OutlineWidth { get => outlineWidth; set => outlineWidth = Math.Max(0f, value); }
    public Color OutlineColor { get => outlineColor; set => outlineColor = value; }

    /// <summary>The local rectangle the shape fills: the whole rect, or the picture's aspect fitted inside it.</summary>
    public RectF DrawRect
    {
        get
        {
            var r = Rect.Rect;
            if (!preserveAspect || picture == null || r.Width <= 0 || r.Height <= 0)
            {
                return r;
            }

            var aspect = picture.Width * Math.Abs(uvRect.Width) / Math.Max(1e-6f, picture.Height * Math.Abs(uvRect.Height));
            var w = r.Width;
            var h = w / aspect;
            if (h > r.Height)
            { h = r.Height; w = h * aspect; }
            return new RectF(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
        }
    }

    // The triangles of the last draw, kept while nothing they depend on changes: the board and the resting
    // pieces then cost a comparison a frame while one piece moves.
    private readonly record struct ShapeKey(Matrix3x2 World, RectF Rect, ShapeKind Shape, float Radius, Color Color,
        Picture? Picture, RectF Uv, float OutlineWidth, Color Outline);

    private ShapeKey cachedKey;
    private DrawVertex[]? cachedVertices;
    private int fillCount;
    private int borderCount;
    private int vertexVersion;

    protected internal override void Draw(DrawList list, float alpha)
    {
        var c = DrawColor(alpha);
        var outline = outlineColor * StateTint;
        outline = outline with { A = outline.A * alpha };
        if (c.A <= 0f && (outlineWidth <= 0f || outline.A <= 0f))
        {
            return;
        }

        var key = new ShapeKey(Rect.WorldMatrix, DrawRect, shape, cornerRadius, c, picture, uvRect, outlineWidth, outline);
        if (cachedVertices == null)
        {
            Tessellate(key);
        }
        else if (key != cachedKey)
        {
            // Moved without turning or scaling (a dragged piece, a scrolled list) or only tinted or faded: the
            // same triangles, shifted or recoloured.
            var same = cachedKey with
            {
                World = cachedKey.World with { M31 = key.World.M31, M32 = key.World.M32 },
                Color = key.Color,
                Outline = key.Outline,
            };
            if (same == key && cachedKey.Color.A > 0 == key.Color.A > 0 && cachedKey.Outline.A > 0 == key.Outline.A > 0)
            {
                Adjust(key);
            }
            else
            {
                Tessellate(key);
            }
        }
        if (fillCount > 0)
        {
            AddCached(list, 0, fillCount, picture, c);
        }

        if (borderCount > 0)
        {
            AddCached(list, fillCount, borderCount, null, outline);
        }
    }

    private void Tessellate(in ShapeKey key)
    {
        var scratch = TessellationScratch.List;
        scratch.Clear();
        (fillCount, borderCount) = ShapeTessellator.Fill(scratch, key.World, key.Rect, key.Shape, key.Radius, key.Color,
            key.Picture, key.Uv, key.OutlineWidth, key.Outline);
        var total = scratch.VertexCount;
        // Room to grow, so a shape animating in size does not allocate every frame.
        if (cachedVertices == null || cachedVertices.Length < total || cachedVertices.Length > 4 * total + 256)
        {
            cachedVertices = new DrawVertex[(int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(total, 16))];
        }

        scratch.Vertices.CopyTo(cachedVertices);
        cachedKey = key;
        vertexVersion++;
    }

    // The kept triangles moved by the change of translation and given the new colours: each vertex keeps its
    // share of its colour's alpha (1 inside, 0 at the outer edge of the rim).
    private void Adjust(in ShapeKey key)
    {
        var delta = key.World.Translation - cachedKey.World.Translation;
        var vertices = cachedVertices.AsSpan(0, fillCount + borderCount);
        if (delta != Vector2.Zero)
        {
            for (var i = 0; i < vertices.Length; i++)
            {
                vertices[i].Position += delta;
            }
        }
        if (key.Color != cachedKey.Color)
        {
            Recolour(vertices[..fillCount], cachedKey.Color, key.Color);
        }

        if (key.Outline != cachedKey.Outline)
        {
            Recolour(vertices[fillCount..], cachedKey.Outline, key.Outline);
        }

        cachedKey = key;
        vertexVersion++;
    }

    private static void Recolour(Span<DrawVertex> vertices, Color from, Color to)
    {
        if (from.A <= 0)
        {
            return;
        }

        var k = to.A / from.A;
        for (var i = 0; i < vertices.Length; i++)
        {
            vertices[i].Color = to with { A = vertices[i].Color.A * k };
        }
    }

    private void AddCached(DrawList list, int start, int count, Picture? pic, Color color)
    {
        ref var cmd = ref list.Add(DrawKind.Triangles);
        cmd.Picture = pic;
        cmd.Color = color;
        cmd.VertexBuffer = cachedVertices;
        cmd.VertexVersion = vertexVersion;
        cmd.VertexStart = start;
        cmd.VertexCount = count;
    }

    protected internal override bool HitTest(Vector2 localPoint) => ShapeTessellator.Contains(shape, DrawRect, cornerRadius, localPoint);

    protected internal override RectF LocalBounds => DrawRect;
}

/// <summary>An invisible graphic: makes its rectangle a pointer target without drawing anything.</summary>
public sealed class HitArea : Graphic
{
    protected internal override void Draw(DrawList list, float alpha) { }
}

/// <summary>A draw list the images tessellate into before keeping the triangles (main thread only, as drawing is).</summary>
internal static class TessellationScratch
{
    public static readonly DrawList List = new();
}
