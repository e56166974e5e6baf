/*
 * Fills parallel arrays with the same random amounts in three number types, then times addition,
 * comparison and text formatting over them. Setup must run before the measured loops, which just
 * read the arrays; BenchmarkDotNet sees to that through GlobalSetup. The category on a method
 * decides which baseline its ratio is taken against. Add methods fold results through Bits, the
 * others sum integers, and returning the total keeps the JIT from dropping the loops as dead work.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Lapyard.Benchmarks.Reference;
using Quorvex.Zarnith;

namespace Lapyard.Benchmarks;

/// <summary>
/// The operations of <see cref="Value"/> that the economy leans on beside the same operation on the
/// BreakInfinity-style <see cref="BigDouble"/> (the baseline of each group), in one run over the same
/// amounts, with the earlier form of the type (<see cref="EarlierValue"/>) beside them where its code differs.
/// Each invocation folds <see cref="Count"/> results into a checksum.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ValueVsBigDoubleBenchmarks
{
    /// <summary>
    /// Also given as OperationsPerInvoke, so BenchmarkDotNet divides an invocation's time and
    /// allocation by 64. A loop that ran another number of times would report a wrong cost per
    /// operation.
    /// </summary>
    const int Count = 64;

    /// <summary>
    /// An index means the same draw in all the arrays: price takes m, while income, small and far
    /// share n and differ in exponent alone.
    /// </summary>
    readonly Value[] price = new Value[Count], income = new Value[Count], small = new Value[Count], far = new Value[Count];
    readonly EarlierValue[] priceE = new EarlierValue[Count], incomeE = new EarlierValue[Count], smallE = new EarlierValue[Count], farE = new EarlierValue[Count];
    readonly BigDouble[] priceB = new BigDouble[Count], incomeB = new BigDouble[Count], smallB = new BigDouble[Count], farB = new BigDouble[Count];

    [GlobalSetup]
    public void Setup()
    {
        // Pins the culture so that any culture-sensitive formatting in the Text group does not
        // vary with the machine.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        // The fixed seed gives each benchmark process the same amounts, which keeps runs
        // comparable.
        var rng = new Random(11);
        for (int i = 0; i < Count; i++)
        {
            // Lies from 1,000 to just under 999,000, so two values of one exponent can add up to
            // either side of 1,000,000.
            double m = 1000 + rng.NextDouble() * 998_000;
            double n = 1000 + rng.NextDouble() * 998_000;
            price[i] = new Value { coreValue = m, coreExponent = 6 };
            income[i] = new Value { coreValue = n, coreExponent = 6 };
            // At exponent 3 this stays below 9.99e8, while price starts at 1e9, so price > small
            // holds at every index and a compare loop should return 64.
            small[i] = new Value { coreValue = n, coreExponent = 3 };
            // Thirty powers of ten above price: the smaller operand is under 1e-26 of the larger,
            // far below a double's precision of about 1e-16, so the sum equals the larger operand.
            far[i] = new Value { coreValue = n, coreExponent = 36 };
            priceE[i] = new EarlierValue { coreValue = m, coreExponent = 6 };
            incomeE[i] = new EarlierValue { coreValue = n, coreExponent = 6 };
            smallE[i] = new EarlierValue { coreValue = n, coreExponent = 3 };
            farE[i] = new EarlierValue { coreValue = n, coreExponent = 36 };
            priceB[i] = BigDouble.FromParts(m, 6);
            incomeB[i] = BigDouble.FromParts(n, 6);
            smallB[i] = BigDouble.FromParts(n, 3);
            farB[i] = BigDouble.FromParts(n, 36);
        }
    }

    /// <summary>
    /// XORs the raw bits of the double with the exponent, so both fields of a result feed the
    /// checksum without any rounding or conversion.
    /// </summary>
    static long Bits(Value v) => BitConverter.DoubleToInt64Bits(v.coreValue) ^ v.coreExponent;
    static long Bits(EarlierValue v) => BitConverter.DoubleToInt64Bits(v.coreValue) ^ v.coreExponent;
    static long Bits(BigDouble v) => BitConverter.DoubleToInt64Bits(v.Mantissa) ^ v.Exponent;

    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("AddSameExponent")]
    public long BigDoubleAdd() { long s = 0; for (int i = 0; i < Count; i++) s ^= Bits(priceB[i] + incomeB[i]); return s; }
    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("AddSameExponent")]
    public long ValueAdd() { long s = 0; for (int i = 0; i < Count; i++) s ^= Bits(price[i] + income[i]); return s; }
    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("AddSameExponent")]
    public long EarlierAdd() { long s = 0; for (int i = 0; i < Count; i++) s ^= Bits(priceE[i] + incomeE[i]); return s; }

    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("Add30Apart")]
    public long BigDoubleAdd30Apart() { long s = 0; for (int i = 0; i < Count; i++) s ^= Bits(farB[i] + priceB[i]); return s; }
    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Add30Apart")]
    public long ValueAdd30Apart() { long s = 0; for (int i = 0; i < Count; i++) s ^= Bits(far[i] + price[i]); return s; }
    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Add30Apart")]
    public long EarlierAdd30Apart() { long s = 0; for (int i = 0; i < Count; i++) s ^= Bits(farE[i] + priceE[i]); return s; }

    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("CompareApart")]
    public int BigDoubleCompare() { int s = 0; for (int i = 0; i < Count; i++) s += priceB[i] > smallB[i] ? 1 : 0; return s; }
    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("CompareApart")]
    public int ValueCompare() { int s = 0; for (int i = 0; i < Count; i++) s += price[i] > small[i] ? 1 : 0; return s; }
    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("CompareApart")]
    public int EarlierCompare() { int s = 0; for (int i = 0; i < Count; i++) s += priceE[i] > smallE[i] ? 1 : 0; return s; }

    /// <summary>
    /// Adding up lengths makes the total depend on the strings, and MemoryDiagnoser shows what
    /// producing them allocates.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("Text")]
    public int BigDoubleText() { int s = 0; for (int i = 0; i < Count; i++) s += priceB[i].ToString().Length; return s; }
    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Text")]
    public int ValueText() { int s = 0; for (int i = 0; i < Count; i++) s += price[i].ValueString.Length; return s; }
}
