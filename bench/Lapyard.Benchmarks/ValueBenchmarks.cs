/*
 * Measures arithmetic, comparison and text formatting on Value against plain double arithmetic.
 * Setup fills parallel arrays in which one index holds the same amount in both forms, and the
 * benchmark methods only read them, so repeated invocations see unchanged operands. Two methods
 * sharing a category make a pair: the double one is the baseline and the Value one is reported
 * relative to it. Arithmetic results pass through Bits into an XOR checksum, while comparisons and
 * texts are summed as integers; returning that number keeps the work from being optimised away.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Quorvex.Zarnith;

namespace Lapyard.Benchmarks;

/// <summary>
/// Each operation on <see cref="Value"/> beside the same operation on a plain double (the baseline of its group).
/// Every invocation runs the operation over <see cref="Count"/> operand pairs and folds the results into a
/// checksum, so a single double operation is measurable and the loop costs both sides the same.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ValueBenchmarks
{
    /// <summary>
    /// Sets the array lengths, the loop bounds and OperationsPerInvoke together, so reported time
    /// and bytes are per single operation, not per pass of 64.
    /// </summary>
    const int Count = 64;

    readonly Value[] price = new Value[Count], income = new Value[Count], small = new Value[Count], far = new Value[Count], divisor = new Value[Count];
    /// <summary>
    /// The same amounts written out as doubles: a mantissa of 2,000 at exponent 6 is stored here as
    /// 2e9.
    /// </summary>
    readonly double[] priceD = new double[Count], incomeD = new double[Count], smallD = new double[Count], farD = new double[Count], divisorD = new double[Count];

    /// <summary>
    /// Runs before measurement starts, so drawing and converting the operands is not part of any
    /// timing.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        // The fixed seed gives every benchmark the same operands. ValueEarlierBenchmarks uses this
        // seed and draw order too, so changing either here alone would make the two classes
        // measure different inputs.
        var rng = new Random(11);
        for (int i = 0; i < Count; i++)
        {
            // Normal forms in the middle of the mantissa range, as balances and prices are.
            double m = 1000 + rng.NextDouble() * 998_000;
            // One draw serves income, small and far, which therefore differ only in exponent: 0, 3
            // and 30 places away from price.
            double n = 1000 + rng.NextDouble() * 998_000;
            price[i] = new Value { coreValue = m, coreExponent = 6 };
            income[i] = new Value { coreValue = n, coreExponent = 6 };
            small[i] = new Value { coreValue = n, coreExponent = 3 };
            far[i] = new Value { coreValue = n, coreExponent = 36 };
            // The third draw of the round. It lies from 1 up to 10, so division never meets zero.
            divisor[i] = new Value { coreValue = 1 + rng.NextDouble() * 9, coreExponent = 0 };
            priceD[i] = m * 1e6;
            incomeD[i] = n * 1e6;
            smallD[i] = n * 1e3;
            // Stays below 1e42, far inside the range of a double, so the baseline does not
            // overflow to infinity.
            farD[i] = n * 1e36;
            // Copied without scaling because the exponent is 0.
            divisorD[i] = divisor[i].coreValue;
        }
    }

    /// <summary>
    /// Folds in both fields, so neither the mantissa nor the exponent can be dropped as an unused
    /// result.
    /// </summary>
    static long Bits(Value v) => BitConverter.DoubleToInt64Bits(v.coreValue) ^ v.coreExponent;
    static long Bits(double d) => BitConverter.DoubleToInt64Bits(d);

    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("AddSameExponent")]
    public long DoubleAdd() { long s = 0; for (int i = 0; i < Count; i++) s ^= Bits(priceD[i] + incomeD[i]); return s; }
    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("AddSameExponent")]
    public long ValueAdd() { long s = 0; for (int i = 0; i < Count; i++) s ^= Bits(price[i] + income[i]); return s; }

    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("Add3Apart")]
    public long DoubleAdd3Apart() { long s = 0; for (int i = 0; i < Count; i++) s ^= Bits(priceD[i] + smallD[i]); return s; }
    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Add3Apart")]
    public long ValueAdd3Apart() { long s = 0; for (int i = 0; i < Count; i++) s ^= Bits(price[i] + small[i]); return s; }

    /// <summary>
    /// With 30 places between the operands the smaller one is lost to rounding: farD is at least
    /// 1e39 and priceD below 1e12, while a double holds about 16 digits. The sum equals farD, but
    /// the addition still has to run.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("Add30Apart")]
    public long DoubleAdd30Apart() { long s = 0; for (int i = 0; i < Count; i++) s ^= Bits(farD[i] + priceD[i]); return s; }
    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Add30Apart")]
    public long ValueAdd30Apart() { long s = 0; for (int i = 0; i < Count; i++) s ^= Bits(far[i] + price[i]); return s; }

    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("Subtract")]
    public long DoubleSubtract() { long s = 0; for (int i = 0; i < Count; i++) s ^= Bits(priceD[i] - incomeD[i]); return s; }
    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Subtract")]
    public long ValueSubtract() { long s = 0; for (int i = 0; i < Count; i++) s ^= Bits(price[i] - income[i]); return s; }

    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("Multiply")]
    public long DoubleMultiply() { long s = 0; for (int i = 0; i < Count; i++) s ^= Bits(priceD[i] * divisorD[i]); return s; }
    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Multiply")]
    public long ValueMultiply() { long s = 0; for (int i = 0; i < Count; i++) s ^= Bits(price[i] * divisor[i]); return s; }

    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("Divide")]
    public long DoubleDivide() { long s = 0; for (int i = 0; i < Count; i++) s ^= Bits(priceD[i] / divisorD[i]); return s; }
    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Divide")]
    public long ValueDivide() { long s = 0; for (int i = 0; i < Count; i++) s ^= Bits(price[i] / divisor[i]); return s; }

    /// <summary>
    /// The answer is the same for every pair: price is at least 1,000 × 10^6 = 1e9 and small stays
    /// below 999,000 × 10^3 = 9.99e8. The sum is therefore 64, and this group times a predictable
    /// outcome.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("Compare")]
    public int DoubleCompare() { int s = 0; for (int i = 0; i < Count; i++) s += priceD[i] >= smallD[i] ? 1 : 0; return s; }
    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Compare")]
    public int ValueCompare() { int s = 0; for (int i = 0; i < Count; i++) s += price[i] >= small[i] ? 1 : 0; return s; }

    /// <summary>
    /// Here the two mantissas are independent draws, so the outcome varies from pair to pair.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("CompareSameExponent")]
    public int DoubleCompareSameExponent() { int s = 0; for (int i = 0; i < Count; i++) s += priceD[i] >= incomeD[i] ? 1 : 0; return s; }
    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("CompareSameExponent")]
    public int ValueCompareSameExponent() { int s = 0; for (int i = 0; i < Count; i++) s += price[i] >= income[i] ? 1 : 0; return s; }

    /// <summary>
    /// Formats the mantissa alone, not priceD, so the baseline writes four to six digits with group
    /// separators, such as 523,417. Summing the lengths makes use of each string.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("Text")]
    public int DoubleText() { int s = 0; for (int i = 0; i < Count; i++) s += (price[i].coreValue).ToString("N0", CultureInfo.CurrentCulture).Length; return s; }
    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Text")]
    public int ValueText() { int s = 0; for (int i = 0; i < Count; i++) s += price[i].ValueString.Length; return s; }
}
