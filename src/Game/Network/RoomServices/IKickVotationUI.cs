using Multiplayer.Client;

namespace TARQ.Runtime;

/// <summary>What the vote kick tells its panel.</summary>
public interface IKickVotationUI
{
    void OpenVotatation(Player target, Player requester);

    void OnSendLocalVote(bool yes);

    void OnReceiveVote(int yesCount, int noCount);

    void OnFinish(bool kicked);
}
