/*
 * Renders the game's sprites, sound clips and app icon, and tests the raw pixels and samples
 * against rules instead of stored copies. The theories take their names from Sprites.All and
 * Sounds.All, so a sprite or clip added there is covered with no change here; a case carries only
 * the name, and the object is looked up again inside the test. Pixel arrays hold four bytes per
 * pixel, row by row, with alpha last. The private helpers reduce such an array, or a clip's
 * samples, to one number for the assertions.
 */
using Featherfall.Engine.Audio;
using Featherfall.Engine.Rendering;
using Featherfall.Game.Art;
using Featherfall.Game.Content;

namespace Featherfall.Game.Tests;

public sealed class ContentTests
{
    public static TheoryData<string> SpriteNames()
    {
        var data = new TheoryData<string>();
        foreach (var s in Sprites.All()) data.Add(s.Name);
        return data;
    }

    public static TheoryData<string> ClipNames()
    {
        var data = new TheoryData<string>();
        foreach (var c in Sounds.All()) data.Add(c.Name);
        return data;
    }

    /// <summary>
    /// Throws when no sprite has the name, so a mistyped name in an InlineData row fails its test
    /// instead of being skipped.
    /// </summary>
    private static Sprite SpriteNamed(string name) => Sprites.All().First(s => s.Name == name);

    private static AudioClip ClipNamed(string name) => Sounds.All().First(c => c.Name == name);

    [Theory]
    [MemberData(nameof(SpriteNames))]
    public void Every_sprite_has_its_own_art_and_draws_opaque_pixels_small_and_large(string name)
    {
        var sprite = SpriteNamed(name);
        Assert.True(SpriteArt.HasArt(name), $"{name} has no art");
        foreach (var pixelsPerUnit in new[] { 24f, 96f })
        {
            // World sprites are sized in units, overlay ones in logical pixels.
            var scale = sprite.Width > 20f ? pixelsPerUnit / 64f : pixelsPerUnit;
            // Rounds up and keeps at least one pixel, because a zero size renders an empty array.
            // At 24 pixels per unit a width of 2 gives 48 pixels, while a width of 64 is scaled by
            // 24 / 64 = 0.375 and gives 24.
            var w = Math.Max(1, (int)MathF.Ceiling(sprite.Width * scale));
            var h = Math.Max(1, (int)MathF.Ceiling(sprite.Height * scale));
            var pixels = SpriteArt.Render(sprite, w, h);
            Assert.Equal(w * h * 4, pixels.Length);
            Assert.True(OpaqueShare(pixels) > 0f, $"{name} at {w}x{h} is blank");
        }
    }

    [Fact]
    public void Art_is_premultiplied_and_the_pixel_is_white()
    {
        foreach (var sprite in Sprites.All())
        {
            var pixels = SpriteArt.Render(sprite, 40, 40);
            // In premultiplied pixels each colour is already scaled by alpha, so none can exceed
            // the alpha byte at i + 3. The message gives i / 4, the pixel's index.
            for (var i = 0; i < pixels.Length; i += 4)
                Assert.True(pixels[i] <= pixels[i + 3] && pixels[i + 1] <= pixels[i + 3] && pixels[i + 2] <= pixels[i + 3], $"{sprite.Name} is not premultiplied at {i / 4}");
        }
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, SpriteArt.Render(Sprites.Pixel, 1, 1));
    }

    [Fact]
    public void An_unknown_sprite_draws_a_magenta_stand_in_and_a_zero_size_draws_nothing()
    {
        var pixels = SpriteArt.Render(new Sprite("NoSuchSprite", 1f, 1f), 16, 16);
        // Byte offset of row 1, column 8 in an image 16 pixels wide: (16 + 8) * 4 = 96.
        var top = (1 * 16 + 8) * 4;
        Assert.Equal(new byte[] { 255, 0, 255, 255 }, pixels[top..(top + 4)]);
        Assert.Empty(SpriteArt.Render(Sprites.BirdWingUp, 0, 10));
    }

    /// <summary>
    /// A row that names the same piece twice tests that the piece can follow itself.
    /// </summary>
    [Theory]
    [InlineData("BackgroundPanel", "BackgroundPanel")]
    [InlineData("BackgroundPanelFirst", "BackgroundPanel")]
    [InlineData("BackgroundPanel", "BackgroundPanelFirst")]
    [InlineData("Street", "Street")]
    [InlineData("Street", "NotifyingTile")]
    public void Strip_pieces_join_left_to_right_without_a_seam(string left, string right)
    {
        const int w = 280, h = 180;
        var a = SpriteArt.Render(SpriteNamed(left), w, h);
        var b = SpriteArt.Render(SpriteNamed(right), w, h);
        // The right edge column of one must match the left edge column of the next, as neighbouring columns do.
        var seam = ColumnDifference(a, w - 1, b, 0, w, h);
        // The step between the last two columns of the left piece is the yardstick, so a piece
        // with strong detail at its edge is allowed a larger step at the join.
        var inside = ColumnDifference(a, w - 2, a, w - 1, w, h);
        Assert.True(seam <= inside + 8.0, $"seam {seam:F1} against {inside:F1} inside");
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Every_clip_has_its_length_and_stays_below_full_scale(string name)
    {
        var clip = ClipNamed(name);
        var samples = clip.Samples;
        Assert.Equal(Synth.Samples(clip.Length), samples.Length);
        var peak = 0;
        // Widened to int first, because Math.Abs on a short throws for -32768.
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs((int)s));
        // The peak must lie between 3276 and 26214 of 32767, so a nearly silent clip fails as well
        // as one that is too loud.
        Assert.InRange(peak, (int)(0.1f * short.MaxValue), (int)(0.8f * short.MaxValue) + 1);
    }

    [Fact]
    public void Music_is_long_quieter_than_the_effects_and_short_effects_fade_to_silence()
    {
        Assert.True(Sounds.MainMenuMusic.Length >= 20f, $"{Sounds.MainMenuMusic.Length} s");
        Assert.True(Sounds.GamePlayMusic.Length >= 20f, $"{Sounds.GamePlayMusic.Length} s");
        Assert.True(Sounds.GamePlayMusic.Length < Sounds.MainMenuMusic.Length, "the play tune is the faster one");
        foreach (var effect in new[] { Sounds.BasicPoopSound, Sounds.HeavyPoopSound, Sounds.SplatterPoopSound, Sounds.ChilliPoopSound, Sounds.HomingPoopSound, Sounds.GameOverSound })
        {
            Assert.True(Peak(effect) > 1.5f * Peak(Sounds.GamePlayMusic), $"{effect.Name} is not above the music");
            // The first and last samples must be within 200 of zero, about 0.6 % of full scale, so
            // that playback neither starts nor ends with a click.
            Assert.InRange(Math.Abs((int)effect.Samples[0]), 0, 200);
            Assert.InRange(Math.Abs((int)effect.Samples[^1]), 0, 200);
        }
    }

    [Theory]
    [InlineData("MainMenuMusic")]
    [InlineData("GamePlayMusic")]
    [InlineData("DiarrheaSound")]
    public void Loops_join_without_a_jump(string name)
    {
        var s = ClipNamed(name).Samples;
        // Across the join the wave moves no more than it does anywhere inside, in level and in slope.
        var maxStep = 0;
        var maxBend = 0;
        // Starts at 2 because the bend needs two earlier samples. For 0, 100, 150 the step is 50
        // and the bend is |150 - 200 + 0| = 50.
        for (var i = 2; i < s.Length; i++)
        {
            maxStep = Math.Max(maxStep, Math.Abs(s[i] - s[i - 1]));
            maxBend = Math.Max(maxBend, Math.Abs(s[i] - 2 * s[i - 1] + s[i - 2]));
        }
        var step = Math.Abs(s[0] - s[^1]);
        // The same second difference, centred on the first sample, with the clip's last sample as
        // the one before it.
        var bend = Math.Abs(s[1] - 2 * s[0] + s[^1]);
        // The fixed caps, 1638 for the step and 819 for the bend, still hold a clip whose own wave
        // is rough enough to excuse a large jump.
        Assert.InRange(step, 0, Math.Min(maxStep, short.MaxValue / 20));
        Assert.InRange(bend, 0, Math.Min(maxBend, short.MaxValue / 40));
    }

    private static float Peak(AudioClip clip)
    {
        var peak = 0;
        foreach (var s in clip.Samples) peak = Math.Max(peak, Math.Abs((int)s));
        return peak;
    }

    /// <summary>
    /// Share of pixels with alpha above 200, from 0 to 1. An empty array gives 0 / 0, which is NaN
    /// and so fails a test for more than zero.
    /// </summary>
    private static float OpaqueShare(byte[] rgba)
    {
        var opaque = 0;
        for (var i = 3; i < rgba.Length; i += 4) if (rgba[i] > 200) opaque++;
        return opaque / (rgba.Length / 4f);
    }

    /// <summary>
    /// Sums the differences of all four channels and averages them over the rows, so the result
    /// runs from 0 to 4 * 255 = 1020. Both images must be w by h.
    /// </summary>
    private static double ColumnDifference(byte[] a, int ax, byte[] b, int bx, int w, int h)
    {
        double sum = 0;
        for (var y = 0; y < h; y++)
        {
            for (var ch = 0; ch < 4; ch++)
                sum += Math.Abs(a[(y * w + ax) * 4 + ch] - b[(y * w + bx) * 4 + ch]);
        }

        return sum / h;
    }

    [Fact]
    public void The_icon_is_a_square_png_at_every_size_with_see_through_corners_and_the_bird_in_the_middle()
    {
        // These two checks also keep the loop below from passing on an empty list.
        Assert.Contains(16, AppIcon.Sizes);
        Assert.Contains(256, AppIcon.Sizes);
        foreach (var size in AppIcon.Sizes)
        {
            using var bitmap = SkiaSharp.SKBitmap.Decode(AppIcon.Png(size));
            Assert.NotNull(bitmap);
            Assert.Equal((size, size), (bitmap.Width, bitmap.Height));
            Assert.Equal(0, bitmap.GetPixel(0, 0).Alpha);
            Assert.Equal(0, bitmap.GetPixel(size - 1, size - 1).Alpha);
            var middle = bitmap.GetPixel(size / 2, size / 2);
            Assert.True(middle.Alpha == 255 && middle.Red > middle.Blue, $"at {size} px the middle is {middle}, not the yellow bird");
        }
    }
}
