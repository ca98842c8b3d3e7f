using Engine;

namespace TARQ.Runtime;

/// <summary>The name plate above a remote player; the HUD's name plates answer it.</summary>
public abstract class zq_NamePlateBase : Behaviour
{
    public abstract void SetName(string playerName);
    public abstract void SetVisible(bool visible);
}
