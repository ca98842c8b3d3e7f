using Engine;

namespace TARQ.Runtime;

/// <summary>The pre-match countdown's contract: the scene's one countdown, found by type on first use.</summary>
public abstract class zq_CountDownBase : zq_VelorHelper
{
    static zq_CountDownBase? instance;

    public static zq_CountDownBase? Instance
    {
        get
        {
            if (!IsLive(instance)) instance = FindObjectOfType<zq_CountDownBase>();
            return instance;
        }
    }

    public abstract bool IsCounting { get; set; }

    public abstract void StartCountDown(bool overrideIfStarted);

    public abstract void SetCount(int count);
}
