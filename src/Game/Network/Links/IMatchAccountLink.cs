namespace TARQ.Runtime;

/// <summary>The account holder's match bookkeeping.</summary>
public interface IMatchAccountLink
{
    bool IsSignedIn { get; }

    void RecordMatchStart();

    /// <summary>Saves the game data locally; with save, also the match kills, deaths, score and play time to the account.</summary>
    void SaveMatch(bool save, int kills, int deaths, int score);
}
