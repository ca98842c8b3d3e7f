namespace TARQ.Runtime;

public static partial class zq_TARQ
{
    /// <summary>The player's run-time settings profile.</summary>
    public static zq_RuntimeSettingsProfile Settings => Data.RuntimeSettings;
}
