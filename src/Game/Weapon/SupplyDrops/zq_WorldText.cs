using Engine;

namespace TARQ.Runtime;

/// <summary>A short text hanging at a point of the world, drawn over the view where the main camera sees that point.</summary>
public sealed class zq_WorldText : Behaviour
{
    public string text = "";
    public float size = 22f;
    public Color color = Color.white;

    protected override void LateUpdate()
    {
        if (text.Length == 0 || Camera.main is not { } cam || !cam) return;
        var screen = cam.WorldToScreenPoint(transform.position);
        if (screen.Z <= 0f) return;
        var at = Draw2D.FromScreen(screen);
        Draw2D.Label(new Rect(at.X - 100f, at.Y - size, 200f, size * 2f), text, size, color, TextAnchor.MiddleCenter);
    }
}
