using Engine;

namespace TARQ.Runtime;

/// <summary>A weapon taken from the ground: which one, the ground object, and the ammunition it carried.</summary>
public sealed class GunPickUpData
{
    public int ID;
    public GameObject? ItemObject;
    public float Value1;
    public int Clips;
    public int Bullets;
}
