namespace TARQ.Runtime.UI;

/// <summary>The account holder as the end screens and the revive use it (signed in or guest).</summary>
public interface IHudAccountLink
{
    /// <summary>A backend request is still on its way; leaving the scene now would lose its answer.</summary>
    bool IsRunningTask { get; }

    /// <summary>The balance of a coin id; 0 when the account has none.</summary>
    int GetCoins(int coinId);

    /// <summary>Adds the match statistics and usage counters to the account.</summary>
    void SaveLocalPlayerKDS();

    /// <summary>Stops the play-time clock and saves the minutes played.</summary>
    void StopAndSaveTime();

    void SaveNewCoins(int amount, int coinId);

    void SubtractCoins(int amount, int coinId);
}
