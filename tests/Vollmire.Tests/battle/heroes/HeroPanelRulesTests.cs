using Vollmire.Battle.Heroes;
using Vollmire.Core;

namespace Vollmire.Tests.Battle.Heroes;

public class HeroPanelRulesTests
{
    [Theory]
    [InlineData(2000f, 1000f, -100f, -16f, 1f - 84f / 1000f)]  // below the anchor: brought up to it
    [InlineData(2000f, 1000f, -1900f, -16f, 0f)]               // far down: no further than the end
    [InlineData(2000f, 1000f, 0f, -16f, null)]                 // above the anchor: nothing
    [InlineData(2000f, 1000f, -16f, -16f, 1f)]                 // on the anchor: the top
    [InlineData(800f, 1000f, -500f, -16f, 1f)]                 // a list shorter than its view does not scroll
    public void Scroll_to_a_row(float content, float view, float row, float anchor, float? expected)
    {
        var pos = HeroPanelRules.ScrollToRow(content, view, row, anchor);
        if (expected is null) Assert.Null(pos);
        else Assert.Equal(expected.Value, pos!.Value, 4);
    }

    private static readonly Character[] Carousel = [Character.Hand, Character.Panda, Character.Kitty, Character.Lizard, Character.Barricades];

    [Theory]
    [InlineData(4, +1, "Hand,Barricades", 0)]   // right from the last wraps to the first
    [InlineData(0, -1, "Hand,Barricades", 4)]   // left from the first wraps to the last
    [InlineData(0, +1, "Hand,Lizard", 3)]       // skips every character not hired
    [InlineData(3, +1, "Lizard", 3)]            // the only hired one stays
    [InlineData(2, +1, "", 2)]                  // none hired: the arrows change nothing
    public void Arrows_step_to_the_next_hired_character(int from, int direction, string hired, int expected)
    {
        var set = hired.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<Character>).ToHashSet();
        Assert.Equal(expected, HeroPanelRules.Step(Carousel, from, direction, set.Contains));
    }

    [Theory]
    [InlineData(false, 50f, false)]
    [InlineData(false, 51f, true)]
    [InlineData(false, -80f, false)]
    [InlineData(true, -50f, false)]
    [InlineData(true, -51f, true)]
    [InlineData(true, 200f, false)]
    public void A_swipe_beyond_fifty_units_toggles_the_panel(bool fullOpen, float distance, bool toggles) =>
        Assert.Equal(toggles, HeroPanelRules.SwipeToggles(fullOpen, distance));

    [Theory]
    [InlineData(25, 10, 50, 0.375f)]
    [InlineData(10, 10, 50, 0f)]
    [InlineData(60, 60, 60, 1f)]
    public void Milestone_progress(int level, int previous, int next, float expected) =>
        Assert.Equal(expected, HeroPanelRules.MilestoneProgress(level, previous, next), 4);

    [Fact]
    public void Price_text_carries_its_currency_icon() =>
        Assert.Equal(new[] { "<sprite index=0>1,5 K", "<sprite index=2>40" },
            new[] { HeroPanelRules.PriceText("1,5 K", false), HeroPanelRules.PriceText("40", true) });
}
