using System.Runtime.CompilerServices;

namespace Lapyard.Benchmarks.Reference;

/// <summary>
/// The arithmetic and the ordering of the game's amount type as they stood before the far add ran its steps
/// straight through and the ordering settled everyday amounts in a few tests: the same fields and the same
/// code, kept here only so one benchmark run can set the earlier and the current type side by side.
/// </summary>
public struct EarlierValue
{
    public double coreValue;
    public long coreExponent;

    const int SafetyLimit = 100;
    const double MantissaMax = 1_000_000;
    const double MantissaMin = 1_000;

    public static EarlierValue operator +(EarlierValue a, EarlierValue b)
    {
        a.AddValue(b);
        return a;
    }

    /// <summary>Lowers the exponent to a multiple of three, folding the difference into the mantissa (at most two steps).</summary>
    public void Regenerate()
    {
        if (coreExponent % 3 == 0) return;
        int count = 0;
        while (coreExponent % 3 != 0)
        {
            coreExponent--;
            coreValue *= 10;
            count++;
        }
        SetSafety(count);
    }

    /// <summary>Brings the subtrahend to this exponent (÷10 per place below, ×10 per place above), then subtracts.</summary>
    public void SubtractValue(EarlierValue v)
    {
        double m = v.coreValue;
        long x = v.coreExponent;
        if (x != coreExponent)
        {
            int count = 0;
            if (x < coreExponent)
            {
                while (x < coreExponent && count < SafetyLimit)
                {
                    m /= 10;
                    x++;
                    count++;
                }
            }
            else
            {
                while (x > coreExponent && count < SafetyLimit)
                {
                    m *= 10;
                    x--;
                    count++;
                }
            }
            SetSafety(count);
        }
        coreValue -= m;
        Regenerate();
        Normalise(coreValue);
    }

    public void MultiplyValue(EarlierValue v)
    {
        coreValue *= v.coreValue;
        coreExponent += v.coreExponent;
        Regenerate();
        Normalise(coreValue);
    }

    /// <summary>Divides by a non-zero amount; dividing by zero leaves this amount as it was (renormalised).</summary>
    public void DivideValue(EarlierValue v)
    {
        if (v.coreValue != 0)
        {
            coreValue /= v.coreValue;
            coreExponent -= v.coreExponent;
        }
        Regenerate();
        Normalise(coreValue);
    }

    public static EarlierValue operator -(EarlierValue a, EarlierValue b)
    {
        a.SubtractValue(b);
        return a;
    }

    public static EarlierValue operator *(EarlierValue a, EarlierValue b)
    {
        a.MultiplyValue(b);
        return a;
    }

    public static EarlierValue operator /(EarlierValue a, EarlierValue b)
    {
        a.DivideValue(b);
        return a;
    }

    /// <summary>Field-wise: 1,000 × 10^3 and 1,000,000 × 10^0 are two forms of one amount but not equal.</summary>
    public static bool operator ==(EarlierValue a, EarlierValue b) => a.coreValue == b.coreValue && a.coreExponent == b.coreExponent;
    public static bool operator !=(EarlierValue a, EarlierValue b) => !(a == b);

    public override readonly bool Equals(object? obj) => obj is EarlierValue v && coreValue.Equals(v.coreValue) && coreExponent == v.coreExponent;
    public override readonly int GetHashCode() => HashCode.Combine(coreValue, coreExponent);

    public static bool operator >=(EarlierValue a, EarlierValue b) => a > b || a == b;
    public static bool operator <=(EarlierValue a, EarlierValue b) => a < b || a == b;

    /// <summary>Adds at the smaller exponent; an addend more than 100 places below the other is taken as if it were 100 below.</summary>
    public void AddValue(EarlierValue v)
    {
        double sum;
        if (coreExponent == v.coreExponent)
        {
            sum = coreValue + v.coreValue;
        }
        else
        {
            bool thisHigh = coreExponent > v.coreExponent;
            double high = thisHigh ? coreValue : v.coreValue;
            double low = thisHigh ? v.coreValue : coreValue;
            long work = thisHigh ? coreExponent : v.coreExponent;
            long lowExponent = thisHigh ? v.coreExponent : coreExponent;
            // The ×10 steps down to the lower exponent, at most 100 of them. The gap is counted unsigned so
            // exponents at opposite ends of the range still give their true distance.
            ulong gap = unchecked((ulong)(work - lowExponent));
            int count = gap < SafetyLimit ? (int)gap : SafetyLimit;
            high = TimesTen(high, count);
            work -= count;
            SetSafety(count);
            coreExponent = work;
            sum = high + low;
        }
        Normalise(sum);
        if (coreExponent % 3 != 0) AlignDown();
    }

    /// <summary><paramref name="m"/> multiplied by ten <paramref name="steps"/> times, rounding after each step as the loop does.</summary>
    static double TimesTen(double m, int steps)
    {
        // Eight or two steps a turn: the same multiplications in the same order, with less loop around them.
        int i = 0;
        for (; i + 8 <= steps; i += 8) m = m * 10 * 10 * 10 * 10 * 10 * 10 * 10 * 10;
        for (; i + 2 <= steps; i += 2) m = m * 10 * 10;
        if (i < steps) m *= 10;
        return m;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator >(EarlierValue a, EarlierValue b) =>
        a.coreExponent == b.coreExponent ? a.coreValue > b.coreValue : Order(a, b) > 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator <(EarlierValue a, EarlierValue b) =>
        a.coreExponent == b.coreExponent ? a.coreValue < b.coreValue : Order(a, b) < 0;

    /// <summary>
    /// The order of two amounts at different exponents as the plain loops find it: each brought to one digit
    /// before the point (÷10 while at least 10), then the exponents, then the mantissas, decide. A NaN mantissa
    /// against an equal exponent orders neither way (0).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Order(EarlierValue a, EarlierValue b)
    {
        double am = a.coreValue, bm = b.coreValue;
        if ((ulong)a.coreExponent < Far && (ulong)b.coreExponent < Far)
        {
            // Everyday amounts: a mantissa of four digits or more (at least 3 divisions) at least three
            // places above one below a million (at most 5) ends at least one place higher.
            long gap = a.coreExponent - b.coreExponent;
            if (gap >= 3 && am >= 1000 && am < 1e16 && bm < 1e6) return 1;
            if (gap <= -3 && bm >= 1000 && bm < 1e16 && am < 1e6) return -1;
        }
        // Mantissas from 10 to 10^16 at everyday exponents: the exponents reached decide unless they tie.
        if (am >= 10 && am < 1e16 && bm >= 10 && bm < 1e16
            && (ulong)a.coreExponent < Far && (ulong)b.coreExponent < Far)
        {
            long x = a.coreExponent + Digits(am), y = b.coreExponent + Digits(bm);
            if (x != y) return x > y ? 1 : -1;
        }
        return OrderSlow(a, b);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static int OrderSlow(EarlierValue a, EarlierValue b)
    {
        if (ScientificExponents(a, b, out long aScientific, out long bScientific)) return aScientific > bScientific ? 1 : -1;
        ToScientific(ref a.coreValue, ref a.coreExponent);
        ToScientific(ref b.coreValue, ref b.coreExponent);
        if (a.coreExponent != b.coreExponent) return a.coreExponent > b.coreExponent ? 1 : -1;
        return a.coreValue > b.coreValue ? 1 : a.coreValue < b.coreValue ? -1 : 0;
    }

    /// <summary>
    /// Writes <paramref name="d"/> as the mantissa and normalises from the current exponent: ÷1000 while above
    /// 1,000,000; ×1000 while below 1,000 above exponent 0; ×10 down to a multiple of three; ÷10 up to exponent 0.
    /// The four loops share one budget of 100 steps.
    /// </summary>
    void Normalise(double d)
    {
        long e = coreExponent;
        // Already in range: none of the loops would take a step. The negated tests keep NaN on this path, as the loops do.
        if (e >= 0 && e % 3 == 0 && !(d > MantissaMax) && (e == 0 || !(d < MantissaMin)))
        {
            coreValue = d;
            return;
        }
        int count = 0;
        if (d > MantissaMax)
        {
            // The first ÷1000 steps that certainly start above the bound run without testing it.
            count = SureDivisions(d);
            d = OverThousand(d, count);
            e += 3L * count;
        }
        while (d > MantissaMax && count < SafetyLimit)
        {
            d /= 1000;
            e += 3;
            count++;
        }
        while (d < MantissaMin && e >= 3 && count < SafetyLimit)
        {
            d *= 1000;
            e -= 3;
            count++;
        }
        while (e % 3 != 0 && count < SafetyLimit)
        {
            d *= 10;
            e--;
            count++;
        }
        while (e < 0 && count < SafetyLimit)
        {
            d /= 10;
            e++;
            count++;
        }
        coreValue = d;
        coreExponent = e;
        SetSafety(count);
    }

    /// <summary>
    /// How many ÷1000 steps from <paramref name="d"/> (above 1,000,000) each start above 1,000,000 for sure,
    /// capped at the step budget. With 10^L ≤ d, the value before step i is 10^(L−3i) less a few ulps, which
    /// is above 10^6 while L − 3i ≥ 7. L comes from the binary exponent (1233 / 4096 is just under log10 2,
    /// so it is never too big).
    /// </summary>
    static int SureDivisions(double d)
    {
        int b = (int)((BitConverter.DoubleToInt64Bits(d) >> 52) & 0x7FF) - 1023;
        int l = (b * 1233) >> 12;
        return l < 7 ? 0 : Math.Min((l - 7) / 3 + 1, SafetyLimit);
    }

    /// <summary><paramref name="d"/> divided by 1000 <paramref name="steps"/> times, rounding after each step.</summary>
    static double OverThousand(double d, int steps)
    {
        int i = 0;
        for (; i + 4 <= steps; i += 4) d = d / 1000 / 1000 / 1000 / 1000;
        for (; i < steps; i++) d /= 1000;
        return d;
    }

    /// <summary>Final alignment after an addition whose normalisation was cut short.</summary>
    void AlignDown()
    {
        int count = 0;
        while (coreExponent % 3 != 0 && count < SafetyLimit)
        {
            coreValue *= 10;
            coreExponent--;
            count++;
        }
        SetSafety(count);
    }

    /// <summary>
    /// The exponents both operands reach in <see cref="ToScientific"/>, found without dividing. When they differ
    /// they decide the comparison, exactly as the division loops would; when they are equal (the mantissas decide)
    /// or a mantissa is out of reach, the caller runs the loops.
    /// </summary>
    static bool ScientificExponents(EarlierValue a, EarlierValue b, out long aExponent, out long bExponent)
    {
        aExponent = bExponent = 0;
        if (a.coreExponent is > Far or < -Far || b.coreExponent is > Far or < -Far) return false;
        if (!DivisionSteps(a.coreValue, out int aSteps) || !DivisionSteps(b.coreValue, out int bSteps)) return false;
        aExponent = a.coreExponent + aSteps;
        bExponent = b.coreExponent + bSteps;
        return aExponent != bExponent;
    }

    /// <summary>Exponents beyond this are left to the loops, so sums of exponents cannot overflow.</summary>
    const long Far = 1L << 60;

    static readonly double[] PowersOfTen =
        [1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15, 1e16];

    /// <summary>
    /// How many ÷10 steps <see cref="ToScientific"/> takes on <paramref name="m"/>: j for 10^j ≤ m &lt; 10^(j+1).
    /// Powers of ten up to 10^22 divide by ten exactly and rounded division keeps order, so no quotient falls
    /// below the next power down too early; and the gap under 10^(i+1) is 8 or 16 units in the last place of
    /// 10^i, so a tenth of it is more than half a unit and no quotient rounds up to a power of ten either.
    /// </summary>
    static bool DivisionSteps(double m, out int steps)
    {
        steps = 0;
        if (!(m >= 10)) return true;
        if (!(m < 1e16)) return false;
        steps = Digits(m);
        return true;
    }

    /// <summary>
    /// j for 10^j ≤ m &lt; 10^(j+1), m from 10 to 10^16. 2^b ≤ m &lt; 2^(b+1) puts j at floor(b·log10 2) or one
    /// more, since a binary octave spans less than one decade. (b × 1233) >> 12 is exactly floor(b·log10 2) for
    /// the binary exponents 3 to 53 of such mantissas (the products come no closer than 0.01 below a whole
    /// number, the approximation is off by under 0.0003), so one look at the table settles it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Digits(double m)
    {
        int b = (int)((BitConverter.DoubleToInt64Bits(m) >> 52) & 0x7FF) - 1023;
        int j = (b * 1233) >> 12;
        // j + 1 is at most 16, within the table, for m below 10^16.
        ref double powers = ref System.Runtime.InteropServices.MemoryMarshal.GetArrayDataReference(PowersOfTen);
        return m >= Unsafe.Add(ref powers, j + 1) ? j + 1 : j;
    }

    /// <summary>One digit before the point: ÷10 while the mantissa is at least 10. Fractions, zero and negatives stay.</summary>
    static void ToScientific(ref double m, ref long e)
    {
        int count = 0;
        while (m >= 10 && count < SafetyLimit)
        {
            m /= 10;
            e++;
            count++;
        }
        SetSafety(count);
    }

    /// <summary>The step guard, shaped as the game's: the report stays out of line (here it only writes to the error stream).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void SetSafety(int count)
    {
        if (count >= SafetyLimit) ReportSafety();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void ReportSafety() => Console.Error.WriteLine("Safety triggered!");
}
