namespace Engine.UI;

/// <summary>
/// Clips everything below it to the rectangle of its object's graphic. With <see cref="showMaskGraphic"/> off
/// the graphic itself is not drawn (a viewport that only clips).
/// </summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic = true;

    protected internal override void Awake() => UIObject.EnsureRect(gameObject);
}
