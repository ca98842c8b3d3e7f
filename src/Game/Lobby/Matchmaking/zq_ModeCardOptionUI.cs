/*
 * Presents one game mode as a card and decides what a tap on it does. zq_MatchmakingWoxUI makes
 * the card and calls Init, which stores the mode and fills in the texts and colour. A tap then
 * compares the mode's fee with the balance and either opens the pop-up or hands the mode to
 * zq_MatchmakingWox.
 */
using Engine;
using Engine.UI;

namespace TARQ.Runtime;

/// <summary>One mode card: name, description, solo or team mark; a tap searches, or asks for the fee first.</summary>
public sealed class zq_ModeCardOptionUI : Behaviour
{
    public Text? modeNameText, text_Description, teamModeText;
    public Image? backgroundImg;
    /// <summary>The mark's caption: index 0 solo, index 1 team.</summary>
    public string[] teamModeSprites = ["SOLO", "TEAM"];
    /// <summary>
    /// Null until Init has run; taps before that do nothing.
    /// </summary>
    [NonCloned] public GameModeSettings? cacheGameMode;
    [NonCloned] public GameModeExtraInfo? extraInfo;

    public void Init(GameModeSettings mode)
    {
        cacheGameMode = mode;
        if (modeNameText is { } name) name.text = mode.ModeName.ToUpperInvariant();
        if (text_Description is { } description) description.text = mode.text_Description.ToUpperInvariant();
        // Falls back to the mode's card from the other list, so null means the mode has no card at
        // all.
        extraInfo = zq_MatchmakingWoxSettings.Instance.For(mode.ModeName, zq_GameData.Instance?.isMultiplayer ?? false);
        if (extraInfo is null)
        {
            Log.Warning("The game mode " + mode.ModeName + " doesn't have the extra information to use in Matchmaking Wox.");
            // The mode is already stored, so the card can still be tapped; only its colour and
            // mark stay as laid out.
            return;
        }
        if (backgroundImg is { } background) background.color = CardColour(extraInfo.Identifier);
        if (teamModeText is { } mark) mark.text = teamModeSprites[extraInfo.IsSoloMode ? 0 : 1];
    }

    /// <summary>Searches; a mode with a fee above the premium balance opens the no-coins pop-up instead.</summary>
    public void OnClick()
    {
        if (cacheGameMode is not { } mode) return;
        // A fee of 50 with a balance of 30 opens the pop-up, while a balance of exactly 50
        // searches. Free modes skip the balance.
        if (mode.MatchFees > 0 && PremiumBalance() < mode.MatchFees)
        {
            zq_MatchmakingWoxUI.Instance?.ShowNoCoins(mode);
            return;
        }
        zq_MatchmakingWox.Instance?.FindMatchForGameMode(mode);
    }

    public void WatchADToPayFees()
    {
        if (cacheGameMode is { } mode) zq_MatchmakingWox.Instance?.WatchADToPayFees(mode);
    }

    /// <summary>
    /// Reads index 1, the currency number the fee advert credits; with fewer than two balances it
    /// counts as 0.
    /// </summary>
    static int PremiumBalance() => zq_DataBase.Instance?.LocalUser?.Coins is { Count: > 1 } coins ? coins[1] : 0;

    static Color CardColour(GameMode mode) => mode switch
    {
        GameMode.FFA => new Color(0.45f, 0.22f, 0.12f, 1f),
        GameMode.TDM => new Color(0.13f, 0.24f, 0.42f, 1f),
        GameMode.CTF => new Color(0.14f, 0.34f, 0.2f, 1f),
        _ => new Color(0.2f, 0.22f, 0.28f, 1f),
    };
}
