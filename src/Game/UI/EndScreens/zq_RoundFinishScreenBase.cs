using Engine;

namespace TARQ.Runtime.UI;

/// <summary>The round-finish screen's contract: the winner and the countdown to the next round or the lobby.</summary>
public abstract class zq_RoundFinishScreenBase : Behaviour, IRoundFinishScreen
{
    static zq_RoundFinishScreenBase? instance;

    public static zq_RoundFinishScreenBase? Instance => HudInstance.Find(ref instance);

    public abstract void Show(string winner);
    public abstract void Hide();
    public abstract void SetCountdown(int count);

    void IRoundFinishScreen.ShowWinner(string name) => Show(name);
    void IRoundFinishScreen.ShowCountdown(int seconds) => SetCountdown(seconds);
}
