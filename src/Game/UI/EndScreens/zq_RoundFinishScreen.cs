/*
 * Switches the round-end panel on with the winner's name and a headline chosen by the room's round
 * style. The countdown text is written separately by SetCountdown, so Show leaves the previous
 * number in place until the next call. Callers holding only IRoundFinishScreen arrive here through
 * the base class.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>"BRAVO WON THIS ROUND!" with the seconds left until the next round or the return to the lobby.</summary>
public sealed class zq_RoundFinishScreen : zq_RoundFinishScreenBase
{
    public GameObject? content;
    public Text? FinalUIText;
    public Text? FinalCountText;
    public Text? FinalWinnerText;

    public override void Show(string winner)
    {
        content?.SetActive(true);
        FinalUIText?.SetPlainText(RoundStyle() == TARQ.Runtime.RoundStyle.OneMacht ? zq_GameTexts.FinalOneMatch : zq_GameTexts.FinalRounds);
        FinalWinnerText?.SetPlainText(HudText.Upper(HudText.Format("{0} {1}", winner, zq_GameTexts.FinalWinner)));
    }

    public override void Hide() => content?.SetActive(false);

    public override void SetCountdown(int count) =>
        FinalCountText?.SetPlainText(Math.Max(count, 0).ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Falls back to OneMacht without a network, a room, the property or a value that converts to a
    /// RoundStyle.
    /// </summary>
    RoundStyle RoundStyle()
    {
        var room = zq_VelorNetwork.For(this)?.Client.CurrentRoom;
        return room is not null && room.CustomProperties.TryGetValue(PropertiesKeys.RoomRoundKey, out var value) && NetValue.TryEnum(value, out RoundStyle style)
            ? style : TARQ.Runtime.RoundStyle.OneMacht;
    }
}
