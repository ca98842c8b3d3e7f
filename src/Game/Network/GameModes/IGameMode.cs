using Multiplayer.Client;

namespace TARQ.Runtime;

/// <summary>A match's scoring logic; exactly one claims each match through the game manager.</summary>
public interface IGameMode
{
    void Initialize();

    void OnFinishTime(bool gameOver);

    void OnLocalPoint(int points, Team team);

    void OnLocalPlayerKill();

    void OnLocalPlayerDeath();

    void OnOtherPlayerEnter(Player player);

    void OnOtherPlayerLeave(Player player);

    void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed);

    bool isLocalPlayerWinner { get; }
}
