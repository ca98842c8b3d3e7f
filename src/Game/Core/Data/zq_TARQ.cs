using Engine;
using Multiplayer.Client;

namespace TARQ.Runtime;

/// <summary>The kit's front door: the game data, the coins, the local player and the network call.</summary>
public static partial class zq_TARQ
{
    // Object tags used by the whole kit.
    public const string LocalPlayerTag = "Player";
    public const string RemotePlayerTag = "Remote";
    public const string AITag = "AI";
    public const string HitBoxTag = "BodyPart";

    public static float MusicVolume = 1f;

    static zq_GameData Data => zq_GameData.Instance ?? throw new InvalidOperationException("GameData is still loading.");

    public static List<zq_GunInfo> AllWeapons => Data.AllWeapons;

    /// <summary>The local player's references hub, null while no local player is spawned.</summary>
    public static Component? LocalPlayerReferences => KitLinks.MatchActors?.LocalPlayerReferences;

    public static class Coins
    {
        /// <summary>The coin with that id, null at or past the end of the list.</summary>
        public static TARQCoin? GetCoinData(int id)
        {
            var coins = Data.gameCoins;
            return id >= 0 && id < coins.Count ? coins[id] : null;
        }

        public static int GetIndexOfCoin(TARQCoin? coin) =>
            coin is null ? -1 : Data.gameCoins.FindIndex(c => c.CoinName == coin.CoinName);

        public static List<TARQCoin> GetAllCoins() => Data.gameCoins;
    }

    public static class GameData
    {
        public static bool UsingWaitingRoom() => Data.lobbyJoinMethod == LobbyJoinMethod.WaitingRoom;
    }

    public static class LocalPlayer
    {
        public static int ViewID => KitLinks.MatchActors?.LocalPlayerViewID ?? 0;

        public static TARQPlayer? TARQActor => KitLinks.MatchActors?.LocalActor;

        public static bool IsAlive
        {
            get => TARQActor?.isAlive ?? false;
            set { if (TARQActor is { } actor) actor.isAlive = value; }
        }

        /// <summary>
        /// Kills the local player (pause menu, kill zone, destroyed vehicle). Counted suicides past the game data's
        /// limit take the player out of the room. False outside a room, without a local player, or when refused.
        /// </summary>
        public static bool Suicide(bool increaseWarnings)
        {
            if (KitLinks.Network is not { InRoom: true }) return false;
            var player = KitLinks.LocalPlayer;
            if (player is null || !player.Suicide()) return false;

            zq_UtilityHelper.LockCursor(true);
            var actors = KitLinks.MatchActors;
            if (increaseWarnings && actors != null) actors.SuicideCount++;
            if (actors != null && actors.SuicideCount > Data.maxSuicideAttempts)
            {
                IsAlive = false;
                zq_UtilityHelper.LockCursor(false);
                KitLinks.RoomMenu?.LeaveRoom();
            }
            return true;
        }

        public static string FullNickName() => Data.RolePrefix + " " + (KitLinks.Network?.LocalPlayer?.NickName ?? "");

        public static void IgnoreColliders(IReadOnlyList<Component> colliders, bool ignore) =>
            KitLinks.LocalPlayer?.IgnoreColliders(colliders, ignore);

        public static bool AddCameraRayDetection(zq_CameraRayBase.DetecableInfo info) =>
            KitLinks.LocalPlayer is { } player && player.AddCameraRayDetection(info, out _);

        public static void RemoveCameraDetection(zq_CameraRayBase.DetecableInfo info) => KitLinks.LocalPlayer?.RemoveCameraDetection(info);

        public static class Stats
        {
            public static int GetAllTimeKills() => KitLinks.Account?.AllTimeKills ?? 0;
            public static int GetAllTimeDeaths() => KitLinks.Account?.AllTimeDeaths ?? 0;
            public static int GetAllTimeScore() => KitLinks.Account?.AllTimeScore ?? 0;
        }
    }

    public static class Network
    {
        public static void SendNetworkCall(byte code, Dictionary<string, object?> data) =>
            KitLinks.Network?.SendDataOverNetwork(code, data);
    }

    public static class Utility
    {
        public static bool IsLocalPlayer(Player? player) =>
            player != null && KitLinks.Network?.LocalPlayer is { } local && player.ActorNumber == local.ActorNumber;

        public static bool IsLocalPlayer(int viewID) => viewID == LocalPlayer.ViewID;
    }
}
