using Engine;

namespace TARQ.Runtime.AI;

/// <summary>
/// What a match scene needs for bots, added while the scene is built (after its map): the bot templates and their
/// grenade, the bot manager with its own network view, and the cover manager that turns the map's cover points
/// into covers.
/// </summary>
public static class BotsMatchScene
{
    public const string ManagerName = "AI Manager";
    public const string CoversName = "Cover Point Manager";

    public static zq_AIMananger Build(Transform? parent = null)
    {
        zq_BotTemplates.Register();
        zq_AIShooterAttack.DefaultGrenade = zq_BotGrenade.Create();
        var managerObject = new GameObject(ManagerName);
        managerObject.transform.SetParent(parent, false);
        managerObject.AddComponent<zq_VelorView>();
        var manager = managerObject.AddComponent<zq_AIMananger>();
        var covers = new GameObject(CoversName);
        covers.transform.SetParent(parent, false);
        covers.AddComponent<zq_AICovertPointManager>();
        return manager;
    }
}
