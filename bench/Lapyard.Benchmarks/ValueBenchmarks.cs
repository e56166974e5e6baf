using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Quorvex.Zarnith;

namespace Lapyard.Benchmarks;

/// <summary>Each operation on <see cref="Value"/> beside the same operation on a plain double (the baseline of its group).</summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ValueBenchmarks
{
    Value price, income, small, far, divisor;
    double priceD, incomeD, smallD, farD, divisorD;

    [GlobalSetup]
    public void Setup()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        price = new Value { coreValue = 1234.5, coreExponent = 6 };
        income = new Value { coreValue = 250.25, coreExponent = 6 };
        small = new Value { coreValue = 2500, coreExponent = 3 };
        far = new Value { coreValue = 2500, coreExponent = 36 };
        divisor = new Value { coreValue = 3, coreExponent = 0 };
        priceD = 1.2345e9;
        incomeD = 2.5025e8;
        smallD = 2.5e6;
        farD = 2.5e39;
        divisorD = 3;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("AddSameExponent")] public double DoubleAdd() => priceD + incomeD;
    [Benchmark, BenchmarkCategory("AddSameExponent")] public Value ValueAdd() => price + income;

    [Benchmark(Baseline = true), BenchmarkCategory("Add3Apart")] public double DoubleAdd3Apart() => priceD + smallD;
    [Benchmark, BenchmarkCategory("Add3Apart")] public Value ValueAdd3Apart() => price + small;

    [Benchmark(Baseline = true), BenchmarkCategory("Add30Apart")] public double DoubleAdd30Apart() => farD + priceD;
    [Benchmark, BenchmarkCategory("Add30Apart")] public Value ValueAdd30Apart() => far + price;

    [Benchmark(Baseline = true), BenchmarkCategory("Subtract")] public double DoubleSubtract() => priceD - incomeD;
    [Benchmark, BenchmarkCategory("Subtract")] public Value ValueSubtract() => price - income;

    [Benchmark(Baseline = true), BenchmarkCategory("Multiply")] public double DoubleMultiply() => priceD * divisorD;
    [Benchmark, BenchmarkCategory("Multiply")] public Value ValueMultiply() => price * divisor;

    [Benchmark(Baseline = true), BenchmarkCategory("Divide")] public double DoubleDivide() => priceD / divisorD;
    [Benchmark, BenchmarkCategory("Divide")] public Value ValueDivide() => price / divisor;

    [Benchmark(Baseline = true), BenchmarkCategory("Compare")] public bool DoubleCompare() => priceD >= smallD;
    [Benchmark, BenchmarkCategory("Compare")] public bool ValueCompare() => price >= small;

    [Benchmark(Baseline = true), BenchmarkCategory("Text")] public string DoubleText() => priceD.ToString("N0", CultureInfo.CurrentCulture);
    [Benchmark, BenchmarkCategory("Text")] public string ValueText() => price.ValueString;
}
