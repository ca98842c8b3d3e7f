using System.Text.RegularExpressions;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>
/// Letter spacing for a label: moves each character further right by <see cref="Spacing"/> hundredths of the
/// font size per character before it, keeping centred and right-aligned lines in place. Rich-text tags take
/// no room.
/// </summary>
public sealed partial class zq_TextStyle : Behaviour, IMeshModifier
{
    public const string RichTextPattern = "<b>|</b>|<i>|</i>|<size=.*?>|</size>|<color=.*?>|</color>|<material=.*?>|</material>";
    const char TagMark = '\u266F';

    [GeneratedRegex(RichTextPattern)]
    private static partial Regex RichTextTags();

    public float Spacing = 7f;
    public Text? text;

    [NonCloned] List<UIVertex>? stream;
    [NonCloned] List<string>? lines;

    public float spacing
    {
        get => Spacing;
        set
        {
            if (Spacing == value) return;
            Spacing = value;
            Label?.SetVerticesDirty();
        }
    }

    Text? Label => text ??= GetComponent<Text>();

    protected override void OnEnable() => Label?.SetVerticesDirty();
    protected override void OnDisable() => Label?.SetVerticesDirty();

    public void ModifyMesh(VertexHelper vh)
    {
        if (!isActiveAndEnabled) return;
        var label = Label;
        if (label == null)
        {
            Log.Warning("LetterSpacing: Missing Text component");
            return;
        }
        var verts = stream ??= new List<UIVertex>();
        vh.GetUIVertexStream(verts);

        float letterOffset = Spacing * label.fontSize / 100f;
        float factor = label.alignment.Horizontal();
        int glyphIdx = 0;
        foreach (var line in GetLines())
        {
            string plain = WithoutRichText(line, out string parse);
            float lineOffset = factor * letterOffset * (plain.Length - 1);
            int tags = 0;
            for (int i = 0; i < line.Length; i++)
            {
                if (parse[i] == TagMark) tags++;
                int first = (glyphIdx + i) * 6;
                if (first + 5 >= verts.Count) goto done;
                float shift = letterOffset * (i - tags) - lineOffset;
                for (int k = first; k < first + 6; k++)
                {
                    var v = verts[k];
                    v.position.X += shift;
                    verts[k] = v;
                }
            }
            glyphIdx += line.Length + 1;
        }
    done:
        vh.AddUIVertexTriangleStream(verts);
    }

    /// <summary>The text as it is laid out, one string per line, without the line breaks.</summary>
    public List<string> GetLines()
    {
        var result = lines ??= new List<string>();
        result.Clear();
        var label = Label;
        if (label == null) return result;
        var source = label.text;
        var starts = label.cachedTextGenerator.lines;
        for (int l = 0; l < starts.Count; l++)
        {
            int start = Math.Min(starts[l].startCharIdx, source.Length);
            int end = l + 1 < starts.Count ? starts[l + 1].startCharIdx - 1 : source.Length;
            result.Add(end > start ? source[start..end] : "");
        }
        return result;
    }

    /// <summary>The line without its tags; <paramref name="parseLine"/> is the line with every tag character replaced by '♯'.</summary>
    public static string WithoutRichText(string line, out string parseLine)
    {
        parseLine = RichTextTags().Replace(line, m => new string(TagMark, m.Length));
        return RichTextTags().Replace(line, "");
    }
}
