/*
 * Checks how typed cheat amounts become numbers. A refused text must give its own reason key and
 * leave the amount at zero; an accepted one must give the same value through ParseAmount, which
 * yields an InfInt, and through ParseCount, which yields an int.
 */
using Vollmire.Debug;

namespace Vollmire.Tests.Debug;

public class CheatInputTests
{
    /// <summary>
    /// The sign is judged apart from the value: " -0" is refused as negative although it equals
    /// zero, while a lone "+" has no digits and so is not a number.
    /// </summary>
    [Theory]
    [InlineData("", "cheats/Empty")]
    [InlineData("   ", "cheats/Empty")]
    [InlineData("-5", "cheats/Negative")]
    [InlineData(" -0", "cheats/Negative")]
    [InlineData("abc", "cheats/NotANumber")]
    [InlineData("12abc", "cheats/NotANumber")]
    [InlineData("1.5", "cheats/NotANumber")]
    [InlineData("1e6", "cheats/NotANumber")]
    [InlineData("1 000", "cheats/NotANumber")]
    [InlineData("+", "cheats/NotANumber")]
    [InlineData("٣", "cheats/NotANumber")] // a digit of another script is not one of ours
    public void Amounts_that_are_not_whole_non_negative_numbers_are_refused_with_the_reason(string text, string reason)
    {
        var result = CheatInput.ParseAmount(text, out var amount);
        Assert.False(result.Ok);
        Assert.Equal(reason, result.Key);
        Assert.Equal(Vollmire.Core.InfInt.Zero, amount);
        Assert.False(CheatInput.ParseCount(text, out _).Ok);
    }

    [Fact]
    public void A_number_longer_than_any_amount_and_a_gasoline_count_past_an_int_are_too_large()
    {
        Assert.Equal("cheats/TooLarge", CheatInput.ParseAmount(new string('9', 5000), out _).Key);
        // 99999999999 is past int.MaxValue (2147483647), so ParseCount refuses the very text that
        // ParseAmount takes below.
        Assert.Equal("cheats/TooLarge", CheatInput.ParseCount("99999999999", out _).Key);
        Assert.True(CheatInput.ParseAmount("99999999999", out var big).Ok);
        Assert.Equal(new Vollmire.Core.InfInt("99999999999"), big);
    }

    [Theory]
    [InlineData("1500", 1500)]
    [InlineData(" +42 ", 42)]
    [InlineData("0", 0)]
    public void Whole_numbers_pass(string text, int expected)
    {
        Assert.True(CheatInput.ParseAmount(text, out var amount).Ok);
        Assert.Equal(new Vollmire.Core.InfInt(expected), amount);
        Assert.True(CheatInput.ParseCount(text, out var count).Ok);
        Assert.Equal(expected, count);
    }
}
