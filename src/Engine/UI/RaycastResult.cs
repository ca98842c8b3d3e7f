namespace Engine.UI;

/// <summary>One graphic under a screen point. Lists of results are ordered topmost first.</summary>
public struct RaycastResult
{
    public GameObject gameObject;
    public Graphic graphic;
    public Canvas canvas;
    /// <summary>Draw position among all hits of the query; higher is drawn later (on top).</summary>
    public int depth;
    public System.Numerics.Vector2 screenPosition;

    public readonly bool isValid => gameObject is not null;
}
