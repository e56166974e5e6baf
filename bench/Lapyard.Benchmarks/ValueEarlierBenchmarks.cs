/*
 * Times Value against EarlierValue on identical operands, one category per operation, with the
 * EarlierValue method as the baseline. Setup draws the mantissas once and Pair writes each into
 * both types, so a difference in a group comes from the types' own code. The loops only read the
 * arrays and fold the results into a returned number, which keeps the operations from being
 * optimised away.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Lapyard.Benchmarks.Reference;
using Quorvex.Zarnith;

namespace Lapyard.Benchmarks;

/// <summary>
/// Each operation of <see cref="Value"/> beside the same operation on its earlier form
/// (<see cref="EarlierValue"/>, the baseline of each group), over the operands <see cref="ValueBenchmarks"/>
/// uses, so one run shows that no operation got slower.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ValueEarlierBenchmarks
{
    /// <summary>
    /// Also the OperationsPerInvoke divisor, so array lengths, loops and reported per-operation
    /// figures must change together.
    /// </summary>
    const int Count = 64;

    readonly Value[] price = new Value[Count], income = new Value[Count], small = new Value[Count], far = new Value[Count], divisor = new Value[Count];
    /// <summary>
    /// Index i here holds the same mantissa and exponent as index i of the matching Value array.
    /// </summary>
    readonly EarlierValue[] priceE = new EarlierValue[Count], incomeE = new EarlierValue[Count], smallE = new EarlierValue[Count], farE = new EarlierValue[Count], divisorE = new EarlierValue[Count];

    [GlobalSetup]
    public void Setup()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        // Same seed and same order of draws (m, n, d) as in ValueBenchmarks, which is what makes
        // the operands of the two classes match.
        var rng = new Random(11);
        for (int i = 0; i < Count; i++)
        {
            double m = 1000 + rng.NextDouble() * 998_000;
            double n = 1000 + rng.NextDouble() * 998_000;
            // At least 1, so DivideValue takes its dividing branch and not the one that leaves the
            // amount unchanged.
            double d = 1 + rng.NextDouble() * 9;
            (price[i], priceE[i]) = Pair(m, 6);
            (income[i], incomeE[i]) = Pair(n, 6);
            (small[i], smallE[i]) = Pair(n, 3);
            (far[i], farE[i]) = Pair(n, 36);
            (divisor[i], divisorE[i]) = Pair(d, 0);
        }
    }

    /// <summary>
    /// Sets the fields directly, with no normalising, so both types start from exactly the same
    /// bits.
    /// </summary>
    static (Value, EarlierValue) Pair(double m, long e) =>
        (new Value { coreValue = m, coreExponent = e }, new EarlierValue { coreValue = m, coreExponent = e });

    static long Bits(Value v) => BitConverter.DoubleToInt64Bits(v.coreValue) ^ v.coreExponent;
    /// <summary>
    /// The same fold as for Value, so the checksum adds equal work to both sides.
    /// </summary>
    static long Bits(EarlierValue v) => BitConverter.DoubleToInt64Bits(v.coreValue) ^ v.coreExponent;

    /// <summary>
    /// The operators change only their by-value copy of the left operand, so the arrays stay as
    /// Setup left them. A sum above 1,000,000 costs one ÷1000 step: 700,000 + 600,000 at exponent 6
    /// becomes 1,300 at exponent 9.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("AddSameExponent")]
    public long EarlierAdd() { long s = 0; for (int i = 0; i < Count; i++) s ^= Bits(priceE[i] + incomeE[i]); return s; }
    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("AddSameExponent")]
    public long ValueAdd() { long s = 0; for (int i = 0; i < Count; i++) s ^= Bits(price[i] + income[i]); return s; }

    /// <summary>
    /// The larger mantissa is taken down three places by ×10 steps, and the sum, now above
    /// 1,000,000, is then brought back up by ÷1000.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("Add3Apart")]
    public long EarlierAdd3Apart() { long s = 0; for (int i = 0; i < Count; i++) s ^= Bits(priceE[i] + smallE[i]); return s; }
    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Add3Apart")]
    public long ValueAdd3Apart() { long s = 0; for (int i = 0; i < Count; i++) s ^= Bits(price[i] + small[i]); return s; }

    /// <summary>
    /// The far case: 30 ×10 steps bring exponent 36 down to 6, then repeated ÷1000 steps raise it
    /// again.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("Add30Apart")]
    public long EarlierAdd30Apart() { long s = 0; for (int i = 0; i < Count; i++) s ^= Bits(farE[i] + priceE[i]); return s; }
    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Add30Apart")]
    public long ValueAdd30Apart() { long s = 0; for (int i = 0; i < Count; i++) s ^= Bits(far[i] + price[i]); return s; }

    /// <summary>
    /// When income exceeds price the negative mantissa counts as below 1,000, so Normalise
    /// multiplies until the exponent is 0: -200,000 at exponent 6 ends as -2e11 at exponent 0.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("Subtract")]
    public long EarlierSubtract() { long s = 0; for (int i = 0; i < Count; i++) s ^= Bits(priceE[i] - incomeE[i]); return s; }
    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Subtract")]
    public long ValueSubtract() { long s = 0; for (int i = 0; i < Count; i++) s ^= Bits(price[i] - income[i]); return s; }

    /// <summary>
    /// Some products need a step back into range: 500,000 × 4 = 2,000,000 at exponent 6 becomes
    /// 2,000 at exponent 9.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("Multiply")]
    public long EarlierMultiply() { long s = 0; for (int i = 0; i < Count; i++) s ^= Bits(priceE[i] * divisorE[i]); return s; }
    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Multiply")]
    public long ValueMultiply() { long s = 0; for (int i = 0; i < Count; i++) s ^= Bits(price[i] * divisor[i]); return s; }

    /// <summary>
    /// Small quotients step the other way: 5,000 / 8 = 625 at exponent 6 becomes 625,000 at
    /// exponent 3.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("Divide")]
    public long EarlierDivide() { long s = 0; for (int i = 0; i < Count; i++) s ^= Bits(priceE[i] / divisorE[i]); return s; }
    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Divide")]
    public long ValueDivide() { long s = 0; for (int i = 0; i < Count; i++) s ^= Bits(price[i] / divisor[i]); return s; }

    /// <summary>
    /// Exponents 6 and 3 with mantissas from 1,000 to below 1,000,000 meet the first test in Order,
    /// which returns 1 without counting digits or dividing.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("Compare")]
    public int EarlierCompare() { int s = 0; for (int i = 0; i < Count; i++) s += priceE[i] >= smallE[i] ? 1 : 0; return s; }
    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Compare")]
    public int ValueCompare() { int s = 0; for (int i = 0; i < Count; i++) s += price[i] >= small[i] ? 1 : 0; return s; }

    /// <summary>
    /// Equal exponents compare mantissas directly and skip Order; when price is not greater, &gt;=
    /// goes on to test equality.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("CompareSameExponent")]
    public int EarlierCompareSameExponent() { int s = 0; for (int i = 0; i < Count; i++) s += priceE[i] >= incomeE[i] ? 1 : 0; return s; }
    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("CompareSameExponent")]
    public int ValueCompareSameExponent() { int s = 0; for (int i = 0; i < Count; i++) s += price[i] >= income[i] ? 1 : 0; return s; }
}
