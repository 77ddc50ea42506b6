/*
 * Checks InfInt, a value type for very large amounts that keeps two decimals: its display text,
 * arithmetic, comparison, JSON form, conversions and square root. Expected values are mostly given
 * in hundredths and turned into amounts by Cents, which NumberTexts and the wallet tests do not
 * need because they use whole units. Results are cut, not rounded, so many cases sit just beside a
 * boundary. Mutating methods such as Divide and Multiply change the variable they are called on,
 * while the operators return a new value.
 */
using System.Text.Json.Nodes;
using Vollmire.Core;

namespace Vollmire.Tests.Core;

public class InfIntTests
{
    /// <summary>A value given in hundredths: Cents(1234) is 12.34.</summary>
    internal static InfInt Cents(long hundredths)
    {
        // The constructor takes whole units, so 1234 starts as 1234.00 and the whole-number Divide
        // brings it to 12.34 without losing the hundredths. The float overload would cut them off.
        var v = new InfInt(hundredths);
        v.Divide(100);
        return v;
    }

    private static InfInt Pow10(int exponent) => new("1" + new string('0', exponent));

    /// <summary>
    /// Rebuilds the hundredths from the JSON form. Both parts carry the sign, so -1.50 gives -1 *
    /// 100 + -50 = -150. The whole part has to fit a long.
    /// </summary>
    private static long HundredthsOf(InfInt v)
    {
        var json = v.Serialize();
        return long.Parse(json["value"]!.GetValue<string>()) * 100 + json["modulo"]!.GetValue<int>();
    }

    [Fact]
    public void DefaultAndConstants()
    {
        Assert.Equal("0", default(InfInt).ToString());
        Assert.Equal(InfInt.Zero, default);
        Assert.Equal([0L, 100, 10000, 40000, 100000],
            new[] { InfInt.Zero, InfInt.One, InfInt.OneHundred, InfInt.FourHundred, InfInt.OneThousand }.Select(HundredthsOf));
    }

    /// <summary>
    /// Below 1000 the fraction is dropped. From 1000 on, one decimal is kept after a comma, cut
    /// rather than rounded, and left out when it is zero: 1099 is 1.099 K and shows as "1 K", 1999
    /// shows as "1,9 K". An amount of -0.50 shows as "0" without a minus sign.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(750L, "7")]
    [InlineData(99999L, "999")]
    [InlineData(100000L, "1 K")]
    [InlineData(105000L, "1 K")]
    [InlineData(109900L, "1 K")]
    [InlineData(123400L, "1,2 K")]
    [InlineData(199900L, "1,9 K")]
    [InlineData(1234500L, "12,3 K")]
    [InlineData(12345600L, "123,4 K")]
    [InlineData(99999900L, "999,9 K")]
    [InlineData(123456700L, "1,2 Mln")]
    [InlineData(-123400L, "-1,2 K")]
    [InlineData(-12300L, "-123")]
    [InlineData(-50L, "0")]
    public void DisplayText(long hundredths, string text) => Assert.Equal(text, Cents(hundredths).ToString());

    /// <summary>
    /// The suffix follows the number of three-digit groups. 10^15 has 16 digits, hence 6 groups and
    /// "aa"; 10^92 has 93 digits, hence 31 groups and "zz". After "ZZZ" at 57 groups the letter
    /// simply advances to the next character code, which is "[".
    /// </summary>
    [Theory]
    [InlineData(12, "1 Trl")]
    [InlineData(14, "100 Trl")]
    [InlineData(15, "1 aa")]
    [InlineData(17, "100 aa")]
    [InlineData(18, "1 bb")]
    [InlineData(92, "100 zz")]
    [InlineData(93, "1 AAA")]
    [InlineData(170, "100 ZZZ")]
    [InlineData(171, "1 [[[")]
    public void SuffixesOfPowersOfTen(int exponent, string text) => Assert.Equal(text, Pow10(exponent).ToString());

    [Fact]
    public void InterpolatedTextUsesTheDisplayText() => Assert.Equal("+1,2 K", $"+{new InfInt(1234)}");

    /// <summary>
    /// The argument is the count of digit groups, starting at 1 for amounts below 1000. Double
    /// letters cover 6 to 31 and triple capitals 32 to 57, 26 steps each.
    /// </summary>
    [Theory]
    [InlineData(1, "")]
    [InlineData(2, "K")]
    [InlineData(3, "Mln")]
    [InlineData(4, "Bln")]
    [InlineData(5, "Trl")]
    [InlineData(6, "aa")]
    [InlineData(31, "zz")]
    [InlineData(32, "AAA")]
    [InlineData(57, "ZZZ")]
    [InlineData(58, "[[[")]
    public void SuffixTable(int groups, string suffix) =>
        Assert.Equal(suffix, InfInt.GetStringModifier(groups));

    /// <summary>
    /// The factor becomes a whole number of hundredths before multiplying, so float error can cost
    /// one unit. 1.05f lies slightly below 1.05 and yields 104 hundredths, but 1.15f times 100
    /// rounds to exactly 115. A factor under 0.01 becomes zero.
    /// </summary>
    [Theory]
    [InlineData(100L, 1.05f, 104L)]
    [InlineData(100L, 0.75f, 75L)]
    [InlineData(100L, 0.53f, 52L)]
    [InlineData(100L, 0.59f, 58L)]
    [InlineData(100L, 1.17f, 116L)]
    [InlineData(100L, 2.1f, 209L)]
    [InlineData(100L, 1.1f, 110L)]
    [InlineData(100L, 1.15f, 115L)]
    [InlineData(100L, 1.3f, 130L)]
    [InlineData(100L, 1.45f, 145L)]
    [InlineData(100L, 1.6f, 160L)]
    [InlineData(100L, 1.75f, 175L)]
    [InlineData(100L, 1.9f, 190L)]
    [InlineData(100L, 2.5f, 250L)]
    [InlineData(100L, 0.001f, 0L)]
    public void MultiplyByFloatTakesTheFactorToTruncatedHundredths(long units, float factor, long expectedUnits)
    {
        var v = new InfInt(units);
        v.Multiply(factor);
        Assert.Equal(new InfInt(expectedUnits), v);
    }

    [Fact]
    public void PercentsAndDivisions()
    {
        // The argument type decides the meaning: the int 50 is fifty percent and gives 5, while a
        // float is a plain factor, so 0.5f gives 5 and 50f gives 500.
        var v = new InfInt(10);
        v.MultiplyInPercents(50);
        Assert.Equal(new InfInt(5), v);

        v = new InfInt(10);
        v.MultiplyInPercents(0.5f);
        Assert.Equal(new InfInt(5), v);

        v = new InfInt(10);
        v.MultiplyInPercents(50f);
        Assert.Equal(new InfInt(500), v);

        // Dividing by a float leaves whole units only: 10.55 / 2 is 5.275 and becomes 5.
        v = Cents(1055);
        v.Divide(2.0f);
        Assert.Equal(new InfInt(5), v);

        v = new InfInt(10);
        v.Divide(3.0f);
        Assert.Equal(new InfInt(3), v);

        // A whole-number divisor of zero or less is ignored and the amount stays as it was, unlike
        // the InfInt and float divisors, which throw on zero.
        v = new InfInt(10);
        v.Divide(0);
        v.Divide(-5);
        Assert.Equal(new InfInt(10), v);

        // 0.05 * 0.05 is 0.0025, less than one hundredth, so nothing remains.
        var product = Cents(5);
        product.Multiply(Cents(5));
        Assert.Equal(InfInt.Zero, product);
    }

    [Fact]
    public void DivisionByZeroFails()
    {
        var v = new InfInt(10);
        Assert.Throws<DivideByZeroException>(() => v.Divide(InfInt.Zero));
        Assert.Throws<DivideByZeroException>(() => v / InfInt.Zero);
        // 0.001f is cut to zero hundredths, so it counts as a division by zero.
        Assert.Throws<DivideByZeroException>(() => v.Divide(0.001f));
        Assert.Throws<OverflowException>(() => v.Multiply(float.NaN));
    }

    [Fact]
    public void InPlaceOperationsLeaveEarlierCopiesAlone()
    {
        var a = new InfInt(7);
        var copy = a;
        a.Add(new InfInt(3));
        a.Multiply(2);
        Assert.Equal(new InfInt(7), copy);
        Assert.Equal(new InfInt(20), a);
    }

    [Fact]
    public void Operators()
    {
        var a = Cents(1234);
        var b = new InfInt(2);
        Assert.Equal(Cents(1434), a + b);
        Assert.Equal(Cents(1034), a - b);
        Assert.Equal(Cents(2468), a * b);
        Assert.Equal(Cents(3702), a * 3);
        Assert.Equal(Cents(617), a / b);
        Assert.Equal(Cents(-1234), -a);
        Assert.True(a > b && b < a && a >= Cents(1234) && a <= Cents(1234) && a != b);
    }

    /// <summary>
    /// Unlike CompareTo, this returns a / b cut to two decimals, so 2 / 3 is 0.66. A zero divisor
    /// gives 1, even for 0 / 0.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 0.33f)]
    [InlineData(3, 2, 1.5f)]
    [InlineData(2, 3, 0.66f)]
    [InlineData(0, 5, 0f)]
    [InlineData(7, 0, 1f)]
    [InlineData(0, 0, 1f)]
    public void CompareIsTheTruncatedRatio(int a, int b, float ratio) =>
        Assert.Equal(ratio, InfInt.Compare(new InfInt(a), new InfInt(b)));

    [Fact]
    public void CompareTo()
    {
        // Null and objects of another type sort below an amount instead of raising an error.
        Assert.Equal(1, new InfInt(1).CompareTo(null));
        Assert.Equal(1, new InfInt(1).CompareTo("1"));
        Assert.Equal(-1, new InfInt(1).CompareTo(new InfInt(5)));
        Assert.Equal(1, new InfInt(500).CompareTo(new InfInt(5)));
        Assert.Equal(0, new InfInt(5).CompareTo(new InfInt(5)));
    }

    /// <summary>
    /// For amounts between -1 and 0 the sign survives only in modulo: -0.50 is written as value "0"
    /// and modulo -50, so a reader must not take the sign from value alone.
    /// </summary>
    [Theory]
    [InlineData(1234L, "12", 34)]
    [InlineData(100000000L, "1000000", 0)]
    [InlineData(-150L, "-1", -50)]
    [InlineData(-50L, "0", -50)]
    [InlineData(0L, "0", 0)]
    public void JsonFormRoundTrips(long hundredths, string value, int modulo)
    {
        var json = Cents(hundredths).Serialize();
        Assert.Equal($$"""{"value":"{{value}}","modulo":{{modulo}}}""", json.ToJsonString());

        var back = new InfInt(JsonNode.Parse(json.ToJsonString())!.AsObject());
        Assert.Equal(Cents(hundredths), back);
    }

    [Fact]
    public void JsonReadErrors()
    {
        // A missing modulo counts as zero and spaces around the digits are accepted. The value
        // itself is required and has to be a JSON string; a bare number is refused.
        Assert.Equal(new InfInt(5), new InfInt(JsonNode.Parse("""{"value":" 5 "}""")!.AsObject()));
        Assert.Throws<ArgumentNullException>(() => new InfInt(JsonNode.Parse("""{"modulo":5}""")!.AsObject()));
        Assert.Throws<FormatException>(() => new InfInt(JsonNode.Parse("""{"value":"1.5"}""")!.AsObject()));
        Assert.Throws<InvalidCastException>(() => new InfInt(JsonNode.Parse("""{"value":15}""")!.AsObject()));
        Assert.Throws<FormatException>(() => new InfInt("1.5"));
        Assert.Throws<ArgumentNullException>(() => new InfInt((string)null!));
    }

    [Fact]
    public void Conversions()
    {
        // Conversions cut toward zero on both sides, so 12.99 gives 12 and -12.99 gives -12.
        Assert.Equal(12, Cents(1299).ToInt());
        Assert.Equal(-12, Cents(-1299).ToInt());
        Assert.Equal("0", Cents(-99).ToFullString());
        Assert.Equal("-1", Cents(-100).ToFullString());
        Assert.Equal(12d, Cents(1299).GetDouble());
        Assert.Throws<OverflowException>(() => Pow10(10).ToInt());
    }

    /// <summary>
    /// The root is cut to tenths: the root of 2.00 is 1.414 and becomes 1.40. The smallest amount,
    /// 0.01, still has the exact root 0.10.
    /// </summary>
    [Theory]
    [InlineData(200L, 140L)]
    [InlineData(400L, 200L)]
    [InlineData(1L, 10L)]
    [InlineData(0L, 0L)]
    [InlineData(1000000L, 10000L)]
    public void SquareRootKeepsOneDecimal(long hundredths, long rootHundredths) =>
        Assert.Equal(Cents(rootHundredths), InfInt.Sqrt(Cents(hundredths)));

    [Fact]
    public void SquareRootOfANegativeFailsAndLeavesTheValue()
    {
        var v = new InfInt(-1);
        var e = Assert.Throws<ArithmeticException>(() => v.Sqrt());
        Assert.Equal("NaN", e.Message);
        Assert.Equal(new InfInt(-1), v);
    }

    /// <summary>
    /// With the modifier one step above the amount's own, progress is the leading group over 1000:
    /// 123456 gives 123 / 1000 = 0.123. A modifier further up gives 0, and one already reached
    /// gives 1.
    /// </summary>
    [Theory]
    [InlineData(123456L, 3, 0.123f)]
    [InlineData(999L, 1, 0.999f)]
    [InlineData(999L, 2, 0f)]
    [InlineData(1234567L, 3, 1f)]
    public void ProgressTowardASuffix(long units, int modifier, float progress) =>
        Assert.Equal(progress, new InfInt(units).GetProcentOfModifier(modifier));

    [Fact]
    public void ModifierCodeAndEventString()
    {
        // Amounts below 1000 have code 0, not 1, so the code equals the group count only from 1000
        // up.
        Assert.Equal(0, new InfInt(999).GetStringModifierCode());
        Assert.Equal(2, new InfInt(1000).GetStringModifierCode());
        Assert.Equal("", new InfInt(999).GetEventString());
        Assert.Equal("Mln", new InfInt(1234567).GetEventString());
    }
}
