using System.Numerics;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>
/// The frame's layout pass keeps what it found to lay out while the interface keeps its shape: every kind of change
/// still shows in the next frame's layout.
/// </summary>
public class LayoutTests : IDisposable
{
    readonly UiFixture ui = new();
    public void Dispose() => ui.Dispose();

    // A column of four 30-pixel rows, 10 apart, its top-left corner at the screen's.
    RectTransform Column(string name, out VerticalLayoutGroup group, out List<RectTransform> rows, bool withGroup = true)
    {
        var column = UIObject.Create(name, ui.Root).rectTransform;
        column.pivot = new Vector2(0f, 1f);
        column.Place(new Vector2(0f, 1f), new Vector2(200f, 400f));
        group = withGroup ? NewGroup(column) : null!;
        rows = new List<RectTransform>();
        for (int i = 0; i < 4; i++)
        {
            var row = UIObject.Create<Image>($"{name}{i}", column);
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 30f;
            rows.Add(row.rectTransform);
        }
        return column;
    }

    static VerticalLayoutGroup NewGroup(RectTransform column)
    {
        var group = column.gameObject.AddComponent<VerticalLayoutGroup>();
        group.childControlWidth = group.childControlHeight = true;
        group.childForceExpandHeight = false;
        group.spacing = 10f;
        return group;
    }

    // Each active row of the column, by name, with its distance from the column's top, where the pass put it: read
    // as drawing reads it, without the sync a screen-rectangle query does on its own.
    static string Layout(RectTransform column)
    {
        var parts = new List<string>();
        for (int i = 0; i < column.childCount; i++)
        {
            var child = (RectTransform)column.GetChild(i);
            if (!child.gameObject.activeInHierarchy || !child.IsAlive) continue;
            var p = child.position;
            var local = child.rect;
            var r = new Rect(p.X + local.x, p.Y + local.y, local.width, local.height);
            parts.Add($"{child.gameObject.name}@{720f - r.yMax:0}h{r.height:0}");
        }
        return string.Join(" ", parts);
    }

    void Frames(int n = 2)
    {
        for (int i = 0; i < n; i++) ui.Host.Frame();
    }

    [Theory]
    [InlineData("switch a row off", "A0@0h30 A2@40h30 A3@80h30")]
    [InlineData("destroy a row", "A0@0h30 A1@40h30 A3@80h30")]
    [InlineData("change the group's spacing", "A0@0h30 A1@50h30 A2@100h30 A3@150h30")]
    [InlineData("change a row's preferred height", "A0@0h50 A1@60h30 A2@100h30 A3@140h30")]
    [InlineData("change the sibling order", "A3@0h30 A0@40h30 A1@80h30 A2@120h30")]
    [InlineData("switch the group off and change what it would do", "A0@0h30 A1@40h30 A2@80h30 A3@120h30")]
    [InlineData("add a group to a column that had none", "B0@0h30 B1@40h30 B2@80h30 B3@120h30")]
    [InlineData("switch on a column changed while it was off", "C0@0h30 C1@50h30 C2@100h30 C3@150h30")]
    [InlineData("copy a row onto a parent of another shape", "A0(Clone)@100h30")]
    [InlineData("move a row by hand", "A0@0h30 A1@40h30 A2@80h30 A3@120h30")]
    [InlineData("change a row's pivot", "A0@0h30 A1@40h30 A2@80h30 A3@120h30")]
    [InlineData("switch a row's layout element off", "A0@0h0 A1@10h30 A2@50h30 A3@90h30")]
    [InlineData("give a row without a layout element a sprite", "A0@0h12 A1@22h30 A2@62h30 A3@102h30")]
    [InlineData("take a row out of the layout", "A0@0h30 A1@40h30 A2@40h30 A3@80h30")]
    [InlineData("change the group's padding", "A0@15h30 A1@55h30 A2@95h30 A3@135h30")]
    [InlineData("shorten a column whose rows sit at its foot", "A0@150h30 A1@190h30 A2@230h30 A3@270h30")]
    public void A_change_shows_in_the_next_frames_layout(string change, string expected)
    {
        var a = Column("A", out var group, out var rows);
        var b = Column("B", out _, out _, withGroup: false);
        b.anchoredPosition = new Vector2(300f, 0f);
        var c = Column("C", out var hiddenGroup, out _);
        c.gameObject.SetActive(false);
        var lower = UIObject.Create("Lower", ui.Root).rectTransform;
        lower.pivot = new Vector2(0f, 1f);
        lower.Place(new Vector2(0f, 1f), new Vector2(200f, 400f), new Vector2(600f, -100f));
        Frames();
        Assert.Equal("A0@0h30 A1@40h30 A2@80h30 A3@120h30", Layout(a));

        var shown = a;
        switch (change)
        {
            case "switch a row off": rows[1].gameObject.SetActive(false); break;
            case "destroy a row": EngineObject.Destroy(rows[2].gameObject); break;
            case "change the group's spacing": group.spacing = 20f; break;
            case "change a row's preferred height": rows[0].GetComponent<LayoutElement>()!.preferredHeight = 50f; break;
            case "change the sibling order": rows[3].SetAsFirstSibling(); break;
            case "switch the group off and change what it would do":
                group.enabled = false;
                group.spacing = 50f;
                break;
            case "add a group to a column that had none":
                NewGroup(b);
                shown = b;
                break;
            case "switch on a column changed while it was off":
                hiddenGroup.spacing = 20f;
                c.gameObject.SetActive(true);
                shown = c;
                break;
            case "move a row by hand": rows[1].localPosition += new Vector3(0f, 7f, 0f); break;
            case "change a row's pivot": rows[1].pivot = Vector2.Zero; break;
            case "switch a row's layout element off": rows[0].GetComponent<LayoutElement>()!.enabled = false; break;
            case "give a row without a layout element a sprite":
                rows[0].GetComponent<LayoutElement>()!.enabled = false;
                Frames();
                rows[0].GetComponent<Image>()!.sprite = Sprite.Create(new Texture2D(8, 12));
                break;
            case "take a row out of the layout": rows[1].GetComponent<LayoutElement>()!.ignoreLayout = true; break;
            case "change the group's padding": group.padding.top = 15; break;
            case "shorten a column whose rows sit at its foot":
                group.childAlignment = TextAnchor.LowerLeft;
                Frames();
                a.sizeDelta = new Vector2(200f, 300f);
                break;
            case "copy a row onto a parent of another shape":
                // The copy keeps its place against its anchors, which are now the lower column's top-left corner.
                EngineObject.Instantiate(rows[0].gameObject, lower);
                shown = lower;
                break;
        }
        Frames();
        Assert.Equal(expected, Layout(shown));
    }

    // What a group asks of each child is settled among its layout elements, each size on its own: the highest
    // priority with a say wins, then the largest value; a negative value, a switched-off element and one that
    // ignores layout have no say, and the preferred size is never below the minimum. The spare
    // 400 - (30 + 50 + 20 + 25 + 40 + 4 × 10) = 195 goes to the flexible rows in parts of 1, 5 (from R2's weaker
    // element: the stronger one has no say on it) and 2.
    [Fact]
    public void A_child_asks_for_what_its_strongest_layout_elements_say()
    {
        var column = UIObject.Create("Sizes", ui.Root).rectTransform;
        column.pivot = new Vector2(0f, 1f);
        column.Place(new Vector2(0f, 1f), new Vector2(200f, 400f));
        NewGroup(column);
        LayoutElement Element(GameObject go, float preferred = -1f, float min = -1f, float flexible = -1f, int priority = 1)
        {
            var e = go.AddComponent<LayoutElement>();
            e.preferredHeight = preferred;
            e.minHeight = min;
            e.flexibleHeight = flexible;
            e.layoutPriority = priority;
            return e;
        }
        GameObject Row(string name) => UIObject.Create<Image>(name, column).gameObject;

        var r0 = Row("R0");
        Element(r0, preferred: 30f, flexible: 1f);
        var r1 = Row("R1");
        Element(r1, preferred: 30f);
        Element(r1, preferred: 50f);
        var r2 = Row("R2");
        Element(r2, preferred: 20f, priority: 2);
        Element(r2, preferred: 60f, flexible: 5f);
        var r3 = Row("R3");
        Element(r3, min: 25f);
        Element(r3, preferred: 10f, priority: 0);
        var r4 = Row("R4");
        Element(r4, preferred: 80f, flexible: 9f).enabled = false;
        Element(r4, preferred: 90f, flexible: 9f, priority: 3).ignoreLayout = true;
        Element(r4, preferred: 40f, flexible: 2f);
        Frames();
        Assert.Equal("R0@0h54 R1@64h50 R2@124h142 R3@276h25 R4@311h89", Layout(column));
    }

    [Fact]
    public void A_fitted_label_follows_its_text_and_the_screen_size_every_frame()
    {
        var label = UIObject.Create<Text>("Label", ui.Root);
        label.fontSize = 20;
        label.text = "Hi";
        label.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        var stretched = UIObject.Create("Bar", ui.Root).rectTransform.Stretch();
        Frames();
        Assert.Equal(Font.Default.MeasureWidth("Hi", 20f), label.rectTransform.rect.width, 3);

        label.text = "Hello there";
        Screen.Display = new NullDisplay(800, 600);
        Frames(1);
        Assert.Equal(Font.Default.MeasureWidth("Hello there", 20f), label.rectTransform.rect.width, 3);
        Assert.Equal(new Rect(0f, 0f, 800f, 600f), stretched.GetScreenRect());
    }

    // A subtree moved under a parent of another size is put right by the next pass at every depth, a rectangle
    // under a plain transform included (it has no parent size, so it keeps its size delta whatever its anchors).
    [Fact]
    public void A_moved_subtree_follows_its_new_parents_size_all_the_way_down()
    {
        var holder = ui.Box("Holder", new Vector2(100f, 100f), new Vector2(200f, 100f)).rectTransform;
        var panel = UIObject.Create("Panel", ui.Root).rectTransform;
        panel.anchorMin = new Vector2(0.25f, 0.25f);
        panel.anchorMax = new Vector2(0.75f, 0.75f);
        panel.sizeDelta = new Vector2(-20f, -20f);
        var inner = UIObject.Create("Inner", holder).rectTransform.Stretch();
        inner.offsetMin = new Vector2(10f, 10f);
        inner.offsetMax = new Vector2(-10f, -10f);
        var leaf = UIObject.Create("Leaf", inner).rectTransform;
        leaf.pivot = Vector2.One;
        leaf.Place(Vector2.One, new Vector2(40f, 20f));
        var plain = new GameObject("Plain");
        plain.transform.SetParent(inner, false);
        var orphan = UIObject.Create("Orphan", plain.transform).rectTransform;
        orphan.anchorMin = Vector2.Zero;
        orphan.anchorMax = Vector2.One;
        orphan.sizeDelta = new Vector2(50f, 40f);
        Frames();
        Assert.Equal(new Rect(10f, 60f, 180f, 80f), inner.GetScreenRect());

        inner.SetParent(panel, false);
        Frames();
        // Where the pass put each pivot, read before anything brings a chain up to date on its own.
        Assert.Equal(new Vector3(940f, 520f, 0f), leaf.position);
        Assert.Equal(new Vector3(640f, 360f, 0f), orphan.position);
        Assert.Equal(new Rect(340f, 200f, 600f, 320f), inner.GetScreenRect());
        Assert.Equal(new Rect(900f, 500f, 40f, 20f), leaf.GetScreenRect());
        Assert.Equal(new Rect(615f, 340f, 50f, 40f), orphan.GetScreenRect());
    }
}
