using System.Globalization;
using Polyfit.Levels.Solving;

namespace Polyfit.Levels.Generation;

/// <summary>
/// How hard a level is, from what the solver saw: the share of forced moves on the way to a solution,
/// the nodes needed to prove (or disprove) uniqueness, the placements each piece has on the empty
/// board, and the number and variety of pieces.
/// </summary>
public sealed record LevelRating
{
    public int Pieces { get; init; }

    /// <summary>Distinct piece sizes.</summary>
    public int SizeVariety { get; init; }

    /// <summary>Mean number of placements of a piece on the empty board.</summary>
    public double PlacementsPerPiece { get; init; }

    /// <summary>Share of the solver's choices that had a single alternative (0..1).</summary>
    public double ForcedShare { get; init; }

    /// <summary>Nodes of the search for a second solution.</summary>
    public long UniquenessNodes { get; init; }

    /// <summary>True when the search proved the solution unique; false when it found two.</summary>
    public bool Unique { get; init; }

    /// <summary>Single figure to order levels by; higher is harder.</summary>
    public double Score =>
        1.0 * Math.Log2(1 + UniquenessNodes)
        + 2.0 * Math.Log2(1 + PlacementsPerPiece)
        + 0.45 * Pieces
        + 3.0 * (1 - ForcedShare)
        + 0.4 * SizeVariety
        - (Unique ? 0 : 1.5);

    /// <summary>Rates a level from its puzzle and a search with a solution limit of 2.</summary>
    public static LevelRating Of(LevelPuzzle puzzle, SolveResult uniquenessSearch)
    {
        ArgumentNullException.ThrowIfNull(puzzle);
        ArgumentNullException.ThrowIfNull(uniquenessSearch);
        var pieces = puzzle.Level.Shapes.Count;
        return new LevelRating
        {
            Pieces = pieces,
            SizeVariety = puzzle.Level.Shapes.Select(s => s.cellPositions.Count).Distinct().Count(),
            PlacementsPerPiece = pieces == 0 ? 0 : puzzle.PlacementsOfShape.Average(p => p.Count),
            ForcedShare = uniquenessSearch.Choices == 0 ? 1 : (double)uniquenessSearch.ForcedChoices / uniquenessSearch.Choices,
            UniquenessNodes = uniquenessSearch.Nodes,
            Unique = uniquenessSearch.IsUnique,
        };
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "score {0:0.0}: {1} pieces, {2} sizes, {3:0.0} placements each, {4:0%} forced, {5} nodes, {6}",
        Score, Pieces, SizeVariety, PlacementsPerPiece, ForcedShare, UniquenessNodes, Unique ? "unique" : "several solutions");
}
