/*
 * Checks rich-text tags, wrapping, alignment, overflow and preferred width of Text labels. Label
 * builds a label at font size 20; the result is read either from the draw list, through Drawn, or
 * from the glyphs and lines of its cachedTextGenerator. Tests change a property and read again
 * without running a frame, so the generator has to reflect the change on access. Expected widths
 * come from Font.Default, so they follow the font's own metrics.
 */
using System.Numerics;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class TextTests : IDisposable
{
    readonly UiFixture ui = new();
    public void Dispose() => ui.Dispose();

    Text Label(string text, float width = 400f, float height = 200f)
    {
        var t = UIObject.Create<Text>("Label", ui.Root);
        t.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(width, height));
        // The tests rely on this size: untagged glyphs are expected at 20, and widths are measured
        // at 20.
        t.fontSize = 20;
        t.text = text;
        return t;
    }

    /// <summary>
    /// Collects the characters of this label's glyph commands in draw order, leaving out other
    /// graphics. A space yields no glyph, which is why "a &lt; b &gt; c" reads back as
    /// "a&lt;b&gt;c". The cast to char suits only code points that fit in 16 bits.
    /// </summary>
    static string Drawn(Text t)
    {
        var chars = new List<char>();
        foreach (var c in UISystem.Current.BuildDrawList().Commands)
            if (c.source == t && c.kind == UIDrawKind.Glyph) chars.Add((char)c.codepoint);
        return new string(chars.ToArray());
    }

    [Fact]
    public void A_colour_tag_colours_its_glyph_and_is_not_shown_but_plain_mode_shows_it()
    {
        const string source = "<color=#70ABFF>X</color>";
        var t = Label(source);
        // Commands are filtered by source but not by kind, so Single also proves that the tag adds
        // no other command.
        var glyphs = UISystem.Current.BuildDrawList().Commands.ToArray().Where(c => c.source == t).ToArray();
        var only = Assert.Single(glyphs);
        Assert.Equal('X', (char)only.codepoint);
        Assert.Equal(new Color32(0x70, 0xAB, 0xFF, 0xFF), (Color32)only.color);

        t.SetPlainText(source);
        Assert.Equal(source, Drawn(t));
        // The source has no spaces, so each of its 24 characters must be a visible glyph.
        Assert.Equal(source.Length, t.cachedTextGenerator.VisibleGlyphCount);
    }

    [Theory]
    [InlineData("<b>B</b>n", "Bn")]
    [InlineData("<i>it</i>", "it")]
    [InlineData("<size=40>S</size>s", "Ss")]
    [InlineData("<color=red>r</color><color=#00FF0080>g</color>", "rg")]
    [InlineData("<u>x</u>", "<u>x</u>")]          // not one of ours: shown as written
    [InlineData("<size=abc>y", "<size=abc>y")]    // a size that is no number is text
    [InlineData("a < b > c", "a<b>c")]
    public void Recognised_tags_vanish_and_anything_else_stays(string source, string drawn)
    {
        Assert.Equal(drawn, Drawn(Label(source)));
    }

    [Fact]
    public void Tags_set_size_style_and_colour_of_what_they_wrap()
    {
        var t = Label("<size=40><b>A</b></size><color=#FF000080>B</color>C");
        // Keeping the visible glyphs makes indexes 0, 1 and 2 stand for A, B and C, whatever tags
        // surround them.
        var glyphs = t.cachedTextGenerator.glyphs.Where(g => g.visible).ToArray();
        Assert.Equal(40f, glyphs[0].fontSize);
        Assert.Equal(FontStyle.Bold, glyphs[0].style);
        Assert.Equal(20f, glyphs[1].fontSize);
        // The last two hex digits are alpha: 0x80 is 128.
        Assert.Equal(new Color32(255, 0, 0, 128), (Color32)glyphs[1].color);
        Assert.Equal(t.color, glyphs[2].color);
        Assert.Equal(FontStyle.Normal, glyphs[2].style);
    }

    [Theory]
    [InlineData(2.5f, 100f)]
    [InlineData(0f, 40f)]            // not a scale: size tags stay in pixels
    [InlineData(float.NaN, 40f)]
    public void A_size_scale_multiplies_size_tags_but_not_the_labels_own_size(float scale, float tagged)
    {
        var t = Label("<size=40>A</size>B");
        t.richTextSizeScale = scale;
        var glyphs = t.cachedTextGenerator.glyphs.Where(g => g.visible).ToArray();
        // 40 × 2.5 = 100, while a scale of 0 or NaN leaves 40, so a useless scale neither hides
        // the text nor spreads NaN into its layout.
        Assert.Equal(tagged, glyphs[0].fontSize);
        Assert.Equal(20f, glyphs[1].fontSize);
    }

    [Fact]
    public void Words_wrap_at_the_width_and_line_breaks_start_new_lines()
    {
        var font = Font.Default;
        float word = font.MeasureWidth("word", 20f);
        // Room for two words and a space, not three.
        var t = Label("word word word\nend", word * 2.5f + font.GetAdvance(' ', 20f) * 2f, 400f);
        var lines = t.cachedTextGenerator.lines;
        // The words start at 0, 5 and 10 and "end" at 15, after the line break at 14. Two words
        // fit on the first line, so the third opens line two.
        Assert.Equal([0, 10, 15], lines.Select(l => l.startCharIdx));
        Assert.True(lines[1].top < lines[0].top);

        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        // Without wrapping, only the written line break starts a line.
        Assert.Equal([0, 15], t.cachedTextGenerator.lines.Select(l => l.startCharIdx));
    }

    [Fact]
    public void Centred_lines_are_centred_and_lines_that_do_not_fit_are_not_drawn()
    {
        // The box is two lines high for three lines of text, so "d" has no room until vertical
        // overflow is allowed.
        var t = Label("ab\nc\nd", 200f, Font.Default.GetLineHeight(20f) * 2f);
        t.alignment = TextAnchor.UpperCenter;
        var g = t.cachedTextGenerator;
        float ab = Font.Default.MeasureWidth("ab", 20f);
        // Glyph x is measured from the label's centre, so a centred line starts at minus half its
        // width.
        Assert.Equal(-ab / 2f, g.glyphs[0].x, 3);
        Assert.Equal("abc", Drawn(t));

        t.verticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal("abcd", Drawn(t));
    }

    [Fact]
    public void Preferred_size_feeds_a_content_size_fitter()
    {
        var t = Label("Hello");
        var fitter = t.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        // Runs layout at once, without a frame, so the fitter replaces the initial width of 400
        // with the text's own.
        Canvas.ForceUpdateCanvases();
        Assert.Equal(Font.Default.MeasureWidth("Hello", 20f), t.rectTransform.rect.width, 3);
    }
}
