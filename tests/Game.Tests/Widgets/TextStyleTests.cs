/*
 * Checks letter spacing by comparing the vertices of a label with and without the style. Label
 * builds a text under a canvas and adds the style, and Offsets returns the sideways shift of the
 * visible characters. The expected shifts follow from spacing times font size over 100: 7 at size
 * 20 gives 1.4 per letter.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.Widgets;

public class TextStyleTests : IDisposable
{
    readonly EngineHost host = EngineHost.ForTests();
    public void Dispose() => host.Dispose();

    static (Text, zq_TextStyle) Label(string text, TextAnchor alignment)
    {
        UIObject.Create<Canvas>("Canvas");
        var t = UIObject.Create<Text>("Label", EngineObject.FindObjectOfType<Canvas>()!.transform);
        t.rectTransform.sizeDelta = new Vector2(600f, 100f);
        t.fontSize = 20;
        t.alignment = alignment;
        t.text = text;
        return (t, t.gameObject.AddComponent<zq_TextStyle>());
    }

    /// <summary>How far each visible character moved from where the plain layout put it.</summary>
    static float[] Offsets(Text t, zq_TextStyle style)
    {
        var styled = new List<UIVertex>();
        t.GetVertexStream(styled);
        // Turning the style off gives the plain layout of the same text, and it is turned on again
        // so that a test can measure more than once.
        style.enabled = false;
        var plain = new List<UIVertex>();
        t.GetVertexStream(plain);
        style.enabled = true;
        // A glyph takes six vertices in the stream, so glyph i starts at i * 6. Glyphs that aren't
        // visible are skipped, and rounding to thousandths lets the results be compared exactly.
        var glyphs = t.cachedTextGenerator.glyphs;
        var result = new List<float>();
        for (int i = 0; i < glyphs.Count; i++)
            if (glyphs[i].visible) result.Add(MathF.Round((styled[i * 6].position.X - plain[i * 6].position.X) * 1000f) / 1000f);
        return result.ToArray();
    }

    [Fact]
    public void Spacing_7_at_size_20_spreads_a_centred_line_about_its_middle()
    {
        var (t, style) = Label("ABCDE", TextAnchor.MiddleCenter);
        // Five letters shift by 0 to 5.6, and centring takes off half of that, 2.8.
        Assert.Equal([-2.8f, -1.4f, 0f, 1.4f, 2.8f], Offsets(t, style));
    }

    [Fact]
    public void Tags_take_no_room_and_each_line_starts_again()
    {
        var (t, style) = Label("<b>AB</b>C", TextAnchor.UpperLeft);
        Assert.Equal([0f, 1.4f, 2.8f], Offsets(t, style));

        t.text = "AB\nCD";
        Assert.Equal([0f, 1.4f, 0f, 1.4f], Offsets(t, style));
        Assert.Equal(["AB", "CD"], style.GetLines());

        t.alignment = TextAnchor.LowerRight;
        // Right alignment keeps the last letter in place and pushes the one before it 1.4 to the
        // left.
        Assert.Equal([-1.4f, 0f, -1.4f, 0f], Offsets(t, style));
    }

    [Fact]
    public void Changing_the_spacing_rebuilds_the_mesh()
    {
        var (t, style) = Label("AB", TextAnchor.UpperLeft);
        Assert.Equal([0f, 1.4f], Offsets(t, style));
        style.spacing = 10f;
        // 10 * 20 / 100 = 2, which shows only if the new value reaches the mesh.
        Assert.Equal([0f, 2f], Offsets(t, style));
    }

    [Fact]
    public void Without_a_text_it_warns_and_leaves_the_mesh_alone()
    {
        var go = UIObject.Create("NoText");
        var style = go.AddComponent<zq_TextStyle>();
        var vh = new VertexHelper();
        using var log = Log.Capture();
        style.ModifyMesh(vh);
        Assert.Contains("LetterSpacing: Missing Text component", log.Warnings);
        Assert.Equal(0, vh.currentVertCount);
    }

    [Fact]
    public void WithoutRichText_marks_every_tag_character()
    {
        Assert.Equal("AB", zq_TextStyle.WithoutRichText("<color=#FF0000>A</color>B", out var parse));
        // The opening tag has 15 characters and the closing one 8. Marking them one for one keeps
        // the marked string as long as the source, so indexes still match.
        Assert.Equal(new string('\u266F', 15) + "A" + new string('\u266F', 8) + "B", parse);
    }
}
