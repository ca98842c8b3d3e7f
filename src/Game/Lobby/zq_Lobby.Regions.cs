using Engine;
using Multiplayer.Client;
using Multiplayer.Hosting;
using Multiplayer.Relay;

namespace TARQ.Runtime;

// Regions: with a name server the client asks it for the region relays and connects to the chosen one; without
// one (the embedded game) it plays through its single relay and shows no choice.
public sealed partial class zq_Lobby
{
    [NonCloned] RegionLookup? regionLookup;
    [NonCloned] int regionWaitingToConnect = -1;

    /// <summary>The regions the name server listed (empty until it answered, and without a name server).</summary>
    [NonCloned] public IReadOnlyList<RegionRelay> Regions = [];

    public static bool UsesNameServer => GameRelay.NameServer is not null;

    [NonCloned] RegionRelay? currentRegion;

    /// <summary>The relay this lobby plays through: the chosen region's, else the host's one relay; null when there is none.</summary>
    public RelayEndpoint? CurrentRelay => currentRegion is { } region ? new RelayEndpoint(region.Host, region.Port) : GameRelay.Endpoint;

    string CurrentServerName => currentRegion is { } region ? $"{region.Code} ({region.Host}:{region.Port}), relay" : $"{GameRelay.Endpoint}, relay";

    /// <summary>Region index to code: the region codes in order, passing over "none" (index 4 and up move one on).</summary>
    public static SeverRegionCode RegionCodeOf(int regionIndex) =>
        (SeverRegionCode)(regionIndex > 3 ? regionIndex + 1 : regionIndex);

    /// <summary>The inverse: a code's region index.</summary>
    public static int RegionIndexOf(SeverRegionCode code) => (int)code > 4 ? (int)code - 1 : (int)code;

    public static string CodeName(SeverRegionCode code) => code == SeverRegionCode.@in ? "in" : code.ToString();

    public static bool TryParseCode(string name, out SeverRegionCode code) =>
        Enum.TryParse(name == "in" ? "in" : name, false, out code) && Enum.IsDefined(code);

    public void ConnectToServerRegion(int regionIndex, bool initial)
    {
        if (Client is not { } client) return;
        if (client.IsConnected && !initial)
        {
            connectionState = LobbyConnectionState.ChangingRegion;
            UI?.Loading(true, "CONNECTING TO THE SERVER...");
            ServerRegionID = regionIndex;
            Invoke(nameof(DelayDisconnect), 0.2f);
            return;
        }
        if (GameRelay.NameServer is not { } nameServer)
        {
            Log.Warning("No name server to change region through; this game plays on its one relay.");
            return;
        }
        connectionState = LobbyConnectionState.Connecting;
        if (regionIndex == -1 && Regions.Count > 0) regionIndex = PreferredRegionIndex();
        ServerRegionID = regionIndex;
        if (Regions.Count == 0)
        {
            // The list first; the connection follows when it is in (see Update).
            regionWaitingToConnect = regionIndex;
            regionLookup ??= new RegionLookup(GameRelay.TransportFor(nameServer), new NetLogBridge());
            return;
        }
        string code = CodeName(RegionCodeOf(regionIndex));
        var region = Regions.FirstOrDefault(r => r.Code == code);
        if (region is null)
        {
            Log.Warning($"The name server lists no region \"{code}\".");
            connectionState = LobbyConnectionState.Disconnected;
            return;
        }
        currentRegion = region;
        client.AuthValues ??= BuildAuthenticationValues();
        client.Connect(GameRelay.TransportFor(new RelayEndpoint(region.Host, region.Port)));
        SettingsStore.SetString(PropertiesKeys.GetUniqueKey(PreferredRegionKey), code);
    }

    /// <summary>The region to start in: the stored preference when the name server lists it, else the first listed.</summary>
    public int PreferredRegionIndex()
    {
        string stored = SettingsStore.GetString(PropertiesKeys.GetUniqueKey(PreferredRegionKey), CodeName(DefaultServer));
        if (Regions.Any(r => r.Code == stored) && TryParseCode(stored, out var code)) return RegionIndexOf(code);
        foreach (var region in Regions)
            if (TryParseCode(region.Code, out var listed)) return RegionIndexOf(listed);
        return -1;
    }

    protected override void Update()
    {
        if (regionLookup is not { } lookup) return;
        lookup.Service();
        if (!lookup.IsDone) return;
        regionLookup = null;
        Regions = lookup.Regions;
        UI?.SetRegionDropdown();
        if (Regions.Count == 0)
        {
            connectionState = LobbyConnectionState.Disconnected;
            UI?.ShowConnectionPopup("TRY AGAIN", "COULD NOT REACH THE NAME SERVER.\n" + lookup.Failure, ConnectVelor);
            return;
        }
        int wanted = regionWaitingToConnect;
        regionWaitingToConnect = -1;
        if (wanted == -1 || !Regions.Any(r => r.Code == CodeName(RegionCodeOf(wanted)))) wanted = PreferredRegionIndex();
        ConnectToServerRegion(wanted, true);
    }
}
