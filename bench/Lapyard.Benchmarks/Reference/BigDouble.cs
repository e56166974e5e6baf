using System.Globalization;

namespace Lapyard.Benchmarks.Reference;

/// <summary>
/// A yardstick for the benchmarks only, never used by the game: the big-number type of the
/// BreakInfinity library as its published algorithm works (a mantissa in [1, 10) and a whole power
/// of ten), written here with just the operations the benchmarks compare — addition, the greater-than
/// comparison and the default text.
/// </summary>
public readonly struct BigDouble
{
    /// <summary>Exponent differences past which the smaller addend cannot show in the sum.</summary>
    const int MaxSignificantDigits = 17;
    const long ExpLimit = long.MaxValue;

    static readonly double[] Powers = BuildPowers();

    public readonly double Mantissa;
    public readonly long Exponent;

    BigDouble(double mantissa, long exponent)
    {
        Mantissa = mantissa;
        Exponent = exponent;
    }

    public static BigDouble FromParts(double mantissa, long exponent) => Normalize(mantissa, exponent);

    static double[] BuildPowers()
    {
        // 10^-323 … 10^308, parsed so each is the nearest double (powers from Math.Pow drift).
        var powers = new double[308 + 324];
        for (int i = 0; i < powers.Length; i++) powers[i] = double.Parse("1e" + (i - 323), CultureInfo.InvariantCulture);
        return powers;
    }

    static double Power(long exponent) => Powers[exponent + 323];

    static BigDouble Normalize(double mantissa, long exponent)
    {
        if (mantissa >= 1 && mantissa < 10 || !double.IsFinite(mantissa)) return new BigDouble(mantissa, exponent);
        if (mantissa == 0) return default;
        long shift = (long)Math.Floor(Math.Log10(Math.Abs(mantissa)));
        mantissa = shift == -324 ? mantissa * 10 / 1e-323 : mantissa / Power(shift);
        return new BigDouble(mantissa, exponent + shift);
    }

    public static BigDouble operator +(BigDouble a, BigDouble b)
    {
        if (a.Mantissa == 0) return b;
        if (b.Mantissa == 0) return a;
        if (!double.IsFinite(a.Mantissa) || !double.IsFinite(b.Mantissa)) return Normalize(a.Mantissa + b.Mantissa, 0);
        var (big, small) = a.Exponent >= b.Exponent ? (a, b) : (b, a);
        if (big.Exponent - small.Exponent > MaxSignificantDigits) return big;
        // Scaled to whole numbers first, so sums of amounts that were integers stay integers.
        return Normalize(Math.Round(1e14 * big.Mantissa + 1e14 * small.Mantissa * Power(small.Exponent - big.Exponent)), big.Exponent - 14);
    }

    public static bool operator >(BigDouble a, BigDouble b)
    {
        if (double.IsNaN(a.Mantissa) || double.IsNaN(b.Mantissa)) return false;
        if (a.Mantissa == 0) return b.Mantissa < 0;
        if (b.Mantissa == 0) return a.Mantissa > 0;
        if (a.Exponent == b.Exponent) return a.Mantissa > b.Mantissa;
        if (a.Mantissa > 0) return b.Mantissa < 0 || a.Exponent > b.Exponent;
        return b.Mantissa < 0 && a.Exponent < b.Exponent;
    }

    public static bool operator <(BigDouble a, BigDouble b) => b > a;

    /// <summary>The library's default text: the plain double below 10^21, else "m E+x".</summary>
    public override string ToString()
    {
        if (double.IsNaN(Mantissa)) return "NaN";
        if (Exponent >= ExpLimit) return Mantissa > 0 ? "Infinity" : "-Infinity";
        if (Mantissa == 0) return "0";
        if (Exponent < 21 && Exponent > -7) return (Mantissa * Power(Exponent)).ToString("G", CultureInfo.InvariantCulture);
        return Mantissa.ToString("G", CultureInfo.InvariantCulture) + "E" + (Exponent >= 0 ? "+" : "") + Exponent.ToString(CultureInfo.InvariantCulture);
    }
}
