using Engine.UI;

namespace TARQ.Runtime;

/// <summary>A named picture that special kills show in place of a weapon icon (a vehicle, a fall, a flag).</summary>
public sealed class CustomIcons
{
    public string Name = "";
    public Sprite? Icon;
}
