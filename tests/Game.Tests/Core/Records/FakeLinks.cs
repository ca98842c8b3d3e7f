/*
 * Provides in-memory versions of the link interfaces through which the kit reaches other
 * subsystems, for tests to assign to the static KitLinks. A test sets a fake's properties, runs
 * kit code, and reads back what the fake recorded, such as sent messages or room exits. The fakes
 * do not detach themselves, so a test that assigns one must clear KitLinks afterwards.
 */
using Engine;
using Multiplayer.Client;
using TARQ.Runtime;
using TARQ.Runtime.AI;

namespace Game.Tests.Core.Records;

// Stand-ins for the subsystems that plug into the kit later (game manager, account holder, ...).

sealed class FakeMatch : IMatchActorsLink
{
    public Dictionary<int, TARQPlayer> Actors { get; } = new();
    /// <summary>
    /// An unknown view id gives null instead of throwing.
    /// </summary>
    public TARQPlayer? GetTARQActor(int viewId) => Actors.GetValueOrDefault(viewId);
    public int LocalPlayerViewID { get; set; }
    public TARQPlayer? LocalActor { get; set; }
    public Component? LocalPlayerReferences { get; set; }
    public int SuicideCount { get; set; }
}

sealed class FakeNetwork : INetworkLink
{
    public bool InRoom { get; set; }
    public Room? CurrentRoom { get; set; }
    public Player? LocalPlayer { get; set; }
    public List<(byte Code, Dictionary<string, object?> Data)> Sent { get; } = new();
    /// <summary>
    /// Keeps the table itself and not a copy, so a test can check identity, but later changes to
    /// the table show here too.
    /// </summary>
    public void SendDataOverNetwork(byte code, Dictionary<string, object?> data) => Sent.Add((code, data));
}

sealed class FakeBots : IBotStatsLink
{
    public Dictionary<string, TARQBotProperties> Stats { get; } = new();
    public TARQBotProperties? GetBotStats(string botName) => Stats.GetValueOrDefault(botName);
}

sealed class FakeAccount : IAccountLink
{
    /// <summary>
    /// Signed in from the start, so linking the fake is enough to have an account.
    /// </summary>
    public bool IsSignedIn { get; set; } = true;
    public List<int> Balances { get; } = new();
    public IReadOnlyList<int> CoinBalances => Balances;
    public HashSet<(TARQItemType, int)> Purchases { get; } = new();
    /// <summary>
    /// Throws when the list has no entry for coinId, so a test must fill Balances up to that index
    /// first.
    /// </summary>
    public void AddCoins(int amount, int coinId) => Balances[coinId] += amount;
    public void DeductCoins(int amount, int coinId) => Balances[coinId] -= amount;
    public bool HasPurchased(TARQItemType itemType, int itemId) => Purchases.Contains((itemType, itemId));
    public string StatusPrefix { get; set; } = "";
    public int AllTimeKills { get; set; }
    public int AllTimeDeaths { get; set; }
    public int AllTimeScore { get; set; }
}

sealed class FakeLevel : ILevelLink
{
    public int CurrentLevelId { get; set; }
}

sealed class FakeLocalPlayer : ILocalPlayerLink
{
    public bool RefuseSuicide { get; set; }
    public int Suicides { get; private set; }
    /// <summary>
    /// A refused call returns false and leaves the count alone, so Suicides holds only the accepted
    /// ones.
    /// </summary>
    public bool Suicide() { if (RefuseSuicide) return false; Suicides++; return true; }
    public void IgnoreColliders(IReadOnlyList<Component> colliders, bool ignore) { }
    public bool AddCameraRayDetection(zq_CameraRayBase.DetecableInfo info, out byte id) { id = info.ID; return true; }
    public void RemoveCameraDetection(zq_CameraRayBase.DetecableInfo info) { }
}

sealed class FakeRoomMenu : IRoomMenuLink
{
    public int Leaves { get; private set; }
    public void LeaveRoom() => Leaves++;
}

sealed class FakeCursor : ICursorLink
{
    /// <summary>
    /// Stays null until SetVisible is called, so a test can tell a cursor that was hidden from one
    /// never touched.
    /// </summary>
    public bool? Visible { get; private set; }
    public string? Custom { get; private set; }
    public void SetVisible(bool visible) => Visible = visible;
    public void ApplyCustomCursor(string lookSettingsAsset) => Custom = lookSettingsAsset;
}
