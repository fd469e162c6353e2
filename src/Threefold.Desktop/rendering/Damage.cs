using Raylib_cs;

namespace Threefold.Desktop;

/// <summary>
/// The parts of the window to draw again this frame, as a few whole-pixel rectangles. Rectangles
/// that touch or overlap merge; past <see cref="MaxRects"/> the pair whose union wastes least
/// merges, so the count stays small whatever moves.
/// </summary>
internal sealed class Damage
{
    public const int MaxRects = 8;

    private readonly Rectangle[] _rects = new Rectangle[MaxRects + 1];
    private int _count;
    private int _width, _height;

    public int Count => _count;
    public Rectangle this[int i] => _rects[i];
    public bool IsEmpty => _count == 0;

    /// <summary>Starts a frame for a window of this size; nothing is damaged yet.</summary>
    public void Reset(int width, int height)
    {
        _width = width;
        _height = height;
        _count = 0;
    }

    public void All() => Add(new Rectangle(0, 0, _width, _height));

    /// <summary>Adds a rectangle in window pixels, grown to whole pixels and kept inside the window.</summary>
    public void Add(Rectangle r)
    {
        if (!(r.Width > 0) || !(r.Height > 0)) return;
        var x0 = Math.Max(0, MathF.Floor(r.X));
        var y0 = Math.Max(0, MathF.Floor(r.Y));
        var x1 = Math.Min(_width, MathF.Ceiling(r.X + r.Width));
        var y1 = Math.Min(_height, MathF.Ceiling(r.Y + r.Height));
        if (x1 <= x0 || y1 <= y0) return;
        var add = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        // Swallow or merge with whatever it touches, until nothing does.
        for (var i = 0; i < _count; i++)
        {
            if (!Touch(_rects[i], add)) continue;
            add = Union(_rects[i], add);
            _rects[i] = _rects[--_count];
            i = -1;
        }
        _rects[_count++] = add;
        if (_count > MaxRects) MergeCheapest();
    }

    public bool Intersects(Rectangle r)
    {
        for (var i = 0; i < _count; i++)
            if (Overlap(_rects[i], r)) return true;
        return false;
    }

    private void MergeCheapest()
    {
        int bi = 0, bj = 1;
        var best = float.MaxValue;
        for (var i = 0; i < _count; i++)
            for (var j = i + 1; j < _count; j++)
            {
                var u = Union(_rects[i], _rects[j]);
                var waste = Area(u) - Area(_rects[i]) - Area(_rects[j]);
                if (waste < best) { best = waste; bi = i; bj = j; }
            }
        var merged = Union(_rects[bi], _rects[bj]);
        _rects[bj] = _rects[--_count];
        _rects[bi] = merged;
        // The merged rectangle may now touch others.
        var again = _rects[bi];
        _rects[bi] = _rects[--_count];
        Add(again);
    }

    private static float Area(Rectangle r) => r.Width * r.Height;

    private static bool Touch(Rectangle a, Rectangle b) =>
        a.X <= b.X + b.Width && b.X <= a.X + a.Width && a.Y <= b.Y + b.Height && b.Y <= a.Y + a.Height;

    public static bool Overlap(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    public static Rectangle Union(Rectangle a, Rectangle b)
    {
        var x0 = MathF.Min(a.X, b.X);
        var y0 = MathF.Min(a.Y, b.Y);
        return new Rectangle(x0, y0, MathF.Max(a.X + a.Width, b.X + b.Width) - x0, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y0);
    }

    public static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.X + a.Width, b.X + b.Width);
        var y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return x1 <= x0 || y1 <= y0 ? default : new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }
}
