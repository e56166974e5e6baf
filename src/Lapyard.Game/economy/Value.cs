using System.Globalization;
using System.Runtime.CompilerServices;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;

namespace Quorvex.Zarnith;

/// <summary>
/// An amount of currency: <see cref="coreValue"/> × 10^<see cref="coreExponent"/>, kept normalised so the
/// exponent is a non-negative multiple of three (one named step per three places) and the mantissa is at
/// most 1,000,000 (and at least 1,000 above exponent 0). Negative amounts and fractions live at exponent 0.
/// <para>
/// Every result is produced by the same sequence of ×10, ÷10, ×1000 and ÷1000 steps as the plain loops below
/// describe, so amounts are reproducible bit for bit. The shortcuts only skip loops that would not run, loop tests
/// whose outcome is already known (the far add runs its steps straight through), or (in comparisons) loops whose
/// outcome is already known.
/// Arithmetic runs on the game's thread; each loop's step guard is its own, so one game never sees another's.
/// </para>
/// </summary>
public struct Value : IEquatable<Value>
{
    public double coreValue;
    public long coreExponent;

    const int SafetyLimit = 100;
    const double MantissaMax = 1_000_000;
    const double MantissaMin = 1_000;

    /// <summary>The mantissa after lowering the exponent to a multiple of three; writing it normalises from the current exponent.</summary>
    public double value
    {
        get
        {
            Regenerate();
            return coreValue;
        }
        set => Normalise(value);
    }

    public static implicit operator Value(double d)
    {
        var v = new Value();
        v.value = d;
        return v;
    }

    public void SetValue(Value v)
    {
        coreValue = v.coreValue;
        coreExponent = v.coreExponent;
        Regenerate();
    }

    /// <summary>
    /// A mantissa and exponent as a file holds them, in the form the arithmetic keeps: the exponent a
    /// non-negative multiple of three and, above exponent 0, the mantissa between 1,000 and 1,000,000.
    /// A file can hold any pair ("1e308 at exponent 0"); left as it is, such a pair shows every digit
    /// and the first sum takes it apart in steps the safety limit cuts short. A mantissa that is not
    /// finite stays as it is, for the caller's checks to name.
    /// </summary>
    public static Value Normalised(double core, long exponent)
    {
        const long FarExponent = 1L << 52;
        if (!double.IsFinite(core) || Settled(core, exponent)) return new Value { coreValue = core, coreExponent = exponent };
        if (core == 0) return new Value();
        if (exponent < -FarExponent || exponent > FarExponent)
        {
            var far = new Value { coreValue = core, coreExponent = exponent };
            far.Regenerate();
            return far;
        }
        double size = Math.Abs(core);
        long total = exponent + (long)Math.Floor(Math.Log10(size));
        long e = total < 3 ? 0 : 3 * ((total - 3) / 3);
        // Two factors, so a pair far apart (a tiny mantissa at a big exponent) never overflows on the way.
        long shift = exponent - e;
        double m = size * Math.Pow(10, shift / 2) * Math.Pow(10, shift - shift / 2);
        if (e > 0 && m > MantissaMax) { m /= 1000; e += 3; }
        if (e > 0 && m < MantissaMin) { m *= 1000; e -= 3; }
        return new Value { coreValue = core < 0 ? -m : m, coreExponent = e };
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

    /// <summary>Adds at the smaller exponent; an addend more than 100 places below the other is taken as if it were 100 below.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void AddValue(Value v)
    {
        if (coreExponent != v.coreExponent)
        {
            if (SumApart(coreValue, coreExponent, v.coreValue, v.coreExponent, out double far))
            {
                coreValue = far;
                if (v.coreExponent > coreExponent) coreExponent = v.coreExponent;
            }
            else
            {
                AddApart(v);
            }
            return;
        }
        double sum = coreValue + v.coreValue;
        if (Settled(sum, coreExponent))
        {
            coreValue = sum;
            return;
        }
        Normalise(sum);
        if (coreExponent % 3 != 0) AlignDown();
    }

    /// <summary>The addition at different exponents step by step, for amounts <see cref="SumApart"/> leaves alone.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    void AddApart(Value v)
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
        Normalise(high + low);
        if (coreExponent % 3 != 0) AlignDown();
    }

    /// <summary>
    /// The mantissa of the sum of two amounts at different exponents when it lands back on the higher one,
    /// as it does for everyday amounts: the same ×10 steps down to the lower exponent and the same ÷1000 steps
    /// back up that <see cref="AddApart"/> takes, without the tests between them. That holds when both
    /// exponents are non-negative multiples of three no more than 99 apart, the lower mantissa is at most a
    /// million either way, and the sum, in units of the higher exponent, sits clear of 1,000 and 1,000,000: then
    /// the normalisation takes exactly gap / 3 divisions and no other step. The sum is estimated as
    /// high + low × 10^−gap; with both terms bounded (the higher mantissa is then at most 1,001,000), the
    /// estimate, the rounding of every ×10 and ÷1000 step (at most 132 of them, each off by at most 2^−53 of its
    /// value) and the table's own rounding together move it by less than 10^−7, far inside the margin of one
    /// unit kept at either end. Without the bound on the lower mantissa, two huge addends that all but cancel
    /// could hide an error larger than the margin.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool SumApart(double am, long ae, double bm, long be, out double sum)
    {
        if (ae < be)
        {
            (am, bm) = (bm, am);
            (ae, be) = (be, ae);
        }
        // Multiplying by the inverse of 3 modulo 2^64 gives a third of a multiple of three and a huge
        // number for anything else, so one test settles "a multiple of three" and the range together.
        ulong thousands = unchecked((ulong)(ae - be) * InverseOfThree);
        ulong lowThirds = unchecked((ulong)be * InverseOfThree);
        sum = 0;
        if (thousands > SafetyLimit / 3 || lowThirds > long.MaxValue / 3 || !(Math.Abs(bm) <= MantissaMax)) return false;
        ref double powers = ref System.Runtime.InteropServices.MemoryMarshal.GetArrayDataReference(ThousandthPowers);
        double estimate = am + bm * Unsafe.Add(ref powers, (int)thousands);
        if (!(estimate >= MantissaMin + 1 && estimate <= MantissaMax - 1)) return false;
        sum = OverThousand(TimesTen(am, (int)thousands * 3) + bm, (int)thousands);
        return true;
    }

    const ulong InverseOfThree = 0xAAAAAAAAAAAAAAABUL;

    /// <summary>10^−3k for k from 0 to 33, parsed so each is the nearest double.</summary>
    static readonly double[] ThousandthPowers = BuildThousandthPowers();

    static double[] BuildThousandthPowers()
    {
        var powers = new double[SafetyLimit / 3 + 1];
        for (int k = 0; k < powers.Length; k++) powers[k] = double.Parse("1e-" + 3 * k, CultureInfo.InvariantCulture);
        return powers;
    }

    /// <summary><paramref name="m"/> multiplied by ten <paramref name="steps"/> times, rounding after each step as the loop does.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double TimesTen(double m, int steps)
    {
        // Eight steps a turn, then four, two and one as the count's low bits say: every step is the same
        // rounded ×10, so grouping them changes nothing.
        for (; steps >= 8; steps -= 8) m = m * 10 * 10 * 10 * 10 * 10 * 10 * 10 * 10;
        if ((steps & 4) != 0) m = m * 10 * 10 * 10 * 10;
        if ((steps & 2) != 0) m = m * 10 * 10;
        if ((steps & 1) != 0) m *= 10;
        return m;
    }

    /// <summary>Brings the subtrahend to this exponent (÷10 per place below, ×10 per place above), then subtracts.</summary>
    public void SubtractValue(Value v)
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

    public void MultiplyValue(Value v)
    {
        coreValue *= v.coreValue;
        coreExponent += v.coreExponent;
        Regenerate();
        Normalise(coreValue);
    }

    /// <summary>Divides by a non-zero amount; dividing by zero leaves this amount as it was (renormalised).</summary>
    public void DivideValue(Value v)
    {
        if (v.coreValue != 0)
        {
            coreValue /= v.coreValue;
            coreExponent -= v.coreExponent;
        }
        Regenerate();
        Normalise(coreValue);
    }

    public static Value operator +(Value a, Value b)
    {
        a.AddValue(b);
        return a;
    }

    public static Value operator -(Value a, Value b)
    {
        a.SubtractValue(b);
        return a;
    }

    public static Value operator *(Value a, Value b)
    {
        a.MultiplyValue(b);
        return a;
    }

    public static Value operator /(Value a, Value b)
    {
        a.DivideValue(b);
        return a;
    }

    /// <summary>Field-wise: 1,000 × 10^3 and 1,000,000 × 10^0 are two forms of one amount but not equal.</summary>
    public static bool operator ==(Value a, Value b) => a.coreValue == b.coreValue && a.coreExponent == b.coreExponent;
    public static bool operator !=(Value a, Value b) => !(a == b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator >(Value a, Value b)
    {
        if (a.coreExponent == b.coreExponent) return a.coreValue > b.coreValue;
        if (ClearlyAbove(a, b)) return true;
        if (ClearlyAbove(b, a)) return false;
        return OrderNear(a, b) > 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator <(Value a, Value b)
    {
        if (a.coreExponent == b.coreExponent) return a.coreValue < b.coreValue;
        if (ClearlyAbove(b, a)) return true;
        if (ClearlyAbove(a, b)) return false;
        return OrderNear(a, b) < 0;
    }

    /// <summary>
    /// Everyday amounts, settled in a few tests: a mantissa from 1,000 up to 1,000 × 2^32 (at least 3 divisions,
    /// well short of the step limit) at least three places above one below a million (at most 5 divisions; a
    /// negative or NaN mantissa takes none) ends at least one place higher. The higher exponent and the gap
    /// less three, both below 2^60 (one test on the two together), keep every exponent the loops reach from
    /// overflowing. The mantissa's range is one unsigned test on its bits: positive doubles order as their bit
    /// patterns do, and negative ones and NaNs fall outside.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool ClearlyAbove(Value a, Value b)
    {
        ulong exponents = unchecked((ulong)(a.coreExponent - b.coreExponent - 3) | (ulong)a.coreExponent);
        ulong mantissa = unchecked((ulong)(BitConverter.DoubleToInt64Bits(a.coreValue) - ThousandBits));
        if ((exponents >> FarBits) != 0 || (mantissa >> FourDigitBits) != 0) return false;
        if (b.coreValue >= MantissaMax) return false;
        return true;
    }

    /// <summary>The bits of 1,000; the 2^57 bit patterns above them, taken as four digits or more, reach 1,000 × 2^32.</summary>
    const long ThousandBits = 0x408F400000000000;
    const int FourDigitBits = 57;

    /// <summary>
    /// The order of two amounts at different exponents as the plain loops find it: each brought to one digit
    /// before the point (÷10 while at least 10), then the exponents, then the mantissas, decide. A NaN mantissa
    /// against an equal exponent orders neither way (0).
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int OrderNear(Value a, Value b)
    {
        // Mantissas from 10 to 10^16 at everyday exponents: the exponents reached decide unless they tie.
        double am = a.coreValue, bm = b.coreValue;
        if (am >= 10 && am < 1e16 && bm >= 10 && bm < 1e16
            && (ulong)a.coreExponent < Far && (ulong)b.coreExponent < Far)
        {
            long x = a.coreExponent + Digits(am), y = b.coreExponent + Digits(bm);
            if (x != y) return x > y ? 1 : -1;
        }
        return OrderSlow(a, b);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static int OrderSlow(Value a, Value b)
    {
        if (ScientificExponents(a, b, out long aScientific, out long bScientific)) return aScientific > bScientific ? 1 : -1;
        ToScientific(ref a.coreValue, ref a.coreExponent);
        ToScientific(ref b.coreValue, ref b.coreExponent);
        if (a.coreExponent != b.coreExponent) return a.coreExponent > b.coreExponent ? 1 : -1;
        return a.coreValue > b.coreValue ? 1 : a.coreValue < b.coreValue ? -1 : 0;
    }

    public static bool operator >=(Value a, Value b) => a > b || a == b;
    public static bool operator <=(Value a, Value b) => a < b || a == b;

    /// <summary>Same fields as <c>==</c>, except that a NaN mantissa equals itself (as <see cref="double.Equals(double)"/>), so a value can key a dictionary.</summary>
    public readonly bool Equals(Value other) => coreValue.Equals(other.coreValue) && coreExponent == other.coreExponent;
    public override readonly bool Equals(object? obj) => obj is Value v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(coreValue, coreExponent);

    public readonly float ToFloat() => (float)coreValue * (float)Math.Pow(10, coreExponent);

    /// <summary>Mantissa and power of ten each saturated to 32 bits, multiplied with wrap-around: exact only below 2^31.</summary>
    public readonly int ToInt() =>
        unchecked(double.ConvertToInteger<int>(coreValue) * double.ConvertToInteger<int>(Math.Pow(10, coreExponent)));

    public readonly long ToLong() => double.ConvertToInteger<long>(coreValue * Math.Pow(10, coreExponent));

    /// <summary>
    /// The mantissa grouped in threes with the current culture's separator, rounded to a whole number (halves away
    /// from zero, after taking 15 significant digits), followed by the exponent's mark: "1,235K". Throws when the
    /// exponent has no name (above 309, or negative).
    /// </summary>
    public readonly string ValueString
    {
        get
        {
            string abbr = Exponent.GetExponent(coreExponent).abbr;
            return ValueText.Concat(coreValue, 0, true, abbr, NumberFormatInfo.CurrentInfo);
        }
    }

    /// <summary>Small amounts at exponent 0 (below 100) with two decimals ("12.50"); otherwise <see cref="ValueString"/>.</summary>
    public readonly string ValueStringDecimal =>
        coreValue < 100 && coreExponent == 0
            ? ValueText.Concat(coreValue, 2, false, "", NumberFormatInfo.CurrentInfo)
            : ValueString;

    /// <summary>
    /// Text for labels that never throws, in the player's number notation: by default the usual
    /// <see cref="ValueString"/> (or <see cref="ValueStringDecimal"/>),
    /// scientific form ("1.23e312") for an exponent the table cannot name, "0" for a NaN mantissa and "∞" ("-∞")
    /// for an infinite one, as a damaged save may hold.
    /// </summary>
    public static string SafeString(Value v, bool decimalForm = false)
    {
        double m = v.coreValue;
        if (double.IsNaN(m)) return "0";
        if (double.IsInfinity(m)) return m > 0 ? "∞" : "-∞";
        var notation = Lapyard.Game.comfort.NumberNotation.Current;
        if (notation != Lapyard.Game.comfort.Notation.Suffixes && v.coreExponent >= 0)
            return Lapyard.Game.comfort.NumberNotation.Format(v, notation, GameWorld.Current.Services.Localization.CurrentCode, decimalForm);
        if (v.coreExponent >= 0 && v.coreExponent <= Exponent.ExponentMax)
            return decimalForm ? v.ValueStringDecimal : v.ValueString;
        return ValueText.Scientific(m, v.coreExponent, NumberFormatInfo.CurrentInfo);
    }

    public override readonly string ToString() => SafeString(this);

    /// <summary>
    /// Writes <paramref name="d"/> as the mantissa and normalises from the current exponent: ÷1000 while above
    /// 1,000,000; ×1000 while below 1,000 above exponent 0; ×10 down to a multiple of three; ÷10 up to exponent 0.
    /// The four loops share one budget of 100 steps.
    /// </summary>
    void Normalise(double d)
    {
        long e = coreExponent;
        // Already in range: none of the loops would take a step.
        if (Settled(d, e))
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
    /// Whether <paramref name="d"/> at exponent <paramref name="e"/> is already normal, so no loop of
    /// <see cref="Normalise"/> would take a step. The negated tests keep NaN here, as the loops do. A
    /// non-negative multiple of three is one multiplication by the inverse of 3 modulo 2^64 (see
    /// <see cref="SumApart"/>).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Settled(double d, long e) =>
        unchecked((ulong)e * InverseOfThree) <= long.MaxValue / 3 && !(d > MantissaMax) && (e == 0 || !(d < MantissaMin));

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
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double OverThousand(double d, int steps)
    {
        for (; steps >= 4; steps -= 4) d = d / 1000 / 1000 / 1000 / 1000;
        if ((steps & 2) != 0) d = d / 1000 / 1000;
        if ((steps & 1) != 0) d /= 1000;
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
    static bool ScientificExponents(Value a, Value b, out long aExponent, out long bExponent)
    {
        aExponent = bExponent = 0;
        if (a.coreExponent is > Far or < -Far || b.coreExponent is > Far or < -Far) return false;
        if (!DivisionSteps(a.coreValue, out int aSteps) || !DivisionSteps(b.coreValue, out int bSteps)) return false;
        aExponent = a.coreExponent + aSteps;
        bExponent = b.coreExponent + bSteps;
        return aExponent != bExponent;
    }

    /// <summary>Exponents beyond this are left to the loops, so sums of exponents cannot overflow.</summary>
    const int FarBits = 60;
    const long Far = 1L << FarBits;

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

    /// <summary>
    /// Every normalising loop counts its own steps against one budget of 100, so a degenerate mantissa cannot
    /// spin forever; a loop that stopped at the limit reports once. A count is only ever read by the loop that
    /// made it, so nothing is kept between loops.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void SetSafety(int count)
    {
        if (count >= SafetyLimit) ReportSafety();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void ReportSafety()
    {
        const string text = "Safety triggered!";
        var world = GameWorld.CurrentOrNull;
        if (world != null) world.Log.Error(text);
        else Console.Error.WriteLine(text);
    }
}
