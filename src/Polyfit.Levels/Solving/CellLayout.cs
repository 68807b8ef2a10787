namespace Polyfit.Levels.Solving;

/// <summary>
/// The board behind an exact-cover problem, when it declares one: the cell and piece items, which cells
/// are neighbours, and the piece each option places. <see cref="IsBoard"/> tells whether every option
/// places one declared piece on exactly its size in connected cells, which the region check and the
/// lookahead rely on.
/// </summary>
internal sealed class CellLayout
{
    private CellLayout(int[] cellHeaders, int[] cellOfHeader, int[] pieceHeaders, int[] pieceSizeOfHeader,
        int[] adjStart, int[] adjCells, int[] pieceOfOption, bool isBoard, (int X, int Y)[]? places)
    {
        Places = places;
        CellHeaders = cellHeaders;
        CellOfHeader = cellOfHeader;
        PieceHeaders = pieceHeaders;
        PieceSizeOfHeader = pieceSizeOfHeader;
        AdjStart = adjStart;
        AdjCells = adjCells;
        PieceOfOption = pieceOfOption;
        IsBoard = isBoard;
        MaxPieceSize = pieceHeaders.Length == 0 ? 0 : pieceHeaders.Max(h => pieceSizeOfHeader[h]);
    }

    /// <summary>Cell index -> item header.</summary>
    public int[] CellHeaders { get; }

    /// <summary>Item header -> cell index, or -1.</summary>
    public int[] CellOfHeader { get; }

    public int[] PieceHeaders { get; }

    /// <summary>Item header -> piece size, or 0.</summary>
    public int[] PieceSizeOfHeader { get; }

    /// <summary>Neighbours of cell c: AdjCells[AdjStart[c] .. AdjStart[c + 1]].</summary>
    public int[] AdjStart { get; }

    public int[] AdjCells { get; }

    /// <summary>Option -> header of the piece it places (valid when <see cref="IsBoard"/>).</summary>
    public int[] PieceOfOption { get; }

    public bool IsBoard { get; }

    /// <summary>Grid position of each cell, when every cell was given one.</summary>
    public (int X, int Y)[]? Places { get; }

    public int MaxPieceSize { get; }

    public int CellCount => CellHeaders.Length;

    public static CellLayout Build(ExactCoverBuilder builder, CoverLinks links)
    {
        var itemCount = builder.ItemCount;
        var cellList = new List<int>();
        var places = new List<(int X, int Y)>();
        var placed = true;
        var pieceList = new List<int>();
        var cellOfHeader = new int[itemCount + 1];
        var pieceSizeOfHeader = new int[itemCount + 1];
        Array.Fill(cellOfHeader, -1);
        for (var i = 0; i < itemCount; i++)
        {
            switch (builder.roles[i])
            {
                case ExactCoverBuilder.ItemRole.Cell:
                    cellOfHeader[i + 1] = cellList.Count;
                    cellList.Add(i + 1);
                    placed &= builder.cellPlace[i].HasValue;
                    places.Add(builder.cellPlace[i] ?? default);
                    break;
                case ExactCoverBuilder.ItemRole.Piece:
                    pieceList.Add(i + 1);
                    pieceSizeOfHeader[i + 1] = builder.pieceSize[i];
                    break;
            }
        }

        var cells = cellList.Count;
        var neighbours = new List<int>[cells];
        for (var c = 0; c < cells; c++)
        {
            neighbours[c] = [];
        }

        foreach ((var a, var b) in builder.adjacency)
        {
            int ca = cellOfHeader[a + 1], cb = cellOfHeader[b + 1];
            if (!neighbours[ca].Contains(cb))
            {
                neighbours[ca].Add(cb);
                neighbours[cb].Add(ca);
            }
        }

        var adjStart = new int[cells + 1];
        var adj = new List<int>();
        for (var c = 0; c < cells; c++)
        {
            adjStart[c] = adj.Count;
            adj.AddRange(neighbours[c]);
        }

        adjStart[cells] = adj.Count;
        var pieceOfOption = new int[links.OptionCount];
        var isBoard = pieceList.Count > 0 && cells > 0 && PiecesOnConnectedCells(links, cellOfHeader, pieceSizeOfHeader, neighbours, pieceOfOption);
        return new CellLayout([.. cellList], cellOfHeader, [.. pieceList], pieceSizeOfHeader, adjStart, [.. adj], pieceOfOption, isBoard, placed ? [.. places] : null);
    }

    /// <summary>Cells of option <paramref name="o"/> (cell indices), in the order given to the builder.</summary>
    public IEnumerable<int> CellsOf(CoverLinks links, int o)
    {
        for (var q = OptionStart(links, o); q < OptionStart(links, o + 1); q++)
        {
            var c = CellOfHeader[links.InitialTop(q)];
            if (c >= 0)
            {
                yield return c;
            }
        }
    }

    private static unsafe int OptionStart(CoverLinks links, int o) => links.OptionFirst[o];

    // Every option names one piece and exactly its size in cells, and those cells are connected.
    private static unsafe bool PiecesOnConnectedCells(CoverLinks links, int[] cellOfHeader, int[] pieceSizeOfHeader,
        List<int>[] neighbours, int[] pieceOfOption)
    {
        var members = new HashSet<int>();
        var reached = new HashSet<int>();
        var work = new Stack<int>();
        for (var o = 0; o < links.OptionCount; o++)
        {
            var piece = -1;
            members.Clear();
            for (var q = links.OptionFirst[o]; q < links.OptionFirst[o + 1]; q++)
            {
                var h = links.InitialTop(q);
                if (pieceSizeOfHeader[h] > 0)
                {
                    if (piece >= 0)
                    {
                        return false;
                    }

                    piece = h;
                }
                else if (cellOfHeader[h] >= 0)
                {
                    members.Add(cellOfHeader[h]);
                }
            }

            if (piece < 0 || members.Count != pieceSizeOfHeader[piece])
            {
                return false;
            }

            reached.Clear();
            var first = members.First();
            reached.Add(first);
            work.Push(first);
            while (work.Count > 0)
            {
                foreach (var n in neighbours[work.Pop()])
                {
                    if (members.Contains(n) && reached.Add(n))
                    {
                        work.Push(n);
                    }
                }
            }

            if (reached.Count != members.Count)
            {
                return false;
            }

            pieceOfOption[o] = piece;
        }

        return true;
    }
}
