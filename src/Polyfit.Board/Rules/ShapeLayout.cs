using System.Numerics;
using static Polyfit.Board.LevelData;

namespace Polyfit.Board;

/// <summary>
/// Where the tiles of one shape sit inside its tile container, at the artwork's native tile size, and how far
/// a shape must be scaled to fit a tray slot. A shape has the same layout as its cells on the grid.
/// </summary>
public static class ShapeLayout
{
    /// <summary>
    /// Writes into <paramref name="positions"/> (cleared first) the centre of each tile of
    /// <paramref name="shape"/>, in <c>cellPositions</c> order, relative to the centre of the tile container,
    /// and returns the container's size. <paramref name="tileSize"/> is the native size of a tile (for
    /// triangles the non-flipped one). Unknown kinds put every tile at the centre of an empty container.
    /// </summary>
    public static Vector2 GetTilePositions(GridKind kind, Shape shape, Vector2 tileSize, List<Vector2> positions)
    {
        ArgumentNullException.ThrowIfNull(shape);
        ArgumentNullException.ThrowIfNull(positions);
        positions.Clear();
        float w = tileSize.X, h = tileSize.Y;
        var bounds = shape.bounds;
        switch (kind)
        {
            case GridKind.Square:
                {
                    var container = new Vector2(w * bounds.width, h * bounds.height);
                    foreach (var c in shape.cellPositions)
                    {
                        int lx = c.x - bounds.x, ly = c.y - bounds.y;
                        positions.Add(new Vector2((w / 2f) - (container.X / 2f) + (w * lx), (container.Y / 2f) - (h / 2f) - (h * ly)));
                    }

                    return container;
                }

            case GridKind.Triangle:
                {
                    // Neighbours in a row overlap by half a width.
                    var container = new Vector2(w * (bounds.width + 1) * 0.5f, h * bounds.height);
                    foreach (var c in shape.cellPositions)
                    {
                        int lx = c.x - bounds.x, ly = c.y - bounds.y;
                        positions.Add(new Vector2((w / 2f) - (container.X / 2f) + (w * 0.5f * lx), (container.Y / 2f) - (h / 2f) - (h * ly)));
                    }

                    return container;
                }

            case GridKind.VerticalHexagons or GridKind.HorizontalHexagons:
                {
                    var isVertHexagons = kind == GridKind.VerticalHexagons;
                    var stepX = isVertHexagons ? w : 0.75f * w;
                    var stepY = isVertHexagons ? 0.75f * h : h;
                    float left = float.MaxValue, right = float.MinValue, top = float.MinValue, bottom = float.MaxValue;
                    foreach (var c in shape.cellPositions)
                    {
                        // The level coordinates decide the offset rows (columns), as on the grid.
                        float fx = c.x - bounds.x, fy = c.y - bounds.y;
                        if (isVertHexagons && (c.y & 1) != 0)
                        {
                            fx += 0.5f;
                        }
                        else if (!isVertHexagons && (c.x & 1) != 0)
                        {
                            fy += 0.5f;
                        }

                        var p = new Vector2((w / 2f) + (stepX * fx), (-h / 2f) - (stepY * fy));
                        positions.Add(p);
                        left = Math.Min(left, p.X - (w / 2f));
                        right = Math.Max(right, p.X + (w / 2f));
                        bottom = Math.Min(bottom, p.Y - (h / 2f));
                        top = Math.Max(top, p.Y + (h / 2f));
                    }

                    var centre = new Vector2(left + ((right - left) / 2f), top - ((top - bottom) / 2f));
                    for (var i = 0; i < positions.Count; i++)
                    {
                        positions[i] -= centre;
                    }

                    return new Vector2(right - left, top - bottom);
                }

            default:
                foreach (var _ in shape.cellPositions)
                {
                    positions.Add(Vector2.Zero);
                }

                return Vector2.Zero;
        }
    }

    /// <summary>
    /// The factor that fits a container of <paramref name="containerSize"/> into a slot of
    /// <paramref name="slotSize"/>: the smaller of the width and height ratios, so the scaled shape never
    /// leaves its slot. A container without extent needs no shrinking and gives the largest float.
    /// </summary>
    public static float GetFitFactor(Vector2 containerSize, Vector2 slotSize)
    {
        var byWidth = containerSize.X > 0f ? slotSize.X / containerSize.X : float.MaxValue;
        var byHeight = containerSize.Y > 0f ? slotSize.Y / containerSize.Y : float.MaxValue;
        return Math.Max(0f, Math.Min(byWidth, byHeight));
    }
}
