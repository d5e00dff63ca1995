/*
 * Checks the float functions of DetMath against the double functions of Math, rounded to float.
 * Random sweeps with fixed seeds cover the ordinary ranges, so a failing argument turns up again
 * on the next run, and tables of edge cases cover zeros, infinities, NaN, overflow and underflow.
 * The sweeps accept a result one float away from the reference, as measured by Steps. Steps counts
 * both zeros as one point, so tests that care about the sign of a zero compare bits or signs as
 * well.
 */
namespace Featherfall.Engine.Tests;

public sealed class DetMathTests
{
    /// <summary>Floats between a and b; the double functions of the C library, rounded to float, are the reference.</summary>
    private static long Steps(float a, float b)
    {
        // Float equality already makes 0 equal to -0 and an infinity equal to itself; two NaNs
        // count as agreeing whatever their bits are.
        if (a == b || (float.IsNaN(a) && float.IsNaN(b))) return 0;
        // A NaN against a number gets the largest distance, so no tolerance can let it through.
        if (float.IsNaN(a) || float.IsNaN(b)) return long.MaxValue;
        static long Ordered(float f)
        {
            var bits = BitConverter.SingleToInt32Bits(f);
            // Read as ints, the bits of negative floats run the wrong way, so they are mirrored:
            // -0f becomes 0 and the negative float nearest zero, with bits -2147483647, becomes
            // -1. The long arithmetic keeps the difference between a large positive and a large
            // negative value from overflowing.
            return bits < 0 ? int.MinValue - (long)bits : bits;
        }
        return Math.Abs(Ordered(a) - Ordered(b));
    }

    /// <summary>Arguments spread over the range play uses and well beyond, both signs, tiny ones included.</summary>
    private static IEnumerable<float> Arguments(float limit)
    {
        var random = new Random(17);
        for (var i = 0; i < 20000; i++) yield return (float)((random.NextDouble() * 2.0 - 1.0) * limit);
        for (var e = -30; e <= 0; e++) yield return MathF.ScaleB(1.2345f, e) * (e % 2 == 0 ? 1f : -1f);
        // Near these multiples sine or cosine is close to zero, or the two are close in size. They
        // ignore the limit: even the run with limit 4 gets arguments up to 16 pi, about 50.
        for (var k = -64; k <= 64; k++) yield return k * MathF.PI / 4f;
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(100f)]
    [InlineData(20000f)]
    public void Sine_and_cosine_are_within_a_float_step_and_sincos_gives_the_same_bits(float limit)
    {
        foreach (var x in Arguments(limit))
        {
            var (s, c) = DetMath.SinCos(x);
            Assert.True(Steps(DetMath.Sin(x), (float)Math.Sin(x)) <= 1, $"sin {x:R}: {DetMath.Sin(x):R} vs {Math.Sin(x):R}");
            Assert.True(Steps(DetMath.Cos(x), (float)Math.Cos(x)) <= 1, $"cos {x:R}: {DetMath.Cos(x):R} vs {Math.Cos(x):R}");
            // No tolerance here: SinCos has to match the separate calls to the last bit, so that
            // swapping one form for the other changes no result.
            Assert.Equal(BitConverter.SingleToInt32Bits(DetMath.Sin(x)), BitConverter.SingleToInt32Bits(s));
            Assert.Equal(BitConverter.SingleToInt32Bits(DetMath.Cos(x)), BitConverter.SingleToInt32Bits(c));
        }
    }

    public static TheoryData<float, float, float> ZeroAndNonNumbers => new()
    {
        { 0f, 0f, 1f },
        { -0f, -0f, 1f },
        { float.PositiveInfinity, float.NaN, float.NaN },
        { float.NaN, float.NaN, float.NaN },
    };

    [Theory]
    [MemberData(nameof(ZeroAndNonNumbers))]
    public void Sine_and_cosine_of_zero_are_exact_and_of_a_non_number_are_not_a_number(float x, float sin, float cos)
    {
        // Comparing bits tells -0 from 0, which float equality does not. The checks below go
        // through Equals, under which NaN equals NaN.
        Assert.Equal(BitConverter.SingleToInt32Bits(sin), BitConverter.SingleToInt32Bits(DetMath.Sin(x)));
        Assert.Equal(cos, DetMath.Cos(x));
        Assert.Equal((sin, cos), DetMath.SinCos(x));
    }

    [Fact]
    public void Atan2_is_within_a_float_step_all_round_the_circle()
    {
        var random = new Random(3);
        for (var i = 0; i < 20000; i++)
        {
            var scale = MathF.ScaleB(1f, random.Next(-20, 20));
            var y = (float)(random.NextDouble() * 2.0 - 1.0) * scale;
            // Two times in three only y is scaled, by 2^-20 up to 2^19, which gives very flat and
            // very steep angles; every third time both share the scale.
            var x = (float)(random.NextDouble() * 2.0 - 1.0) * (i % 3 == 0 ? scale : 1f);
            Assert.True(Steps(DetMath.Atan2(y, x), (float)Math.Atan2(y, x)) <= 1, $"atan2({y:R}, {x:R}): {DetMath.Atan2(y, x):R} vs {Math.Atan2(y, x):R}");
        }
    }

    public static TheoryData<float, float> Atan2Edges => new()
    {
        { 0f, 1f },
        { -0f, 1f },
        { 0f, -1f },
        { -0f, -1f },
        { 0f, 0f },
        { -0f, 0f },
        { 0f, -0f },
        { -0f, -0f },
        { 1f, 0f },
        { -1f, -0f },
        { float.PositiveInfinity, 1f },
        { float.PositiveInfinity, float.PositiveInfinity },
        { float.NegativeInfinity, float.NegativeInfinity },
        { 1f, float.NegativeInfinity },
        { -1f, float.PositiveInfinity },
        { float.NaN, 1f },
        { 1f, float.NaN },
    };

    [Theory]
    [MemberData(nameof(Atan2Edges))]
    public void Atan2_keeps_the_signed_zeros_and_infinities_of_the_c_library(float y, float x)
    {
        // Bits are needed because a zero's sign picks the result: (0, -1) gives pi and (-0, -1)
        // gives -pi, while (0, 1) and (-0, 1) differ only in the sign of a zero.
        Assert.Equal(BitConverter.SingleToInt32Bits((float)Math.Atan2(y, x)), BitConverter.SingleToInt32Bits(DetMath.Atan2(y, x)));
    }

    [Fact]
    public void Exp_is_within_a_float_step_from_underflow_to_overflow()
    {
        var random = new Random(5);
        for (var i = 0; i < 20000; i++)
        {
            // From -110 to 90, past both ends: the float result becomes zero below about -103.97
            // and infinity above about 88.7228.
            var x = (float)(random.NextDouble() * 200.0 - 110.0);
            Assert.True(Steps(DetMath.Exp(x), (float)Math.Exp(x)) <= 1, $"exp {x:R}: {DetMath.Exp(x):R} vs {Math.Exp(x):R}");
        }
    }

    /// <summary>
    /// 88.72283 still has a finite float result and 88.7229 does not; -103.9 rounds to the smallest
    /// positive float and -104 to zero.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(-1f)]
    [InlineData(88.72283f)]
    [InlineData(88.7229f)]
    [InlineData(-103.9f)]
    [InlineData(-104f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void Exp_at_its_edges_is_what_the_c_library_gives(float x)
    {
        Assert.True(Steps(DetMath.Exp(x), (float)Math.Exp(x)) <= 1, $"exp {x:R}: {DetMath.Exp(x):R} vs {Math.Exp(x):R}");
    }

    [Fact]
    public void Pow_is_within_a_float_step_over_positive_bases()
    {
        var random = new Random(9);
        for (var i = 0; i < 20000; i++)
        {
            // Bases run from e^-10 to e^10 and exponents from -8 to 8, so results stay between
            // e^-80 and e^80, clear of float overflow and underflow.
            var x = (float)Math.Exp(random.NextDouble() * 20.0 - 10.0);
            var y = (float)(random.NextDouble() * 16.0 - 8.0);
            Assert.True(Steps(DetMath.Pow(x, y), (float)Math.Pow(x, y)) <= 1, $"pow({x:R}, {y:R}): {DetMath.Pow(x, y):R} vs {Math.Pow(x, y):R}");
        }
    }

    public static TheoryData<float, float> PowEdges => new()
    {
        { -2f, 3f },
        { -2f, 2f },
        { -2f, 0.5f },
        { -2f, -3f },
        { 0f, -1f },
        { -0f, -1f },
        { -0f, 3f },
        { -0f, 2f },
        { 0f, 0.5f },
        { -0f, -0.5f },
        { float.NaN, 0f },
        { 1f, float.NaN },
        { -1f, float.PositiveInfinity },
        { 0.5f, float.PositiveInfinity },
        { 2f, float.NegativeInfinity },
        { float.PositiveInfinity, -2f },
        { float.NegativeInfinity, 3f },
        { float.NegativeInfinity, 0.5f },
        { float.NegativeInfinity, -3f },
        { 2f, float.NaN },
        { -1e20f, 3f },
        { 3f, 200f },
        { 3f, -200f },
    };

    [Theory]
    [MemberData(nameof(PowEdges))]
    public void Pow_keeps_the_special_cases_of_the_c_library(float x, float y)
    {
        var expected = (float)Math.Pow(x, y);
        var actual = DetMath.Pow(x, y);
        // Steps sees no difference between 0 and -0, so the sign is compared on its own: (-0)^3
        // has to be -0, and (-0)^2 has to be 0.
        Assert.True(Steps(actual, expected) <= 1 && float.IsNegative(actual) == float.IsNegative(expected), $"pow({x:R}, {y:R}): {actual:R} vs {expected:R}");
    }
}
