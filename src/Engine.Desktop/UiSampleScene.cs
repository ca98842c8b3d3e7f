/*
 * Builds a sample confirmation window in code, for drawing and for measuring by a test. Register
 * hands Build to a scene registry; Build makes the canvas and event system, then the background,
 * and fills the window from top to bottom. AlongTop places the parts that hang from the window's
 * top edge, MakeButton those that stand on its bottom edge, and Label makes the text for both. The
 * public sizes and colours feed the layout itself, so changing one moves or recolours what is
 * drawn.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Desktop;

/// <summary>
/// A sample interface for looking at the toolkit on screen: a dimmed background, and a confirmation
/// window with a title, a message with a coloured phrase, a list of five rows and two buttons. The
/// desktop screenshot test draws it; its layout numbers are public so the test can find each part.
/// </summary>
public static class UiSampleScene
{
    public const string Name = "UiSample";
    public static readonly Vector2 WindowSize = new(560f, 440f);
    /// <summary>
    /// Rows repeat every 36 + 4 = 40 units, so row i starts at ListTop + 40 * i below the window's
    /// top: 150, 190, 230, 270 and 310.
    /// </summary>
    public const float RowHeight = 36f, RowSpacing = 4f;
    public static readonly Color WindowColor = new(0.16f, 0.18f, 0.22f);
    public static readonly Color RowColor = new(0.24f, 0.27f, 0.33f);
    public static readonly Color OkColor = new(0.2f, 0.55f, 0.3f);
    public static readonly Color CancelColor = new(0.6f, 0.22f, 0.2f);
    public const float ListTop = 150f;
    /// <summary>
    /// Measured up from the window's bottom edge, unlike ListTop. In a window 440 high the buttons'
    /// tops are 440 - 24 - 48 = 368 down, which is 22 below the list's end at 346.
    /// </summary>
    public const float ButtonBottom = 24f;
    public static readonly Vector2 ButtonSize = new(200f, 48f);

    public static void Register(SceneRegistry registry)
    {
        if (registry.FindByName(Name) is null) registry.AddContent("engine/ui-sample", Name, Build);
    }

    public static void Build(Scene scene)
    {
        var canvas = UIObject.Create<Canvas>("Canvas");
        var es = new GameObject("EventSystem");
        es.AddComponent<EventSystem>();
        es.AddComponent<StandaloneInputModule>();

        var dim = UIObject.Create<Image>("Dim", canvas.transform);
        dim.rectTransform.Stretch();
        dim.color = new Color(0.05f, 0.06f, 0.08f);

        var window = UIObject.Create<Image>("Window", canvas.transform);
        window.rectTransform.Place(new Vector2(0.5f, 0.5f), WindowSize);
        window.color = WindowColor;
        var w = window.transform;

        var title = Label("Title", w, "<b>Leave the match?</b>", 30, TextAnchor.UpperCenter);
        AlongTop(title.rectTransform, 40f, 44f, 20f);

        var message = Label("Message", w, "Your kills in this round will be lost. <color=#70ABFF>Are you sure?</color>", 18, TextAnchor.UpperCenter);
        AlongTop(message.rectTransform, 60f, 60f, 74f);

        var list = UIObject.Create("List", w).rectTransform;
        // Room for five rows and the four gaps between them: 180 + 16 = 196. The counts are
        // written out, so they must change along with the players array.
        AlongTop(list, 60f, 5 * RowHeight + 4 * RowSpacing, ListTop);
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = RowSpacing;
        layout.childControlWidth = layout.childControlHeight = true;
        // Without forced expansion each row keeps the preferred height its LayoutElement gives.
        layout.childForceExpandHeight = false;
        string[] players = ["Ash", "Bramble", "Cinder", "Dune", "<b>Echo</b>"];
        for (int i = 0; i < players.Length; i++)
        {
            var row = UIObject.Create<Image>("Row " + (i + 1), list);
            row.color = RowColor;
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = RowHeight;
            var name = Label("Name", row.transform, "", 18, TextAnchor.MiddleLeft);
            name.rectTransform.Stretch();
            // Name and score both cover the whole row apart from 14 units at their own end. Only
            // their opposite alignments keep them apart, so a long name would run into the score.
            name.rectTransform.offsetMin = new Vector2(14f, 0f);
            // Player names are drawn as typed, tags and all.
            name.SetPlainText($"{i + 1}. {players[i]}");
            // Gives 120, 103, 86, 69 and 52. The invariant culture keeps the text the same on
            // every machine.
            var score = Label("Score", row.transform, (120 - i * 17).ToString(System.Globalization.CultureInfo.InvariantCulture), 18, TextAnchor.MiddleRight);
            score.rectTransform.Stretch();
            score.rectTransform.offsetMax = new Vector2(-14f, 0f);
        }

        // Anchors at a quarter and three quarters of the 560 width centre the buttons at 140 and
        // 420, so they span 40..240 and 320..520.
        MakeButton("Cancel", w, "CANCEL", CancelColor, new Vector2(0.25f, 0f));
        MakeButton("Ok", w, "OK", OkColor, new Vector2(0.75f, 0f));
    }

    // As wide as the window less the margins, hanging from its top edge at the given depth.
    static void AlongTop(RectTransform rt, float margins, float height, float top)
    {
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        // The anchors span the parent's width, so this x is added to that width: margins of 40
        // leave 560 - 40 = 520, or 20 at each side. With the pivot on the top edge, a negative y
        // moves the part down.
        rt.sizeDelta = new Vector2(-margins, height);
        rt.anchoredPosition = new Vector2(0f, -top);
    }

    static Text Label(string name, Transform parent, string text, int size, TextAnchor alignment)
    {
        var t = UIObject.Create<Text>(name, parent);
        t.text = text;
        t.fontSize = size;
        t.color = Color.white;
        t.alignment = alignment;
        // Keeps text from catching the pointer, so a caption does not cover the button beneath it.
        t.raycastTarget = false;
        return t;
    }

    static void MakeButton(string name, Transform parent, string caption, Color color, Vector2 anchor)
    {
        var img = UIObject.Create<Image>(name, parent);
        img.color = color;
        var rt = img.rectTransform;
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0f);
        // Both anchors are the same point, so sizeDelta is the button's actual size here, not a
        // difference from the parent's.
        rt.sizeDelta = ButtonSize;
        rt.anchoredPosition = new Vector2(0f, ButtonBottom);
        img.gameObject.AddComponent<Button>();
        var label = Label("Label", img.transform, caption, 22, TextAnchor.MiddleCenter);
        label.fontStyle = FontStyle.Bold;
        label.rectTransform.Stretch();
    }
}
