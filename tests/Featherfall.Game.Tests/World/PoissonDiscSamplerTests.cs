/*
 * Tests the sampler that scatters points in a rectangle with a minimum distance between them. Some
 * tests drive its parts by hand, adding a sample and asking about candidates, while others run the
 * whole lazy sequence. Where the use of random numbers matters, a twin source with the same seed
 * replays the draws, and comparing the next value of both shows whether equally many were taken.
 */
using System.Numerics;
using Featherfall.Engine;
using Featherfall.Game.World;

namespace Featherfall.Game.Tests.World;

public sealed class PoissonDiscSamplerTests
{
    private static PoissonDiscSampler Strip(int seed = 1) => new(28f, 1.2f, 2f, new RandomSource(seed));

    /// <summary>
    /// The expected counts fit a cell side of radius / √2, whose diagonal equals the radius. For 28
    /// by 1.2 and radius 2 the side is 1.414: 28 / 1.414 = 19.8 gives 20 columns and 1.2 / 1.414 =
    /// 0.85 gives one row.
    /// </summary>
    [Theory]
    [InlineData(28f, 1.2f, 2f, 20, 1)]
    [InlineData(21f, 1.2f, 2f, 15, 1)]
    [InlineData(10f, 10f, 1f, 15, 15)]
    public void The_grid_has_ceiling_of_size_over_cell_columns_and_rows(float width, float height, float radius, int columns, int rows)
    {
        var sampler = new PoissonDiscSampler(width, height, radius, new RandomSource(1));
        Assert.Equal((columns, rows), (sampler.Columns, sampler.Rows));
    }

    [Theory]
    [InlineData(7f, 0.5f, true)]      // exactly the radius from (5, 0.5)
    [InlineData(6.99f, 0.5f, false)]
    [InlineData(5f, 0.5f, false)]
    [InlineData(3f, 0.5f, true)]
    [InlineData(12f, 0.5f, true)]
    public void A_candidate_is_far_enough_from_at_least_the_radius(float x, float y, bool far)
    {
        var sampler = Strip();
        // Asking before the sample is added shows that an empty grid refuses nothing, so a later
        // refusal is due to the sample alone.
        Assert.True(sampler.IsFarEnough(new Vector2(x, y)));
        sampler.AddSample(new Vector2(5f, 0.5f));
        Assert.Equal(far, sampler.IsFarEnough(new Vector2(x, y)));
    }

    [Fact]
    public void A_sample_at_the_origin_still_keeps_its_neighbours_away()
    {
        var sampler = Strip();
        // Vector2.Zero is also the default value of a vector, so a sample here must not be
        // mistaken for an empty cell.
        sampler.AddSample(Vector2.Zero);
        Assert.False(sampler.IsFarEnough(new Vector2(1f, 0f)));
        Assert.True(sampler.IsFarEnough(new Vector2(2f, 0f)));
    }

    /// <summary>
    /// The area is half-open: 0 belongs to it on both axes, while the width 28 and the height 1.2
    /// do not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(27.99f, 1.19f, true)]
    [InlineData(28f, 0.5f, false)]
    [InlineData(5f, 1.2f, false)]
    [InlineData(-0.01f, 0.5f, false)]
    [InlineData(5f, -0.01f, false)]
    public void The_far_edges_lie_outside_the_area(float x, float y, bool inside) =>
        Assert.Equal(inside, Strip().InsideRect(new Vector2(x, y)));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void No_two_samples_lie_closer_than_the_radius_and_all_lie_inside(int seed)
    {
        var samples = Strip(seed).Samples().ToList();

        // A thin strip can run out of room early; a cell never holds two samples.
        Assert.InRange(samples.Count, 1, 20);
        foreach (var s in samples) Assert.True(s.X >= 0f && s.X < 28f && s.Y >= 0f && s.Y < 1.2f, $"{s} lies outside");
        for (var i = 0; i < samples.Count; i++)
        {
            // Starting at i + 1 compares each pair once and keeps a sample from being measured
            // against itself.
            for (var j = i + 1; j < samples.Count; j++)
                Assert.True(Vector2.Distance(samples[i], samples[j]) >= 2f, $"{samples[i]} and {samples[j]} are too close");
        }
    }

    [Fact]
    public void The_sequence_is_lazy_the_first_sample_costs_two_draws()
    {
        var random = new RandomSource(7);
        var sampler = new PoissonDiscSampler(28f, 1.2f, 2f, random);
        var twin = new RandomSource(7);

        var first = sampler.Samples().First();

        // Arguments are evaluated left to right, so the twin's first draw is X and its second is
        // Y. Any other order or an extra draw in the sampler would show here or in the next
        // comparison.
        Assert.Equal(new Vector2(twin.Value * 28f, twin.Value * 1.2f), first);
        Assert.Equal(twin.Value, random.Value);
    }

    [Fact]
    public void A_restarted_sampler_hands_out_what_a_new_one_would_on_the_same_draws()
    {
        var random = new RandomSource(3);
        var reused = new PoissonDiscSampler(28f, 1.2f, 2f, random);
        var twin = new RandomSource(3);

        // Neither source is reseeded between rounds, so each round starts where the last one
        // stopped. A restart that left old samples behind, or drew a different number of values,
        // would make the following rounds drift apart.
        foreach (var _ in new[] { 1, 2, 3 })
        {
            var fresh = new PoissonDiscSampler(28f, 1.2f, 2f, twin).Samples().ToList();
            reused.Restart();
            Assert.Equal(fresh, reused.Samples().ToList());
        }
        Assert.Equal(twin.Value, random.Value);
    }
}
