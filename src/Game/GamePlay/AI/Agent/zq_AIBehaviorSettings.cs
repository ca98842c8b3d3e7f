namespace TARQ.Runtime.AI;

/// <summary>How a bot template fights (data asset "AIBehaviorSettings").</summary>
public sealed class zq_AIBehaviorSettings
{
    public const string AssetName = "AIBehaviorSettings";

    public AIAgentBehave agentBehave = AIAgentBehave.Agressive;
    public AIWeaponAccuracy weaponAccuracy = AIWeaponAccuracy.Casual;
    public bool GetRandomTargetOnStart = true;
    public bool forceFollowAtHalfHealth = true;
    public bool checkEnemysWhenHaveATarget = true;
    public AITargetOutRangeBehave targetOutRangeBehave = AITargetOutRangeBehave.KeepFollowingBasedOnState;
    /// <summary>Seconds a bot stays at one cover before it may switch.</summary>
    public float maxCoverTime = 10f;
    /// <summary>Seconds after taking a cover before another may be taken.</summary>
    public float coverColdDown = 15f;
    /// <summary>Above this uniform draw a patrol point is near the target; else a nearby cover.</summary>
    public float randomCoverProbability = 0.1f;
}
