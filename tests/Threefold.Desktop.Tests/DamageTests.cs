/*
 * Exercises the damage tracker by resetting it to a 540 by 960 window, adding rectangles and
 * reading back the merged result by index. One test compares that result with a separately kept
 * list of what was added, pixel by pixel; the other covers empty, outside and whole-window damage.
 */
using Raylib_cs;

namespace Threefold.Desktop.Tests;

/// <summary>What changed must be drawn again: every damaged pixel stays covered however the
/// rectangles merge, and the count of rectangles stays small.</summary>
public sealed class DamageTests
{
    [Fact]
    public void Damage_covers_every_added_pixel_in_a_few_whole_pixel_rectangles_inside_the_window()
    {
        var damage = new Damage();
        damage.Reset(540, 960);
        // The fixed seed repeats the same rectangles each run, so a failure can be reproduced.
        var rng = new Random(5);
        var added = new List<Rectangle>();
        for (var i = 0; i < 60; i++)
        {
            // Positions and sizes are fractional and may cross the window's edges, which exercises
            // both rounding and clipping.
            var r = new Rectangle(rng.NextSingle() * 600 - 30, rng.NextSingle() * 1000 - 20, rng.NextSingle() * 40 + 0.3f, rng.NextSingle() * 40 + 0.3f);
            added.Add(r);
            damage.Add(r);
            Assert.InRange(damage.Count, 1, Damage.MaxRects);
        }
        for (var i = 0; i < damage.Count; i++)
        {
            var d = damage[i];
            Assert.True(d.X == MathF.Floor(d.X) && d.Width == MathF.Floor(d.Width), "rectangles are whole pixels");
            Assert.True(d.X >= 0 && d.Y >= 0 && d.X + d.Width <= 540 && d.Y + d.Height <= 960, "rectangles stay in the window");
        }
        // A partly touched pixel counts: X 10.7 with width 0.5 ends at 11.2, so columns 10 and 11
        // must both be covered.
        foreach (var r in added)
            for (var y = MathF.Max(0, MathF.Floor(r.Y)); y < MathF.Min(960, r.Y + r.Height); y++)
                for (var x = MathF.Max(0, MathF.Floor(r.X)); x < MathF.Min(540, r.X + r.Width); x++)
                    Assert.True(damage.Intersects(new Rectangle(x, y, 1, 1)), $"pixel {x},{y} was damaged but is not redrawn");
    }

    [Fact]
    public void Nothing_damaged_stays_empty_and_the_whole_window_is_one_rectangle()
    {
        var damage = new Damage();
        damage.Reset(540, 960);
        damage.Add(new Rectangle(10, 10, 0, 5));
        // Ends at -30 on both axes, wholly outside the window.
        damage.Add(new Rectangle(-50, -50, 20, 20));
        Assert.True(damage.IsEmpty);
        damage.Add(new Rectangle(5, 5, 10, 10));
        damage.All();
        Assert.Equal(1, damage.Count);
        Assert.Equal(540 * 960, damage[0].Width * damage[0].Height);
    }
}
