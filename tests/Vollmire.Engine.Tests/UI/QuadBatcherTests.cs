/*
 * Checks how the batcher sorts quads into draw batches: quads of one texture should share a batch,
 * but a group may move back only past batches it doesn't overlap, or the picture would change.
 * Arrange feeds one quad per group into a new batcher and returns its arrangement, and Show turns
 * that into a short string to compare. The last test adds several quads to one group to see where
 * the batcher splits it by itself.
 */
using System.Numerics;
using Vollmire.Engine.UI;

namespace Vollmire.Engine.Tests.UI;

public class QuadBatcherTests
{
    /// <summary>
    /// These numbers appear as they are in the expected strings, where "3:0,3" means a batch of
    /// Atlas holding groups 0 and 3.
    /// </summary>
    private const uint Atlas = 3, Outline = 5, Face = 7, Portrait1 = 11, Portrait2 = 13;

    /// <summary>Groups of one quad each, given as (texture, left, top, width, height) in window pixels.</summary>
    private static List<(uint Texture, List<int> Groups)> Arrange(params (uint Texture, float X, float Y, float W, float H)[] groups)
    {
        var batcher = new QuadBatcher();
        foreach (var (tex, x, y, w, h) in groups)
        {
            // Closes the group before, so each rectangle becomes a group of its own, numbered from
            // 0 in the order given.
            batcher.EndGroup();
            Vector2 a = new(x, y), b = new(x, y + h), c = new(x + w, y + h), d = new(x + w, y);
            // The corners go top left, bottom left, bottom right, top right, and are passed for
            // both sets of four points, since only the rectangles and textures matter here.
            batcher.Add(tex, a, b, c, d, a, b, c, d, QuadBatcher.Pack(255, 255, 255, 255));
        }
        batcher.Arrange(540, 960);
        return batcher.Arrangement();
    }

    private static string Show(List<(uint Texture, List<int> Groups)> batches) =>
        string.Join(" ", batches.Select(b => $"{b.Texture}:{string.Join(",", b.Groups)}"));

    /// <summary>
    /// Batches are listed in drawing order. In the portrait case group 3 joins group 0's batch, as
    /// it overlaps nothing between. Portrait 4 finds no batch of its texture, so its new batch
    /// moves ahead of the label and the first portrait but stops after the Atlas batch, where group
    /// 3 lies under it. Label 5 can then join label 2.
    /// </summary>
    public static TheoryData<string, (uint, float, float, float, float)[], string> Cases => new()
    {
        {
            "tiles with a label each: the tiles in one batch, the labels' outlines in one, their faces in one",
            [(Atlas, 0, 0, 100, 100), (Outline, 10, 10, 80, 30), (Face, 12, 12, 76, 26),
             (Atlas, 200, 0, 100, 100), (Outline, 210, 10, 80, 30), (Face, 212, 12, 76, 26),
             (Atlas, 0, 200, 100, 100), (Outline, 10, 210, 80, 30), (Face, 12, 212, 76, 26)],
            "3:0,3,6 5:1,4,7 7:2,5,8"
        },
        {
            "a label's shadow, outline and face share texture with the next label's: three batches for all",
            [(Face, 10, 10, 80, 30), (Outline, 8, 8, 84, 34), (Face, 10, 8, 80, 30),
             (Face, 110, 10, 80, 30), (Outline, 108, 8, 84, 34), (Face, 110, 8, 80, 30)],
            "7:0,3 5:1,4 7:2,5"
        },
        {
            "overlapping groups of other textures keep their order",
            [(Atlas, 0, 0, 100, 100), (Face, 50, 50, 100, 100), (Atlas, 120, 120, 50, 50)],
            "3:0 7:1 3:2"
        },
        {
            "a group joins the earliest batch of its texture it reaches; one overlapping a batch of its own texture stops there",
            [(Face, 0, 0, 50, 50), (Atlas, 0, 0, 50, 50), (Face, 0, 0, 50, 50), (Face, 200, 0, 50, 50), (Face, 10, 10, 20, 20)],
            "7:0,3 3:1 7:2,4"
        },
        {
            "cards with a portrait of its own texture under a label: a new texture's batch goes as early as it can, so the labels meet",
            [(Atlas, 0, 0, 100, 100), (Portrait1, 10, 10, 80, 80), (Face, 20, 20, 60, 20),
             (Atlas, 200, 0, 100, 100), (Portrait2, 210, 10, 80, 80), (Face, 220, 20, 60, 20)],
            "3:0,3 13:4 11:1 7:2,5"
        },
        {
            "boxes that only touch share no pixel and do not stand in the way",
            [(Atlas, 0, 0, 100, 100), (Face, 100, 0, 100, 100), (Atlas, 200, 0, 100, 100)],
            "7:1 3:0,2"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Groups_move_back_only_past_batches_that_share_no_pixel_with_them(string why, (uint, float, float, float, float)[] groups, string expected)
    {
        Assert.True(expected == Show(Arrange(groups)), why + ": " + Show(Arrange(groups)));
    }

    [Fact]
    public void A_group_breaks_where_its_texture_changes_and_keeps_its_quads_in_order()
    {
        var batcher = new QuadBatcher();
        var white = QuadBatcher.Pack(255, 255, 255, 255);
        Vector2 p = new(0, 0), q = new(0, 10), r = new(10, 10), s = new(10, 0);
        batcher.EndGroup();
        batcher.Add(Atlas, p, q, r, s, p, q, r, s, white);
        // No EndGroup comes before this quad: the change of texture alone starts group 1, and the
        // next quad stays in it. All three cover the same square, so their order has to hold.
        batcher.Add(Face, p, q, r, s, p, q, r, s, white); // an outline falling back on the glyphs' own texture
        batcher.Add(Face, p, q, r, s, p, q, r, s, white);
        batcher.Arrange(540, 960);
        Assert.Equal("3:0 7:1", Show(batcher.Arrangement()));
        Assert.Equal(3, batcher.QuadCount);
    }
}
