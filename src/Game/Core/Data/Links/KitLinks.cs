namespace TARQ.Runtime;

/// <summary>
/// Where the shared records and the kit facade reach the subsystems built on top of them (game manager,
/// networking layer, bot manager, account holder, level system, local player, room menu, cursor). Each
/// subsystem plugs itself in when it starts; until then the link is null and the caller answers as if
/// the thing were absent (no room, no local player, no account), so this layer runs and tests alone.
/// </summary>
public static class KitLinks
{
    public static IMatchActorsLink? MatchActors { get; set; }
    public static INetworkLink? Network { get; set; }
    public static IBotStatsLink? BotStats { get; set; }
    public static IAccountLink? Account { get; set; }
    public static ILevelLink? Level { get; set; }
    public static ILocalPlayerLink? LocalPlayer { get; set; }
    public static IRoomMenuLink? RoomMenu { get; set; }
    public static ICursorLink? Cursor { get; set; }

    /// <summary>Unplugs everything (tests, and a host that shuts down).</summary>
    public static void Clear()
    {
        MatchActors = null;
        Network = null;
        BotStats = null;
        Account = null;
        Level = null;
        LocalPlayer = null;
        RoomMenu = null;
        Cursor = null;
    }
}
