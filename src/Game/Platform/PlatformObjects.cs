/// <summary>The objects that stand between the game and the platform's services, one each for the whole run.</summary>
public static class PlatformObjects
{
    /// <summary>Makes whichever of them is not live yet; every scene a run may start in calls it.</summary>
    public static void Ensure()
    {
        AdStandInPanel.Ensure();
        OberinManager.Ensure();
        ShareManager.Ensure();
    }
}
