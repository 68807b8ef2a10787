/*
 * Describes bundles and packs of levels as data and turns a pack's ranges into concrete generator
 * settings for one level. The static table at the end lists the shipped bundles, building each
 * pack through a helper that derives the unlock type from the price. For each try at a level,
 * CatalogueGenerator calls SettingsFor, which interpolates the board size by the level's position
 * and draws the outline, holes and blocks from the random source passed in. Those draws share one
 * sequence, so their order is part of what makes a seed reproducible.
 */
using Polyfit.Levels.Generation;
using static Polyfit.Board.LevelData;

namespace Polyfit.Levels.Catalogue;

/// <summary>How one pack's levels are made: board sizes grow from the first level to the last.</summary>
public sealed record PackPlan
{
    /// <summary>
    /// Names the pack's folder inside the bundle's folder as well as its catalogue entry. It must
    /// be a valid folder name and differ from the other packs of the bundle, or writing one pack
    /// would delete the levels of another.
    /// </summary>
    public required string Id { get; init; }

    public required string Name { get; init; }

    public required string Description { get; init; }

    public PackUnlockType Unlock { get; init; }

    public int Price { get; init; }

    /// <summary>
    /// The Pack helper leaves this alone, so each shipped pack has 30 levels.
    /// </summary>
    public int LevelCount { get; init; } = 30;

    /// <summary>
    /// Both ends are inclusive. Min must not exceed Max, because Math.Clamp in Grow throws when
    /// they are reversed.
    /// </summary>
    public (int Min, int Max) Width { get; init; }

    public (int Min, int Max) Height { get; init; }

    /// <summary>
    /// Passed unchanged to the generator for each level; unlike the board, pieces do not grow
    /// within a pack.
    /// </summary>
    public (int Min, int Max) PieceSize { get; init; }

    /// <summary>Outlines to pick from; the first is used for the first third of the pack.</summary>
    public IReadOnlyList<OutlineKind> Outlines { get; init; } = [OutlineKind.Rectangle];

    /// <summary>
    /// Upper bound given to the random draw, with 0 meaning no draw at all. Boards under 30 cells
    /// get no holes whatever the value: in a pack of 5 to 6 by 5 to 6, a 5 by 5 board has none,
    /// while a 5 by 6 board may.
    /// </summary>
    public int MaxHoles { get; init; }

    public int MaxBlocks { get; init; }

    /// <summary>
    /// Serves twice: it makes the generator require a single solution, and it is copied into the
    /// catalogue as the pack's "unique" flag.
    /// </summary>
    public bool Unique { get; init; }

    /// <summary>Settings of level <paramref name="index"/> (before ordering by difficulty).</summary>
    public GeneratorSettings SettingsFor(BundlePlan bundle, int index, SeededRandom random, string timestamp)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        ArgumentNullException.ThrowIfNull(random);
        // Position in the pack from 0 to 1: of 30 levels, index 0 gives 0 and index 29 gives 1. A
        // pack of one level uses 0, which avoids dividing by zero.
        var t = LevelCount <= 1 ? 0 : (double)index / (LevelCount - 1);
        // Draws happen in the order width, height, outline, holes, blocks. Adding, removing or
        // moving one shifts the values after it, including the generator seed that GeneratePack
        // draws next, and so changes the levels a given seed produces.
        var width = Grow(Width, t, random);
        var height = Grow(Height, t, random);
        // With 30 levels, indexes 0 to 9 take the first outline, since 9/29 is below a third and
        // 10/29 is above it. Later levels draw from the whole list, the first outline included.
        // The list must not be empty.
        var outline = t < 1.0 / 3 ? Outlines[0] : Outlines[random.Next(Outlines.Count)];
        // Counts the full width by height rectangle, before the outline takes cells away.
        var area = width * height;
        return new GeneratorSettings
        {
            Type = bundle.Type,
            Orientation = bundle.Orientation,
            Width = width,
            Height = height,
            Outline = outline,
            Holes = area >= 30 && MaxHoles > 0 ? random.Range(0, MaxHoles) : 0,
            Blocks = area >= 30 && MaxBlocks > 0 ? random.Range(0, MaxBlocks) : 0,
            MinPiece = PieceSize.Min,
            MaxPiece = PieceSize.Max,
            RequireUnique = Unique,
            Timestamp = timestamp,
        };
    }

    // Lerp from min to max with a step of noise either way, kept in range.
    private static int Grow((int Min, int Max) range, double t, SeededRandom random)
    {
        // For a range of 6 to 8 at index 10 of 30, t is about 0.345 and the exact size about 6.69.
        var exact = range.Min + (t * (range.Max - range.Min));
        // The noise reaches about 0.6 either way, slightly more than half a cell, so even a
        // whole-number size can round to a neighbour. From 6.69 the sum lies between about 6.09
        // and 7.29, giving 6 or 7.
        var value = (int)Math.Round(exact + ((random.NextDouble() - 0.5) * 1.2));
        // Needed at the ends of the range: at 6 the noise can bring the sum down to 5.4, which
        // rounds to 5 and is lifted back to 6.
        return Math.Clamp(value, range.Min, range.Max);
    }
}

/// <summary>One bundle: a level type and its packs, easiest first.</summary>
public sealed record BundlePlan
{
    /// <summary>
    /// Names the folder that holds the bundle's pack folders, and starts each level path in the
    /// catalogue.
    /// </summary>
    public required string Id { get; init; }

    public required string Name { get; init; }

    public LevelType Type { get; init; }

    /// <summary>
    /// Copied into the settings whatever the level type; the square and triangle bundles leave it
    /// at the enum's default.
    /// </summary>
    public HexagonOrientation Orientation { get; init; }

    /// <summary>
    /// Order matters beyond display: a pack's index goes into its level seeds, so inserting or
    /// moving a pack changes the levels of those whose index shifts.
    /// </summary>
    public required IReadOnlyList<PackPlan> Packs { get; init; }
}

/// <summary>The shipped catalogue: what each bundle and pack holds and how its levels are generated.</summary>
public static class CataloguePlan
{
    /// <summary>Seed of the shipped levels.</summary>
    public const ulong DefaultSeed = 20260101;

    /// <summary>Version stamp written into every shipped level; change it when the levels change.</summary>
    public const string DefaultTimestamp = "20260101T000000Z";

    /// <summary>
    /// All three outline lists start with the rectangle, which therefore shapes the first third of
    /// each shipped pack.
    /// </summary>
    private static readonly OutlineKind[] Plain = [OutlineKind.Rectangle];
    private static readonly OutlineKind[] Shaped = [OutlineKind.Rectangle, OutlineKind.Octagon, OutlineKind.Cross, OutlineKind.Round];
    private static readonly OutlineKind[] All =
        [OutlineKind.Rectangle, OutlineKind.Octagon, OutlineKind.Cross, OutlineKind.Ring, OutlineKind.Round, OutlineKind.Blob];

    /// <summary>
    /// A bundle's index is part of its level seeds too, so a new bundle leaves the existing levels
    /// alone only when added at the end.
    /// </summary>
    public static IReadOnlyList<BundlePlan> Bundles { get; } =
    [
        new BundlePlan
        {
            Id = "squares",
            Name = "Squares",
            Type = LevelType.Square,
            Packs =
            [
                Pack("squares-1", "First Fit", "Small square boards and a handful of pieces. Drag, drop, done.",
                    0, (4, 5), (4, 5), (3, 5), Plain, holes: 0, blocks: 0, unique: false),
                Pack("squares-2", "Corner Cuts", "Boards lose their corners and the pieces grow. Find the one piece that fits each nook.",
                    100, (5, 6), (5, 6), (3, 6), Shaped, holes: 1, blocks: 0, unique: false),
                Pack("squares-3", "Crossroads", "Crosses, rings and holes. Every board has exactly one solution.",
                    200, (6, 8), (6, 8), (4, 7), All, holes: 2, blocks: 2, unique: true),
                Pack("squares-4", "Patchwork", "Bigger boards with fixed blocks in the way. Plan before you drop.",
                    300, (8, 10), (8, 10), (5, 8), All, holes: 2, blocks: 3, unique: true),
                Pack("squares-5", "Grand Mosaic", "The largest square boards, packed with pieces. For patient hands.",
                    400, (10, 12), (10, 12), (6, 9), All, holes: 3, blocks: 3, unique: true),
            ],
        },
        new BundlePlan
        {
            Id = "triangles",
            Name = "Triangles",
            Type = LevelType.Triangle,
            Packs =
            [
                Pack("triangles-1", "Sharp Start", "Triangles point up and down. Small boards to get the feel of them.",
                    0, (6, 8), (3, 4), (3, 5), Plain, holes: 0, blocks: 0, unique: false),
                Pack("triangles-2", "Zigzag", "Longer rows and pieces that zig where you expect a zag.",
                    100, (8, 10), (4, 5), (3, 6), Shaped, holes: 1, blocks: 0, unique: false),
                Pack("triangles-3", "Star Shards", "Stars, rings and gaps. Each board has one way to finish.",
                    200, (10, 13), (5, 6), (4, 7), All, holes: 2, blocks: 2, unique: true),
                Pack("triangles-4", "Prism", "Wide boards of sharp pieces. Watch which way each point faces.",
                    300, (13, 16), (6, 7), (5, 8), All, holes: 2, blocks: 3, unique: true),
                Pack("triangles-5", "Kaleidoscope", "The biggest triangle boards. Every piece counts.",
                    400, (16, 19), (7, 9), (6, 9), All, holes: 3, blocks: 3, unique: true),
            ],
        },
        new BundlePlan
        {
            Id = "hexagons-upright",
            Name = "Upright Hexagons",
            Type = LevelType.Hexagon,
            Orientation = HexagonOrientation.Vertical,
            Packs =
            [
                Pack("hex-upright-1", "Honeycomb", "Hexagons standing on a point. Six sides, six ways to fit.",
                    0, (4, 5), (4, 5), (3, 5), Plain, holes: 0, blocks: 0, unique: false),
                Pack("hex-upright-2", "Busy Bees", "Rounder boards and bigger pieces. Fill every cell of the comb.",
                    100, (5, 6), (5, 6), (3, 6), Shaped, holes: 1, blocks: 0, unique: false),
                Pack("hex-upright-3", "Wax Works", "Holes and blocks break up the comb. One solution each.",
                    200, (6, 8), (6, 8), (4, 7), All, holes: 2, blocks: 2, unique: true),
                Pack("hex-upright-4", "Royal Jelly", "Large honeycombs that reward a careful eye.",
                    300, (8, 9), (8, 9), (5, 8), All, holes: 2, blocks: 3, unique: true),
                Pack("hex-upright-5", "Queen's Hive", "The largest upright boards. Only the persistent get here.",
                    400, (9, 11), (9, 11), (6, 9), All, holes: 3, blocks: 3, unique: true),
            ],
        },
        new BundlePlan
        {
            Id = "hexagons-flat",
            Name = "Flat Hexagons",
            Type = LevelType.Hexagon,
            Orientation = HexagonOrientation.Horizontal,
            Packs =
            [
                Pack("hex-flat-1", "Stepping Stones", "Hexagons lying on a flat side. A gentle way in.",
                    0, (4, 5), (4, 5), (3, 5), Plain, holes: 0, blocks: 0, unique: false),
                Pack("hex-flat-2", "River Rocks", "Winding boards and longer pieces. Follow the current.",
                    100, (5, 6), (5, 6), (3, 6), Shaped, holes: 1, blocks: 0, unique: false),
                Pack("hex-flat-3", "Garden Path", "Paths with gaps and stones in the way. Exactly one fit each.",
                    200, (6, 8), (6, 8), (4, 7), All, holes: 2, blocks: 2, unique: true),
                Pack("hex-flat-4", "Old Town", "Wide plazas of flat tiles. Think a few moves ahead.",
                    300, (8, 9), (8, 9), (5, 8), All, holes: 2, blocks: 3, unique: true),
                Pack("hex-flat-5", "Grand Bazaar", "The largest flat boards, crowded with pieces.",
                    400, (9, 11), (9, 11), (6, 9), All, holes: 3, blocks: 3, unique: true),
            ],
        },
    ];

    /// <summary>
    /// The price alone decides the unlock type: 0 gives a pack with no unlock condition, 100 one
    /// bought with coins. That keeps price and type from contradicting each other in the table.
    /// </summary>
    private static PackPlan Pack(string id, string name, string description, int price, (int, int) width, (int, int) height,
        (int, int) pieceSize, OutlineKind[] outlines, int holes, int blocks, bool unique) => new()
        {
            Id = id,
            Name = name,
            Description = description,
            Unlock = price > 0 ? PackUnlockType.Coins : PackUnlockType.None,
            Price = price,
            Width = width,
            Height = height,
            PieceSize = pieceSize,
            Outlines = outlines,
            MaxHoles = holes,
            MaxBlocks = blocks,
            Unique = unique,
        };
}
