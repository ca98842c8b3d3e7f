using System.Numerics;

namespace Engine.UI;

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// A label. Rich-text tags are read unless <see cref="supportRichText"/> is off: every string a player typed
/// (names, chat, room names) must go through <see cref="SetPlainText"/> so a name like "&lt;size=200&gt;" shows
/// as typed. The mesh is one quad per source character (tags and line breaks included, with no size), so mesh
/// modifiers can index characters of the text as written.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    string textValue = "";
    int fontSizeValue = 14;
    FontStyle fontStyleValue = FontStyle.Normal;
    TextAnchor alignmentValue = TextAnchor.UpperLeft;
    HorizontalWrapMode horizontalOverflowValue = HorizontalWrapMode.Wrap;
    VerticalWrapMode verticalOverflowValue = VerticalWrapMode.Truncate;
    float lineSpacingValue = 1f;
    bool richTextValue = true;
    float richSizeScaleValue = 1f;
    Font? fontValue;

    [NonCloned] TextLayout? layout;
    [NonCloned] TextLayout? measure;
    [NonCloned] VertexHelper? mesh;
    [NonCloned] List<IMeshModifier>? modifiers;
    Vector2 laidOutSize = new(float.NaN, float.NaN);
    bool building;

    public Text() => color = new Color(0.196f, 0.196f, 0.196f);

    public string text { get => textValue; set => Set(ref textValue, value ?? ""); }
    public int fontSize { get => fontSizeValue; set => Set(ref fontSizeValue, Math.Max(0, value)); }
    public FontStyle fontStyle { get => fontStyleValue; set => Set(ref fontStyleValue, value); }
    public TextAnchor alignment { get => alignmentValue; set => Set(ref alignmentValue, value); }
    public HorizontalWrapMode horizontalOverflow { get => horizontalOverflowValue; set => Set(ref horizontalOverflowValue, value); }
    public VerticalWrapMode verticalOverflow { get => verticalOverflowValue; set => Set(ref verticalOverflowValue, value); }
    public float lineSpacing { get => lineSpacingValue; set => Set(ref lineSpacingValue, value); }
    public bool supportRichText { get => richTextValue; set => Set(ref richTextValue, value); }

    /// <summary>Pixels per unit of a &lt;size=N&gt; tag (1: N pixels), for texts written against another scale than the screen's.</summary>
    public float richTextSizeScale { get => richSizeScaleValue; set => Set(ref richSizeScaleValue, value > 0f && float.IsFinite(value) ? value : 1f); }

    /// <summary>Null uses <see cref="Font.Default"/>.</summary>
    public Font? font { get => fontValue; set { fontValue = value; SetVerticesDirty(); } }

    /// <summary>Shows a string exactly as written: rich-text reading is switched off for this label.</summary>
    public void SetPlainText(string? value)
    {
        supportRichText = false;
        text = value ?? "";
    }

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetVerticesDirty();
    }

    /// <summary>The layout of the text in its current rectangle (lines, glyph positions).</summary>
    public TextLayout cachedTextGenerator
    {
        get
        {
            EnsureLayout();
            return layout!;
        }
    }

    TextSettings Settings(Rect r, bool wrap) => new()
    {
        fontSize = fontSizeValue,
        fontStyle = fontStyleValue,
        color = color,
        alignment = alignmentValue,
        wrap = wrap,
        truncate = verticalOverflowValue == VerticalWrapMode.Truncate,
        lineSpacing = lineSpacingValue,
        richText = richTextValue,
        richSizeScale = richSizeScaleValue,
        rect = r,
        font = fontValue,
    };

    void EnsureLayout()
    {
        // Mesh modifiers read the layout while the mesh is being built; they get the fresh one as it is.
        if (building) return;
        var r = rectTransform.rect;
        if (!VerticesDirty && layout != null && r.size == laidOutSize) return;
        layout ??= new TextLayout();
        layout.Layout(textValue, Settings(r, horizontalOverflowValue == HorizontalWrapMode.Wrap));
        laidOutSize = r.size;
        ClearVerticesDirty();
        building = true;
        try { BuildMesh(); }
        finally { building = false; }
    }

    void BuildMesh()
    {
        mesh ??= new VertexHelper();
        mesh.Clear();
        var glyphs = layout!.glyphs;
        mesh.ReserveQuads(glyphs.Count);
        var metrics = fontValue ?? Font.Default;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            float top = g.baseline + metrics.GetAscent(g.fontSize);
            float bottom = top - g.fontSize; // a size is the height of the line box
            float right = g.x + g.advance;
            mesh.AddQuad(V(g.x, bottom, g.color), V(g.x, top, g.color), V(right, top, g.color), V(right, bottom, g.color));
        }
        modifiers ??= new List<IMeshModifier>();
        gameObject.GetComponents(modifiers);
        for (int i = 0; i < modifiers.Count; i++)
        {
            if (modifiers[i] is Behaviour { isActiveAndEnabled: false }) continue;
            try { modifiers[i].ModifyMesh(mesh); }
            catch (Exception e) { Log.Exception(e, $"{modifiers[i].GetType().Name}.ModifyMesh on {name}"); }
        }
    }

    static UIVertex V(float x, float y, Color c) => new() { position = new Vector3(x, y, 0f), color = c };

    /// <summary>The mesh after mesh modifiers, six vertices per source character.</summary>
    public void GetVertexStream(List<UIVertex> output)
    {
        EnsureLayout();
        mesh!.GetUIVertexStream(output);
    }

    internal override void Populate(UIDrawList list, in UIDrawState state)
    {
        EnsureLayout();
        var glyphs = layout!.glyphs;
        var m = transform.localToWorldMatrix;
        int verts = mesh!.currentVertCount;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (!g.visible || i * 6 + 5 >= verts) continue;
            var bl = mesh[i * 6];
            var tl = mesh[i * 6 + 1];
            var tr = mesh[i * 6 + 2];
            var br = mesh[i * 6 + 4];
            list.Add(new UIDrawCommand
            {
                kind = UIDrawKind.Glyph,
                p0 = ToScreen(bl.position.X, bl.position.Y, m),
                p1 = ToScreen(tl.position.X, tl.position.Y, m),
                p2 = ToScreen(tr.position.X, tr.position.Y, m),
                p3 = ToScreen(br.position.X, br.position.Y, m),
                color = FinalColor(state, tl.color),
                codepoint = g.character,
                fontSize = g.fontSize,
                fontStyle = g.style,
                font = fontValue ?? Font.Default,
                clip = state.clip,
                clipped = state.clipped,
                source = this,
            });
        }
    }

    // Layout element -----------------------------------------------------------------------------------------

    TextLayout Measure(bool wrap, float width)
    {
        measure ??= new TextLayout();
        var r = new Rect(0f, 0f, width, 100000f);
        var s = Settings(r, wrap);
        s.truncate = false;
        measure.Layout(textValue, s);
        return measure;
    }

    public float minWidth => 0f;
    public float preferredWidth => Measure(false, 100000f).width;
    public float flexibleWidth => -1f;
    public float minHeight => 0f;
    public float preferredHeight => Measure(horizontalOverflowValue == HorizontalWrapMode.Wrap, rectTransform.rect.width).height;
    public float flexibleHeight => -1f;
    public int layoutPriority => 0;
}
