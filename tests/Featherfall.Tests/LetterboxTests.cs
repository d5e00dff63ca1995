/*
 * Pins the mapping between a window and the 1920 x 1080 logical view: the scale and bar offsets
 * for a window size, points converted there and back, and the edges of the view.
 */
using System.Numerics;

namespace Featherfall.Tests;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(1920, 1080, 1f, 0f, 0f)]
    [InlineData(1280, 720, 0.6666667f, 0f, 0f)]
    [InlineData(1280, 960, 0.6666667f, 0f, 120f)]   // bars above and below
    [InlineData(2560, 1080, 1f, 320f, 0f)]          // bars left and right
    [InlineData(0, 0, 0.0005208333f, 0f, 0f)]       // a minimised window never divides by zero
    public void Fits_the_view_centred(int width, int height, float scale, float x, float y)
    {
        // The smaller axis ratio sets the scale: 1280 x 960 takes 1280 / 1920, so the view is 720
        // high and (960 - 720) / 2 = 120 remains per bar.
        var view = Letterbox.Fit(width, height);
        Assert.Equal(scale, view.Scale, 5);
        Assert.Equal(x, view.OffsetX);
        Assert.Equal(y, view.OffsetY);
    }

    [Theory]
    [InlineData(2560, 1080, 320f, 1080f, 0f, 0f)]        // bottom left of the view
    [InlineData(2560, 1080, 2240f, 0f, 1920f, 1080f)]    // top right
    [InlineData(1280, 960, 640f, 480f, 960f, 540f)]      // centre
    public void Maps_window_points_both_ways(int width, int height, float wx, float wy, float lx, float ly)
    {
        var view = Letterbox.Fit(width, height);
        // Logical y grows upwards, so window y 1080 becomes 0 and 0 becomes 1080.
        var logical = view.ToLogical(new Vector2(wx, wy));
        Assert.Equal(lx, logical.X, 3);
        Assert.Equal(ly, logical.Y, 3);
        var back = view.ToWindow(logical);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
    }

    /// <summary>
    /// That flip decides the open edges: x includes 0 but not 1920, y includes 1080 but not 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 540f, true)]
    [InlineData(1919.9f, 1080f, true)]
    [InlineData(-0.1f, 540f, false)]
    [InlineData(1920f, 540f, false)]
    [InlineData(960f, 0f, false)]
    [InlineData(960f, 1080.1f, false)]
    public void Knows_the_bars_from_the_view(float x, float y, bool inView) =>
        Assert.Equal(inView, Letterbox.InView(new Vector2(x, y)));
}
