/*
 * Runs InfInt's operators and methods beside their InfInt.Wide counterparts on the same stored
 * values and fails at the first difference. Values makes the operands, In turns one into an
 * InfInt, InPlace serves the methods that change their receiver, and Same passes both sides
 * through Outcome, so exceptions are compared as well as results. Suffix codes and progress are
 * checked against a calculation on the decimal text. A separate test measures that work on inline
 * amounts allocates no managed memory.
 */
using System.Numerics;
using Vollmire.Core;

namespace Vollmire.Tests.Core;

/// <summary>
/// Amounts within 128 bits are computed inline; every operation must give what the arbitrary-precision path
/// gives for the same stored values (result, exception and canonical form), across and at the inline limits.
/// </summary>
public class InfIntInlinePathTests
{
    /// <summary>
    /// The largest magnitude that may be stored inline; one more must switch to the wide form.
    /// </summary>
    private static readonly BigInteger Max = InfInt.Wide.InlineMax;
    private static readonly NumberTexts Russian = new(TestTexts.Tables("Russian").Translate);

    /// <summary>Stored values (the number times 100) from every region: small, random widths up to past 128 bits, and each limit ± a little.</summary>
    private static BigInteger[] Values(Random random, int count)
    {
        var edges = new List<BigInteger> { 0, 1, -1, 99, 100, -100, 101, -99, 150, -150, long.MaxValue, long.MinValue };
        // Places where a shortcut could go wrong: the ends of long and ulong at 2^63 and 2^64,
        // 2^53 where double stops holding every integer, the root of Max where a square stops
        // fitting, and Max / 100 where scaling by 100 does.
        foreach (var limit in new[] { Max, BigInteger.One << 63, BigInteger.One << 64, BigInteger.One << 53, BigInteger.One << 120, Sqrt(Max), Max / 100, Max / 128 })
            for (var k = -3; k <= 3; k++)
            {
                edges.Add(limit + k);
                edges.Add(-limit + k);
            }
        var values = new BigInteger[count];
        for (var i = 0; i < count; i++)
        {
            // A quarter are edges, a quarter are small amounts up to about 100,000.00, and half
            // have a random width of 0 to 135 bits, so many pairs straddle the limit.
            values[i] = (i % 4) switch
            {
                0 => edges[random.Next(edges.Count)],
                1 => random.NextInt64(-10_000_000, 10_000_000),
                _ => RandomWidth(random, random.Next(0, 136)),
            };
        }
        return values;
    }

    /// <summary>
    /// Returns a number of exactly the given width with a random sign. For 9 bits it fills 3 bytes,
    /// masks to 9 bits and sets bit 8, which gives 256 to 511. The last byte is zeroed because
    /// BigInteger reads the array as little-endian two's complement, where a high top bit would
    /// mean a negative number.
    /// </summary>
    private static BigInteger RandomWidth(Random random, int bits)
    {
        if (bits == 0) return 0;
        var bytes = new byte[bits / 8 + 2];
        random.NextBytes(bytes);
        bytes[^1] = 0;
        var v = new BigInteger(bytes) & ((BigInteger.One << bits) - 1);
        v |= BigInteger.One << (bits - 1);
        return random.Next(2) == 0 ? v : -v;
    }

    private static BigInteger Sqrt(BigInteger x)
    {
        // A double carries only 53 bits, so this is a first guess. The two loops move it down and
        // then up to the exact floor of the root.
        var r = (BigInteger)Math.Sqrt((double)x);
        while (r * r > x) r--;
        while ((r + 1) * (r + 1) <= x) r++;
        return r;
    }

    /// <summary>
    /// Zero brings in division by zero, and int.MinValue has no positive int counterpart.
    /// </summary>
    private static readonly int[] Ints = [0, 1, -1, 2, 3, 7, 50, 100, 150, -5, int.MaxValue, int.MinValue, int.MaxValue - 1];

    /// <summary>
    /// 9.1e16 and 9.3e16 lie on either side of long.MaxValue / 100, about 9.22e16. The list ends
    /// with values that are not finite.
    /// </summary>
    private static readonly float[] Floats =
        [0f, 0.001f, 0.01f, 0.5f, 0.53f, 1f, 1.05f, 2.5f, -1.17f, 100f, 1e10f, 9.1e16f, 9.3e16f, 1e19f, 1e30f, float.MaxValue, -float.MaxValue, float.NaN, float.PositiveInfinity, float.NegativeInfinity];

    /// <summary>The outcome of a call as comparable data: its value, or the type of what it threw.</summary>
    private static object? Outcome<T>(Func<T> f)
    {
        try
        {
            // Floating-point results are compared by their bits, which tells 0 from -0, and the
            // prefix keeps a float from matching a double.
            return f() switch
            {
                InfInt v => Canonical(v),
                float x => "float " + BitConverter.SingleToInt32Bits(x),
                double x => "double " + BitConverter.DoubleToInt64Bits(x),
                var x => x,
            };
        }
        catch (Exception e)
        {
            // Only the type is kept: both paths must fail in the same way, but their messages may
            // differ.
            return e.GetType();
        }
    }

    /// <summary>The stored value, failing when the form is not canonical (inline exactly when it fits).</summary>
    private static BigInteger Canonical(InfInt v)
    {
        // Checks both directions: a small value kept in the wide form fails just as a too large
        // one marked inline does.
        Assert.Equal(BigInteger.Abs(v.Scaled) <= Max, v.IsInline);
        return v.Scaled;
    }

    private static void Same<T1, T2>(string what, BigInteger a, object b, Func<T1> inline, Func<T2> wide)
    {
        var x = Outcome(inline);
        var y = Outcome(wide);
        // Equals compares boxed values and tuples by content, so several results can be checked in
        // one call.
        if (!Equals(x, y)) Assert.Fail($"{what} of {a} and {b}: inline path gave {x}, wide path {y}");
    }

    private static InfInt In(BigInteger scaled) => InfInt.FromScaled(scaled);

    private static InfInt InPlace(BigInteger scaled, Action<InfIntBox> change)
    {
        // InfInt is a value type, so the change is made on a field of an object. Made on a copy,
        // it would be lost before the result is read.
        var box = new InfIntBox { Value = In(scaled) };
        change(box);
        return box.Value;
    }

    private sealed class InfIntBox
    {
        /// <summary>
        /// Must stay a field: a property would hand out a copy, and v.Value.Add would change only
        /// that copy.
        /// </summary>
        public InfInt Value;
    }

    [Fact]
    public void EveryOperationAgreesWithTheWidePath()
    {
        // The fixed seed brings the same operands back on each run, so a failure can be repeated.
        var random = new Random(20_261_228);
        var values = Values(random, 1600);
        for (var i = 0; i < values.Length; i++)
        {
            var a = values[i];
            var b = values[random.Next(values.Length)];
            // One time in three a random number, otherwise one from the edge list; the floats are
            // chosen in the same way.
            var n = random.Next(3) == 0 ? random.Next(-1000, 1000) : Ints[random.Next(Ints.Length)];
            var f = random.Next(3) == 0 ? (float)(random.NextDouble() * 2000 - 1000) : Floats[random.Next(Floats.Length)];
            var m = random.Next(0, 16);

            Same("a + b", a, b, () => In(a) + In(b), () => In(InfInt.Wide.Add(a, b)));
            Same("a - b", a, b, () => In(a) - In(b), () => In(InfInt.Wide.Subtract(a, b)));
            Same("a * b", a, b, () => In(a) * In(b), () => In(InfInt.Wide.Multiply(a, b)));
            Same("a / b", a, b, () => In(a) / In(b), () => In(InfInt.Wide.Divide(a, b)));
            Same("-a", a, b, () => -In(a), () => In(InfInt.Wide.Negate(a)));
            Same("a * n", a, n, () => In(a) * n, () => In(InfInt.Wide.Multiply(a, n)));
            Same("Add", a, b, () => InPlace(a, v => v.Value.Add(In(b))), () => In(InfInt.Wide.Add(a, b)));
            Same("Subtract", a, b, () => InPlace(a, v => v.Value.Subtract(In(b))), () => In(InfInt.Wide.Subtract(a, b)));
            Same("Multiply", a, b, () => InPlace(a, v => v.Value.Multiply(In(b))), () => In(InfInt.Wide.Multiply(a, b)));
            Same("Multiply(int)", a, n, () => InPlace(a, v => v.Value.Multiply(n)), () => In(InfInt.Wide.Multiply(a, n)));
            Same("Multiply(float)", a, f, () => InPlace(a, v => v.Value.Multiply(f)), () => In(InfInt.Wide.Multiply(a, f)));
            // Held against plain Wide.Multiply: this overload gives the same result as
            // Multiply(float), while the int overload has a percent calculation of its own.
            Same("MultiplyInPercents(float)", a, f, () => InPlace(a, v => v.Value.MultiplyInPercents(f)), () => In(InfInt.Wide.Multiply(a, f)));
            Same("MultiplyInPercents(int)", a, n, () => InPlace(a, v => v.Value.MultiplyInPercents(n)), () => In(InfInt.Wide.MultiplyInPercents(a, n)));
            Same("Divide", a, b, () => InPlace(a, v => v.Value.Divide(In(b))), () => In(InfInt.Wide.Divide(a, b)));
            Same("Divide(int)", a, n, () => InPlace(a, v => v.Value.Divide(n)), () => In(InfInt.Wide.Divide(a, n)));
            Same("Divide(float)", a, f, () => InPlace(a, v => v.Value.Divide(f)), () => In(InfInt.Wide.Divide(a, f)));
            Same("Sqrt", a, b, () => InfInt.Sqrt(In(a)), () => In(InfInt.Wide.Sqrt(a)));
            Same("Compare", a, b, () => InfInt.Compare(In(a), In(b)), () => InfInt.Wide.Compare(a, b));
            Same("order", a, b, () => (In(a) < In(b), In(a) <= In(b), In(a) > In(b), In(a) >= In(b), In(a) == In(b), In(a) != In(b), In(a).CompareTo(In(b))),
                () => (a < b, a <= b, a > b, a >= b, a == b, a != b, a.CompareTo(b)));
            Same("ToFullString", a, b, () => In(a).ToFullString(), () => InfInt.Wide.ToFullString(a));
            Same("ToInt", a, b, () => In(a).ToInt(), () => InfInt.Wide.ToInt(a));
            Same("GetDouble", a, b, () => In(a).GetDouble(), () => InfInt.Wide.GetDouble(a));
            // The expected JSON is written out by hand, which pins the key names and their order.
            Same("Serialize", a, b, () => In(a).Serialize().ToJsonString(),
                () => $$"""{"value":"{{InfInt.Wide.ToFullString(a)}}","modulo":{{InfInt.Wide.Modulo(a)}}}""");
            Same("JSON round trip", a, b, () => new InfInt(In(a).Serialize()), () => In(a));
            Same("ToString", a, b, () => In(a).ToString(), () => InfInt.Wide.ToText(a, null));
            Same("NumberTexts", a, b, () => Russian.Of(In(a)), () => InfInt.Wide.ToText(a, Russian));
            Same("TryFormat", a, b, () => Formatted(In(a)), () => InfInt.Wide.ToText(a, Russian));
            var whole = InfInt.Wide.ToFullString(a).Length;
            // Up to three characters give code 0, four to six give 2 and seven to nine give 3, so
            // code 1 never comes up.
            var code = whole < 4 ? 0 : (int)MathF.Ceiling(whole / 3f);
            Same("GetStringModifierCode", a, b, () => In(a).GetStringModifierCode(), () => code);
            Same("GetEventString", a, b, () => In(a).GetEventString(), () => code == 0 ? "" : InfInt.GetStringModifier(code));
            Same("GetProcentOfModifier", a, m, () => In(a).GetProcentOfModifier(m), () => ProgressByText(a, m));
            // Equal amounts must share a hash code, or they would be lost as dictionary keys.
            if (a == b) Assert.Equal(In(a).GetHashCode(), In(b).GetHashCode());
        }
    }

    private static string Formatted(InfInt v)
    {
        Span<char> buffer = stackalloc char[48];
        Assert.True(v.TryFormat(buffer, out var written, Russian));
        var text = new string(buffer[..written]);
        // Too short a buffer is refused, never overrun.
        if (written > 0) Assert.False(v.TryFormat(buffer[..(written - 1)], out _, Russian));
        return text;
    }

    /// <summary>The progress toward a suffix worked out on the integer part's text, as amounts always were.</summary>
    private static float ProgressByText(BigInteger a, int modifier)
    {
        // With 123456 the code is 2. Modifier 2 is reached and gives 1, modifier 4 is more than
        // one step away and gives 0, and modifier 3 gives the leading group over a thousand,
        // 0.123.
        var s = InfInt.Wide.ToFullString(a);
        var code = s.Length < 4 ? 0 : (int)MathF.Ceiling(s.Length / 3f);
        if (code >= modifier) return 1f;
        if (modifier - code > 1) return 0f;
        // The leading group has one to three characters: 1234 has length 4, so its head is "1" and
        // the progress is 0.001.
        var head = s.Length % 3 == 0 ? 3 : s.Length % 3;
        return int.TryParse(s.AsSpan(0, head), out var h) ? h / 1000f : 0f;
    }

    [Fact]
    public void InlineAmountsAllocateNothing()
    {
        var gold = new InfInt(123_456_789);
        var price = new InfInt(1_000_000_000_000L);
        // Created once outside Work, so that the buffer does not count as an allocation of the
        // formatting.
        var text = new char[32];
        var sink = 0f;
        Work(); // warm up (first calls may compile or fill the suffix table)
        // The counter belongs to this thread, so tests running on other threads do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Work();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Using the sum keeps the results of Work observable.
        Assert.NotEqual(0f, sink);

        void Work()
        {
            // The first product below is about 1e24, stored as about 1e26, which is far inside 128
            // bits. Larger operands would leave the inline range, and the measurement would no
            // longer be about it.
            var v = gold + price;
            v.Multiply(price);
            v.Multiply(1.05f);
            v.MultiplyInPercents(150);
            v.Divide(price);
            v.Divide(3);
            v.Sqrt();
            v -= gold;
            v = v * 2 / price;
            sink += InfInt.Compare(price, gold) + (v > gold ? 1 : 0) + v.GetStringModifierCode() + price.GetProcentOfModifier(6);
            price.TryFormat(text, out var written, Russian);
            (price * new InfInt(1_000_000_000)).TryFormat(text, out written);
            sink += written;
        }
    }
}
