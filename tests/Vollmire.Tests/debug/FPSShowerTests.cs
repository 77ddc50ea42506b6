/*
 * Feeds frame durations to the frame-rate counter and checks the averaged rate, the label's text
 * and its colour, with IsShown set first wherever a text is expected.
 */
using Vollmire.Debug;

namespace Vollmire.Tests.Debug;

public class FPSShowerTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.016f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.Epsilon)] // so short a frame that one over it is no finite number
    public void A_frame_without_a_usable_duration_is_left_out_and_the_rate_stays_finite(float badFrame)
    {
        var fps = new FPSShower { IsShown = true };
        for (var i = 0; i < 40; i++)
        {
            // Good and bad frames alternate, so a single bad one let into the average would pull
            // it away from 60 or leave it NaN.
            fps.OnUpdate(1f / 60f);
            fps.OnUpdate(badFrame);
        }
        Assert.True(float.IsFinite(fps.Fps));
        Assert.Equal(60f, fps.Fps, 1);
        Assert.Equal("60.00 FPS", fps.Text);
    }

    [Theory]
    [InlineData(8, FpsColor.Red)]
    [InlineData(25, FpsColor.Yellow)]
    [InlineData(30, FpsColor.Green)]
    public void The_label_is_red_below_ten_yellow_below_thirty_green_otherwise(int rate, FpsColor color)
    {
        var fps = new FPSShower { IsShown = true };
        // The frames add up to one second: 8 frames of 1/8 s give 8.00, which is red, and 30 sits
        // right on the limit and is already green.
        for (var i = 0; i < rate; i++) fps.OnUpdate(1f / rate);
        Assert.Equal(color, fps.Color);
        Assert.Equal($"{rate}.00 FPS", fps.Text);
    }

    [Fact]
    public void Hidden_it_keeps_the_average_but_makes_no_text()
    {
        var fps = new FPSShower();
        for (var i = 0; i < 60; i++) fps.OnUpdate(1f / 60f);
        Assert.Equal(60f, fps.Fps, 1);
        Assert.Equal("", fps.Text);
    }
}
