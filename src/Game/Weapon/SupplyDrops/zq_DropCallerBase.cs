using Engine;

namespace TARQ.Runtime;

/// <summary>The thrown marker that calls a supply drop where it comes to rest.</summary>
public abstract class zq_DropCallerBase : Behaviour
{
    /// <summary>Which kit, and how long after the throw the call goes out.</summary>
    public readonly record struct DropData(int KitID, float Delay);

    public abstract void SetUp(DropData data);
}
