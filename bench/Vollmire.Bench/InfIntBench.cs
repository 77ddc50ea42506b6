using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vollmire.Core;

namespace Vollmire.Bench;

/// <summary>
/// Big-number arithmetic and display text at gold amounts of 10, 30 and 90 digits, next to the plain
/// arbitrary-precision integer doing the same work on the same stored values.
/// </summary>
[MemoryDiagnoser]
public class InfIntBench
{
    [Params(10, 30, 90)]
    public int Digits;

    private InfInt _a;
    private InfInt _b;
    private BigInteger _x;
    private BigInteger _y;

    private static readonly BigInteger Hundred = 100;

    [GlobalSetup]
    public void Setup()
    {
        var a = Number(Digits, '7');
        var b = Number(Digits, '3');
        _a = new InfInt(a);
        _b = new InfInt(b);
        // the same values as stored inside InfInt: the number times 100
        _x = BigInteger.Parse(a) * Hundred;
        _y = BigInteger.Parse(b) * Hundred;
    }

    private static string Number(int digits, char fill) => "1" + new string(fill, digits - 1);

    [Benchmark]
    public InfInt InfIntAdd() => _a + _b;

    [Benchmark]
    public InfInt InfIntMultiply() => _a * _b;

    [Benchmark]
    public bool InfIntCompare() => _a > _b;

    [Benchmark]
    public string InfIntToString() => _a.ToString();

    [Benchmark]
    public BigInteger BigIntegerAdd() => _x + _y;

    [Benchmark]
    public BigInteger BigIntegerMultiply() => _x * _y / Hundred;

    [Benchmark]
    public bool BigIntegerCompare() => _x > _y;

    [Benchmark]
    public string BigIntegerToString() => (_x / Hundred).ToString();
}
