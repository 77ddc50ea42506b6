/*
 * Pins the results of the Helper conversions (times, enum names, wave labels, screen shapes,
 * volume, URLs, vectors) and the JSON form of timers. The tests share no state and compare with
 * literals, so a change in rounding, fallback or text format fails a single row. Odd input such as
 * null, an empty group list or a broken vector has its expected outcome too.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Vollmire.Core;

namespace Vollmire.Tests.Core;

public class HelperTests
{
    /// <summary>
    /// Days are folded into the hours, which may pass two digits: 5 days and 4 hours give 5 * 24 +
    /// 4 = 124.
    /// </summary>
    [Theory]
    [InlineData(0, 49, 0, 0, "49:00:00")]
    [InlineData(1, 2, 3, 4, "26:03:04")]
    [InlineData(0, 0, 0, 9, "00:00:09")]
    [InlineData(5, 4, 0, 59, "124:00:59")]
    public void HoursMinutesSeconds(int d, int h, int m, int s, string text) =>
        Assert.Equal(text, Helper.TimeSpanToHHMMSS(new TimeSpan(d, h, m, s)));

    /// <summary>
    /// Hours are folded into the minutes, 1:05:07 giving 65:07, but whole days are dropped: one day
    /// and five minutes give 05:00.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 5, 7, "65:07")]
    [InlineData(1, 0, 5, 0, "05:00")]
    [InlineData(0, 0, 0, 0, "00:00")]
    public void MinutesSeconds(int d, int h, int m, int s, string text) =>
        Assert.Equal(text, Helper.TimeSpanToMMSS(new TimeSpan(d, h, m, s)));

    [Fact]
    public void UnixTimeRoundTripsToTheMillisecond()
    {
        // The 8979 extra ticks are less than the 10,000 in a millisecond, so the round trip must
        // lose exactly these.
        var time = new DateTime(2026, 3, 14, 15, 9, 26, 535, DateTimeKind.Utc).AddTicks(8979);
        var ms = Helper.ToUnixTimeMs(time);
        Assert.Equal(time.AddTicks(-8979), Helper.FromUnixTimeMs(ms));
        Assert.Equal(ms / 1000, Helper.ToUnixTimeSec(time));
        Assert.Equal(Helper.Epoch.AddSeconds(ms / 1000), Helper.FromUnixTimeSec(ms / 1000));
        Assert.Equal(0, Helper.ToUnixTimeMs(Helper.Epoch));
        // truncated toward zero before the epoch too
        Assert.Equal(-1, Helper.ToUnixTimeMs(Helper.Epoch.AddTicks(-15000)));
    }

    /// <summary>
    /// Names that match nothing, empty text and null give the default and do not throw. The text
    /// "4" gives Likes because digits are read as the enum's underlying value.
    /// </summary>
    [Theory]
    [InlineData("Likes", TimerType.Likes)]
    [InlineData("likes", TimerType.Likes)]
    [InlineData("Nonsense", TimerType.Unknown)]
    [InlineData("", TimerType.Unknown)]
    [InlineData(null, TimerType.Unknown)]
    [InlineData("4", TimerType.Likes)]
    public void ParseEnumFallsBackToTheDefault(string? text, TimerType expected) =>
        Assert.Equal(expected, Helper.ParseEnum(text, TimerType.Unknown, true));

    /// <summary>
    /// The default is Night here, so a wrongly accepted lower-case name would show up as Likes.
    /// </summary>
    [Fact]
    public void ParseEnumCanRespectCase() =>
        Assert.Equal(TimerType.Night, Helper.ParseEnum("likes", TimerType.Night, ignoreCase: false));

    /// <summary>
    /// Groups are used up in order and the last one repeats. With sizes 5 and 10, waves 1 to 5 are
    /// the first group, 6 to 15 the second, and 16 begins another ten. A last group of size zero is
    /// passed over, so wave 7 of 5 and 0 is the second of another five. Without groups the label is
    /// 1/1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 10 }, 1, "1/5")]
    [InlineData(new[] { 5, 10 }, 5, "5/5")]
    [InlineData(new[] { 5, 10 }, 6, "1/10")]
    [InlineData(new[] { 5, 10 }, 15, "10/10")]
    [InlineData(new[] { 5, 10 }, 16, "1/10")]
    [InlineData(new[] { 5, 10 }, 25, "10/10")]
    [InlineData(new[] { 6 }, 12, "6/6")]
    [InlineData(new[] { 6 }, 13, "1/6")]
    [InlineData(new[] { 5, 0 }, 7, "2/5")]
    [InlineData(new int[0], 7, "1/1")]
    public void WavePositionInItsGroup(int[] sizes, int wave, string text) => Assert.Equal(text, Helper.GetWave(sizes, wave));

    /// <summary>
    /// The shape depends on width divided by height. 1080 x 1920 gives 0.5625 and still counts as
    /// 9x16, as do narrower screens; 1200 x 2000 gives 0.6 and already counts as 3x4, as does
    /// landscape.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, ScreenFactor.Factor9x16)]
    [InlineData(1080, 2340, ScreenFactor.Factor9x16)]
    [InlineData(540, 960, ScreenFactor.Factor9x16)]
    [InlineData(1536, 2048, ScreenFactor.Factor3x4)]
    [InlineData(1200, 2000, ScreenFactor.Factor3x4)]
    [InlineData(1920, 1080, ScreenFactor.Factor3x4)]
    public void ScreenShape(int width, int height, ScreenFactor factor) =>
        Assert.Equal(factor, Helper.CalculateFactor(width / (float)height));

    /// <summary>
    /// The level is 20 * log10(volume), so 0.1 gives -20. Zero and negative volumes have no
    /// logarithm and get the floor of -80.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, -80f)]
    [InlineData(-1f, -80f)]
    public void Decibels(float volume, float db) => Assert.Equal(db, Helper.ConvertLinearToDecibels(volume), 3);

    /// <summary>
    /// A literal plus must become %2B, since form decoding would read a bare plus as a space. The ü
    /// becomes its two UTF-8 bytes.
    /// </summary>
    [Fact]
    public void EscapedUrlUsesPercentTwentyForSpaces() =>
        Assert.Equal("Bug%20report%3A%201%2B1%20%26%20%C3%BC", Helper.GetEscapeURL("Bug report: 1+1 & ü"));

    [Theory]
    [InlineData("(1.5,2,-3)")]
    [InlineData("1.5,2,-3")]
    [InlineData(" (1.5, 2, -3) ")]
    public void VectorText(string text) => Assert.Equal(new Vector3(1.5f, 2f, -3f), Helper.StringToVector3(text));

    /// <summary>
    /// Two numbers, an unclosed bracket and a wrong separator must each be refused.
    /// </summary>
    [Theory]
    [InlineData("(1,2)")]
    [InlineData("(1,2,3")]
    [InlineData("1;2;3")]
    public void BadVectorTextIsAFormatError(string text) => Assert.Throws<FormatException>(() => Helper.StringToVector3(text));

    [Fact]
    public void SerializeListKeepsOrder()
    {
        var factory = new TimerObject.Factory();
        var list = new[]
        {
            factory.GetTimer(TimerType.Likes, Helper.FromUnixTimeMs(1), Helper.FromUnixTimeMs(2)),
            factory.GetTimer(TimerType.Tankist, Helper.FromUnixTimeMs(3), Helper.FromUnixTimeMs(4)),
        };
        // Compared as text, so the order of the keys counts as well as that of the timers.
        Assert.Equal("""[{"type":"Likes","start":1,"end":2},{"type":"Tankist","start":3,"end":4}]""",
            Helper.SerializeList(list).ToJsonString());
    }

    [Fact]
    public void TimerJsonForm()
    {
        var factory = new TimerObject.Factory();
        var timer = factory.GetTimer(JsonNode.Parse("""{"type":"Night","start":1700000000123,"end":1700000360123}""")!.AsObject());
        Assert.Equal(TimerType.Night, timer.TimeType);
        Assert.Equal(TimeSpan.FromMinutes(6), timer.EndTime - timer.StartTime);
        Assert.Equal(DateTimeKind.Utc, timer.StartTime.Kind);
        Assert.Equal("""{"type":"Night","start":1700000000123,"end":1700000360123}""", timer.Serialize().ToJsonString());

        // An unknown type name is read as Unknown, whereas a time that is not a whole number makes
        // the read fail.
        var odd = factory.GetTimer(JsonNode.Parse("""{"type":"Sauna","start":1,"end":2}""")!.AsObject());
        Assert.Equal(TimerType.Unknown, odd.TimeType);
        Assert.ThrowsAny<Exception>(() => factory.GetTimer(JsonNode.Parse("""{"type":"Night","start":1.5,"end":2}""")!.AsObject()));
    }
}
