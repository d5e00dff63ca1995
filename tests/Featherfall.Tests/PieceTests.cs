using Featherfall.Game.Flow;
using Featherfall.Game.Shared;

namespace Featherfall.Tests;

/// <summary>The small rules inside the program's drawing, text and sound.</summary>
public sealed class PieceTests
{
    [Fact]
    public void A_warm_ups_pilot_leaves_the_frame_threads_demo_flags_alone()
    {
        Demo.PilotAtControls = false;
        Demo.Playing = false;
        SceneWarmup.Start(SceneNames.Game, 5).Thread.Join();
        // The real player's first-run hints follow these: a warm-up's pilot must not make them think the pilot plays.
        Assert.False(Demo.PilotAtControls);
        Assert.False(Demo.Playing);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, -1f)]
    [InlineData(1.5f, 0.5849625f)]
    [InlineData(4f, 1f)]               // beyond MonoGame's octave: clamped
    [InlineData(0.1f, -1f)]
    [InlineData(0f, -1f)]              // no pitch at all is the lowest one
    [InlineData(-2f, -1f)]
    [InlineData(float.NaN, -1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Pitch_multipliers_become_clamped_octaves(float multiplier, float octaves) =>
        Assert.Equal(octaves, AudioOutput.Octaves(multiplier), 5);

    [Theory]
    [InlineData("DejaVu Sans", true)]
    [InlineData("Noto Sans,Noto Sans Regular", true)]
    [InlineData("Liberation Sans", true)]
    [InlineData("Cantarell", true)]
    [InlineData("DejaVu Serif", false)]
    [InlineData("DejaVu Sans Mono", false)]
    [InlineData("Noto Color Emoji", false)]
    [InlineData("Standard Symbols PS", false)]
    [InlineData("", false)]
    public void Only_sans_serif_families_are_taken(string family, bool taken) => Assert.Equal(taken, SystemFont.IsSansFamily(family));

    [Theory]
    [InlineData(0.2f, 1)]
    [InlineData(5.5f, 6)]
    [InlineData(8f, 8)]
    [InlineData(100f, 108)]            // the next eighth-octave step at or above
    [InlineData(101f, 108)]            // neighbouring sizes share a texture
    [InlineData(128f, 128)]
    [InlineData(100000f, SpriteTextures.MaxSide)]
    [InlineData(float.NaN, 1)]
    public void Sprite_sizes_round_up_to_few_steps(float pixels, int side) => Assert.Equal(side, PixelSteps.Quantize(pixels, SpriteTextures.MaxSide));

    [Fact]
    public void The_fallback_font_has_a_glyph_for_every_character_and_a_question_mark_for_others()
    {
        foreach (var c in FallbackGlyphs.Characters)
        {
            var lit = 0;
            for (var row = 0; row < FallbackGlyphs.Height; row++)
            {
                for (var col = 0; col < FallbackGlyphs.Width; col++)
                    if (FallbackGlyphs.IsLit(c, col, row)) lit++;
            }

            Assert.True(c == ' ' ? lit == 0 : lit > 0, $"glyph '{c}' has {lit} lit cells");
        }
        Assert.Equal(FallbackGlyphs.IndexOf('A'), FallbackGlyphs.IndexOf('a'));
        Assert.Equal(FallbackGlyphs.IndexOf('?'), FallbackGlyphs.IndexOf('€'));
    }

    [Fact]
    public void Every_sorting_layer_has_its_place_and_unknown_ones_draw_as_default()
    {
        Assert.Equal(0, SceneDrawer.LayerIndex("Background"));
        Assert.Equal(4, SceneDrawer.LayerIndex("Effects"));
        Assert.Equal(SceneDrawer.LayerIndex("Default"), SceneDrawer.LayerIndex("NoSuchLayer"));
    }

    [Fact]
    public void Pictures_packed_on_a_page_never_overlap_and_a_full_page_says_so()
    {
        const int side = 256;
        var packer = new ShelfPacker(side);
        var placed = new List<(int X, int Y, int W, int H)>();
        var random = new Random(7);
        var refused = 0;
        for (var i = 0; i < 400; i++)
        {
            var (w, h) = (random.Next(3, 70), random.Next(3, 40));
            if (!packer.TryPlace(w, h, out var x, out var y)) { refused++; continue; }
            Assert.True(x >= 0 && y >= 0 && x + w <= side && y + h <= side, $"({x}, {y}) {w} x {h} leaves the page");
            foreach (var p in placed)
                Assert.False(x < p.X + p.W && p.X < x + w && y < p.Y + p.H && p.Y < y + h, $"({x}, {y}) {w} x {h} overlaps ({p.X}, {p.Y}) {p.W} x {p.H}");
            placed.Add((x, y, w, h));
        }
        Assert.True(refused > 0, "400 pictures should not fit on one small page");
        // Pictures that would fit nowhere are refused outright.
        Assert.False(new ShelfPacker(side).TryPlace(side + 1, 1, out _, out _));
        Assert.False(new ShelfPacker(side).TryPlace(0, 5, out _, out _));
        Assert.True(placed.Sum(p => p.W * p.H) > side * side / 2, "the page was left mostly empty");
    }

    [Fact]
    public void Clear_rows_of_a_column_are_left_out_only_where_filtering_reaches_nothing()
    {
        // 48 x 10: clear above row 6 but for one texel at (20, 1) and a column from row 4 at x 40.
        const int width = 48, band = 6;
        var pixels = new byte[width * 10 * 4];
        void Set(int x, int y) => pixels[(y * width + x) * 4 + 3] = 255;
        Set(20, 1);
        for (var y = 4; y < 10; y++) Set(40, y);
        Assert.Equal([4, 0, 2], ClearColumns.Tops(pixels, width, band));
        // A texel just past a block's edge still counts for it: filtering reaches across.
        Array.Clear(pixels);
        Set(33, 3);
        Assert.Equal([4, 1, 1], ClearColumns.Tops(pixels, width, band));
        Assert.Empty(ClearColumns.Tops(pixels, width, 0));
        // Below: a block's rows end two past its last texel that shows (or that filtering reaches); a clear block draws none.
        Assert.Equal([0, 6, 6], ClearColumns.Ends(pixels, width, 10));
    }

    [Theory]
    // A panel 100 px wide and 50 rows tall at (0, 0), scale 1; a band drawn after it from y 31 on (its row 1), a pixel of
    // which is kept clear for rounding.
    [InlineData(-10f, 200f, 30f, 80f, 32)]   // reaches across and past its bottom: the rows under it are left out
    [InlineData(5f, 200f, 30f, 80f, 50)]     // starts right of its left edge: nothing is left out
    [InlineData(-10f, 200f, 30f, 45f, 50)]   // ends above its bottom: nothing is left out
    [InlineData(-10f, 200f, -20f, 80f, 0)]   // covers it all
    [InlineData(-10f, 60f, 30f, 80f, 32)]    // ends past the view's right edge at 50: what is in view is covered
    public void ABandDrawnLaterHidesTheRowsItCoversRightAcross(float left, float right, float top, float bottom, int shown)
    {
        static SpritePlacement Placed(float x, float y, int width, int height, int bandTop, int bandBottom) =>
            new(new SpriteTexture(new AtlasRegion(null!, new Microsoft.Xna.Framework.Rectangle(0, 0, width, height)), width, height, 0, 0, bandTop, bandBottom, [], []),
                new Microsoft.Xna.Framework.Vector2(x, y), Microsoft.Xna.Framework.Vector2.Zero, Microsoft.Xna.Framework.Vector2.One,
                Microsoft.Xna.Framework.Graphics.SpriteEffects.None, Microsoft.Xna.Framework.Color.White, 0f, true);
        var panel = Placed(0f, 0f, 100, 50, 10, 50);
        var cover = Placed(left, top, (int)(right - left), (int)(bottom - top) + 2, 1, (int)(bottom - top) + 1);
        Assert.Equal(shown, panel.RowsShownOver(cover, new Microsoft.Xna.Framework.Rectangle(0, 0, 50, 200)));
    }
}
