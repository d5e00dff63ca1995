using Featherfall.Game.Leaderboard;

namespace Featherfall.Tests;

/// <summary>The leaderboard's columns hold their widest contents, in the built-in glyphs too, and never overlap.</summary>
public sealed class LeaderboardLayoutTests
{
    /// <summary>Measures like the built-in glyphs, which need no device to be measured.</summary>
    private sealed class FallbackMeasure : ITextFace
    {
        public Microsoft.Xna.Framework.Vector2 Measure(string text, float size) => FallbackFace.MeasureText(text, size);

        public void Draw(Microsoft.Xna.Framework.Graphics.SpriteBatch batch, string text, Microsoft.Xna.Framework.Vector2 topLeft, float size, Microsoft.Xna.Framework.Color color) =>
            throw new NotSupportedException();
    }

    /// <summary>The widest text each column can get: rank, name, score, date.</summary>
    private static readonly string[] s_widest = ["10.", DisplayName.Clean(new string('W', 100)), uint.MaxValue.ToString(), "2026-12-31"];

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    public void Each_cell_s_widest_text_fits_its_column_in_the_built_in_glyphs(float scale)
    {
        var face = new FallbackMeasure();
        var columns = LeaderboardScreen.Columns;
        for (var c = 0; c < columns.Count; c++)
        {
            var width = columns[c].Width * scale;
            var size = TextLayout.FitSize(face, s_widest[c], LeaderboardScreen.RowFontSize * scale, width);
            Assert.InRange(face.Measure(s_widest[c], size).X, 0f, width);
            Assert.True(size > LeaderboardScreen.RowFontSize * scale * 0.3f, $"column {c} still reads at {size}");
            if (c > 0) Assert.True(columns[c - 1].X + columns[c - 1].Width <= columns[c].X, $"columns {c - 1} and {c} overlap");
        }
    }

    [Fact]
    public void Text_that_fits_keeps_its_size()
    {
        Assert.Equal(42f, TextLayout.FitSize(new FallbackMeasure(), "10.", 42f, 90f));
    }
}
