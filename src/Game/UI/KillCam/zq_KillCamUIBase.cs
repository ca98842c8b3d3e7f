using Engine;

namespace TARQ.Runtime.UI;

/// <summary>The kill-cam panel's contract: the kill camera shows it on the local player's death.</summary>
public abstract class zq_KillCamUIBase : Behaviour
{
    static zq_KillCamUIBase? instance;

    public static zq_KillCamUIBase? Instance => HudInstance.Find(ref instance);

    public abstract void Show(KillCamInfo info);
    public abstract void Hide();
}
