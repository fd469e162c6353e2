namespace Threefold.LevelGen;

/// <summary>
/// Upper layers drawn from the picture below them, so that a stack reads as one picture in
/// relief: each style starts from the cap (every slot that rests on four tiles of the layer
/// below, the picture drawn one step smaller) and keeps a part of it that belongs to that
/// picture. A recipe names one style per upper layer, bottom up ("FRC": full, then its rim,
/// then the core of that); the tuner chooses a level's recipe, and the result is the same on
/// every run. Nothing here is random.
/// </summary>
public static class Styles
{
    /// <summary>The styles, by letter: Full cap, its Rim, its Core, its Top half, its Bottom
    /// half, its Middle (the centre columns), its Wings (the outer columns); and patterns laid
    /// over every slot that rests on two tiles or more: Stripes (every other row), Verticals
    /// (every other column pair), a Knot of rings round the centre, and a cheQuer.</summary>
    public const string Letters = "FRCTBMWSVOQ";

    public static Mask Apply(char style, Mask below)
    {
        var cap = below.Supported();
        var rests = Resting(below);
        return style switch
        {
            'S' => rests.And(Shapes.Where(rests.Layer, (_, dy) => Math.Abs(Math.Floor(dy)) % 2 == 0)),
            'V' => rests.And(Shapes.Where(rests.Layer, (ax, _) => Math.Floor(ax) % 2 == 0)),
            'O' => rests.And(Shapes.Where(rests.Layer, (ax, dy) => Math.Floor(Math.Max(ax, Math.Abs(dy))) % 2 == 0)),
            'Q' => rests.And(Shapes.Where(rests.Layer, Shapes.Checker())),
            'F' => cap,
            'R' => Rim(cap),
            'C' => cap.Except(Rim(cap)),
            'T' => Half(cap, top: true),
            'B' => Half(cap, top: false),
            'M' => Columns(cap, middle: true),
            'W' => Columns(cap, middle: false),
            _ => throw new ArgumentException($"no style '{style}'"),
        };
    }

    /// <summary>The bottom layer with the recipe's layers stacked on it, trimmed to whole sets by
    /// taking mirror pairs off the top layer's ends; a digit after the letters takes that many
    /// whole sets more off the top ("FRC1"). Null when a layer comes out empty or no trim keeps
    /// the stack within the rules.</summary>
    public static Mask[]? Build(Mask bottom, string recipe)
    {
        var fewer = 0;
        if (recipe.Length > 0 && char.IsAsciiDigit(recipe[^1]))
        {
            fewer = recipe[^1] - '0';
            recipe = recipe[..^1];
        }
        var layers = new List<Mask> { bottom.Clone() };
        foreach (var style in recipe)
        {
            var next = Apply(style, layers[^1]);
            if (next.Count == 0) return null;
            layers.Add(next);
        }
        return fewer == 0 ? ToWholeSets([.. layers]) : Fewer([.. layers], fewer);
    }

    /// <summary>Every slot of the next layer that rests on two tiles or more of this one.</summary>
    private static Mask Resting(Mask below)
    {
        var up = new Mask(below.Layer + 1);
        for (var r = 0; r < up.Rows; r++)
            for (var c = 0; c < up.Columns; c++)
                up[r, c] = Mask.SupportOf(below, r, c) >= 2;
        return up;
    }

    /// <summary>Cells of the mask with a side on its outline.</summary>
    private static Mask Rim(Mask m)
    {
        var rim = new Mask(m.Layer);
        for (var r = 0; r < m.Rows; r++)
            for (var c = 0; c < m.Columns; c++)
                rim[r, c] = m[r, c] && !(m[r - 1, c] && m[r + 1, c] && m[r, c - 1] && m[r, c + 1]);
        return rim;
    }

    private static Mask Half(Mask m, bool top)
    {
        var (first, last) = RowSpan(m);
        var middle = (first + last) / 2.0;
        var half = new Mask(m.Layer);
        for (var r = 0; r < m.Rows; r++)
            for (var c = 0; c < m.Columns; c++)
                half[r, c] = m[r, c] && (top ? r <= middle : r >= middle);
        return half;
    }

    /// <summary>The middle third of the columns (at least the centre one or two), or the rest.</summary>
    private static Mask Columns(Mask m, bool middle)
    {
        var part = new Mask(m.Layer);
        var centre = (m.Columns - 1) / 2.0;
        var reach = Math.Max(0.5, m.Columns / 6.0);
        for (var r = 0; r < m.Rows; r++)
            for (var c = 0; c < m.Columns; c++)
                part[r, c] = m[r, c] && (Math.Abs(c - centre) <= reach) == middle;
        return part;
    }

    private static (int First, int Last) RowSpan(Mask m)
    {
        int first = m.Rows, last = -1;
        for (var r = 0; r < m.Rows; r++)
            for (var c = 0; c < m.Columns; c++)
                if (m[r, c])
                {
                    first = Math.Min(first, r);
                    last = Math.Max(last, r);
                }
        return (first, last);
    }

    /// <summary>Takes one or two tiles (a mirror pair, or a centre tile of an odd-width layer) off
    /// the top layer, outermost first, until the total is a multiple of three.</summary>
    public static Mask[]? ToWholeSets(Mask[] layers)
    {
        var total = LevelRules.Total(layers);
        if (total % 3 == 0) return layers;
        var cells = Removals(layers[^1]);
        var need = total % 3;
        // One removal of the right size, else two (two pairs take four, which is one too many sets' worth).
        foreach (var x in cells)
            if (x.Size == need) return Without(layers, [x]);
        for (var i = 0; i < cells.Count; i++)
            for (var j = i + 1; j < cells.Count; j++)
                if ((cells[i].Size + cells[j].Size) % 3 == need) return Without(layers, [cells[i], cells[j]]);
        return null;
    }

    /// <summary>The top layer's cells in the order they come off: farthest from the centre
    /// first, top rows before bottom; a mirror pair counts two, a centre cell one.</summary>
    private static List<(int R, int C, int Size)> Removals(Mask top)
    {
        var cells = new List<(int R, int C, int Size)>();
        for (var r = 0; r < top.Rows; r++)
            for (var c = 0; c <= top.Mirror(c); c++)
                if (top[r, c]) cells.Add((r, c, c == top.Mirror(c) ? 1 : 2));
        cells.Sort((a, b) =>
        {
            var da = Math.Abs(a.C - (top.Columns - 1) / 2.0);
            var db = Math.Abs(b.C - (top.Columns - 1) / 2.0);
            return da != db ? db.CompareTo(da) : a.R.CompareTo(b.R);
        });
        return cells;
    }

    /// <summary>Takes cells off the top layer in <see cref="Removals"/> order until whole sets
    /// are left and at least <paramref name="sets"/> sets more than the trim alone would take.</summary>
    private static Mask[]? Fewer(Mask[] layers, int sets)
    {
        var total = LevelRules.Total(layers);
        var least = total % 3 + 3 * sets;
        var taken = new List<(int R, int C, int Size)>();
        var removed = 0;
        foreach (var x in Removals(layers[^1]))
        {
            taken.Add(x);
            removed += x.Size;
            if (removed >= least && (total - removed) % 3 == 0) return Without(layers, [.. taken]);
        }
        return null;
    }

    private static Mask[]? Without(Mask[] layers, (int R, int C, int Size)[] cells)
    {
        var result = layers.Select(m => m.Clone()).ToArray();
        var top = result[^1];
        foreach (var (r, c, _) in cells)
        {
            top[r, c] = false;
            top[r, top.Mirror(c)] = false;
        }
        return top.Count == 0 ? null : result;
    }
}
