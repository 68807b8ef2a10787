namespace Polyfit.Engine.Raylib.Rendering;

/// <summary>A placed rectangle in an atlas, whole pixels.</summary>
public readonly record struct AtlasRect(int X, int Y, int Width, int Height);

/// <summary>
/// Places rectangles in a square of fixed size on shelves: each shelf is as tall as the first rectangle put on it
/// (rounded up to a multiple of four, so similar heights share a shelf) and is filled from the left. Nothing is
/// freed one by one; when a rectangle no longer fits, the caller resets the whole atlas and places again what it
/// still draws. Pure bookkeeping: no GPU.
/// </summary>
public sealed class ShelfPacker
{
    private readonly List<(int Y, int Height, int Used)> shelves = [];
    private int top;

    public ShelfPacker(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixels of the atlas covered by shelves so far.</summary>
    public int UsedHeight => top;

    public void Reset()
    {
        shelves.Clear();
        top = 0;
    }

    public bool TryPlace(int width, int height, out AtlasRect placed)
    {
        placed = default;
        if (width <= 0 || height <= 0 || width > Width || height > Height)
        {
            return false;
        }

        var best = -1;
        for (var i = 0; i < shelves.Count; i++)
        {
            var s = shelves[i];
            // A shelf much taller than the rectangle would waste its height: only shelves up to half again as tall.
            if (s.Height < height || s.Height > height * 3 / 2 + 4 || s.Used + width > Width)
            {
                continue;
            }

            if (best < 0 || s.Height < shelves[best].Height)
            {
                best = i;
            }
        }
        if (best < 0)
        {
            var shelfHeight = Math.Min(Height - top, (height + 3) & ~3);
            if (shelfHeight < height)
            {
                return false;
            }

            shelves.Add((top, shelfHeight, 0));
            top += shelfHeight;
            best = shelves.Count - 1;
        }
        var shelf = shelves[best];
        placed = new AtlasRect(shelf.Used, shelf.Y, width, height);
        shelves[best] = shelf with { Used = shelf.Used + width };
        return true;
    }
}
