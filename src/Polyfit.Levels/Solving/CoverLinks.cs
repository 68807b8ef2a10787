namespace Polyfit.Levels.Solving;

/// <summary>
/// The dancing links of an exact-cover problem with multiplicities: one pinned int array of nodes and one
/// of item headers, built once and copied back before every search.
/// </summary>
internal sealed unsafe class CoverLinks
{
    // Node layout, four ints per node: item header, up, down, option. Node 0 is the root of the item
    // list, nodes 1..n the item headers, then the options, each a contiguous run of nodes.
    public const int Top = 0, Up = 1, Down = 2, Opt = 3, Stride = 4;

    private readonly int[] memArray;
    private readonly int[] headArray;
    private readonly int[] optionFirstArray;
    private int[] memInitial;
    private int[] headInitial;

    private CoverLinks(int itemCount, int optionCount, int nodeCount)
    {
        ItemCount = itemCount;
        OptionCount = optionCount;
        memArray = GC.AllocateArray<int>(nodeCount * Stride, pinned: true);
        headArray = GC.AllocateArray<int>((itemCount + 1) * 4, pinned: true);
        optionFirstArray = GC.AllocateArray<int>(optionCount + 1, pinned: true);
        fixed (int* m = memArray)
        {
            Mem = m;
        }

        fixed (int* h = headArray)
        {
            Left = h;
        }

        fixed (int* f = optionFirstArray)
        {
            OptionFirst = f;
        }

        Right = Left + itemCount + 1;
        Len = Right + itemCount + 1;
        Need = Len + itemCount + 1;
        memInitial = [];
        headInitial = [];
    }

    public int ItemCount { get; }

    public int OptionCount { get; }

    /// <summary>Sum of the multiplicities: every chosen option covers at least one unit of it.</summary>
    public long TotalNeed { get; private set; }

    public int* Mem { get; }

    public int* Left { get; }

    public int* Right { get; }

    /// <summary>Live options of each item header.</summary>
    public int* Len { get; }

    /// <summary>Times each item header must still be covered.</summary>
    public int* Need { get; }

    /// <summary>First node of each option, plus one past the last option.</summary>
    public int* OptionFirst { get; }

    /// <summary>Link changes since the last <see cref="Reset"/>.</summary>
    public long Updates { get; private set; }

    public static CoverLinks Build(ExactCoverBuilder builder)
    {
        var itemCount = builder.ItemCount;
        var optionCount = builder.OptionCount;
        var links = new CoverLinks(itemCount, optionCount, itemCount + 1 + builder.optionItems.Count);
        var mem = links.Mem;
        long totalNeed = 0;
        for (var h = 0; h <= itemCount; h++)
        {
            links.Left[h] = h == 0 ? itemCount : h - 1;
            links.Right[h] = h == itemCount ? 0 : h + 1;
            mem[h * Stride + Up] = h;
            mem[h * Stride + Down] = h;
            mem[h * Stride + Opt] = -1;
            if (h > 0)
            {
                links.Need[h] = builder.multiplicity[h - 1];
                totalNeed += links.Need[h];
            }
        }

        var node = itemCount + 1;
        for (var o = 0; o < optionCount; o++)
        {
            links.OptionFirst[o] = node;
            for (var k = builder.optionStarts[o]; k < builder.optionStarts[o + 1]; k++)
            {
                var h = builder.optionItems[k] + 1;
                var n = mem + node * Stride;
                var last = mem[h * Stride + Up];
                n[Top] = h;
                n[Opt] = o;
                n[Up] = last;
                n[Down] = h;
                mem[last * Stride + Down] = node;
                mem[h * Stride + Up] = node;
                links.Len[h]++;
                node++;
            }
        }

        links.OptionFirst[optionCount] = node;
        links.TotalNeed = totalNeed;
        links.memInitial = (int[])links.memArray.Clone();
        links.headInitial = (int[])links.headArray.Clone();
        return links;
    }

    /// <summary>Multiplicity of item <paramref name="item"/> (0-based) as built.</summary>
    public int InitialNeed(int item) => headInitial[(3 * (ItemCount + 1)) + item + 1];

    /// <summary>Item header (1-based) of node <paramref name="node"/> as built.</summary>
    public int InitialTop(int node) => memInitial[node * Stride + Top];

    /// <summary>Back to the state as built.</summary>
    public void Reset()
    {
        Array.Copy(memInitial, memArray, memArray.Length);
        Array.Copy(headInitial, headArray, headArray.Length);
        Updates = 0;
    }

    public int Below(int node) => Mem[node * Stride + Down];

    public int OptionOf(int node) => Mem[node * Stride + Opt];

    public int TopOf(int node) => Mem[node * Stride + Top];

    /// <summary>Takes option <paramref name="o"/> out of the lists of its items (tried, or ruled out).</summary>
    public void HideOption(int o)
    {
        var end = OptionFirst[o + 1];
        for (var q = OptionFirst[o]; q < end; q++)
        {
            Unlink(Mem + q * Stride);
        }
    }

    public void UnhideOption(int o)
    {
        var first = OptionFirst[o];
        for (var q = OptionFirst[o + 1] - 1; q >= first; q--)
        {
            Relink(q);
        }
    }

    /// <summary>Chooses option <paramref name="o"/>: items it fills for the last time are covered.</summary>
    public void Commit(int o)
    {
        var end = OptionFirst[o + 1];
        for (var q = OptionFirst[o]; q < end; q++)
        {
            var h = Mem[q * Stride + Top];
            if (--Need[h] == 0)
            {
                Cover(h);
            }
        }
    }

    public void Uncommit(int o)
    {
        var first = OptionFirst[o];
        for (var q = OptionFirst[o + 1] - 1; q >= first; q--)
        {
            var h = Mem[q * Stride + Top];
            if (Need[h]++ == 0)
            {
                Uncover(h);
            }
        }
    }

    private void Cover(int h)
    {
        var m = Mem;
        var first = OptionFirst;
        var len = Len;
        int l = Left[h], r = Right[h];
        Right[l] = r;
        Left[r] = l;
        long count = 1;
        for (var p = m[h * Stride + Down]; p != h; p = m[p * Stride + Down])
        {
            var o = m[p * Stride + Opt];
            var end = first[o + 1];
            for (var q = first[o]; q < end; q++)
            {
                if (q != p)
                {
                    var n = m + q * Stride;
                    int u = n[Up], d = n[Down];
                    m[u * Stride + Down] = d;
                    m[d * Stride + Up] = u;
                    len[n[Top]]--;
                    count++;
                }
            }
        }

        Updates += count;
    }

    private void Uncover(int h)
    {
        var m = Mem;
        var first = OptionFirst;
        var len = Len;
        for (var p = m[h * Stride + Up]; p != h; p = m[p * Stride + Up])
        {
            var o = m[p * Stride + Opt];
            var start = first[o];
            for (var q = first[o + 1] - 1; q >= start; q--)
            {
                if (q != p)
                {
                    var n = m + q * Stride;
                    m[n[Up] * Stride + Down] = q;
                    m[n[Down] * Stride + Up] = q;
                    len[n[Top]]++;
                }
            }
        }

        int l = Left[h], r = Right[h];
        Right[l] = h;
        Left[r] = h;
    }

    private void Unlink(int* n)
    {
        var m = Mem;
        int u = n[Up], d = n[Down];
        m[u * Stride + Down] = d;
        m[d * Stride + Up] = u;
        Len[n[Top]]--;
        Updates++;
    }

    private void Relink(int q)
    {
        var m = Mem;
        var n = m + q * Stride;
        m[n[Up] * Stride + Down] = q;
        m[n[Down] * Stride + Up] = q;
        Len[n[Top]]++;
    }
}
