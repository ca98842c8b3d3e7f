using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>One crosshair look: its sizes and its graphics, whose colours it remembers on creation.</summary>
public sealed class zq_UCrosshairInfo : Behaviour
{
    /// <summary>A static look never changes size (a dot, a scope reticle).</summary>
    public bool isStatic;
    public float NormalScaleAmount = 50f;
    public float OnFireScaleAmount = 70f;
    public float OnAimScaleAmount = 35f;
    public List<Graphic> m_Graphics = new();
    public List<Color> defaultsColors = new();

    protected override void Awake() => CollectGraphics();

    public void CollectGraphics()
    {
        m_Graphics = new List<Graphic>(GetComponentsInChildren<Graphic>(true));
        defaultsColors = m_Graphics.ConvertAll(g => g.color);
    }

    public void SetActive(bool active) => gameObject.SetActive(active);

    public void SetColor(Color color)
    {
        foreach (var g in m_Graphics)
            if (g) g.CrossFadeColor(color, 0.1f, true, true);
    }

    public void SetDefaultColors()
    {
        for (int i = 0; i < m_Graphics.Count && i < defaultsColors.Count; i++)
            if (m_Graphics[i]) m_Graphics[i].color = defaultsColors[i];
        foreach (var g in m_Graphics)
            if (g) g.CrossFadeColor(Color.white, 0f, true, true);
    }
}
