using System.Collections;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>Every level in a row, made once; the list scrolls to show the player's current level in its middle.</summary>
public sealed class zq_LevelList : Behaviour
{
    public const float RowGap = 5f;

    /// <summary>Makes one row under the panel (the desktop layout builds rows in code).</summary>
    [NonCloned] public Func<Transform, zq_LevelListRender>? levelUITemplate;
    public Transform? panel;
    public ScrollRect? scrollRect;
    [NonCloned] public List<zq_LevelListRender> cachedUI = new();

    protected override void OnEnable() => Build(false);

    public void Build(bool force)
    {
        if (force)
        {
            foreach (var row in cachedUI)
                if (row) Destroy(row.gameObject);
            cachedUI.Clear();
        }
        if (cachedUI.Count > 0 || levelUITemplate is null || panel is null) return;
        int score = zq_TARQ.LocalPlayer.Stats.GetAllTimeScore();
        zq_LevelListRender? current = null;
        foreach (var level in zq_LevelManager.Instance.Levels)
        {
            var row = levelUITemplate(panel);
            row.gameObject.SetActive(true);
            row.score = score;
            row.Render(level);
            cachedUI.Add(row);
            if (row.IsCurrent) current = row;
        }
        if (current is not null && gameObject.activeInHierarchy) StartCoroutine(ScrollTo(current));
    }

    // New rows are sized by the layout pass: the list scrolls once they have their widths.
    IEnumerator ScrollTo(zq_LevelListRender row)
    {
        yield return null;
        if (scrollRect is not { } scroll || !row) yield break;
        Canvas.ForceUpdateCanvases();
        if (scroll.content is not { } content || scroll.viewport is not { } viewport) yield break;
        float gap = content.gameObject.GetComponent<HorizontalLayoutGroup>()?.spacing ?? RowGap;
        scroll.horizontalNormalizedPosition = CentredPosition(row.transform.GetSiblingIndex(), row.gameObject.rectTransform.rect.width, gap, content.rect.width, viewport.rect.width);
    }

    /// <summary>The scroll position that puts row <paramref name="index"/> in the middle of the view (clamped at the ends).</summary>
    public static float CentredPosition(int index, float rowWidth, float gap, float contentWidth, float viewWidth)
    {
        float spare = contentWidth - viewWidth;
        if (spare <= 0f) return 0f;
        float centre = index * (rowWidth + gap) + rowWidth / 2f;
        return Math.Clamp((centre - viewWidth / 2f) / spare, 0f, 1f);
    }
}
