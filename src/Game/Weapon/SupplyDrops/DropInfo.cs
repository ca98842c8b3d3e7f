using Engine;

namespace TARQ.Runtime;

/// <summary>A kit the supply drop can bring: its name and the object made where it lands.</summary>
public sealed class DropInfo
{
    public string Name = "";
    public GameObject? Prefab;
}
