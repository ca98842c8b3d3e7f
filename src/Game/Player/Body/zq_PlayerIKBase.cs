using Engine;
using TARQ.Internal;

namespace TARQ.Runtime;

/// <summary>The body's IK: head look, hands on the weapon, feet on the ground; a custom arms handler may take the arms over.</summary>
public abstract class zq_PlayerIKBase : zq_Behaviour
{
    public bool ControlArmsWithIK = true;
    public zq_BodyIKHandler? CustomArmsIKHandler;

    public abstract Transform? HeadLookTarget { get; set; }
    public abstract void Init();
}
