using System.Numerics;
using Vollmire.Engine.UI;

namespace Vollmire.Engine.Tests.UI;

public class DrawTests
{
    private sealed class Recorder : IUIRenderer
    {
        public readonly List<(string Text, UIColor Color, Vector2 TopLeft)> Texts = new();
        public readonly List<(Sprite? Sprite, UIColor Color, UIRect Rect)> Sprites = new();
        public int Clips, Depth, MaxDepth;

        public void DrawSprite(Sprite? sprite, in Matrix3x2 world, UIRect rect, UIColor color, ImageType type, FillMethod fillMethod, FillOrigin fillOrigin, float fillAmount, float slicedScale) =>
            Sprites.Add((sprite, color, rect));
        public void DrawTexture(UITexture texture, in Matrix3x2 world, UIRect rect, UIRect uv, UIColor color) { }
        public void DrawText(UIFont font, ReadOnlySpan<char> text, in Matrix3x2 world, Vector2 topLeft, float size, UIColor color, TextStyle? style, float alpha) =>
            Texts.Add((text.ToString(), color, topLeft));
        public void PushClip(UIRect canvasBounds) { Clips++; Depth++; MaxDepth = Math.Max(MaxDepth, Depth); }
        public void PopClip() => Depth--;
    }

    [Fact]
    public void Rich_text_draws_each_run_in_its_colour_after_the_style_face()
    {
        var canvas = new UICanvas();
        var style = new TextStyle("Gold", Face: new UIColor(1, 0.8f, 0));
        var label = canvas.Add(new Label("l", "Deal <color=#00ff00>40</color> damage<sprite=0>") { FontSize = 40, Style = style, WordWrap = false });
        label.SpriteSet = new[] { new Sprite("coin", new UITexture(8, 8), 0, 0, 8, 8) };
        label.Place(0.5f, 0.5f, 0, 0, 1000, 100);
        label.Alpha = 0.5f;
        var r = new Recorder();
        canvas.Draw(r);
        Assert.Equal(new[] { "Deal ", "40", " damage" }, r.Texts.Select(t => t.Text));
        Assert.Equal(new UIColor(1, 0.8f, 0, 0.5f), r.Texts[0].Color);
        Assert.Equal(new UIColor(0, 1, 0, 0.5f), r.Texts[1].Color);
        Assert.Equal("coin", Assert.Single(r.Sprites).Sprite!.Name);
        // centred: the line of 14 glyphs (20 each) and one inline sprite is centred on the pivot
        float width = 14 * 20 + 40 * TextLayout.SpriteAdvance;
        Assert.Equal(-width / 2, r.Texts[0].TopLeft.X, 3);
    }

    [Fact]
    public void Group_alpha_multiplies_down_and_hidden_or_clear_things_are_not_drawn()
    {
        var canvas = new UICanvas();
        var group = canvas.Add(new CanvasGroup("g") { Alpha = 0.5f });
        var img = group.Add(new Image("i") { Color = new UIColor(1, 1, 1, 0.8f) });
        var hidden = group.Add(new Image("h"));
        hidden.SetActive(false);
        var view = canvas.Add(new ScrollView("s"));
        view.Content.Add(new Image("row"));
        var r = new Recorder();
        canvas.Draw(r);
        Assert.Equal(0.4f, r.Sprites[0].Color.A, 4);
        Assert.Equal(2, r.Sprites.Count); // the image and the scroll row; the hidden one is skipped
        Assert.Equal(1, r.Clips);
        Assert.Equal(0, r.Depth);

        group.Alpha = 0;
        r = new Recorder();
        canvas.Draw(r);
        Assert.Single(r.Sprites); // only the scroll row: a transparent group draws nothing
    }

    [Fact]
    public void Rows_marked_to_cull_are_drawn_only_while_some_part_of_them_is_inside_the_clip()
    {
        var canvas = new UICanvas();
        var view = canvas.Add(new ScrollView("s"));
        view.Place(0.5f, 0.5f, 0, 0, 400, 250);
        // five rows of 100 below one another from the top of a 250-high view: the first two and half the third show
        var rows = new List<Image>();
        for (var i = 0; i < 5; i++)
        {
            var row = view.Content.Add(new Image("row" + i) { CullOutsideClip = i != 4 });
            row.Place(0.5f, 1, 0, -i * 100, 400, 100, 0.5f, 1);
            row.Add(new Label("t", "row " + i)).Stretch();
            rows.Add(row);
        }
        view.Content.SizeDelta = new Vector2(0, 500);
        string[] Drawn()
        {
            var r = new Recorder();
            canvas.Draw(r);
            Assert.Equal(0, r.Depth);
            return r.Texts.Select(t => t.Text).ToArray();
        }

        // the last row is not marked: drawn (and clipped away) wherever it is
        Assert.Equal(["row 0", "row 1", "row 2", "row 4"], Drawn());
        // scrolled a row and a bit: the first is wholly above, the fourth shows in part
        view.Offset = 120;
        Assert.Equal(["row 1", "row 2", "row 3", "row 4"], Drawn());
        // to the bottom: the third shows in part
        view.Offset = 250;
        Assert.Equal(["row 2", "row 3", "row 4"], Drawn());
        // a row whose subtree may reach beyond it stays drawn while that reach is in view: the second row's
        // bottom is 50 above the view's top
        rows[1].CullOverhang = 40;
        Assert.Equal(["row 2", "row 3", "row 4"], Drawn());
        rows[1].CullOverhang = 60;
        Assert.Equal(["row 1", "row 2", "row 3", "row 4"], Drawn());
        // outside any clip nothing is culled
        rows[0].SetParent(canvas);
        Assert.Contains("row 0", Drawn());
    }

    [Fact]
    public void A_plain_colour_leaves_out_the_middle_of_an_opaque_frame_drawn_over_it_while_that_shows_wholly()
    {
        var canvas = new UICanvas();
        var texture = new UITexture(64, 64);
        var white = new Sprite("white", texture, 0, 0, 16, 16, new UIEdges(4, 4, 4, 4)) { IsSolid = true };
        var dim = canvas.Add(new Image("dim", white));
        dim.Stretch();
        var group = canvas.Add(new CanvasGroup("panel"));
        group.Place(0.5f, 0.5f, 0, 0, 400, 300);
        var frame = group.Add(new Image("frame", new Sprite("panel", texture, 16, 0, 48, 48, new UIEdges(10, 10, 10, 10))) { SlicedScale = 2 });
        frame.Stretch();
        dim.CoveredBy = frame;
        UIRect[] Dim()
        {
            var r = new Recorder();
            canvas.Draw(r);
            return r.Sprites.Where(s => s.Sprite == white).Select(s => s.Rect).ToArray();
        }

        // the frame's middle (20 units of frame on every side, and 2 more) is left out: four bands around it
        var bands = Dim();
        Assert.Equal(4, bands.Length);
        float area = bands.Sum(b => b.Width * b.Height);
        Assert.Equal(1080f * 1920f - (400 - 44) * (300 - 44), area, 0);
        Assert.DoesNotContain(bands, b => UIDrawContext.Intersect(b, new UIRect(-400 / 2f + 22, -300 / 2f + 22, 400 - 44, 300 - 44)).Width > 0.01f &&
                                            UIDrawContext.Intersect(b, new UIRect(-400 / 2f + 22, -300 / 2f + 22, 400 - 44, 300 - 44)).Height > 0.01f);
        // fading in, turned or hidden, the frame shows what is under it: the colour is drawn whole
        group.Alpha = 0.9f;
        Assert.Single(Dim());
        group.Alpha = 1;
        group.Rotation = 10;
        Assert.Single(Dim());
        group.Rotation = 0;
        frame.SetActive(false);
        Assert.Single(Dim());
        frame.SetActive(true);
        Assert.Equal(4, Dim().Length);
    }
}
