/// <summary>
/// The objects kept one each for the whole run: those between the game and the platform's services, and the
/// sound controller.
/// </summary>
public static class PlatformObjects
{
    /// <summary>Makes whichever of them is not live yet; every scene a run may start in calls it.</summary>
    public static void Ensure()
    {
        AdStandInPanel.Ensure();
        OberinManager.Ensure();
        ShareManager.Ensure();
        TARQ.Audio.zq_AudioController.Ensure();
    }
}
