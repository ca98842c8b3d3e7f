namespace TARQ.Runtime.UI;

/// <summary>One row of the kill-feed panel.</summary>
public abstract class zq_KillFeedUIBindingBase : zq_VelorHelper
{
    public abstract void Init(KillFeed feed);
}
