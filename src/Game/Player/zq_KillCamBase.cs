using TARQ.Internal;
using TARQ.Runtime.UI;

namespace TARQ.Runtime;

/// <summary>The camera that shows the killer after the local player dies.</summary>
public abstract class zq_KillCamBase : zq_Behaviour
{
    static zq_KillCamBase? instance;

    /// <summary>The spawn point manager's kill camera, taken on first use (else the first one in the scene).</summary>
    public static zq_KillCamBase? Instance
    {
        get
        {
            if (instance is not null && instance.IsAlive) return instance;
            instance = zq_SpawnPointManager.Instance?.killCameraInstance as zq_KillCamBase
                ?? FindObjectOfType<zq_KillCamBase>(includeInactive: true);
            return instance;
        }
    }

    public abstract void SetActive(bool active);
    public abstract zq_KillCamBase SetTarget(KillCamInfo info);
}
