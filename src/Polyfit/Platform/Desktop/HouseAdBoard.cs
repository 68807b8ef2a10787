/*
 * Lays out a small puzzle board and loops an animation of its pieces dropping into place. Build
 * asks Layout for a table of piece ids and a function placing each cell, then creates an empty
 * slot and a coloured face per cell, grouping the faces by id in pieces. Update advances time and
 * Animate works out the whole pose from it, so nothing carries over between frames. Build belongs
 * once on each component, because it adds to pieces without clearing them.
 */
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;

namespace Polyfit.Platform.Desktop;

/// <summary>
/// The little board of a house ad: quiet cells of the bundle's grid, and pieces that drop into them one after
/// another, stay a moment when the board is full and then start again.
/// </summary>
public sealed class HouseAdBoard : Component
{
    public const float DropSeconds = 0.45f;
    public const float HoldSeconds = 1.4f;

    private static readonly Color[] Palette =
    [
        Color.Hex("#FF5F6D"), Color.Hex("#3D8BFF"), Color.Hex("#FFB627"), Color.Hex("#22C27A"), Color.Hex("#8A5CFF"), Color.Hex("#FF8A3D"),
    ];

    /// <summary>
    /// Indexed by piece id, which is also the drop order. Home is the resting position, kept
    /// because Animate overwrites the face's own.
    /// </summary>
    private readonly List<List<(Image Face, Vector2 Home)>> pieces = [];
    private float time;

    /// <summary>Pieces fully in place at this moment of the loop.</summary>
    public int PiecesPlaced { get; private set; }

    public void Build(HouseAdGrid grid, int seed)
    {
        (var ids, Func<int, int, (Vector2 At, Vector2 Size, ShapeKind Kind)> cell) = Layout(grid);
        int rows = ids.GetLength(0), cols = ids.GetLength(1);
        var count = 0;
        foreach (var id in ids)
        {
            count = Math.Max(count, id + 1);
        }

        for (var i = 0; i < count; i++)
        {
            pieces.Add([]);
        }

        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < cols; c++)
            {
                (var at, var size, var kind) = cell(r, c);
                var slot = Cell("slot", at, size, kind, Color.Hex("#E9EEF8"));
                slot.OutlineWidth = 4;
                slot.OutlineColor = Color.Hex("#D3DBEA");
                // The seed shifts all colours alike: with seed 2, piece 5 takes index 7 % 6 = 1.
                // On the triangle grid, pieces 6 and 7 repeat the colours of 0 and 1.
                var colour = Palette[(ids[r, c] + Math.Abs(seed)) % Palette.Length];
                var face = Cell("piece", at, size * 0.94f, kind, colour);
                face.OutlineWidth = 5;
                face.OutlineColor = new Color(colour.R * 0.78f, colour.G * 0.78f, colour.B * 0.78f);
                pieces[ids[r, c]].Add((face, at));
            }
        }

        // Poses the pieces at time 0, raised and transparent; otherwise the finished board could
        // show before the first Update.
        Animate();
    }

    protected override void Update()
    {
        time += Time.UnscaledDeltaTime;
        Animate();
    }

    private void Animate()
    {
        // Six pieces give 6 * 0.45 + 1.4 = 4.1 s. The hold also keeps the divisor above zero while
        // there are no pieces.
        var cycle = (pieces.Count * DropSeconds) + HoldSeconds;
        var t = time % cycle;
        PiecesPlaced = 0;
        for (var i = 0; i < pieces.Count; i++)
        {
            // Piece i falls from i * 0.45 s to (i + 1) * 0.45 s. At t = 1.0, pieces 0 and 1 are
            // down and piece 2 is at p = 0.22, eased to 0.53, so about 75 units above home.
            var p = Math.Clamp((t - (i * DropSeconds)) / DropSeconds, 0f, 1f);
            if (p >= 1f)
            {
                PiecesPlaced++;
            }

            // Eased drop from above, fading in.
            var eased = 1f - ((1f - p) * (1f - p) * (1f - p));
            foreach ((var face, var home) in pieces[i])
            {
                face.Rect.AnchoredPosition = home + new Vector2(0, (1f - eased) * 160f);
                face.Color = face.Color.WithAlpha(p);
                face.OutlineColor = face.OutlineColor.WithAlpha(p);
            }
        }
    }

    private Image Cell(string name, Vector2 at, Vector2 size, ShapeKind kind, Color colour)
    {
        var o = new SceneObject(name, SceneObject);
        o.Rect.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        o.Rect.SizeDelta = size;
        o.Rect.AnchoredPosition = at;
        var image = o.AddComponent<Image>();
        image.Shape = kind;
        image.CornerRadius = kind == ShapeKind.RoundedRectangle ? size.X * 0.16f : 0f;
        image.Color = colour;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Ids must run from 0 without gaps: a missing one would still take a drop's time and count as
    /// placed. Positions are offsets from the board's centre, with row 0 on top.
    /// </summary>
    private static (int[,] Ids, Func<int, int, (Vector2, Vector2, ShapeKind)> Cell) Layout(HouseAdGrid grid)
    {
        switch (grid)
        {
            case HouseAdGrid.Triangle:
                {
                    int[,] ids = { { 0, 0, 0, 1, 1, 1, 2 }, { 3, 0, 4, 4, 1, 2, 2 }, { 3, 3, 4, 5, 5, 5, 2 }, { 3, 6, 6, 6, 5, 7, 7 } };
                    const float w = 176f, h = 152f;
                    return (ids, (r, c) => (new Vector2((c - 3) * w / 2f, (1.5f - r) * h), new Vector2(w, h),
                        (r + c) % 2 == 0 ? ShapeKind.TriangleUp : ShapeKind.TriangleDown));
                }

            case HouseAdGrid.Hexagon:
                {
                    int[,] ids = { { 0, 0, 1, 1 }, { 0, 2, 2, 1 }, { 3, 2, 4, 4 }, { 3, 3, 5, 4 } };
                    const float w = 136f;
                    var h = w * 2f / MathF.Sqrt(3f);
                    // Odd rows sit half a width to the right, so 1.75 rather than 1.5 centres the
                    // two kinds of row together: -238 to 170 and -170 to 238.
                    return (ids, (r, c) => (new Vector2((c - 1.75f + (r % 2 == 1 ? 0.5f : 0f)) * w, (1.5f - r) * h * 0.75f), new Vector2(w, h),
                        ShapeKind.HexagonPointy));
                }

            case HouseAdGrid.HexagonFlat:
                {
                    // Columns 0.75 of a width apart, every odd column half a height lower.
                    int[,] ids = { { 0, 0, 1, 1 }, { 0, 2, 2, 1 }, { 3, 2, 4, 4 }, { 3, 3, 5, 4 } };
                    const float w = 156f;
                    var h = w * MathF.Sqrt(3f) / 2f;
                    return (ids, (r, c) => (new Vector2((c - 1.5f) * w * 0.75f, (1.75f - r - (c % 2 == 1 ? 0.5f : 0f)) * h), new Vector2(w, h),
                        ShapeKind.HexagonFlat));
                }

            default:
                {
                    int[,] ids = { { 0, 0, 1, 1 }, { 0, 2, 2, 1 }, { 3, 2, 4, 4 }, { 3, 3, 5, 4 } };
                    const float pitch = 150f;
                    // Cells of 138 on a pitch of 150 leave a gap of 12.
                    return (ids, (r, c) => (new Vector2((c - 1.5f) * pitch, (1.5f - r) * pitch), new Vector2(138f), ShapeKind.RoundedRectangle));
                }
        }
    }
}
