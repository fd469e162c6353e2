using System.Numerics;

namespace Threefold.Game.Tests;

/// <summary>Where tiles go on screen when taps come quicker than flights.</summary>
public class BarFlightTests
{
    private static Vector2 Canvas(SceneObject o) => Camera.WorldToCanvas(o.Transform.WorldPosition);

    [Fact]
    public void Quick_taps_fly_each_tile_straight_to_its_own_slot()
    {
        using var fx = Rig.Board("########", "#");
        using var game = Rig.Start();
        var tiles = game.Icons("ABCDEFGHI").Take(4).ToList();
        var paths = tiles.ToDictionary(t => t, t => new List<Vector2> { Canvas(t.Owner) });
        void Frame()
        {
            game.Frame();
            foreach (var t in tiles) paths[t].Add(Canvas(t.Owner));
        }

        // A press and a release a frame apart: each tile is tapped while the one before still flies.
        foreach (var tile in tiles)
        {
            var p = Camera.WorldToCanvas(tile.Transform.WorldCenter);
            game.PointerDown(p.X, p.Y);
            Frame();
            game.PointerUp(p.X, p.Y);
            Frame();
            Assert.True(game.Bar().IsFlying(tile), "the tap did not take the tile");
        }
        for (var i = 0; i < 20; i++) Frame();

        for (var k = 0; k < tiles.Count; k++)
        {
            var path = paths[tiles[k]];
            var start = path[0];
            var end = Canvas(game.Bar().positions[k].Owner);
            Assert.True(Vector2.Distance(path[^1], end) < 0.5f, $"tile {k} rests at {path[^1]}, not in slot {k} at {end}");
            var line = Vector2.Normalize(end - start);
            var along = 0f;
            for (var i = 1; i < path.Count; i++)
            {
                // Every point on the straight line to the slot, never going back.
                var d = path[i] - start;
                var off = MathF.Abs(d.X * line.Y - d.Y * line.X);
                var progress = Vector2.Dot(d, line);
                Assert.True(off < 1f, $"tile {k} leaves its line by {off:0.0} at frame {i}");
                Assert.True(progress >= along - 0.01f, $"tile {k} goes back at frame {i}");
                along = progress;
            }
        }
    }

    [Theory]
    [InlineData("AABCDE", "FG")]     // nine tiles in the row for a moment
    [InlineData("AABCDE", "FGH")]    // ten, and the seventh in the bar list loses the level
    public void While_a_set_waits_for_removal_no_tile_is_drawn_outside_the_bar(string before, string after)
    {
        using var fx = Rig.Board("########", "####");
        using var game = Rig.Start();
        var icons = before + "A" + after;
        var tiles = game.Icons(icons.PadRight(12, 'I'));
        game.TapEach(tiles.Take(before.Length));
        var set = tiles.Where(t => t.CellItemId == Rig.Id('A')).Take(3).ToList();
        var bar = game.Bar();

        for (var i = before.Length; i < icons.Length; i++)
        {
            tiles[i].OnClickItem();
            game.Frame();
        }
        var widest = 0;
        for (var frame = 0; frame < 60; frame++)
        {
            game.Frame();
            // Where the bar is now: a full bar shakes, and its tiles with it.
            var (min, size) = bar.Transform.WorldRect;
            var lo = Camera.WorldToCanvas(min);
            var hi = Camera.WorldToCanvas(min + size);
            var row = bar.Owner.Children;
            widest = Math.Max(widest, row.Count(c => c.GetComponent<CellItem>() != null));
            foreach (var child in row)
            {
                var (cMin, cSize) = child.Transform.WorldRect;
                var a = Camera.WorldToCanvas(cMin);
                var b = Camera.WorldToCanvas(cMin + cSize);
                Assert.True(a.X >= lo.X - 0.5f && b.X <= hi.X + 0.5f && a.Y >= lo.Y - 0.5f && b.Y <= hi.Y + 0.5f,
                    $"frame {frame}: {child.Name} drawn at {a.X:0}..{b.X:0}, the bar spans {lo.X:0}..{hi.X:0}");
            }
            // The waiting set keeps its place at the left, in the bar's order.
            if (set.TrueForAll(t => t.IsAlive && t.Owner.Parent == bar.Owner))
                Assert.Equal([0, 1, 2], set.Select(t => t.Owner.SiblingIndex).Order());
            game.AssertShownInBarOrder($"frame {frame}");
        }
        Assert.Equal(before.Length + 1 + after.Length, widest);
    }
}
