using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>Every level in a row, made once; the list scrolls to the player's current level.</summary>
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
        if (current is not null) ScrollTo(current);
    }

    void ScrollTo(zq_LevelListRender row)
    {
        if (scrollRect is not { } scroll) return;
        Canvas.ForceUpdateCanvases();
        int count = cachedUI.Count;
        float width = row.gameObject.rectTransform.rect.width + RowGap;
        scroll.horizontalNormalizedPosition = Math.Clamp(row.transform.GetSiblingIndex() / (float)count + width / (width * count) * 4f, 0f, 1f);
    }
}
