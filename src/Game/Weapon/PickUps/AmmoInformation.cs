namespace TARQ.Runtime;

/// <summary>What a ground weapon carries: the magazine and the reserve, in the unit the dropping gun counted it.</summary>
public sealed class AmmoInformation
{
    public int Bullets;
    public int Clips;
}
