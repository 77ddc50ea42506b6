/*
 * Pins down the number contracts that seeded game code relies on: which bounds a draw may return,
 * that a seed fixes its sequence, and how floats become integers. Each test builds its own
 * generator from a fixed seed, so even the statistical checks give the same result on each run.
 * The rounding theories at the end use no generator.
 */
using Vollmire.Engine.Randomness;

namespace Vollmire.Engine.Tests.Randomness;

public class RandomTests
{
    [Fact]
    public void IntegerRangeIncludesAAndExcludesB()
    {
        var r = new Xoshiro256(1);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++) seen.Add(r.Range(0, 5));
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, seen.Order());
        Assert.Equal(int.MinValue, new Xoshiro256(2).Range(int.MinValue, int.MinValue + 1));
        // The width of this range, 4294967295, does not fit in an int, so the draw must not
        // compute b - a in 32 bits.
        var wide = r.Range(int.MinValue, int.MaxValue);
        Assert.InRange(wide, int.MinValue, int.MaxValue - 1);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(7, 3)]
    [InlineData(-1, -10)]
    public void IntegerRangeGivesAWhenBIsNotAbove(int a, int b)
    {
        var r = new Xoshiro256(3);
        Assert.Equal(a, r.Range(a, b));
        // The cast rules out the int overload, so the same rule is checked for a wider type.
        Assert.Equal(a, r.Range((long)a, b));
    }

    [Fact]
    public void FloatDrawsStayInTheirRanges()
    {
        var r = new Xoshiro256(4);
        for (var i = 0; i < 5000; i++)
        {
            Assert.InRange(r.Range(0.4f, 0.5f), 0.4f, 0.5f);
            var v = r.Value();
            Assert.True(v >= 0f && v < 1f);
            Assert.True(r.InsideUnitCircle().LengthSquared() <= 1f);
            Assert.InRange(r.OnUnitSphere().Length(), 0.999f, 1.001f);
        }
        Assert.Equal(2f, r.Range(2f, 2f));
    }

    [Fact]
    public void SameSeedSameSequenceAndStreamsAreIndependent()
    {
        static int[] Draw(IRandom r) => Enumerable.Range(0, 20).Select(_ => r.Range(0, 1000)).ToArray();
        Assert.Equal(Draw(new Xoshiro256(42)), Draw(new Xoshiro256(42)));
        Assert.NotEqual(Draw(new Xoshiro256(42)), Draw(new Xoshiro256(43)));

        var a = new RandomStreams(7);
        var b = new RandomStreams(7);
        Draw(a.Battle); // draws in one stream leave the others alone
        Assert.Equal(Draw(b.Rewards), Draw(a.Rewards));
        Assert.NotEqual(Draw(new RandomStreams(7).Battle), Draw(new RandomStreams(7).Effects));
        Assert.Same(a.Battle, a.Get("battle"));
    }

    [Fact]
    public void PickIsUniformOverTheList()
    {
        var r = new Xoshiro256(5);
        var items = new[] { "a", "b", "c" };
        var counts = items.ToDictionary(x => x, _ => 0);
        // With 3000 draws over three items each expects 1000; the standard deviation is about 26,
        // so a margin of 150 catches bias, not noise.
        for (var i = 0; i < 3000; i++) counts[r.Pick(items)]++;
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.6f, 3)]
    public void RoundingGoesHalfToEven(float value, int expected) => Assert.Equal(expected, Rounding.ToInt(value));

    /// <summary>
    /// 1.05f is stored slightly below 1.05, and times 100 in single precision it stays just under
    /// 105, so truncation gives 104.
    /// </summary>
    [Theory]
    [InlineData(1.05f, 104)]
    [InlineData(1.5f, 150)]
    [InlineData(-1.05f, -104)] // toward zero
    public void FactorToHundredthsTruncatesInSinglePrecision(float factor, long expected) =>
        Assert.Equal(expected, Rounding.FactorToHundredths(factor));
}
