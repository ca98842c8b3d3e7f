using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Table pieces shared by the ranking and the admin panel: a titled panel, a header line, rows of cells by column.</summary>
public static class AccountTables
{
    public static readonly Color RowColor = new(0.16f, 0.17f, 0.21f, 0.95f);

    public static RectTransform Panel(Transform parent, string name, Vector2 size, Vector2 position, string title)
    {
        var panel = UIObject.Create<Image>(name, parent);
        panel.color = LoginKit.Panel;
        panel.rectTransform.Place(new Vector2(0.5f, 0.5f), size, position);
        var heading = LoginKit.Label("Title", panel.transform, title, 30, TextAnchor.MiddleCenter);
        heading.color = LoginKit.Accent;
        heading.fontStyle = FontStyle.Bold;
        heading.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(size.X, 50f), new Vector2(0f, -32f));
        return panel.rectTransform;
    }

    /// <summary>The panel's left part, for a list, leaving <paramref name="rightRoom"/> on its right for a detail view.</summary>
    public static Transform LeftPart(Transform panel, string name, float rightRoom)
    {
        var part = UIObject.Create(name, panel);
        part.rectTransform.Stretch();
        part.rectTransform.offsetMax = new Vector2(-rightRoom, 0f);
        return part.transform;
    }

    /// <summary>A column list under the given top offset, filling the panel's width less the margins.</summary>
    public static Transform List(Transform panel, float top, float bottom)
    {
        var list = UIObject.Create("List", panel);
        list.rectTransform.Stretch();
        list.rectTransform.offsetMin = new Vector2(20f, bottom);
        list.rectTransform.offsetMax = new Vector2(-20f, -top);
        var layout = list.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 4f;
        layout.childControlWidth = true;
        layout.childControlHeight = true;
        layout.childForceExpandHeight = false;
        return list.transform;
    }

    /// <summary>A row of cells; column edges are fractions of the row's width. Returns the row and its texts.</summary>
    public static (Image Row, Text[] Cells) Row(Transform parent, string name, float[] edges, string[] texts, float height = 34f, Color? color = null)
    {
        var row = UIObject.Create<Image>(name, parent);
        row.color = color ?? RowColor;
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = height;
        var cells = new Text[texts.Length];
        for (int i = 0; i < texts.Length; i++)
        {
            var cell = LoginKit.Label("Cell" + i, row.transform, texts[i], 18, i == 1 ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter);
            cell.rectTransform.anchorMin = new Vector2(edges[i], 0f);
            cell.rectTransform.anchorMax = new Vector2(edges[i + 1], 1f);
            cell.rectTransform.offsetMin = cell.rectTransform.offsetMax = Vector2.Zero;
            cells[i] = cell;
        }
        return (row, cells);
    }

    public static Button SmallButton(Transform parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 position, Action onClick)
    {
        var holder = UIObject.Create(name + "Holder", parent);
        holder.rectTransform.Place(anchor, size, position);
        var kit = new LoginKit(holder.transform);
        var button = kit.Button(name, caption, onClick, primary: false);
        UIObject.EnsureRect(button.gameObject).Place(new Vector2(0.5f, 0.5f), size);
        return button;
    }
}
