using Vollmire.Core;

namespace Vollmire.Battle.Heroes;

/// <summary>The rules of the hero panels that are pure arithmetic: scrolling, carousel steps, swipes, milestone bars.</summary>
public static class HeroPanelRules
{
    /// <summary>The swipe on the detail panel toggles it only beyond this many interface units.</summary>
    public const float SwipeThreshold = 50f;

    /// <summary>
    /// Where the heroes list scrolls to bring a row up to the anchor: null when the row lies above the anchor
    /// (y &gt; a); otherwise the vertical normalised position 1 - min(a - y, c - v) / (c - v), with c the
    /// content height and v the viewport height. Heights are local, growing upwards.
    /// </summary>
    public static float? ScrollToRow(float contentHeight, float viewportHeight, float rowY, float anchorY)
    {
        if (rowY > anchorY) return null;
        float range = contentHeight - viewportHeight;
        if (range <= 0) return 1f;
        return 1f - Math.Min(anchorY - rowY, range) / range;
    }

    /// <summary>
    /// The carousel index one step left (-1) or right (+1) from <paramref name="index"/>, wrapping, skipping every
    /// character not yet hired. When none is hired the index stays where it was.
    /// </summary>
    public static int Step(IReadOnlyList<Character> carousel, int index, int direction, Func<Character, bool> isHired)
    {
        int n = carousel.Count;
        if (n == 0) return index;
        int i = index;
        for (int tries = 0; tries < n; tries++)
        {
            i = direction < 0 ? (i - 1 + n) % n : (i + 1) % n;
            if (isHired(carousel[i])) return i;
        }
        return index;
    }

    /// <summary>Whether a swipe of <paramref name="distanceY"/> toggles the detail panel (down when fully open, up when not).</summary>
    public static bool SwipeToggles(bool isFullOpen, float distanceY) =>
        isFullOpen ? distanceY < -SwipeThreshold : distanceY > SwipeThreshold;

    /// <summary>Progress from the last milestone level to the next one (0 to 1).</summary>
    public static float MilestoneProgress(int level, int previous, int next) =>
        next == previous ? 1f : Math.Clamp((float)(level - previous) / (next - previous), 0f, 1f);

    /// <summary>The price text of a row: the currency icon (0 gold, 2 gasoline) and the amount.</summary>
    public static string PriceText(string price, bool gasoline) => (gasoline ? "<sprite index=2>" : "<sprite index=0>") + price;
}
