namespace TARQ.Runtime;

/// <summary>The round-finish screen: the winner and the seconds until the next round or the summary.</summary>
public interface IRoundFinishScreen
{
    void ShowWinner(string name);

    void ShowCountdown(int seconds);
}
