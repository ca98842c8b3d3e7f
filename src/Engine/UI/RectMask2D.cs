namespace Engine.UI;

/// <summary>Clips everything below it to its own rectangle (drawing and pointer hits).</summary>
public sealed class RectMask2D : Behaviour
{
    protected internal override void Awake() => UIObject.EnsureRect(gameObject);
}
