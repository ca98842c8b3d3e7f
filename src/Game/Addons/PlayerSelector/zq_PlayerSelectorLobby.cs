/*
 * Reads both teams' stored operators when enabled and fills the two team panels from them. The
 * ShowUp methods and ShowMain all go through ChangeWindow to one coroutine, Switch, which raises
 * FadeAlpha to 1, swaps the windows, builds the tiles for window 1 and lowers it again. A pick
 * reaches SelectOperator, which writes the store and updates Team1PlayerInfo or Team2PlayerInfo,
 * the fields that ShowChosen and RefreshTeams draw from.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace TARQ.Runtime;

/// <summary>
/// The lobby's operator picker: window 0 shows both teams' chosen operators and the favourite team, window 1 the
/// grid of one team's operators. Choices are stored on the device for the lobby mode's spawns.
/// </summary>
public sealed class zq_PlayerSelectorLobby : Behaviour
{
    public const float FadeSpeed = 5f;

    public zq_PSTeamUI?[] TeamsUI = new zq_PSTeamUI?[2];
    public GameObject?[] Windows = new GameObject?[2];
    public zq_PSOperatorUI? OperatorUIPrefab;
    public Transform? OperatorsListPanel;
    public Text? TeamNameSelectorText, OperatorSelectorText, operatorsCountText;
    public Image? OperatorSelectorImg;
    public CanvasGroup? FadeAlpha;
    public zq_PlayerSelectorInfo? Team1PlayerInfo, Team2PlayerInfo;
    /// <summary>The team whose grid is shown.</summary>
    public Team GridTeam = Team.Team1;

    [NonCloned] readonly List<zq_PSOperatorUI> cacheOperatorsUI = new();
    [NonCloned] Coroutine? fade;

    public IReadOnlyList<zq_PSOperatorUI> Tiles => cacheOperatorsUI;

    static zq_PlayerSelectorData Data => zq_PlayerSelector.Data;

    protected override void Awake()
    {
        // The mismatch is just logged; the lobby picker goes on working in either mode.
        if (Data.InMatch)
            Log.Warning("Player Selector is setup for InMatch mode but InLobby mode is being use too, you should remove the InLobby");
    }

    protected override void OnEnable()
    {
        // The tile template is switched off so that it does not show up as a tile; ShowOperators
        // switches each copy on.
        OperatorUIPrefab?.gameObject.SetActive(false);
        // A team with no stored choice reads id 0, and an id outside the full list yields the
        // first operator, so both fields are set after this.
        Team1PlayerInfo = Data.GetPlayerByIndex(zq_PlayerSelectorData.GetTeamOperatorID(Team.Team1));
        Team2PlayerInfo = Data.GetPlayerByIndex(zq_PlayerSelectorData.GetTeamOperatorID(Team.Team2));
        RefreshTeams();
    }

    void RefreshTeams()
    {
        if (TeamsUI.Length > 0 && TeamsUI[0] && Team1PlayerInfo is not null) TeamsUI[0]!.SetUp(Team1PlayerInfo, Team.Team1);
        if (TeamsUI.Length > 1 && TeamsUI[1] && Team2PlayerInfo is not null) TeamsUI[1]!.SetUp(Team2PlayerInfo, Team.Team2);
    }

    public void ShowUpOperators(Team team) => ChangeWindow(1, team);

    public void ShowUpTeam1Operators() => ShowUpOperators(Team.Team1);

    public void ShowUpTeam2Operators() => ShowUpOperators(Team.Team2);

    /// <summary>
    /// Switch ignores the team for window 0, so GridTeam just fills the parameter and stays as it
    /// is.
    /// </summary>
    public void ShowMain() => ChangeWindow(0, GridTeam);

    void ChangeWindow(int window, Team team)
    {
        // Two running switches would pull FadeAlpha in opposite directions, so the old one ends
        // first. The new one carries on from the alpha reached so far.
        if (fade is not null) StopCoroutine(fade);
        fade = StartCoroutine(Switch(window, team));
    }

    IEnumerator Switch(int window, Team team)
    {
        if (FadeAlpha is not null)
            while (FadeAlpha.alpha < 1f)
            {
                // At a FadeSpeed of 5 a full fade takes 1 / 5 = 0.2 seconds; starting from an
                // alpha of 0.4 it takes 0.12.
                FadeAlpha.alpha = Math.Min(1f, FadeAlpha.alpha + Time.deltaTime * FadeSpeed);
                yield return null;
            }
        // With all windows off first, at most one is on afterwards; an index outside the array
        // leaves none.
        foreach (var w in Windows) w?.SetActive(false);
        if (window >= 0 && window < Windows.Length) Windows[window]?.SetActive(true);
        if (window == 1) ShowOperators(team);
        if (FadeAlpha is not null)
            while (FadeAlpha.alpha > 0f)
            {
                FadeAlpha.alpha = Math.Max(0f, FadeAlpha.alpha - Time.deltaTime * FadeSpeed);
                yield return null;
            }
        fade = null;
    }

    public void ShowOperators(Team team)
    {
        GridTeam = team;
        // Tiles are rebuilt on each call, so the old ones go first; one already destroyed is
        // skipped.
        foreach (var tile in cacheOperatorsUI) if (tile) Destroy(tile.gameObject);
        cacheOperatorsUI.Clear();
        var list = Data.GetPlayerList(team);
        int blocked = 0;
        foreach (var info in list)
        {
            if (info.IsHidden || OperatorUIPrefab is null) continue;
            var tile = Instantiate(OperatorUIPrefab.gameObject, OperatorsListPanel, false).GetComponent<zq_PSOperatorUI>()!;
            tile.gameObject.SetActive(true);
            tile.SetUp(info, this);
            if (tile.isBlocked) blocked++;
            cacheOperatorsUI.Add(tile);
        }
        // The first number is what is not blocked: 8 listed operators with 3 blocked tiles show
        // "5/8".
        operatorsCountText?.SetPlainText(string.Format("{0}/{1}", list.Count - blocked, list.Count));
        ShowChosen();
    }

    /// <summary>The large display shows this operator.</summary>
    public void OnShowUpOp(zq_PlayerSelectorInfo info)
    {
        TeamNameSelectorText?.SetPlainText(info.team.GetTeamName().ToUpperInvariant());
        OperatorSelectorText?.SetPlainText(info.Name.ToUpperInvariant());
        if (OperatorSelectorImg) OperatorSelectorImg!.sprite = OperatorPortraits.Get(info);
    }

    /// <summary>The large display shows the grid team's chosen operator.</summary>
    public void ShowChosen()
    {
        var chosen = GridTeam == Team.Team2 ? Team2PlayerInfo : Team1PlayerInfo;
        if (chosen is not null) OnShowUpOp(chosen);
    }

    public void SelectOperator(zq_PlayerSelectorInfo info)
    {
        // The choice is stored under the entry's own team, not under GridTeam.
        zq_PlayerSelectorData.SetTeamOperator(info.ID, info.team);
        OnShowUpOp(info);
        // Panels are indexed by the team's number less one; a team that falls outside the array
        // has no panel to update.
        int slot = (int)info.team - 1;
        if (slot >= 0 && slot < TeamsUI.Length && TeamsUI[slot]) TeamsUI[slot]!.SetUp(Data.GetPlayerByIndex(info.ID), info.team);
        if (info.team == Team.Team1) Team1PlayerInfo = info;
        else Team2PlayerInfo = info;
    }

    public void SetTeamFav(Team team)
    {
        // Stored before the refresh, so the panels are set up with the new favourite already in
        // place.
        zq_PlayerSelectorData.SetFavoriteTeam(team);
        RefreshTeams();
    }
}
