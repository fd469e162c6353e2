using System.Numerics;
using Pavo.Rules;

namespace Threefold.Game.Tests;

/// <summary>The board as the player sees it: fitted to its room, its layers raised, and every
/// move it makes visible (a covered tile's shake, undo's glide back, the shuffle).</summary>
public class BoardLookTests
{
    /// <summary>A tile's drawn rectangle in canvas units, y up: left, bottom, right, top.</summary>
    private static (float L, float B, float R, float T) Drawn(Transform t)
    {
        // Both corners go through the camera, not the corner and the size, so the edges come out
        // in canvas units whatever scale the tile is drawn at.
        var (min, size) = t.WorldRect;
        var a = Camera.WorldToCanvas(min);
        var b = Camera.WorldToCanvas(min + size);
        return (a.X, a.Y, b.X, b.Y);
    }

    public static TheoryData<string, string[]?[], float, float> Boards => new()
    {
        // what, layers, least and greatest scale
        { "three tiles", [["###"]], 1.5f, 1.5f },
        { "level 1's diamond", [["", "", "...##", "..####", ".######", "..####", "...##"]], 1.45f, 1.5f },
        { "full layers 0 to 2 and a top tile", [Full(0), Full(1), Full(2), ["#"]], 0.95f, 1.03f },
    };

    /// <summary>Every cell of layer <paramref name="layer"/>.</summary>
    private static string[] Full(int layer) =>
        Enumerable.Repeat(new string('#', BoardGeometry.Shipped.ColumnsOf(layer)), BoardGeometry.Shipped.RowsOf(layer)).ToArray();

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_board_is_scaled_and_centred_into_the_room_between_the_top_bar_and_the_bar(string what, string[]?[] layers, float least, float most)
    {
        using var fx = Rig.Layers(layers);
        using var game = Rig.Start();
        var fit = game.Get<BoardFit>();
        // The second round measures the board the replay at the end of the first one built, so a
        // scale applied on top of the old one would leave the range here.
        for (var round = 0; round < 2; round++)
        {
            Assert.InRange(fit.Scale, least, most);
            // The bounds start inside out, so the first tile sets all four edges and the later
            // ones can only widen them.
            float l = float.MaxValue, b = float.MaxValue, r = float.MinValue, t = float.MinValue;
            foreach (var tile in game.Hub().MCellItems)
            {
                var d = Drawn(tile.Transform);
                (l, b, r, t) = (Math.Min(l, d.L), Math.Min(b, d.B), Math.Max(r, d.R), Math.Max(t, d.T));
            }
            // Inside the room (canvas y up: the room's top is 1920 − 270), and centred across it.
            Assert.True(l >= fit.left - 0.5f && r <= fit.right + 0.5f, $"{what}: {l:0}..{r:0} across");
            Assert.True(t <= 1920 - fit.top + 0.5f && b >= 1920 - fit.bottom - 0.5f, $"{what}: {b:0}..{t:0} up");
            Assert.Equal((fit.left + fit.right) / 2, (l + r) / 2, 0.5f);
            // A replay fits the same board the same way, not on top of the last fit.
            game.Hub().RaisOnReplay();
            game.Frames(2);
        }
    }

    [Fact]
    public void A_tile_from_a_grown_board_takes_the_bar_size_on_its_way_there()
    {
        using var fx = Rig.Board("###");
        using var game = Rig.Start();
        var tile = game.Hub().MCellItems[0];
        // Dividing by the bar's world scale cancels whatever scale both share, leaving how much
        // bigger a board tile is than a bar tile: 1.5 for three tiles.
        Assert.Equal(1.5f, tile.Transform.WorldScale.X / game.Bar().Transform.WorldScale.X, 3);

        game.Tap(tile);
        game.Advance(0.3);

        Assert.Same(game.Bar().Owner, tile.Owner.Parent);
        // With the bar as parent, a local scale of one means exactly the bar's size; a leftover
        // 1.5 from the board would show here.
        Assert.Equal(Vector2.One, tile.Transform.LocalScale);
    }

    /// <summary>Layer 0: cells 0, 1, 8 and 9 under the layer-1 tile in cell 0, and one more.</summary>
    private static LevelFixture Pile() => Rig.Layers(["##", "##", "", "", "", "#"], ["#"]);

    [Fact]
    public void Each_layer_casts_a_deeper_shadow_than_the_one_below_it()
    {
        using var fx = Pile();
        using var game = Rig.Start();
        var low = game.Tile(0, 0).GetComponent<TileLook>()!;
        var high = game.Tile(1, 0).GetComponent<TileLook>()!;

        // The layer numbers are checked first, because the shadow comparisons below mean nothing
        // if both looks believe they are on the same layer.
        Assert.Equal((0, 1), (low.Layer, high.Layer));
        Assert.True(high.side!.ShadowOffset > low.side!.ShadowOffset);
        Assert.True(high.side.ShadowColor.A > low.side.ShadowColor.A);
        // Raised: drawn a little above its place, the covered tile below at its own.
        var body = game.Tile(1, 0).GetComponent<TileMotion>()!.body!;
        Assert.True(body.AnchoredPosition.Y > 0);
        Assert.Equal(Vector2.Zero, game.Tile(0, 0).GetComponent<TileMotion>()!.body!.AnchoredPosition);
    }

    [Theory]
    [InlineData("a covered tile", true)]
    [InlineData("a free tile", false)]
    [InlineData("a covered tile, paused", false)]
    public void A_tapped_covered_tile_shakes_and_knocks_and_stays_where_it_is(string what, bool knocks)
    {
        using var fx = Pile();
        using var game = Rig.Start();
        // In the pile, cell 0 of layer 0 lies under the layer-1 tile, and that layer-1 tile has
        // nothing above it, so the two serve as the covered and the free case.
        var tile = what.StartsWith("a covered", StringComparison.Ordinal) ? game.Tile(0, 0) : game.Tile(1, 0);
        if (what.EndsWith("paused", StringComparison.Ordinal))
        {
            game.Click(game.ButtonOn(game.View(), "PauseButton"));
            game.Advance(0.5);
        }
        // Counted after the pause, so that sounds made while pausing are not taken for the tap's
        // answer.
        var start = game.Sounds.Count;
        var motion = tile.GetComponent<TileMotion>()!;
        var rest = motion.body!.AnchoredPosition;

        game.Tap(tile);

        var heard = game.Sounds.Skip(start).Select(s => s.ToString()).ToList();
        Assert.Equal(knocks, heard.Contains("Sounds: blocked"));
        Assert.Equal(knocks, motion.Moving);
        // A free or paused tile has only to stay silent and still; what follows describes a
        // refused tap: still locked, still on the board, nothing in the bar.
        if (!knocks) return;
        Assert.DoesNotContain("Sounds: tick", heard);
        Assert.True(tile.IsLocked);
        Assert.Contains(tile, game.Hub().MCellItems);
        Assert.Equal(0, game.Bar().GetBarLength());
        game.Advance(0.4);
        Assert.False(motion.Moving);
        Assert.Equal(rest, motion.body.AnchoredPosition);
    }

    [Fact]
    public void Undo_glides_the_tile_back_to_its_place_from_the_bar()
    {
        using var fx = Rig.Board("######");
        using var game = Rig.Start();
        var tiles = game.Icons("ABCDEF");
        game.TapEach(tiles.Take(1));
        var inBar = Drawn(tiles[0].Transform);

        game.View().OnUndoPower();
        game.Frame();

        // The rules have it back at once; what is drawn starts near the bar and glides home.
        var motion = tiles[0].GetComponent<TileMotion>()!;
        Assert.Equal(BoardGeometry.Shipped.RestingPosition, tiles[0].Transform.AnchoredPosition);
        Assert.True(motion.Moving);
        var drawn = Drawn(motion.body!);
        Assert.True(drawn.B < Drawn(tiles[0].Transform).B - 100, "the tile jumped back");
        Assert.True(Math.Abs(drawn.B - inBar.B) < Math.Abs(Drawn(tiles[0].Transform).B - inBar.B));
        game.Advance(0.35);
        Assert.False(motion.Moving);
        Assert.Equal(Vector2.Zero, motion.body!.AnchoredPosition);
    }

    [Fact]
    public void Shuffle_moves_each_changed_picture_from_where_it_lay_to_its_new_tile()
    {
        using var fx = Rig.Board("########", "########", "##");
        using var game = Rig.Start();
        var tiles = game.Hub().MCellItems.ToList();
        // The shuffle gives new ids to the same tile objects, so the old id and the old picture
        // position have to be saved per tile beforehand.
        var before = tiles.ToDictionary(t => t, t => (t.CellItemId, At: t.cellIcon!.Transform.WorldPosition));

        game.View().OnReshapePower();

        // No frame runs between the shuffle and the checks below, so the pictures are still at
        // their exact starting points and a tolerance of a thousandth is enough.
        var changed = tiles.Where(t => t.CellItemId != before[t].CellItemId).ToList();
        Assert.NotEmpty(changed);
        foreach (var tile in changed)
        {
            var motion = tile.GetComponent<TileMotion>()!;
            Assert.True(motion.Moving);
            // The picture starts where a picture of its icon lay before the shuffle.
            var at = tile.cellIcon!.Transform.WorldPosition;
            Assert.Contains(before.Values, b => b.CellItemId == tile.CellItemId && Vector2.Distance(b.At, at) < 1e-3f);
        }
        game.Advance(0.5);
        Assert.All(changed, t => Assert.False(t.GetComponent<TileMotion>()!.Moving));
        // Once the motion ends, each picture lies across where its tile's earlier picture lay: the
        // pictures travelled, the tiles did not.
        Assert.All(changed, t => Assert.Equal(before[t].At.X, t.cellIcon!.Transform.WorldPosition.X, 4));
    }
}
