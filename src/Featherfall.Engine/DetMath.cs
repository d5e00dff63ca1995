using System.Runtime.CompilerServices;

namespace Featherfall.Engine;

/// <summary>
/// The float functions a run may use. Each is worked out in double from + - * /, rounding to an integer and
/// conversions alone, which IEEE 754 fixes bit for bit, so every system and runtime gives the same bits; the
/// platform's own sin or exp differ in their last bit between C libraries, and a recording replays only if nothing
/// differs. Results are within about one float step of the true value. Art and sound, which never reach a run, may
/// keep <see cref="MathF"/>.
/// </summary>
public static class DetMath
{
    // pi/2 in two parts: the first has 33 significant bits, so k * it is exact for any quadrant count a run meets.
    private const double HalfPiHigh = 1.5707963267341256;
    private const double HalfPiLow = 6.077100506506192e-11;
    private const double TwoOverPi = 0.6366197723675814;
    private const double HalfPi = 1.5707963267948966;
    private const double Pi = 3.141592653589793;

    // ln 2 in two parts, the first with 32 significant bits.
    private const double Ln2High = 0.6931471803691238;
    private const double Ln2Low = 1.9082149292705877e-10;
    private const double Ln2 = 0.6931471805599453;
    private const double Log2E = 1.4426950408889634;
    private const double Sqrt2 = 1.4142135623730951;

    /// <summary>e^x overflows a float above this and underflows to zero below the other.</summary>
    private const double ExpMax = 88.72283935546875;
    private const double ExpMin = -103.97208404541016;

    /// <summary>
    /// For a test only: set in a copy of the program's runtimeconfig.json, <see cref="SinCos"/> is the platform's again,
    /// so the perturbed-maths test can show that one platform function reaching play makes replays depart.
    /// </summary>
    public const string PlatformSinCosSwitch = "Featherfall.Testing.PlatformSinCos";

    // In a class of its own, so DetMath itself has no statics to initialise (a check per call in code compiled early).
    private static class TestSwitch
    {
        public static readonly bool PlatformSinCos = AppContext.TryGetSwitch(PlatformSinCosSwitch, out var on) && on;
    }

    public static float Sin(float x)
    {
        if (x == 0f) return x;
        if (!Reduce(x, out var r, out var quadrant)) return float.NaN;
        var z = r * r;
        var s = (quadrant & 1) == 0 ? SinKernel(r, z) : CosKernel(z);
        return (float)((quadrant & 2) == 0 ? s : -s);
    }

    public static float Cos(float x)
    {
        if (x == 0f) return 1f;
        if (!Reduce(x, out var r, out var quadrant)) return float.NaN;
        var z = r * r;
        var c = (quadrant & 1) == 0 ? CosKernel(z) : -SinKernel(r, z);
        return (float)((quadrant & 2) == 0 ? c : -c);
    }

    public static (float Sin, float Cos) SinCos(float x)
    {
        if (TestSwitch.PlatformSinCos) return MathF.SinCos(x);
        // An unturned transform is by far the most common case.
        if (x == 0f) return (x, 1f);
        if (!Reduce(x, out var r, out var quadrant)) return (float.NaN, float.NaN);
        var z = r * r;
        var s = SinKernel(r, z);
        var c = CosKernel(z);
        if ((quadrant & 1) != 0) (s, c) = (c, -s);
        if ((quadrant & 2) != 0) (s, c) = (-s, -c);
        return ((float)s, (float)c);
    }

    /// <summary>The angle of (x, y) in radians, in [-pi, pi], with the signed zeros and infinities of C's atan2f.</summary>
    public static float Atan2(float y, float x)
    {
        if (float.IsNaN(x) || float.IsNaN(y)) return float.NaN;
        double ay = Math.Abs(y), ax = Math.Abs(x);
        double a;
        if (ay == 0.0) a = 0.0;
        else if (double.IsInfinity(ay)) a = double.IsInfinity(ax) ? HalfPi / 2.0 : HalfPi;
        else if (ay <= ax) a = AtanUnit(ay / ax);
        else a = HalfPi - AtanUnit(ax / ay);
        if (float.IsNegative(x)) a = Pi - a;
        return (float)(float.IsNegative(y) ? -a : a);
    }

    public static float Exp(float x) => float.IsNaN(x) ? x : (float)ExpKernel(x);

    /// <summary>x to the power y, with the special cases of C's powf (a negative base takes only whole powers).</summary>
    public static float Pow(float x, float y)
    {
        if (y == 0f || x == 1f) return 1f;
        if (float.IsNaN(x) || float.IsNaN(y)) return float.NaN;
        var negative = false;
        if (float.IsNegative(x))
        {
            if (float.IsInfinity(y)) return Pow(-x, y);
            if (Math.Floor(y) != y) return x == 0f || float.IsInfinity(x) ? Pow(-x, y) : float.NaN;
            // Every float at or above 2^24 is even.
            negative = Math.Abs(y) < 16777216f && ((long)y & 1) == 1;
            x = -x;
        }
        float result;
        if (x == 0f) result = y > 0f ? 0f : float.PositiveInfinity;
        else if (float.IsPositiveInfinity(x)) result = y > 0f ? float.PositiveInfinity : 0f;
        else if (float.IsInfinity(y)) result = (x > 1f) == (y > 0f) ? float.PositiveInfinity : 0f;
        else result = (float)ExpKernel(y * Log(x));
        return negative ? -result : result;
    }

    /// <summary>
    /// x less a whole number of quarter turns, in [-pi/4, pi/4], and that number modulo 4; false for an infinity or NaN.
    /// Within the first quarter turn either way, which most angles of play are, nothing is taken off.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Reduce(double x, out double r, out int quadrant)
    {
        var k = Math.Round(x * TwoOverPi);
        r = x;
        quadrant = 0;
        if (k == 0.0) return true;
        if (!double.IsFinite(x)) return false;
        // Floor and the products below are exact for every whole k a double holds, so the quadrant never saturates.
        quadrant = (int)(k - 4.0 * Math.Floor(k * 0.25));
        r = x - k * HalfPiHigh - k * HalfPiLow;
        return true;
    }

    /// <summary>sin r for |r| &lt;= pi/4 (z = r * r): Taylor to r^11, whose remainder is below 1e-11.</summary>
    private static double SinKernel(double r, double z)
    {
        return r + r * z * (-1.0 / 6.0 + z * (1.0 / 120.0 + z * (-1.0 / 5040.0 + z * (1.0 / 362880.0 + z * (-1.0 / 39916800.0)))));
    }

    /// <summary>cos r for |r| &lt;= pi/4 (z = r * r): Taylor to r^12, whose remainder is below 1e-12.</summary>
    private static double CosKernel(double z)
    {
        return 1.0 + z * (-0.5 + z * (1.0 / 24.0 + z * (-1.0 / 720.0 + z * (1.0 / 40320.0 + z * (-1.0 / 3628800.0 + z * (1.0 / 479001600.0))))));
    }

    /// <summary>atan t for t in [0, 1]: atan(k/8) plus the atan of what is left, which is at most 1/16.</summary>
    private static double AtanUnit(double t)
    {
        var k = Math.Round(t * 8.0);
        var c = k * 0.125;
        var u = (t - c) / (1.0 + t * c);
        var z = u * u;
        return AtanEighth((int)k) + u + u * z * (-1.0 / 3.0 + z * (1.0 / 5.0 + z * (-1.0 / 7.0 + z * (1.0 / 9.0))));
    }

    /// <summary>atan(k / 8) for k = 0..8.</summary>
    private static double AtanEighth(int k) => k switch
    {
        0 => 0.0,
        1 => 0.12435499454676144,
        2 => 0.24497866312686414,
        3 => 0.35877067027057225,
        4 => 0.4636476090008061,
        5 => 0.5585993153435624,
        6 => 0.6435011087932844,
        7 => 0.7188299996216245,
        _ => 0.7853981633974483,
    };

    /// <summary>e^x, clamped to the float range: x less a whole number of ln 2, Taylor to r^11, then scaled by 2^k.</summary>
    private static double ExpKernel(double x)
    {
        if (x > ExpMax) return double.PositiveInfinity;
        if (x < ExpMin) return 0.0;
        var k = Math.Round(x * Log2E);
        var r = x - k * Ln2High - k * Ln2Low;
        var p = 1.0 + r * (1.0 + r * (1.0 / 2.0 + r * (1.0 / 6.0 + r * (1.0 / 24.0 + r * (1.0 / 120.0 + r * (1.0 / 720.0
            + r * (1.0 / 5040.0 + r * (1.0 / 40320.0 + r * (1.0 / 362880.0 + r * (1.0 / 3628800.0 + r * (1.0 / 39916800.0)))))))))));
        return p * BitConverter.Int64BitsToDouble((long)(k + 1023.0) << 52);
    }

    /// <summary>ln x for a positive finite x: its exponent times ln 2, plus 2 atanh((m - 1) / (m + 1)) of its mantissa.</summary>
    private static double Log(double x)
    {
        var bits = BitConverter.DoubleToInt64Bits(x);
        var e = (int)(bits >> 52) - 1023;
        var m = BitConverter.Int64BitsToDouble((bits & 0x000F_FFFF_FFFF_FFFFL) | 0x3FF0_0000_0000_0000L);
        if (m > Sqrt2)
        {
            m *= 0.5;
            e++;
        }
        var s = (m - 1.0) / (m + 1.0);
        var z = s * s;
        var series = 1.0 + z * (1.0 / 3.0 + z * (1.0 / 5.0 + z * (1.0 / 7.0 + z * (1.0 / 9.0 + z * (1.0 / 11.0 + z * (1.0 / 13.0
            + z * (1.0 / 15.0 + z * (1.0 / 17.0 + z * (1.0 / 19.0)))))))));
        return e * Ln2 + 2.0 * s * series;
    }
}
