/*
 * Checks how zq_PlayerSelectorData turns a team, a stored id or a list position into an operator,
 * and how zq_PlayerSelector picks a bot's template. Choices go through static setters into
 * SettingsStore and come back through GetSelectedPlayerFromTeam; an id or position out of range
 * gives the first operator and a warning in the captured log. Several tests edit the shared data
 * instance, so the asset cache is cleared before and after each test.
 */
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.PlayerSelector;

/// <summary>The shipped operator asset and the choices stored on the device.</summary>
public sealed class OperatorDataTests : IDisposable
{
    readonly EngineHost host = EngineHost.ForTests();
    readonly LogCapture log = Engine.Log.Capture();

    public OperatorDataTests() => DataAssets.ClearCache();

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        DataAssets.ClearCache();
    }

    static zq_PlayerSelectorData Data => zq_PlayerSelectorData.Instance;

    [Fact]
    public void With_nothing_stored_both_teams_use_operator_0_and_the_favourite_team_is_team1()
    {
        Assert.Same(Data.AllPlayers[0], Data.GetSelectedPlayerFromTeam(Team.Team1));
        Assert.Same(Data.AllPlayers[0], Data.GetSelectedPlayerFromTeam(Team.Team2));
        Assert.Equal(Team.Team1, zq_PlayerSelectorData.GetFavoriteTeam());
        Assert.Empty(log.Warnings);
    }

    [Theory]
    [InlineData(Team.All)]
    [InlineData(Team.None)]
    public void Without_a_team_the_favourite_teams_stored_operator_is_used(Team team)
    {
        // The teams store different ids, 4 and 1, and neither is the default 0, so a result of 4
        // can only have come through the favourite team.
        zq_PlayerSelectorData.SetTeamOperator(4, Team.Team2);
        zq_PlayerSelectorData.SetTeamOperator(1, Team.Team1);
        zq_PlayerSelectorData.SetFavoriteTeam(Team.Team2);
        Assert.Equal(4, Data.GetSelectedPlayerFromTeam(team).ID);
        // The keys are used as they are, the team's name straight after the prefix.
        Assert.Equal(4, SettingsStore.GetInt("tarq.operatorsTeam2"));
        // The favourite team is stored as a number, 2 for Team2.
        Assert.Equal(2, SettingsStore.GetInt("tarq.operators.favteam"));
    }

    [Fact]
    public void A_stored_id_outside_the_operators_logs_the_warning_and_uses_the_first()
    {
        zq_PlayerSelectorData.SetTeamOperator(42, Team.Team1);
        // The fallback is the first operator object itself, and the warning names the bad id so
        // that the fallback does not go unnoticed.
        Assert.Same(Data.AllPlayers[0], Data.GetSelectedPlayerFromTeam(Team.Team1));
        Assert.Contains("Player ID 42 is not listed in the All Players List of PlayerSelector.", log.Warnings);
    }

    [Theory]
    [InlineData(Team.Team1, 7)]
    [InlineData(Team.Team2, -1)]
    public void A_list_position_outside_the_teams_list_logs_the_warning_and_uses_the_first(Team team, int index)
    {
        // Position 7 lies past the end of one list and -1 before the start of the other. Both give
        // the first of all operators, not the first of the team's list, so Team2 gets an operator
        // that belongs to Team1.
        Assert.Same(Data.AllPlayers[0], Data.GetPlayer(team, index));
        Assert.Contains($"Player ID {index} in the player list for team {team} is not listed.", log.Warnings);
    }

    [Fact]
    public void Each_operator_knows_its_id_and_its_team_and_the_lists_resolve_to_them()
    {
        // An operator's ID equals its position in AllPlayers. The team lists rely on this, as they
        // hold plain ids: the operator at position 1 of Team2 has the ID stored in
        // Team2Players[1].
        Assert.Equal(Enumerable.Range(0, Data.AllPlayers.Count), Data.AllPlayers.Select(p => p.ID));
        Assert.All(Data.GetPlayerList(Team.Team1), p => Assert.Equal(Team.Team1, p.team));
        Assert.All(Data.GetPlayerList(Team.Team2), p => Assert.Equal(Team.Team2, p.team));
        Assert.Equal(Data.Team2Players[1], Data.GetPlayer(Team.Team2, 1).ID);
        // Team.All resolves through the free-for-all list.
        Assert.Equal(Data.FFAPlayers[5], Data.GetPlayer(Team.All, 5).ID);
        Assert.Equal(2, Data.GetPlayerID("Warden"));
        // A name that matches no operator gives -1, which is not a valid position.
        Assert.Equal(-1, Data.GetPlayerID("Nobody"));
    }

    [Fact]
    public void Operators_are_told_apart_by_look_and_the_templates_register_under_their_names()
    {
        // Torso, headgear and body are compared as one tuple, so two operators may share one or
        // two of them but not all three.
        var looks = Data.AllPlayers.Select(p => (p.Look.Torso, p.Look.Headgear, p.Look.Body)).ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());
        zq_GameData.Unload();
        zq_OperatorTemplates.Register();
        Assert.All(Data.AllPlayers, p => Assert.True(zq_NetworkTemplates.IsRegistered(p.Prefab), p.Prefab));
    }

    [Fact]
    public void A_bot_takes_a_set_template_of_its_teams_list_or_the_game_datas_when_not_randomized()
    {
        Data.Team2Bots = ["", "BotTeam2", ""];
        // As many draws as entries, the first set one wins: an answer is never an empty entry.
        var answers = Enumerable.Range(1, 30).Select(seed => { GameRandom.InitState(seed); return zq_PlayerSelector.GetBotForTeam(Team.Team2); }).ToList();
        // Null stays possible when all three draws hit empty entries, about 8 times in 27 if the
        // draws are even. The fixed seeds 1 to 30 give the same answers on every run, and at least
        // one of them must find the set entry.
        Assert.All(answers, a => Assert.True(a is null or "BotTeam2"));
        Assert.Contains("BotTeam2", answers);
        Assert.Equal("BotTeam1", zq_PlayerSelector.GetBotForTeam(Team.Team1));
        Data.Team2Bots = ["", ""];
        Assert.Null(zq_PlayerSelector.GetBotForTeam(Team.Team2));

        // With randomizing off the bot list is ignored, so "Other" must not come back and the game
        // data's own template is used.
        Data.RandomizeBots = false;
        Data.Team2Bots = ["Other"];
        Assert.Equal(zq_GameData.Instance!.BotTeam2, zq_PlayerSelector.GetBotForTeam(Team.Team2));
    }
}
