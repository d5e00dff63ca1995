/*
 * Checks what callers rely on from RandomSource: the bounds of its ranges, the repeatability of a
 * seed and the separation of derived seeds. The seeds are fixed, so a failure repeats exactly.
 */
namespace Featherfall.Engine.Tests;

public class RandomSourceTests
{
    [Fact]
    public void Float_ranges_include_both_ends_and_int_ranges_exclude_the_maximum()
    {
        var random = new RandomSource(3);
        float min = float.MaxValue, max = float.MinValue;
        var ints = new HashSet<int>();
        for (var i = 0; i < 200_000; i++)
        {
            var v = random.Range(2f, 3f);
            min = Math.Min(min, v);
            max = Math.Max(max, v);
            ints.Add(random.Range(0, 3));
        }
        // Of 200,000 draws over a width of 1, about 20 should land within 0.0001 of each end.
        Assert.InRange(min, 2f, 2.0001f);
        Assert.InRange(max, 2.9999f, 3f);
        Assert.Equal([0, 1, 2], ints.Order());
        // An empty int range gives its minimum instead of throwing.
        Assert.Equal(5, random.Range(5, 5));
    }

    [Fact]
    public void The_same_seed_gives_the_same_values_and_a_reseed_starts_over()
    {
        var a = new RandomSource(11);
        var b = new RandomSource(11);
        // ToList draws the five values now; left lazy, the query would draw new ones at each
        // comparison.
        var first = Enumerable.Range(0, 5).Select(_ => a.Value).ToList();
        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => b.Value));
        a.Reseed(11UL);
        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => a.Value));
    }

    [Fact]
    public void Derived_streams_differ_by_seed_stream_and_index()
    {
        ulong[] seeds = [RandomSource.Derive(1, 1, 0), RandomSource.Derive(1, 1, 1), RandomSource.Derive(1, 2, 0), RandomSource.Derive(2, 1, 0)];
        Assert.Equal(seeds.Length, seeds.Distinct().Count());
        Assert.Equal(RandomSource.Derive(1, 1, 0), seeds[0]);
    }
}
