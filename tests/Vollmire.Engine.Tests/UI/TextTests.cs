/*
 * Checks the path from a label's text to its laid-out lines: tags are parsed into coloured runs
 * and inline sprites, and the layout cuts those into pieces and lines and measures them. Widths
 * can be worked out by hand because the headless font gives each character half the font size. Two
 * tests also guard memory use: a one-line text must be laid out from the label's own string, and
 * text set from a buffer must be laid out without allocating.
 */
using Vollmire.Engine.UI;

namespace Vollmire.Engine.Tests.UI;

public class TextTests
{
    [Fact]
    public void Colour_tags_nest_close_and_an_unclosed_tag_runs_to_the_end()
    {
        // The inner closing tag returns to the red around it, not to no colour, so " dmg" is red
        // again; after the outer closing tag the colour is null.
        var runs = RichText.Parse("Deal <color=#ff0000>50 <color=#00ff00>fire</color> dmg</color> now <color=#0000FF>to the end");
        Assert.Equal(new[] { "Deal ", "50 ", "fire", " dmg", " now ", "to the end" }, runs.Select(r => r.Text.ToString()));
        Assert.Null(runs[0].Color);
        Assert.Equal(new UIColor(1, 0, 0), runs[1].Color);
        Assert.Equal(new UIColor(0, 1, 0), runs[2].Color);
        Assert.Equal(new UIColor(1, 0, 0), runs[3].Color);
        Assert.Null(runs[4].Color);
        Assert.Equal(new UIColor(0, 0, 1), runs[5].Color);
    }

    [Theory]
    [InlineData("<sprite=3>", 3)]
    [InlineData("<sprite index=12>", 12)]
    [InlineData("<sprite index=\"7\">", 7)]
    public void Sprite_tags_give_inline_sprites(string tag, int index)
    {
        var runs = RichText.Parse("a" + tag + "b");
        Assert.Equal(3, runs.Count);
        Assert.True(runs[1].IsSprite);
        Assert.Equal(index, runs[1].SpriteIndex);
    }

    [Theory]
    [InlineData("1 < 2 > 0")]
    [InlineData("<b>bold</b>")]
    [InlineData("<color=#12>x")]
    [InlineData("<sprite=-1>")]
    [InlineData("a < b")]
    public void Anything_else_stays_literal(string text)
    {
        // None of these is a valid tag, for instance because its colour is too short or its sprite
        // index negative, so stripping must return the text unchanged.
        Assert.Equal(text, RichText.Strip(text));
    }

    [Fact]
    public void Label_wraps_at_its_width_and_reports_preferred_width()
    {
        // the headless font advances half the size per character: size 40 -> 20 per glyph
        var label = new Label("l", "aaaa bbbb cccc") { FontSize = 40, SizeDelta = new System.Numerics.Vector2(200, 400) };
        Assert.Equal(14 * 20, label.PreferredWidth);
        Assert.Equal(new[] { 180f, 80f }, label.Layout.LineWidths); // "aaaa bbbb " fills 200; its trailing space is not counted
        Assert.Equal(2, label.Layout.LineCount);
    }

    [Fact]
    public void A_one_line_text_is_laid_out_as_its_own_string_and_wrapped_text_keeps_its_characters()
    {
        // a damage number or a counter whose text changes every frame: the piece is the label's own string
        var number = new Label("n", "20 K") { FontSize = 40, WordWrap = false };
        var piece = Assert.Single(number.Layout.Pieces);
        // TryGetString gives the string behind the piece's memory, so Assert.Same can tell the
        // label's own string from an equal copy.
        Assert.True(System.Runtime.InteropServices.MemoryMarshal.TryGetString(piece.Text, out var kept, out _, out _));
        Assert.Same(number.Text, kept);
        number.Text = "1,6 Bln";
        Assert.True(System.Runtime.InteropServices.MemoryMarshal.TryGetString(Assert.Single(number.Layout.Pieces).Text, out kept, out _, out _));
        Assert.Same(number.Text, kept);

        // wrapped and coloured: every character lands in exactly one piece, in order
        var text = "aaaa <color=#ff0000>bbbb cc</color>cc dddddddddddd";
        var wrapped = new Label("w", text) { FontSize = 40, SizeDelta = new System.Numerics.Vector2(200, 400) };
        Assert.Equal(RichText.Strip(text), string.Concat(wrapped.Layout.Pieces.Select(p => p.Text.ToString())));
        Assert.True(wrapped.Layout.LineCount >= 3);
    }

    [Fact]
    public void Auto_size_shrinks_until_the_text_fits()
    {
        // Thirty characters at size 80 take 30 * 40 = 1200, so the size has to come down to about
        // 20 to fit 300.
        var label = new Label("l", "a long title that will not fit") { FontSize = 80, AutoSize = true, MinFontSize = 10, WordWrap = false,
            SizeDelta = new System.Numerics.Vector2(300, 100) };
        Assert.True(label.ResolvedFontSize < 80);
        Assert.True(label.Layout.Width <= 300);
        // Even at the floor the text takes 200 * 9 = 1800, far over 100: the minimum size wins
        // over fitting.
        var tiny = new Label("t", new string('x', 200)) { FontSize = 40, AutoSize = true, MinFontSize = 18, WordWrap = false,
            SizeDelta = new System.Numerics.Vector2(100, 50) };
        Assert.Equal(18, tiny.ResolvedFontSize); // never below the floor
    }

    [Fact]
    public void Inline_sprites_take_space_in_the_line()
    {
        var label = new Label("l", "ab<sprite=0>cd") { FontSize = 40, WordWrap = false };
        // Four letters of 20 each, plus one sprite whose width is a fixed multiple of the font
        // size.
        Assert.Equal(4 * 20 + 40 * TextLayout.SpriteAdvance, label.PreferredWidth, 3);
    }

    [Fact]
    public void Gray_is_exact()
    {
        Assert.Equal(new UIColor(0.5f, 0.5f, 0.5f, 1f), UIColor.Gray);
        // Equality has no tolerance: a difference of 0.01 in alpha is enough to make two colours
        // unequal.
        Assert.NotEqual(new UIColor(0.5f, 0.5f, 0.5f, 0.99f), UIColor.Gray);
    }

    [Fact]
    public void A_text_set_from_a_buffer_is_laid_out_from_the_labels_own_characters_without_allocating()
    {
        // a countdown: a new text every second, laid out each time, no string made for it
        var label = new Label("timer") { FontSize = 40, WordWrap = false, SizeDelta = new System.Numerics.Vector2(400, 60) };
        Span<char> buffer = stackalloc char[16];
        // One text of the same length is laid out before measuring, so that first-use allocations
        // stay out of the count.
        label.SetText("00:00:00");
        _ = label.Layout;
        var widths = 0f;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var left = 3600; left > 3000; left--)
        {
            left.TryFormat(buffer[..4], out _, "0000", System.Globalization.CultureInfo.InvariantCulture);
            // Repeats the four digits to make eight characters, so 3600 becomes "36003600".
            buffer[..4].CopyTo(buffer[4..]);
            label.SetText(buffer[..8]);
            widths += label.Layout.Width;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 600 rounds, from 3600 down to 3001, of 8 characters at 20 each. The sum shows that each
        // round really was laid out.
        Assert.Equal(600 * 8 * 20, widths);
        // Text is read only after the measured loop, since reading it as a string may allocate.
        Assert.Equal("30013001", label.Text);
        Assert.Equal("30013001", Assert.Single(label.Layout.Pieces).Text.ToString());

        // a text read as a string stays that string until the text changes; a string set then is kept as it is
        Assert.Same(label.Text, label.Text);
        label.Text = "<color=#ff0000>ready</color>";
        Assert.Equal(["ready"], label.Runs.Select(r => r.Text.ToString()));
        // An empty text must clear the earlier run and leave no piece behind.
        label.SetText("");
        Assert.Equal("", label.Text);
        Assert.Empty(label.Layout.Pieces);
    }
}
