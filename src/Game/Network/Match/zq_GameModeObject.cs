using Engine;

namespace TARQ.Runtime;

/// <summary>Scene objects of one game mode: they switch themselves off outside a room or in another mode's match.</summary>
public sealed class zq_GameModeObject : zq_VelorHelper
{
    public GameMode m_GameMode = GameMode.FFA;

    protected override void Awake()
    {
        base.Awake();
        if (!isConnected || Client?.CurrentRoom is null || GetGameMode() != m_GameMode) gameObject.SetActive(false);
    }
}
