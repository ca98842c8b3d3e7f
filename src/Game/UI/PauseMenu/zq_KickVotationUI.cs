/*
 * Shows a running vote kick and passes the local player's choices to the zq_KickVotation it finds.
 * OpenVotatation resets and shows the panel, OnReceiveVote overwrites both counts, and OnFinish
 * writes the outcome and arms a timer that Update polls to hide the window. While enabled it also
 * listens to the static scoreboard menu event, where option 0 requests a kick of the menu's target
 * player.
 */
using Engine;
using Engine.UI;
using Multiplayer.Client;

namespace TARQ.Runtime.UI;

/// <summary>
/// The panel of a running vote kick: who proposed it, whom it is against, the counts, the local vote and the key
/// hint. The scoreboard row menu's first option starts a vote against that row's player.
/// </summary>
public sealed class zq_KickVotationUI : Behaviour, IKickVotationUI
{
    public const float HideAfter = 3f;

    public GameObject? Window;
    public Text? TitleText, VotingText, YesText, NoText, VoteConfirmation;
    public GameObject? KeyInfoUI;
    public string CacheTargetName = "";
    public zq_KickVotation? KickManager;

    [NonCloned] Action<int>? onMenuAction;
    /// <summary>
    /// The Time.time at which Update hides the window; a negative value means no hide is pending.
    /// </summary>
    float hideAt = -1f;

    protected override void Awake()
    {
        Window?.SetActive(false);
        KickManager ??= FindKickManager();
    }

    /// <summary>
    /// When this object has a network, only that scope is searched, even if it holds no manager;
    /// the static instance serves only without a network.
    /// </summary>
    zq_KickVotation? FindKickManager() =>
        zq_VelorNetwork.For(this) is { } network ? network.FindInScope<zq_KickVotation>() : zq_KickVotation.Instance;

    protected override void OnEnable()
    {
        onMenuAction ??= OnMenuAction;
        zq_ScoreboardPopUpMenuBase.onScoreboardMenuAction += onMenuAction;
    }

    protected override void OnDisable() => zq_ScoreboardPopUpMenuBase.onScoreboardMenuAction -= onMenuAction;

    void OnMenuAction(int option)
    {
        if (option != 0) return;
        KickManager ??= FindKickManager();
        KickManager?.RequestKick(zq_ScoreboardPopUpMenuBase.TargetPlayer);
    }

    protected override void Update()
    {
        if (hideAt < 0f || Time.time < hideAt) return;
        hideAt = -1f;
        Window?.SetActive(false);
    }

    public void OpenVotatation(Player target, Player requester)
    {
        // Cancels the hide left by a vote that has just ended, which would otherwise close the new
        // panel.
        hideAt = -1f;
        CacheTargetName = target.NickName;
        TitleText?.SetPlainText(string.Format("VOTE BY: {0}", requester.NickName));
        VotingText?.SetPlainText(string.Format("KICK '{0}'?", target.NickName));
        if (YesText) YesText!.text = "0";
        if (NoText) NoText!.text = "0";
        if (VoteConfirmation) VoteConfirmation!.text = "";
        // The key hint is not shown to the player the vote is against.
        KeyInfoUI?.SetActive(!target.IsLocal);
        Window?.SetActive(true);
    }

    public void OnSendLocalVote(bool yes)
    {
        KeyInfoUI?.SetActive(false);
        if (VoteConfirmation) VoteConfirmation!.text = string.Format("YOU VOTE {0}", yes ? "<color=green>YES</color>" : "<color=red>NO</color>");
    }

    public void OnReceiveVote(int yesCount, int noCount)
    {
        if (YesText) YesText!.text = yesCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (NoText) NoText!.text = noCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnFinish(bool kicked)
    {
        VotingText?.SetPlainText(string.Format(kicked ? "{0} HAS BEEN KICKED!" : "{0} HAS NOT BEEN KICKED!", CacheTargetName));
        KeyInfoUI?.SetActive(false);
        // A vote finished at 10 s hides in the first Update at 13 s or later.
        hideAt = Time.time + HideAfter;
    }

    /// <summary>The panel's buttons.</summary>
    public void VoteYes() => (KickManager ??= FindKickManager())?.SendVote(true);

    public void VoteNo() => (KickManager ??= FindKickManager())?.SendVote(false);
}
