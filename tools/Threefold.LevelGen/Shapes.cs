namespace Threefold.LevelGen;

/// <summary>
/// Tools for drawing layers. Predicates take (ax, dy): the distance right of the board's centre line
/// (always ≥ 0, which makes every shape mirror-symmetric) and the offset below its centre, both in
/// bottom-layer cells. Every layer shares the same centre, so one predicate sampled per layer
/// gives a stack that stays centred.
/// </summary>
public static class Shapes
{
    public delegate bool Region(double ax, double dy);

    public static Mask Art(int layer, params string[] rows)
    {
        var m = new Mask(layer);
        if (rows.Length != m.Rows || rows.Any(r => r.Length != m.Columns))
        {
            throw new ArgumentException($"layer {layer} art must be {m.Columns} x {m.Rows}");
        }

        for (var r = 0; r < m.Rows; r++)
        {
            for (var c = 0; c < m.Columns; c++)
            {
                m[r, c] = rows[r][c] switch
                {
                    '#' => true,
                    '.' => false,
                    var ch => throw new ArgumentException($"unexpected '{ch}' in layer {layer} art"),
                };
            }
        }

        if (!m.IsSymmetric())
        {
            throw new ArgumentException($"layer {layer} art is not symmetric:\n{string.Join('\n', rows)}");
        }

        return m;
    }

    public static Mask Where(int layer, Region inside)
    {
        var m = new Mask(layer);
        for (var r = 0; r < m.Rows; r++)
        {
            for (var c = 0; c < m.Columns; c++)
            {
                var dx = c + 0.5 + layer / 2.0 - Mask.BaseColumns / 2.0;
                var dy = r + 0.5 + layer / 2.0 - Mask.BaseRows / 2.0;
                m[r, c] = inside(Math.Abs(dx), dy);
            }
        }

        return m;
    }

    /// <summary>Every slot of the next layer that rests fully on this one.</summary>
    public static Mask Cap(this Mask below) => below.Supported();

    public static Mask Cap(this Mask below, Region inside) => below.Supported().And(Where(below.Layer + 1, inside));

    /// <summary>An explicitly drawn upper layer; every tile must rest fully on the layer below.</summary>
    public static Mask Cap(this Mask below, params string[] art)
    {
        var m = Art(below.Layer + 1, art);
        if (!m.Except(below.Supported()).Count.Equals(0))
        {
            throw new ArgumentException($"layer {m.Layer} art does not rest fully on layer {below.Layer}:\n{string.Join('\n', art)}");
        }

        return m;
    }

    /// <summary>Builds a stack: a base layer, then each next layer from the one below it.</summary>
    public static Mask[] Stack(Mask bottom, params Func<Mask, Mask>[] next)
    {
        var layers = new List<Mask> { bottom };
        foreach (var step in next)
        {
            layers.Add(step(layers[^1]));
        }

        return [.. layers];
    }

    /// <summary>A deliberate touch-up: toggles one tile and its mirror twin, e.g. to reach a multiple of three.</summary>
    public static Mask[] Flip(this Mask[] layers, int layer, int row, int col)
    {
        var m = layers[layer];
        var on = !m[row, col];
        m[row, col] = on;
        m[row, m.Mirror(col)] = on;
        return layers;
    }

    public static Region Rect(double halfWidth, double halfHeight, double shiftY = 0) =>
        (ax, dy) => ax <= halfWidth && Math.Abs(dy - shiftY) <= halfHeight;

    public static Region Diamond(double a, double b, double shiftY = 0) =>
        (ax, dy) => ax / a + Math.Abs(dy - shiftY) / b <= 1.0001;

    public static Region Ellipse(double a, double b, double shiftY = 0) =>
        (ax, dy) => Sq(ax / a) + Sq((dy - shiftY) / b) <= 1.0001;

    public static Region Not(Region r) => (ax, dy) => !r(ax, dy);

    public static Region And(params Region[] rs) => (ax, dy) => rs.All(r => r(ax, dy));

    public static Region Or(params Region[] rs) => (ax, dy) => rs.Any(r => r(ax, dy));

    /// <summary>Everything beyond both distances: the four corners.</summary>
    public static Region Corners(double ax0, double dy0) => (ax, dy) => ax > ax0 && Math.Abs(dy) > dy0;

    /// <summary>An X through the centre: |dy| = slope * ax, give or take halfWidth.</summary>
    public static Region Saltire(double slope, double halfWidth) =>
        (ax, dy) => Math.Abs(ax - Math.Abs(dy) / slope) < halfWidth;

    /// <summary>Alternating cells, mirrored about the centre line.</summary>
    public static Region Checker(bool onCentre = true) =>
        (ax, dy) => ((int)Math.Round(ax + Math.Abs(dy)) % 2 == 0) == onCentre;

    private static double Sq(double v) => v * v;
}
