using Engine;
using HudDemoTool;

/// <summary>
/// Tool scenes that show the match HUD with sample data (open one with --scene HudDemo): a fight, the scoreboard
/// held open, the kill-cam panel, the match end and a rewarded advert.
/// </summary>
public static class HudDemoScene
{
    public const string Fight = "HudDemo";
    public const string Scoreboard = "HudDemoScoreboard";
    public const string KillCam = "HudDemoKillCam";
    public const string MatchEnd = "HudDemoMatchEnd";
    public const string PauseMenu = "HudDemoPauseMenu";
    public const string VoteKick = "HudDemoVoteKick";
    public const string Chat = "HudDemoChat";
    public const string Controls = "HudDemoControls";
    public const string Advert = "HudDemoAdvert";

    public static void Register(SceneRegistry registry)
    {
        registry.AddContent("tool-hud", Fight, _ => HudDemo.Build(HudDemo.View.Fight));
        registry.AddContent("tool-hud-scoreboard", Scoreboard, _ => HudDemo.Build(HudDemo.View.Scoreboard));
        registry.AddContent("tool-hud-killcam", KillCam, _ => HudDemo.Build(HudDemo.View.KillCam));
        registry.AddContent("tool-hud-matchend", MatchEnd, _ => HudDemo.Build(HudDemo.View.MatchEnd));
        registry.AddContent("tool-hud-pause", PauseMenu, _ => HudDemo.Build(HudDemo.View.PauseMenu));
        registry.AddContent("tool-hud-vote", VoteKick, _ => HudDemo.Build(HudDemo.View.VoteKick));
        registry.AddContent("tool-hud-chat", Chat, _ => HudDemo.Build(HudDemo.View.Chat));
        registry.AddContent("tool-hud-controls", Controls, _ => HudDemo.Build(HudDemo.View.Controls));
        registry.AddContent("tool-hud-advert", Advert, _ => HudDemo.Build(HudDemo.View.Advert));
    }
}
