/*
 * Tests pin the arithmetic, ordering, conversions and culture-dependent text of Value, an amount
 * held as a mantissa and a power-of-ten exponent. Fixed rows state exact results, while the larger
 * tests run many operand pairs through both the real operators and the nested Plain class, which
 * does the same sums as simple loops, and compare bits. Plain counts in Trips each loop that stops
 * at 100 steps; those tests check that the host logged as many safety lines, so the operators must
 * run inside host.Run on a started host. The last two classes check rounding and ordering against
 * small references of their own.
 */
using System.Globalization;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;
using Lapyard.Tests.platform;
using Quorvex.Zarnith;

namespace Lapyard.Tests.economy;

public class ValueTests
{
    /// <summary>
    /// Sets both fields directly, without the normalising that conversion from double does, so
    /// tests can build forms such as 1,000,000 at exponent 3 or NaN at exponent 900.
    /// </summary>
    static Value V(double mantissa, long exponent) => new() { coreValue = mantissa, coreExponent = exponent };

    /// <summary>
    /// The culture is put back in a finally block, so a failing assertion inside f can't leak it
    /// into later tests. Text must be formatted inside f, because the culture is gone once f
    /// returns.
    /// </summary>
    static T InCulture<T>(string name, Func<T> f)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        try { return f(); }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// Counts over the whole log of the host, so the number only grows. Callers compare running
    /// totals, or the growth of Plain.Trips over the life of one host.
    /// </summary>
    static int SafetyLines(HeadlessHost host) => host.Log.Count(l => l.Level == LogLevel.Error && l.Text == "Safety triggered!");

    /// <summary>
    /// The mantissa is divided by 1,000 only while strictly above 1,000,000, so 1e9 stops at
    /// 1,000,000 with exponent 3, while 2.5e9 takes two steps to 2,500 with exponent 6. Negative
    /// amounts are never above that bound and stay at exponent 0, however large.
    /// </summary>
    [Theory]
    [InlineData(999_999, 999_999, 0, "999,999")]
    [InlineData(1_000_000, 1_000_000, 0, "1,000,000")]
    [InlineData(1_000_001, 1000.001, 3, "1,000K")]
    [InlineData(1_234_567, 1234.567, 3, "1,235K")]
    [InlineData(1e9, 1_000_000, 3, "1,000,000K")]
    [InlineData(2.5e9, 2500, 6, "2,500M")]
    [InlineData(0.5, 0.5, 0, "1")]
    [InlineData(-5, -5, 0, "-5")]
    [InlineData(-1e20, -1e20, 0, "-100,000,000,000,000,000,000")]
    [InlineData(0, 0, 0, "0")]
    public void ConversionFromDoubleNormalises(double d, double mantissa, long exponent, string text)
    {
        Value v = d;
        Assert.Equal(mantissa, v.coreValue);
        Assert.Equal(exponent, v.coreExponent);
        Assert.Equal(text, InCulture("en-US", () => v.ValueString));
    }

    [Fact]
    public void TwoFormsOfOneAmountAreNeitherEqualNorOrdered()
    {
        // The sum stays at 1000 with exponent 3, while the converted literal stays at 1,000,000
        // with exponent 0. Ordering reduces both to 1 at exponent 6 and finds a tie, but equality
        // compares fields and fails, so even <= and >= are false.
        Value sum = V(500, 3) + V(500, 3);
        Value million = 1_000_000;
        Assert.Equal((1000.0, 3L), (sum.coreValue, sum.coreExponent));
        Assert.Equal((1_000_000.0, 0L), (million.coreValue, million.coreExponent));
        Assert.False(sum == million);
        Assert.True(sum != million);
        Assert.False(sum < million);
        Assert.False(sum > million);
        Assert.False(sum <= million);
        Assert.False(sum >= million);
    }

    /// <summary>
    /// A result below 1,000 is carried down to exponent 0: 1000K - 2000K gives -1000 at exponent 3,
    /// then -1,000,000 at 0. Products are carried up: 5000K * 5000K gives 25,000,000 at exponent 6,
    /// then 25,000 at 9. Dividing by zero, negative zero included, returns the left operand
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(5, 0, '-', 7, 0, -2, 0)]
    [InlineData(1000, 3, '-', 2000, 3, -1_000_000, 0)]
    [InlineData(1000, 3, '/', 2000, 6, 0.0005, 0)]
    [InlineData(1234, 6, '/', 0, 0, 1234, 6)]
    [InlineData(-2.5, 0, '/', 0, 6, -2.5, 0)]
    [InlineData(0.5, 0, '/', -0.0, 0, 0.5, 0)]
    [InlineData(1, 0, '-', 1000, 3, -999_999, 0)]
    [InlineData(1000, 3, '-', 1000, 3, 0, 0)]
    [InlineData(500, 3, '+', 500, 3, 1000, 3)]
    [InlineData(1000, 3, '+', 1, 0, 1000.001, 3)]
    [InlineData(1, 0, '+', 1000, 3, 1000.001, 3)]
    [InlineData(1500, 3, '*', 2, 0, 3000, 3)]
    [InlineData(5000, 3, '*', 5000, 3, 25_000, 9)]
    [InlineData(3000, 6, '-', 1000, 3, 2999, 6)]
    public void Arithmetic(double am, long ae, char op, double bm, long be, double mantissa, long exponent)
    {
        Value a = V(am, ae), b = V(bm, be);
        Value r = op switch { '+' => a + b, '-' => a - b, '*' => a * b, _ => a / b };
        // The tolerance is relative to the expected mantissa, so it shrinks to zero, an exact
        // match, when zero is expected.
        Assert.Equal(mantissa, r.coreValue, Math.Abs(mantissa) * 1e-12);
        Assert.Equal(exponent, r.coreExponent);
        // The operators must not write to their left operand, which would corrupt an amount the
        // caller still holds.
        Assert.Equal((am, ae), (a.coreValue, a.coreExponent));
    }

    /// <summary>Magnitude order across exponents; <c>&lt;=</c> and <c>&gt;=</c> add only field-wise equality.</summary>
    [Theory]
    [InlineData(0, 0, 5000, 3, true, false)]
    [InlineData(999_999, 0, 1000, 3, true, false)]
    [InlineData(2000, 3, 1500, 3, false, true)]
    [InlineData(-5, 0, 1000, 3, true, false)]
    [InlineData(1000, 6, 999_999, 3, false, true)]
    [InlineData(7, 0, 7, 0, false, false)]
    [InlineData(1000, 3, 1_000_000, 0, false, false)]
    [InlineData(1000, 6, 1_000_000, 3, false, false)]
    [InlineData(-5, 0, -7, 0, false, true)]
    [InlineData(1234.5, 3, 1234.4, 3, false, true)]
    public void Comparisons(double am, long ae, double bm, long be, bool less, bool greater)
    {
        Value a = V(am, ae), b = V(bm, be);
        // Equality is expected only when both fields match. For 1000 at exponent 3 against
        // 1,000,000 at exponent 0 all three flags are false, so <= and >= are expected to be false
        // too.
        bool same = am == bm && ae == be;
        Assert.Equal(less, a < b);
        Assert.Equal(greater, a > b);
        // The swapped operands must give the mirrored answer, which exercises the path where the
        // higher exponent is on the other side.
        Assert.Equal(less, b > a);
        Assert.Equal(greater, b < a);
        Assert.Equal(same, a == b);
        Assert.Equal(less || same, a <= b);
        Assert.Equal(greater || same, a >= b);
    }

    /// <summary>
    /// The mantissa is truncated before it is scaled, so 1234.5K gives 1,234,000. The product then
    /// wraps at 32 bits: 2,148,000,000 - 4,294,967,296 = -2,146,967,296. With a saturated power,
    /// 1000 * (2^31 - 1) wraps to -1000.
    /// </summary>
    [Theory]
    [InlineData(0.9, 0, 0)]
    [InlineData(-1.5, 0, -1)]
    [InlineData(1234.5, 3, 1_234_000)]
    [InlineData(2148, 6, -2_146_967_296)]   // 2,148,000,000 wraps
    [InlineData(1000, 9, -727_379_968)]      // 10^12 wraps
    [InlineData(1000, 12, -1000)]            // 10^12 saturates to int.MaxValue, then the product wraps
    [InlineData(double.NaN, 0, 0)]
    public void ToIntTruncatesSaturatesAndWraps(double m, long e, int expected) => Assert.Equal(expected, V(m, e).ToInt());

    /// <summary>
    /// Unlike ToInt, scaling comes before truncation, so 1234.5K keeps its half thousand and gives
    /// 1,234,500. Too large a product stops at long.MaxValue instead of wrapping.
    /// </summary>
    [Theory]
    [InlineData(1234.5, 3, 1_234_500L)]
    [InlineData(-2.7, 0, -2L)]
    [InlineData(1000, 300, long.MaxValue)]
    [InlineData(double.NaN, 0, 0L)]
    public void ToLongTruncatesAndSaturates(double m, long e, long expected) => Assert.Equal(expected, V(m, e).ToLong());

    /// <summary>
    /// 1.5e9 is 5,859,375 * 2^8, which a float holds exactly, so the comparison needs no tolerance.
    /// </summary>
    [Fact]
    public void ToFloatMultipliesInSinglePrecision() => Assert.Equal(1.5e9f, V(1500, 6).ToFloat());

    [Theory]
    [InlineData(0, "", "")]
    [InlineData(5, "K", "Thousand")]
    [InlineData(189, "Dus", "Duosexagintillio")]
    [InlineData(306, "Uncn", "Uncentillion")]
    [InlineData(309, "Ducn", "Duocentillion")]
    public void GetExponentNamesTheRowOfAnExponent(long i, string abbr, string name)
    {
        var row = Exponent.GetExponent(i);
        // Integer division rounds the exponent down to its step of three: 5 / 3 * 3 is 3, the
        // Thousand row.
        Assert.Equal((abbr, name, (int)(i / 3 * 3)), (row.abbr, row.name, row.digits));
    }

    /// <summary>
    /// The bound applies to the exponent itself, not to its row: 310 / 3 is 103, a valid index in
    /// the table of 104 rows, yet 310 is refused.
    /// </summary>
    [Theory]
    [InlineData(-1L)]
    [InlineData(310L)]
    [InlineData(long.MinValue)]
    public void GetExponentOutsideTheTableFails(long i)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Exponent.GetExponent(i));
        Assert.Equal($"Trying to access out-of-bounds exponent name! (Exponent = {i}", e.Message);
    }

    /// <summary>
    /// Row r must hold exponent 3 * r, as finding a row by dividing the exponent by three depends
    /// on it. The last of the 104 rows is therefore 3 * 103 = 309.
    /// </summary>
    [Fact]
    public void TableHasOneRowPerThreePlacesUpToTheMax()
    {
        Assert.Equal(104, Exponent.Exponents.Length);
        Assert.All(Exponent.Exponents.Select((row, r) => (row, r)), x => Assert.Equal(3 * x.r, x.row.digits));
        Assert.Equal(Exponent.ExponentMax, Exponent.Exponents[^1].digits);
    }

    /// <summary>
    /// Whole text rounds halves away from zero, so 12.5 gives 13 and -2.5 gives -3, and a result of
    /// zero drops its minus sign. The decimal text uses two places when the unrounded mantissa is
    /// below 100, which is why 99.999 gives 100.00. All negatives fall under that bound, and the
    /// two-place form has no group separators.
    /// </summary>
    [Theory]
    [InlineData(999_999, 0, "999,999", "999,999")]
    [InlineData(1234.5, 3, "1,235K", "1,235K")]
    [InlineData(1_000_000, 3, "1,000,000K", "1,000,000K")]
    [InlineData(2500, 6, "2,500M", "2,500M")]
    [InlineData(12.5, 0, "13", "12.50")]
    [InlineData(0.5, 0, "1", "0.50")]
    [InlineData(-2.5, 0, "-3", "-2.50")]
    [InlineData(-0.4, 0, "0", "-0.40")]
    [InlineData(-0.001, 0, "0", "0.00")]
    [InlineData(0.49999999999999994, 0, "1", "0.50")]   // 15 significant digits first: 0.500000000000000
    [InlineData(999.5, 0, "1,000", "1,000")]
    [InlineData(99.999, 0, "100", "100.00")]
    [InlineData(-1_234_567.8, 0, "-1,234,568", "-1234567.80")]
    [InlineData(1e20, 0, "100,000,000,000,000,000,000", "100,000,000,000,000,000,000")]
    [InlineData(1000, 309, "1,000Ducn", "1,000Ducn")]
    [InlineData(double.NaN, 0, "NaN", "NaN")]
    public void TextInEnglish(double m, long e, string text, string decimalText)
    {
        var v = V(m, e);
        Assert.Equal((text, decimalText), InCulture("en-US", () => (v.ValueString, v.ValueStringDecimal)));
    }

    [Fact]
    public void TextFollowsTheCurrentCulture()
    {
        // Only the separators follow the culture; the suffix K stays the same.
        Assert.Equal(("1.235K", "12,50"), InCulture("de-DE", () => (V(1234.5, 3).ValueString, V(12.5, 0).ValueStringDecimal)));
        string fr = InCulture("fr-FR", () => V(1_234_567, 0).ValueString);
        // The French group separator is read from the culture data because it is a kind of
        // no-break space that differs between versions of that data.
        Assert.Equal("1" + CultureInfo.GetCultureInfo("fr-FR").NumberFormat.NumberGroupSeparator + "234" +
                     CultureInfo.GetCultureInfo("fr-FR").NumberFormat.NumberGroupSeparator + "567", fr);
    }

    /// <summary>Away from midpoints and below 15 digits our layout must match the runtime's own "N0" and "F2".</summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("sv-SE")]
    [InlineData("")]
    public void LayoutMatchesTheRuntimeAwayFromMidpoints(string culture)
    {
        var rng = new Random(7);
        InCulture(culture, () =>
        {
            for (int i = 0; i < 2000; i++)
            {
                // Adding 0 or 0.25 to a whole number keeps the value off every midpoint, both for
                // whole text and for two places, so the rounding rules can't disagree. Adding 0.0
                // also turns a rounded negative zero into plain zero, which the runtime would
                // otherwise print with a minus sign.
                double d = Math.Round((rng.NextDouble() * 2 - 1) * Math.Pow(10, rng.Next(0, 12))) + rng.Next(0, 2) * 0.25;
                var v = V(d, 0);
                Assert.Equal(d.ToString("N0", CultureInfo.CurrentCulture), v.ValueString);
                // From 100 upwards the decimal text switches to the whole form, so F2 is the right
                // reference only below that. Every negative value is included.
                if (d < 100) Assert.Equal(d.ToString("F2", CultureInfo.CurrentCulture), v.ValueStringDecimal);
            }
            // InCulture needs a function with a result, so a dummy value is returned.
            return 0;
        });
    }

    /// <summary>
    /// The exponents 312 and -1 lie on either side of the named range of 0 to 309, and both text
    /// properties pass the lookup's exception on to the caller.
    /// </summary>
    [Fact]
    public void ValueStringFailsWhereTheTableHasNoName()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => V(1000, 312).ValueString);
        Assert.Throws<ArgumentOutOfRangeException>(() => V(5, -1).ValueStringDecimal);
    }

    /// <summary>
    /// Outside the named exponents the text becomes scientific: 1234.5 at exponent 312 is 1.2345 at
    /// 315, shown as 1.23e315. Rounding may carry: 999,999 at 312 is 9.99999 at 317, which would
    /// round to 10.00 and so becomes 1.00e318. NaN and zero give 0 whatever the exponent.
    /// </summary>
    [Theory]
    [InlineData(double.NaN, 0, false, "0")]
    [InlineData(double.NaN, 900, false, "0")]
    [InlineData(double.PositiveInfinity, 300, false, "∞")]
    [InlineData(double.NegativeInfinity, 0, true, "-∞")]
    [InlineData(1234.5, 312, false, "1.23e315")]
    [InlineData(999_999, 312, false, "1.00e318")]
    [InlineData(-5, -3, false, "-5.00e-3")]
    [InlineData(0, 400, false, "0")]
    [InlineData(1234.5, 3, false, "1,235K")]
    [InlineData(12.5, 0, true, "12.50")]
    public void SafeStringNeverThrows(double m, long e, bool decimalForm, string expected)
    {
        var v = V(m, e);
        Assert.Equal(expected, InCulture("en-US", () => Value.SafeString(v, Lapyard.Game.comfort.Notation.Suffixes, "en", decimalForm)));
        Assert.Equal(InCulture("en-US", () => Value.SafeString(v, Lapyard.Game.comfort.Notation.Suffixes, "en")), InCulture("en-US", () => v.ToString()));
    }

    [Fact]
    public void EqualityMembersAgreeWithTheOperator()
    {
        Assert.True(V(5, 3).Equals(V(5, 3)) && V(5, 3).GetHashCode() == V(5, 3).GetHashCode());
        Assert.False(V(5, 3).Equals(V(5, 6)));
        Assert.True(V(0.0, 0) == V(-0.0, 0));
        // The two zeros differ in bits but compare equal, so their hash codes must match as well;
        // a hash taken from the raw bits would break dictionary lookups.
        Assert.True(V(0.0, 0).Equals(V(-0.0, 0)) && V(0.0, 0).GetHashCode() == V(-0.0, 0).GetHashCode());
        Assert.True(V(double.NaN, 0).Equals(V(double.NaN, 0)));   // a NaN amount can still key a dictionary
    }

    [Fact]
    public void SafetyLimitLogsAndGivesUp()
    {
        var host = TestGame.Start(_ => { });
        host.Run(() =>
        {
            // Infinity divided by 1,000 stays infinite, so the loop runs its full 100 steps,
            // adding 3 to the exponent each time, and gives up at 300 with one logged line.
            Value inf = double.PositiveInfinity;
            Assert.Equal((double.PositiveInfinity, 300L), (inf.coreValue, inf.coreExponent));
            Assert.Equal(1, SafetyLines(host));

            // Closing a gap of 300 stops after 100 steps, at about 1e103 with exponent 200.
            // Normalising divides by 1,000 33 times, to 1e4 at exponent 299, then two steps of ten
            // give 1e6 at 297. The 5 is too small to leave a trace.
            Value gap = V(1000, 300) + V(5, 0);
            Assert.Equal(297, gap.coreExponent);
            Assert.Equal(1e6, gap.coreValue, 1e-6);
            Assert.Equal(2, SafetyLines(host));

            // With different exponents both sides are divided down to below ten. Infinity stops at
            // the limit with exponent 103, which beats the 9 reached by 1000 at exponent 6, and
            // adds one line.
            Assert.True(V(double.PositiveInfinity, 3) > V(1000, 6));
            Assert.Equal(3, SafetyLines(host));

            // A NaN mantissa fails every loop condition at once: no loop runs, nothing is logged, nothing hangs.
            Value nan = V(double.NaN, 3) + V(5, 0);
            Assert.True(double.IsNaN(nan.coreValue));
            Assert.False(V(double.NaN, 3) > V(1000, 3) || V(double.NaN, 3) < V(1000, 3));
            Assert.True(V(double.NaN, 3) < V(1000, 6));   // at different exponents the exponents decide
            Assert.Equal(3, SafetyLines(host));
        });
    }

    [Fact]
    public void ShortcutsGiveTheSameBitsAsThePlainLoops()
    {
        var rng = new Random(20260105);
        // Trips is static and keeps its count from earlier tests, so only the growth from here on
        // is compared with the new host's log.
        int trips = Plain.Trips;
        var host = TestGame.Start(_ => { });
        host.Run(() =>
        {
            for (int i = 0; i < 20_000; i++)
            {
                var (am, ae) = Operand(rng);
                var (bm, be) = Operand(rng);
                Value a = V(am, ae), b = V(bm, be);

                Same(Plain.Add(am, ae, bm, be), a + b);
                Same(Plain.Subtract(am, ae, bm, be), a - b);
                Same(Plain.Multiply(am, ae, bm, be), a * b);
                Same(Plain.Divide(am, ae, bm, be), a / b);
                Assert.Equal(Plain.Greater(am, ae, bm, be), a > b);
                Assert.Equal(Plain.Less(am, ae, bm, be), a < b);
                // Conversion from double must match Write from exponent 0, the value setter must
                // match Write from the current exponent, and SetValue must match Regenerate, which
                // aligns the exponent but leaves the mantissa's range alone.
                Same(Plain.Write(0, am), (Value)am);
                Same(Plain.Write(ae, am), WriteValue(ae, am));
                Same(Plain.Regenerate(am, ae), SetFrom(a));
            }
        });
        Assert.Equal(Plain.Trips - trips, SafetyLines(host));
        // Guards against an empty check: if no random pair reached the step limit, the equality
        // above would hold as 0 = 0.
        Assert.True(Plain.Trips > trips);

        static Value WriteValue(long e, double d)
        {
            // The exponent has to be in place before the setter runs, since the setter normalises
            // the new mantissa from it.
            var v = V(0, e);
            v.value = d;
            return v;
        }

        static Value SetFrom(Value a)
        {
            var v = new Value();
            v.SetValue(a);
            return v;
        }
    }

    /// <summary>
    /// Sums across exponents on both sides of every edge of the straight-through far add: exponents that are or
    /// are not whole steps of three (negative and near the top of the range too), gaps up to and past the step
    /// limit, sums just inside and outside the margins near 1,000 and 1,000,000, lower addends at and past a
    /// million either way, and damaged mantissas. Every sum has the bits of the plain loops, and every loop the
    /// plain loops stop at the limit is logged.
    /// </summary>
    [Fact]
    public void SumsAcrossExponentsAgreeWithThePlainLoopsAtEveryEdge()
    {
        double[] highs =
        [
            1000, Math.BitIncrement(1000.0), 1000.5, Math.BitDecrement(1001.0), 1001, Math.BitIncrement(1001.0), 2000, 123_456.789,
            999_000, 999_998, Math.BitDecrement(999_999.0), 999_999, Math.BitIncrement(999_999.0), Math.BitDecrement(1e6), 1e6,
            Math.BitIncrement(1e6), 999.999, 5, -1500, 0, double.NaN, double.PositiveInfinity,
            // Damaged mantissas far out of range, against lows that all but cancel them (below).
            3.732086200784962E+18, 3.0095387168181005E+17,
        ];
        // The last two lows nearly cancel the last two highs. At a gap of 3, 3.732086200784962E+18
        // grows to 3.732086200784962E+21 and the sum leaves only about 1e9, so a rounding
        // difference in the steps of ten shows up greatly enlarged.
        double[] lows =
        [
            0, -0.0, 1, 999.5, 1000, 123_456.789, 999_000, -999_000, Math.BitDecrement(1e6), 1e6, Math.BitIncrement(1e6), -1e6,
            Math.BitDecrement(-1e6), 2e6, -5e9, 1e-300, double.NaN, double.NegativeInfinity,
            -3.732086200783962E+21, -3.0095387168180904E+23,
        ];
        // This is the largest multiple of three at least 200 below long.MaxValue, so le + gap, at
        // most top + 1 + 105, can't overflow.
        long top = long.MaxValue - 200 - (long.MaxValue - 200) % 3;
        long[] lowExponents = [0, 1, 2, 3, 6, 297, -3, -2, top, top + 1];
        // The gaps from 96 to 105 straddle the limit. A gap of 99 closes without a trip, 100
        // closes on the step that counts one, and 101 is left one place short.
        long[] gaps = [1, 2, 3, 4, 5, 6, 9, 30, 96, 97, 98, 99, 100, 101, 102, 105];
        int trips = Plain.Trips;
        var host = TestGame.Start(_ => { });
        host.Run(() =>
        {
            foreach (long le in lowExponents)
                foreach (long gap in gaps)
                    foreach (double high in highs)
                        foreach (double low in lows)
                        {
                            // The first operand has the higher exponent, and the swapped sum below
                            // checks that addition chooses by exponent and not by position.
                            Value a = V(high, le + gap), b = V(low, le);
                            Same(Plain.Add(high, le + gap, low, le), a + b);
                            Same(Plain.Add(low, le, high, le + gap), b + a);
                        }
        });
        Assert.Equal(Plain.Trips - trips, SafetyLines(host));
    }

    /// <summary>
    /// Ordering across exponents on both sides of each edge of the quick tests: mantissas at 1,000, 1,000 × 2^32,
    /// 10^16 and a million, signed zeros, NaNs and infinities, and mantissas large enough to stop a loop at the
    /// limit; exponents around zero, around 2^60 and at both ends of the range, where the plain loops' exponents
    /// wrap. Every answer is the plain loops', and every loop they stop at the limit is logged.
    /// </summary>
    [Fact]
    public void OrderAtTheEdgesOfTheQuickTestsAgreesWithThePlainLoops()
    {
        // 1000 * 2^32 is 4,294,967,296,000, which a double holds exactly, so the neighbours listed
        // below lie precisely one step either side of it.
        double fourDigitTop = 1000 * Math.ScaleB(1, 32);
        double[] mantissas =
        [
            Math.BitDecrement(1000.0), 1000, Math.BitIncrement(1000.0), Math.BitDecrement(fourDigitTop), fourDigitTop,
            Math.BitIncrement(fourDigitTop), Math.BitDecrement(1e16), 1e16, Math.BitDecrement(1e6), 1e6, Math.BitIncrement(1e6),
            123_456, 9.5, 0, -0.0, -5, -2000, double.NaN, -double.NaN, double.PositiveInfinity, double.NegativeInfinity, 1e100, 1e-300,
        ];
        long[] bases = [0, 3, -3, -7, (1L << 60) - 6, (1L << 60) - 3, 1L << 60, long.MaxValue - 2, long.MinValue, long.MinValue + 3];
        // Zero is left out because equal exponents compare mantissas directly and would bypass the
        // paths under test.
        long[] gaps = [-7, -6, -4, -3, -2, -1, 1, 2, 3, 4, 6, 7, 1L << 60, long.MaxValue];
        int trips = Plain.Trips;
        var host = TestGame.Start(_ => { });
        host.Run(() =>
        {
            foreach (long be in bases)
                foreach (long gap in gaps)
                {
                    // The sum may wrap on purpose: long.MaxValue - 2 plus 7 lands near
                    // long.MinValue, so a positive gap can still make ae the lower exponent.
                    long ae = unchecked(be + gap);
                    foreach (double am in mantissas)
                        foreach (double bm in mantissas)
                        {
                            Value a = V(am, ae), b = V(bm, be);
                            Assert.Equal(Plain.Greater(am, ae, bm, be), a > b);
                            Assert.Equal(Plain.Less(am, ae, bm, be), a < b);
                        }
                }
        });
        Assert.Equal(Plain.Trips - trips, SafetyLines(host));
    }

    /// <summary>Around every power of ten a mantissa can hold, ordering across exponents agrees with the plain loops.</summary>
    [Fact]
    public void OrderingNearPowersOfTenAgreesWithThePlainLoops()
    {
        for (int p = 0; p <= 17; p++)
        {
            // Parsing yields the double nearest to the power of ten, without the rounding that
            // repeated multiplication could bring in.
            double power = double.Parse("1e" + p, CultureInfo.InvariantCulture);
            for (int k = -40; k <= 40; k++)
            {
                double m = power;
                // Moves m by k neighbouring doubles, up or down; n shrinks towards zero by one
                // each turn.
                for (int n = k; n != 0; n -= Math.Sign(n)) m = n > 0 ? Math.BitIncrement(m) : Math.BitDecrement(m);
                for (int gap = 1; gap <= 6; gap++)
                {
                    // The amounts meet when o is m * 10^gap, so q covers that power and one either
                    // side. For example, 100 at exponent 4 ties with 1000 at exponent 3.
                    for (int q = Math.Max(0, p + gap - 1); q <= p + gap + 1; q++)
                    {
                        double other = double.Parse("1e" + q, CultureInfo.InvariantCulture);
                        foreach (double o in new[] { other, Math.BitDecrement(other), Math.BitIncrement(other) })
                        {
                            Value a = V(m, 3 + gap), b = V(o, 3);
                            Assert.Equal(Plain.Greater(m, 3 + gap, o, 3), a > b);
                            Assert.Equal(Plain.Less(m, 3 + gap, o, 3), a < b);
                            Assert.Equal(Plain.Greater(o, 3, m, 3 + gap), b > a);
                            Assert.Equal(Plain.Less(o, 3, m, 3 + gap), b < a);
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// Comparing bits tells negative zero from zero, which numeric equality would not, and lets a
    /// NaN match when its bits are identical.
    /// </summary>
    static void Same((double M, long E) expected, Value actual)
    {
        Assert.Equal(BitConverter.DoubleToInt64Bits(expected.M), BitConverter.DoubleToInt64Bits(actual.coreValue));
        Assert.Equal(expected.E, actual.coreExponent);
    }

    /// <summary>Normal forms most of the time, with edges, wide gaps and damaged fields mixed in.</summary>
    static (double, long) Operand(Random rng)
    {
        // Of the twelve equally likely draws, 5 to 9 fall to the default, an ordinary mantissa of
        // at least 1,000 at exponents 3 to 21.
        switch (rng.Next(12))
        {
            case 10:
            case 11:
                // A few ulps either side of a power of ten, and of the point just below one where a chain of
                // ÷10 steps may round up to exactly 10, at nearby exponents.
                double power = double.Parse("1e" + rng.Next(0, 18), CultureInfo.InvariantCulture);
                double m = rng.Next(3) == 0 ? power * (1 - 1e-12) : power;
                for (int k = rng.Next(-6, 7); k != 0; k -= Math.Sign(k)) m = k > 0 ? Math.BitIncrement(m) : Math.BitDecrement(m);
                // One draw in eight is negated, and the exponent may be any whole number from 0 to
                // 12, not just a multiple of three.
                return (rng.Next(8) == 0 ? -m : m, rng.Next(0, 13));
            case 0:
                double[] edges = { 0, -0.0, 1000, 1_000_000, 999.9999999999999, 1_000_000.0000000001, double.NaN, double.PositiveInfinity, double.NegativeInfinity, 0.5 };
                return (edges[rng.Next(edges.Length)], 3L * rng.Next(0, 4));
            case 1:
                // Both fields are deliberately out of form: the sign, size and alignment are
                // arbitrary, and exponents run from -7 to 329, past the named range.
                return ((rng.NextDouble() * 2 - 1) * Math.Pow(10, rng.Next(-12, 25)), rng.Next(-7, 330));
            case 2:
                // Exponents of 180 to 309 lie at least 159 above those of the default case, so
                // pairing the two drives loops to the step limit.
                return (1000 + rng.NextDouble() * 999_000, 3L * rng.Next(60, 104));
            case 3:
            case 4:
                return ((rng.NextDouble() * 2 - 1) * 1_000_000 * Math.Pow(10, -rng.Next(0, 8)), 0);
            default:
                return (1000 + rng.NextDouble() * 999_000, 3L * rng.Next(1, 8));
        }
    }

    /// <summary>The arithmetic written as plain loops over one shared step counter, with no shortcuts.</summary>
    static class Plain
    {
        /// <summary>
        /// Counts the steps since the last Reset. Loops that follow one another without a Reset
        /// share one budget of 100, so a loop that uses it up also stops those after it.
        /// </summary>
        static int safety;
        /// <summary>
        /// Grows for the whole test run and has no reset. It is unsynchronised, which works because
        /// the tests using it are in one class, and xUnit runs those one after another by default.
        /// </summary>
        public static int Trips;

        static void Reset() => safety = 0;

        static void Count()
        {
            safety++;
            // Loops bounded by the limit stop once it is reached, so each Reset leads to at most
            // one trip. The step that reaches 100 counts even if the loop had just finished its
            // work.
            if (safety >= 100) Trips++;
        }

        /// <summary>
        /// The order matters: the range is fixed in steps of 1,000, then the exponent is aligned to
        /// three, then a negative exponent is raised to zero. From 5 at exponent 4 the steps give
        /// 5000 at 1, then 50,000 at 0. From 5 at -1 they give 500 at -3, then 0.5 at 0.
        /// </summary>
        public static (double, long) Write(long e, double d)
        {
            double m = d;
            Reset();
            while (m > 1_000_000 && safety < 100) { m /= 1000; e += 3; Count(); }
            // Negative mantissas are below 1,000 too, so they are carried down until the exponent
            // is under 3.
            while (m < 1000 && e >= 3 && safety < 100) { m *= 1000; e -= 3; Count(); }
            while (e % 3 != 0 && safety < 100) { m *= 10; e -= 1; Count(); }
            while (e < 0 && safety < 100) { m /= 10; e += 1; Count(); }
            return (m, e);
        }

        public static (double, long) Regenerate(double m, long e)
        {
            Reset();
            // Needs no limit, since a multiple of three is at most two steps down: 5 goes to 3,
            // and -1 goes to -3.
            while (e % 3 != 0) { e -= 1; m *= 10; Count(); }
            return (m, e);
        }

        public static (double, long) Add(double am, long ae, double bm, long be)
        {
            double sum;
            long e;
            if (ae == be) { sum = am + bm; e = ae; }
            else
            {
                double high = ae > be ? am : bm, low = ae > be ? bm : am;
                long work = Math.Max(ae, be), lowE = Math.Min(ae, be);
                Reset();
                while (work != lowE && safety < 100) { high *= 10; work -= 1; Count(); }
                // If the limit was hit, work is still above lowE, and the lower mantissa is added
                // as it stands, without being scaled.
                e = work;
                sum = high + low;
            }
            var (m, x) = Write(e, sum);
            Reset();
            // Has work to do only when Write stopped at the limit before the exponent was a
            // multiple of three. The Reset above gives it a fresh budget.
            while (x % 3 != 0 && safety < 100) { m *= 10; x -= 1; Count(); }
            return (m, x);
        }

        /// <summary>
        /// The right operand is moved to the left one's exponent, whichever is larger, whereas Add
        /// brings the higher one down. The steps therefore round differently, and subtraction can't
        /// be replaced by adding a negated amount without changing bits.
        /// </summary>
        public static (double, long) Subtract(double am, long ae, double bm, long be)
        {
            double m = bm;
            long x = be;
            if (x != ae) Reset();
            if (x < ae) while (x < ae && safety < 100) { m /= 10; x += 1; Count(); }
            else if (x > ae) while (x > ae && safety < 100) { m *= 10; x -= 1; Count(); }
            var (r, e) = Regenerate(am - m, ae);
            return Write(e, r);
        }

        public static (double, long) Multiply(double am, long ae, double bm, long be)
        {
            var (r, e) = Regenerate(am * bm, ae + be);
            return Write(e, r);
        }

        public static (double, long) Divide(double am, long ae, double bm, long be)
        {
            // A zero divisor of either sign skips both changes, so the left operand goes on to
            // normalising as it is. NaN counts as nonzero and spreads to the result.
            if (bm != 0) { am /= bm; ae -= be; }
            var (r, e) = Regenerate(am, ae);
            return Write(e, r);
        }

        /// <summary>
        /// Only mantissas of 10 or more are reduced; negatives, zero, NaN and values below ten keep
        /// their exponent. The repeated divisions round at each step, and that rounding is part of
        /// the ordering being checked.
        /// </summary>
        static (double, long) Scientific(double m, long e)
        {
            Reset();
            while (m >= 10 && safety < 100) { m /= 10; e += 1; Count(); }
            return (m, e);
        }

        public static bool Greater(double am, long ae, double bm, long be)
        {
            if (ae == be) return am > bm;
            var (a, x) = Scientific(am, ae);
            var (b, y) = Scientific(bm, be);
            // Mantissas matter only when the reduced exponents tie. Each operand has its own Reset
            // in Scientific, so one comparison can add two trips.
            return x != y ? x > y : a > b;
        }

        /// <summary>
        /// Worked out separately, not as the negation of Greater, because both are false for a tie.
        /// </summary>
        public static bool Less(double am, long ae, double bm, long be)
        {
            if (ae == be) return am < bm;
            var (a, x) = Scientific(am, ae);
            var (b, y) = Scientific(bm, be);
            return x != y ? x < y : a < b;
        }
    }
}

public class ValueTextRoundingTests
{
    /// <summary>The documented rule, written independently: 15 significant digits, then halves away from zero.</summary>
    static string Reference(double m, string suffix, CultureInfo culture)
    {
        // E14 keeps one digit before the point and fourteen after it, and decimal holds those
        // fifteen exactly. So 0.49999999999999994 becomes 0.5 here and then rounds to 1.
        var fifteen = decimal.Parse(m.ToString("E14", CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture);
        return Math.Round(fifteen, 0, MidpointRounding.AwayFromZero).ToString("N0", culture) + suffix;
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    public void WholeAmountsRoundHalvesAwayAfterFifteenDigits(string name)
    {
        var culture = CultureInfo.GetCultureInfo(name);
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        try
        {
            var rng = new Random(77);
            var cases = new List<double> { 0, -0.0, 0.5, 1.5, 2.5, 999.5, 999_999.5, 1_000_000, 9_999_999.5, 0.49999999999999994 };
            for (int i = 0; i < 20_000; i++) cases.Add(rng.NextDouble() * Math.Pow(10, rng.Next(0, 8)));
            for (int i = 0; i < 2_000; i++)
            {
                // Just around a half, where the first rounding to fifteen digits can tip the second.
                double half = rng.Next(0, 10_000_000) + 0.5;
                // With seven whole digits only eight decimals survive the first rounding:
                // 1,234,567.499999998 becomes 1,234,567.5 and then 1,234,568, where a single
                // rounding would give 1,234,567.
                cases.Add(half + (rng.NextDouble() - 0.5) * Math.Pow(10, -rng.Next(5, 12)));
                double h = half;
                // Shifts the exact half by up to four neighbouring doubles either way.
                for (int k = rng.Next(-4, 5); k != 0; k -= Math.Sign(k)) h = k > 0 ? Math.BitIncrement(h) : Math.BitDecrement(h);
                cases.Add(h);
            }
            foreach (double m in cases)
                Assert.Equal(Reference(m, "K", culture), new Value { coreValue = m, coreExponent = 3 }.ValueString);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}

public class ValueOrderTests
{
    /// <summary>Every binary octave a mantissa from 10 to 10^16 can sit in, at both its ends and around each power of ten.</summary>
    [Fact]
    public void OrderAcrossExponentsAgreesWithDivisionAtEveryOctave()
    {
        var mantissas = new List<double>();
        for (int b = 3; b <= 53; b++)
        {
            double low = Math.ScaleB(1, b);
            mantissas.AddRange([low, Math.BitDecrement(low), Math.BitIncrement(low), Math.BitDecrement(Math.ScaleB(1, b + 1))]);
        }
        for (int p = 1; p <= 16; p++)
        {
            double power = double.Parse("1e" + p, CultureInfo.InvariantCulture);
            mantissas.AddRange([power, Math.BitDecrement(power), Math.BitIncrement(power)]);
        }
        // The octaves of 2^3 and 2^53 reach outside the range, so mantissas below 10 or from 10^16
        // up are dropped.
        mantissas.RemoveAll(m => m < 10 || m >= 1e16);
        foreach (double a in mantissas)
            foreach (double b in mantissas)
                for (long gap = 1; gap <= 3; gap++)
                {
                    Value high = new() { coreValue = a, coreExponent = 3 + gap }, low = new() { coreValue = b, coreExponent = 3 };
                    var (x, xe) = Scientific(a, 3 + gap);
                    var (y, ye) = Scientific(b, 3);
                    // The reduced exponents decide first and the mantissas only break a tie, so a
                    // tie in both leaves greater and less both false.
                    bool greater = xe != ye ? xe > ye : x > y;
                    bool less = xe != ye ? xe < ye : x < y;
                    Assert.Equal(greater, high > low);
                    Assert.Equal(less, high < low);
                    Assert.Equal(less, low > high);
                }

        static (double, long) Scientific(double m, long e)
        {
            // There is no step limit here, so the input has to be finite; infinity would loop
            // forever. The filtered mantissas below 10^16 finish within a few steps.
            while (m >= 10) { m /= 10; e++; }
            return (m, e);
        }
    }
}
