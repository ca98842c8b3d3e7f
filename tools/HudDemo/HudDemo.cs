/*
 * Assembles a playable-looking match without a server: an in-memory room of clients, a HUD bound
 * to the first of them, and a driver that feeds both. Build clears static state, prepares the map
 * and room, then adds the components under an inactive root and activates it last. From then on
 * DemoDriver steps the network every frame, fills the HUD once on frame 2 and branches there on
 * the chosen View. The fight view goes on with timed effects in later frames, and the controls
 * view scrolls its list on frame 12.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Multiplayer;
using Multiplayer.Client;
using Multiplayer.Testing;
using TARQ.Internal;
using TARQ.Runtime;
using TARQ.Runtime.AI;
using TARQ.Runtime.UI;

namespace HudDemoTool;

/// <summary>
/// A tool that shows the match HUD filled with sample data over the arena: a room of eight players in memory,
/// two bots, a fight in progress; and, by view, the scoreboard held open, the kill-cam panel or the match end.
/// </summary>
public static class HudDemo
{
    /// <summary>
    /// Each value has a case in DemoDriver.Fill; one added without a case shows just the common
    /// HUD.
    /// </summary>
    public enum View { Fight, Scoreboard, KillCam, MatchEnd, PauseMenu, VoteKick, Chat, Controls, Advert }

    /// <summary>
    /// The position matters: index 0 is the local player, an even index plays for Team1 and an odd
    /// one for Team2, and the index also picks the row of stats in Build. The name with tags shows
    /// how the HUD treats markup in player names.
    /// </summary>
    public static readonly string[] Players = ["You", "Raven", "Kestrel", "<b>Echo</b>", "Moth", "Vega", "Orion", "Nyx"];

    public static void Build(View view)
    {
        // Handlers and links are static and outlive a scene, so those of an earlier scene are
        // cleared before new objects register theirs.
        zq_EventHandler.ClearAll();
        HudLinks.Clear();
        HudLinks.Levels = new DemoLevels();
        new GameObject("Update Manager").AddComponent<zq_UpdateManager>();
        var map = MapScenes.BuildPreview("arena");
        // Without a map a bare camera is made. The tag lets Camera.main find it, which the fight
        // view relies on.
        if (map is null) new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        else StandInArena(map);

        var harness = new MultiplayerHarness();
        foreach (var name in Players) harness.AddClient(name);
        harness.StartRoom("DUSK OPS", new RoomOptions
        {
            MaxPlayers = 10,
            CustomRoomProperties = new Dictionary<string, object?>
            {
                ["rTr"] = 600, ["rGm"] = "TDM", ["rLn"] = "arena", ["rCsn"] = "Arena", ["rGpr"] = (int)RoundStyle.OneMacht,
                ["rG"] = 50, ["rAt"] = false, ["rFf"] = false, ["rMp"] = 1000, ["rPsw"] = 0, ["rSl"] = 0,
            },
        });
        // One row per player: kills, deaths, score. A name added to Players needs a row here, or
        // the loop below runs past the end of the array.
        int[,] stats = { { 12, 4, 1450 }, { 9, 6, 1100 }, { 7, 7, 860 }, { 5, 8, 640 }, { 11, 5, 1300 }, { 8, 8, 990 }, { 6, 9, 700 }, { 3, 10, 380 } };
        for (int i = 0; i < Players.Length; i++)
            harness[i].Client.LocalPlayer.SetCustomProperties(new Dictionary<string, object?>
            {
                ["Team"] = i % 2 == 0 ? "Team1" : "Team2", ["Kills"] = stats[i, 0], ["Deaths"] = stats[i, 1], ["Score"] = stats[i, 2],
            });
        // Lets the property changes travel through the in-memory network, so the first client
        // knows everyone's team and score before the HUD is built.
        harness.Run(0.3);

        var root = new GameObject("Demo Match");
        // Kept inactive until the last line, so that no component starts before the network has
        // its client and the driver has its fields.
        root.SetActive(false);
        var network = root.AddComponent<zq_VelorNetwork>();
        network.keepAcrossScenes = false;
        // The HUD sees the match through client 0, the player named "You".
        network.UseClient(harness[0].Client);
        var managerObject = new GameObject("Game Manager");
        managerObject.transform.SetParent(root.transform, false);
        managerObject.AddComponent<zq_VelorView>();
        managerObject.AddComponent<zq_GameManager>();
        new GameObject("Kill Feed").transform.SetParent(root.transform, false);
        root.transform.Find("Kill Feed")!.gameObject.AddComponent<zq_KillFeed>();
        var bots = root.AddComponent<DemoBots>();
        var hud = HudBuilder.Build(root.transform);
        AdStandInPanel.Ensure(root.transform);
        var driver = root.AddComponent<DemoDriver>();
        driver.harness = harness;
        driver.hud = hud;
        driver.view = view;
        driver.bots = bots;
        root.SetActive(true);
    }

    /// <summary>The camera at a player's eyes on a spawn point, looking across the arena's middle.</summary>
    static void StandInArena(Engine.MapInfo map)
    {
        // With no preview camera, spawn area or spawn point, the view is left as it is.
        if (GameObject.Find("Preview Camera")?.GetComponent<Camera>() is not { } camera || map.spawnAreas.Count == 0 || map.spawnAreas[0].points.Count == 0) return;
        var eye = map.spawnAreas[0].points[0].position + new Vector3(0f, 1.7f, 0f);
        // The direction runs from the eye to the middle of the bounds and is then flattened, so
        // the camera looks level. With the middle at (0, 5, 0) and the eye at (10, 1.7, 0), the
        // difference (-10, 3.3, 0) becomes (-10, 0, 0) and then (-1, 0, 0).
        var look = (map.bounds.min + map.bounds.max) * 0.5f - eye;
        look.Y = 0f;
        camera.transform.SetPositionAndRotation(eye, Quaternion.LookRotation(Vector3.Normalize(look), Vector3.UnitY));
        camera.fieldOfView = 70f;
    }

    /// <summary>One level badge for everybody.</summary>
    sealed class DemoLevels : IHudLevelIcons
    {
        public Sprite? GetPlayerLevelIcon(Player player) => HudSprites.Get("level");
        public Sprite? GetLevelIcon(int score) => HudSprites.Get("level");
    }

    /// <summary>Two bots for the scoreboard.</summary>
    sealed class DemoBots : Behaviour, IScoreboardBots
    {
        readonly List<TARQBotProperties> bots =
        [
            new() { Name = "BOT Hugo", Team = Team.Team1, Kills = 4, Deaths = 6, Score = 700 },
            new() { Name = "BOT Iris", Team = Team.Team2, Kills = 10, Deaths = 3, Score = 1300 },
        ];

        /// <summary>
        /// The bots exist only as these rows; they have no client in the room.
        /// </summary>
        public bool BotsActive => true;
        public IReadOnlyList<TARQBotProperties> BotsStatistics => bots;
    }

    /// <summary>
    /// Build sets the fields before the root is activated, so Update can count on them.
    /// </summary>
    sealed class DemoDriver : Behaviour
    {
        public MultiplayerHarness? harness;
        public HudBuild? hud;
        public View view;
        public DemoBots? bots;
        int frame;

        protected override void Update()
        {
            // Unscaled time keeps the network moving when the game's time scale is zero, as in a
            // pause. The lower limit makes each step advance: a delta of 0 becomes 0.001, while
            // 0.016 stays as it is.
            harness?.Step(Math.Max(Time.unscaledDeltaTime, 0.001f));
            frame++;
            // Waiting for the second frame lets the HUD components finish their own start-up,
            // which could otherwise overwrite the sample values.
            if (frame == 2) Fill();
            if (view == View.Fight && frame > 2) DuringFight();
            // The key rows come once the game data is in; the demo shows them scrolled into view.
            if (view == View.Controls && frame == 12 && hud!.PauseMenu.GetComponentInChildren<ScrollRect>(true) is { } scroll)
                scroll.verticalNormalizedPosition = 0.35f;
        }

        /// <summary>
        /// Sets what all views share first, then applies the chosen view, so a case may hide or
        /// replace something set above it, as the kill cam does with the health display.
        /// </summary>
        void Fill()
        {
            var h = hud!;
            // A match fades in from black; the demo shows the HUD as it is once the fade is over.
            if (h.Root.blackScreen is { } black)
            {
                black.StopAllCoroutines();
                black.SetAlpha(0f);
                black.gameObject.SetActive(false);
            }
            var feed = zq_KillFeedBase.Instance!;
            feed.AddCustomIcon(new CustomIcons { Name = "fall", Icon = HudSprites.Get("skull") });
            h.TeamScores.ShowUp();
            h.TeamScores.SetScores(34, 29);
            h.PlayerBank.TimeText!.text = "07:42";
            h.PlayerBank.SetHealth(72f);
            h.Root.MaxKillsText?.SetPlainText("FIRST TO 50 KILLS");
            // One state feeds the ammo count, the fire type and the indicator, so the three agree.
            var rifle = new HudWeaponState(GunType.Machinegun, 8, 30, 3, false, FireType.Auto);
            h.EquippedWeapon.SetAmmoOf(rifle);
            h.EquippedWeapon.SetFireType(rifle.FireType);
            h.WeaponNameText.SetPlainText("M4A1");
            h.AmmoIndicator.Refresh(rifle);
            h.Loadout.SetVisibility(zq_WeaponLoadoutUIBase.VisibilityMode.AlwaysShow);
            h.Loadout.SetLoadout([4, 1, 3, 2]);
            h.Loadout.SetEquippedSlot(0);
            h.Crosshair.SetupCrosshairForWeapon(GunType.Machinegun);

            // In these kill lines the team is the killer's. They mix headshots with plain kills,
            // and include the local player, a bot and a name with tags.
            feed.SendKillMessageEvent(Kill("Vega", "Kestrel", 0, Team.Team2, false));
            feed.SendKillMessageEvent(Kill("You", "Moth", 4, Team.Team1, true));
            feed.SendTeamHighlightMessage("Orion", "Join in  BRAVO", Team.Team2);
            feed.SendKillMessageEvent(Kill("<b>Echo</b>", "Raven", 7, Team.Team2, false));
            feed.SendKillMessageEvent(Kill("BOT Iris", "Nyx", 1, Team.Team2, true));
            // Creating the notification is enough; nothing needs the instance afterwards.
            _ = new TARQLocalNotification("+25 Health");
            // Matches the "Team" property that Build gave to player 0.
            h.Root.JoinTeam(Team.Team1);

            switch (view)
            {
                case View.Advert:
                    ADManager.Instance?.PlayRewarded(ADTYPE.REVIVE);
                    break;
                case View.Fight:
                    h.Crosshair.Show(true);
                    zq_EventHandler.DispatchLocalKillEvent(new KillInfo { Killer = "You", Killed = "Moth", KillMethod = "M4A1", byHeadShot = true, Score = 75 });
                    break;
                case View.Scoreboard:
                    // Refreshes the rows before the window opens, so it does not come up with old
                    // content.
                    h.Scoreboard.GetComponent<zq_PlayerScoreboard>()!.ForceUpdateAll();
                    ((IPauseMenuLink)h.PauseMenu).OpenWindow(zq_RoomMenu.ScoreboardWindow);
                    break;
                case View.PauseMenu:
                    h.Crosshair.Show(false);
                    h.PauseMenu.OpenMenu("");
                    break;
                case View.Controls:
                    h.Crosshair.Show(false);
                    h.PauseMenu.OpenMenu(HudBuilder.SettingsWindow);
                    // The search includes inactive objects, and the page is switched only after
                    // the menu has opened on its settings window.
                    h.PauseMenu.GetComponentInChildren<zq_RuntimeSettings>(true)?.ChangeWindow(2);
                    break;
                case View.VoteKick:
                {
                    var room = harness!.Clients[0].Client.CurrentRoom!;
                    var panel = h.VotePanel;
                    // Both players are looked up by actor number in client 0's room, because each
                    // client holds its own Player objects and the panel belongs to client 0.
                    // Indices 5 and 2 are Vega and Kestrel.
                    panel.OpenVotatation(room.GetPlayer(harness.Clients[5].Client.LocalPlayer.ActorNumber)!, room.GetPlayer(harness.Clients[2].Client.LocalPlayer.ActorNumber)!);
                    panel.OnReceiveVote(3, 1);
                    break;
                }
                case View.Chat:
                    // These lines are put straight into the local chat window and do not pass
                    // through the room.
                    h.Chat.SetChatLocally("[ALL] [Raven]:push B, they are low");
                    h.Chat.SetChatLocally("[TEAM] [Kestrel]:on my way");
                    h.Chat.SetChatLocally("[ALL] [Vega]:<b>gg</b> nice shot");
                    h.Chat.Refresh();
                    h.Chat.OnSubmit();
                    break;
                case View.KillCam:
                    h.PlayerBank.gameObject.SetActive(false);
                    h.Crosshair.Show(false);
                    h.KillCam.Show(new KillCamInfo { TargetName = "Raven(die)", GunID = 7, RealPlayer = true });
                    break;
                case View.MatchEnd:
                    // Moves the start of play back by 754.4 seconds, about 12 and a half minutes,
                    // before CollectData gathers the results.
                    if (zq_GameManager.Instance is { } manager) manager.StartPlayTime = Time.time - 754.4f;
                    h.GameFinish.CollectData();
                    h.GameFinish.Show();
                    break;
            }
        }

        /// <summary>
        /// Called every frame from frame 3 on, so single effects test for an exact frame, while the
        /// crosshair fires on every sixth: 6, 12, 18 and so on.
        /// </summary>
        void DuringFight()
        {
            var h = hud!;
            if (frame % 6 == 0) h.Crosshair.OnFire();
            if (frame == 20) h.Crosshair.OnHit();
            // The hit comes from a point 10 units to the camera's right, so the indicator has a
            // clear side to show.
            if (frame == 3 && Camera.main is { } cam) h.DamageIndicator.SetHit(cam.transform.position + cam.transform.right * 10f);
            if (frame == 4) zq_PickUpUIBase.Instance?.Show(new zq_PickUpUIBase.DisplayInformation(
                HudText.Format(zq_GameTexts.PickUpWeapon, "SHOTGUN", "E"), HudSprites.Get("icon_shotgun"), "E"));
            if (frame == 3) PlaceTeamMates();
        }

        void PlaceTeamMates()
        {
            if (Camera.main is not { } cam) return;
            var c = cam.transform;
            // Offsets are relative to the camera: X to its right, Y straight up, Z ahead. Raven
            // stands 2.5 to the left and 9 ahead, Kestrel 4 to the right and 40 ahead, which gives
            // a near and a far name plate.
            foreach (var (name, offset) in new[] { ("Raven", new Vector3(-2.5f, -1f, 9f)), ("Kestrel", new Vector3(4f, -1f, 40f)) })
            {
                var body = Primitive.Create(PrimitiveType.Capsule, name);
                // The forward direction is flattened, so a camera that looks up or down does not
                // lift or sink the bodies.
                body.transform.position = c.position + c.right * offset.X + Vector3.UnitY * offset.Y + Flat(c.forward) * offset.Z;
                var head = new GameObject("Head");
                head.transform.SetParent(body.transform, false);
                head.transform.localPosition = new Vector3(0f, 1.3f, 0f);
                var plate = body.AddComponent<zq_NamePlateDrawer>();
                plate.positionReference = head.transform;
                plate.SetName(name);
                // Takes the forward offset, 9 or 40, as the distance instead of measuring it.
                plate.distance = offset.Z;
            }
        }

        /// <summary>
        /// Drops the height and scales the rest to length 1: (0.6, -0.8, 0) gives (1, 0, 0). A
        /// vector pointing straight up or down has almost nothing left, so it yields UnitZ instead
        /// of a division by zero.
        /// </summary>
        static Vector3 Flat(Vector3 v)
        {
            v.Y = 0f;
            return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.UnitZ;
        }

        static FeedData Kill(string killer, string killed, int gun, Team team, bool headshot) =>
            new FeedData { LeftText = killer, RightText = killed, Team = team }.AddData("gunid", gun).AddData("headshot", headshot);
    }
}
