namespace TARQ.Runtime;

/// <summary>What a ground weapon carries: the magazine and the reserve, in the unit the dropping gun counted it.</summary>
// Each copy of a ground weapon has its own, which a reused copy fills again.
[Serializable]
public sealed class AmmoInformation
{
    public int Bullets;
    public int Clips;
}
