/*
 * Assembles the match HUD on one canvas and returns the parts that other code needs in a single
 * result object. Build creates the kit, the canvas and the shared root, then calls one builder per
 * panel; these create objects, wire their components and return them. The order of those calls
 * matters twice: later siblings draw over earlier ones, and some builders take the result of an
 * earlier one. Positions are design units, 1080 to the screen height, which the kit turns into
 * real sizes.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TARQ.Runtime.UI;

namespace TARQ.Runtime.UI;

/// <summary>
/// Builds the match HUD in code: team scores and clock at the top, kill feed top right, notices top left, health
/// bottom left, ammunition, weapon and loadout bottom right, crosshair centred; the scoreboard, end screens,
/// kill-cam panel and black fade above them. Sizes follow the screen height it is built on.
/// </summary>
public static partial class HudBuilder
{
    /// <summary>
    /// Anchor points as fractions of the parent: x runs from 0 at the left to 1 at the right, y
    /// from 0 at the bottom to 1 at the top. This is why offsets from a top anchor are negative
    /// when they go down.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 1f), Top = new(0.5f, 1f), TopRight = new(1f, 1f);
    static readonly Vector2 Left = new(0f, 0.5f), Centre = new(0.5f, 0.5f);
    static readonly Vector2 BottomLeft = new(0f, 0f), Bottom = new(0.5f, 0f), BottomRight = new(1f, 0f);

    /// <summary>The HUD under <paramref name="parent"/>; with the match's built map, the minimap shows that map's picture.</summary>
    public static HudBuild Build(Transform? parent = null, Engine.MapInfo? level = null)
    {
        // Height comes first, then width. Both are read once here, so sizes already worked out do
        // not follow a later change of resolution by themselves.
        var kit = new HudKit(Screen.height, Screen.width);
        var canvas = UIObject.Create<Canvas>("Match HUD", parent);
        // Places this canvas above those with a lower order.
        canvas.sortingOrder = 10;
        var hudObject = canvas.gameObject;
        // On the HUD's own object, so the HUD finds it while its children are still waking.
        var pauseMenu = hudObject.AddComponent<zq_PauseMenu>();
        var root = hudObject.AddComponent<zq_UIReferences>();
        var t = canvas.transform;

        // The player HUD comes first because the score builder below needs its bank. The
        // crosshair, the panels and the end screens follow in drawing order, so moving a call also
        // moves its panel in front of or behind others.
        var (bank, weaponName, equipped, ammo, loadout) = BuildPlayerHud(kit, t);
        var crosshair = BuildCrosshair(kit, t);
        var damage = BuildDamageIndicator(kit, t);
        var (teamScores, ffaScore) = BuildTopScores(kit, t, bank);
        var flagScores = BuildFlagScores(kit, t);
        BuildHeader(kit, t, root);
        var feed = BuildKillFeed(kit, t);
        var notices = BuildNotifications(kit, t);
        var localKills = BuildLocalKills(kit, t);
        var killStreak = BuildKillStreak(kit, t);
        var levelUp = BuildLevelUp(kit, t);
        // Takes the HUD's own parent as well as the canvas transform. That parent is null when
        // Build is called without one.
        var miniMap = BuildMiniMap(kit, t, parent, level);
        var pickUp = BuildPickUp(kit, t);
        BuildScope(kit, t);
        var info = BuildMatchInfo(kit, t);
        var (countdown, countdownText) = BuildCountdown(kit, t);
        var fps = BuildFrameRate(kit, t);
        BuildHint(kit, t);
        BuildVehiclePanel(kit, t);
        var scoreboard = BuildScoreboard(kit, t);
        // The root needs the board, and so does the pause menu built a few lines down, so the
        // scoreboard has to come before both uses.
        root.playerScoreboards = scoreboard;
        var chat = BuildChat(kit, t);
        BuildPingAndIdle(kit, t);
        var votePanel = BuildVotePanel(kit, t);
        BuildPauseMenu(kit, t, root, scoreboard, pauseMenu);
        var killCam = BuildKillCam(kit, t);
        var roundFinish = BuildRoundFinish(kit, t);
        var gameFinish = BuildGameFinish(kit, t);
        root._GameFinish = gameFinish;
        // Stays last so that the black fade and the confirmation cover the other panels, including
        // the end screens.
        BuildFadeAndConfirmation(kit, t, root);

        // Gathers what the match code has to reach. The scope, hint, vehicle and ping panels are
        // left out, so they can be found only through the object tree or their components.
        return new HudBuild
        {
            Canvas = canvas, Root = root, PlayerBank = bank, Crosshair = crosshair, DamageIndicator = damage, AmmoIndicator = ammo,
            EquippedWeapon = equipped, Loadout = loadout, KillFeedPanel = feed, Notifications = notices, LocalKills = localKills,
            PickUp = pickUp, Scoreboard = scoreboard, RoundFinish = roundFinish, GameFinish = gameFinish, KillCam = killCam,
            MatchInfo = info, Countdown = countdown, CountdownText = countdownText, TeamScores = teamScores, FreeForAllScore = ffaScore, FlagScores = flagScores, KillStreak = killStreak, LevelUp = levelUp, MiniMap = miniMap, FrameRate = fps, WeaponNameText = weaponName,
            PauseMenu = pauseMenu, VotePanel = votePanel, Chat = chat,
        };
    }

    // ---- the player HUD: health, weapon, clock ----

    static (zq_PlayerUIBank, Text, zq_EquippedWeaponUI, zq_AmmoIndicatorUI, zq_WeaponLoadoutUI) BuildPlayerHud(HudKit kit, Transform parent)
    {
        // One full-size node carries the bank and holds health, weapon, loadout and clock, so they
        // can be moved or hidden together. The bank's fields are filled at the end, once the
        // objects exist.
        var playerHud = HudKit.Node("Player HUD", parent);
        kit.Fill(playerHud);
        var bank = playerHud.AddComponent<zq_PlayerUIBank>();

        // Health, bottom left.
        var stats = kit.Box("Player Stats", playerHud.transform, HudKit.Panel);
        kit.At(stats.gameObject, BottomLeft, 360, 96, 32, 32);
        var hpLabel = kit.Label("HP Label", stats.transform, "HP", 18, TextAnchor.MiddleLeft, HudKit.Muted);
        kit.At(hpLabel.gameObject, TopLeft, 60, 30, 18, -10);
        var healthText = kit.Label("Health Text", stats.transform, "100", 44, TextAnchor.MiddleLeft);
        kit.At(healthText.gameObject, TopLeft, 120, 50, 64, -2);
        // The track is 324 wide, the panel's 360 less 18 on either side. The bar covers it
        // completely and is drawn as a horizontal fill, so health is shown by the fill amount and
        // the bar's size stays as it is.
        var track = kit.Box("Health Track", stats.transform, new Color(1f, 1f, 1f, 0.15f));
        kit.At(track.gameObject, BottomLeft, 324, 14, 18, 14);
        var bar = kit.Box("Health Bar", track.transform, new Color(0.35f, 0.9f, 0.45f, 1f));
        bar.rectTransform.Stretch();
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        var state = kit.Icon("State Icon", stats.transform, "teammate", HudKit.Muted);
        kit.At(state.gameObject, TopRight, 22, 22, -18, -16);
        var damageFlash = kit.Box("Damage Flash", playerHud.transform, new Color(0.8f, 0f, 0f, 0.35f));
        kit.Fill(damageFlash.gameObject);
        // The group's alpha drives the flash and starts at 0. The image has an alpha of 0.35
        // itself, so even a group alpha of 1 tints the screen by no more than 35 percent.
        var flashGroup = damageFlash.gameObject.AddComponent<CanvasGroup>();
        flashGroup.alpha = 0f;

        // Weapon, bottom right.
        var weaponStats = kit.Box("Weapon Stats", playerHud.transform, HudKit.Panel);
        kit.At(weaponStats.gameObject, BottomRight, 380, 120, -32, 32);
        var equipped = weaponStats.gameObject.AddComponent<zq_EquippedWeaponUI>();
        // The ammo count is right-aligned and ends 150 units from the panel's right edge, the
        // slash covers 148 to 124, and the clip count is left-aligned from 118. Both numbers
        // therefore stay close to the slash however many digits they have.
        equipped.AmmoText = kit.Label("Ammo", weaponStats.transform, "30", 64, TextAnchor.MiddleRight);
        kit.At(equipped.AmmoText.gameObject, TopRight, 150, 74, -150, -8);
        var slash = kit.Label("Slash", weaponStats.transform, "/", 36, TextAnchor.MiddleCenter, HudKit.Muted);
        kit.At(slash.gameObject, TopRight, 24, 60, -124, -16);
        equipped.ClipText = kit.Label("Clips", weaponStats.transform, "3", 36, TextAnchor.MiddleLeft, HudKit.Muted);
        kit.At(equipped.ClipText.gameObject, TopRight, 100, 60, -18, -16);
        equipped.FireTypeText = kit.Label("Fire Type", weaponStats.transform, "AUTO", 18, TextAnchor.MiddleRight, HudKit.Accent);
        kit.At(equipped.FireTypeText.gameObject, BottomRight, 120, 28, -18, 10);
        var weaponName = kit.Label("Weapon Name", weaponStats.transform, "", 20, TextAnchor.MiddleLeft);
        kit.At(weaponName.gameObject, BottomLeft, 220, 28, 18, 10);

        var loadout = BuildLoadout(kit, playerHud.transform);

        // Ammo warning below the crosshair.
        var ammoObject = HudKit.Node("Ammo Warning", playerHud.transform);
        kit.At(ammoObject, Centre, 400, 40, 0, -70);
        var ammo = ammoObject.AddComponent<zq_AmmoIndicatorUI>();
        ammo.indicatorText = kit.Label("Text", ammoObject.transform, "", 24, TextAnchor.MiddleCenter);
        ammo.indicatorText.rectTransform.Stretch();
        ammo.indicatorText.fontStyle = FontStyle.Bold;

        // Clock, top centre between the team scores.
        var timeRoot = kit.Box("Time", playerHud.transform, HudKit.PanelSolid);
        kit.At(timeRoot.gameObject, Top, 150, 64, 0, -20);
        var timeText = kit.Label("Time Text", timeRoot.transform, "00:00", 38, TextAnchor.MiddleCenter);
        timeText.rectTransform.Stretch();

        var kills = kit.Label("Max Kills", playerHud.transform, "", 16, TextAnchor.MiddleCenter, HudKit.Muted);
        kit.At(kills.gameObject, Top, 300, 24, 0, -124);
        var speaker = kit.Icon("Speaker", playerHud.transform, "talking");
        kit.At(speaker.gameObject, BottomLeft, 24, 24, 32, 140);
        var killZone = kit.Label("Kill Zone", playerHud.transform, "", 26, TextAnchor.MiddleCenter, new Color(1f, 0.3f, 0.3f));
        kit.At(killZone.gameObject, Centre, 600, 80, 0, 160);
        // Starts hidden; the bank receives the object below so that the warning can be switched
        // on.
        killZone.gameObject.SetActive(false);

        // Looks on the parent itself, not further up, so this builder must be given the canvas's
        // own transform.
        bank.PlayerUICanvas = parent.gameObject.GetComponent<Canvas>();
        bank.playerStatsUI = stats.gameObject;
        bank.WeaponStatsUI = weaponStats.gameObject;
        bank.HealthBar = bar;
        bank.HealthText = healthText;
        bank.PlayerStateIcon = state;
        bank.DamageAlpha = flashGroup;
        bank.TimeUIRoot = timeRoot.gameObject;
        bank.TimeText = timeText;
        bank.MaxKillsUI = kills.gameObject;
        bank.SpeakerIcon = speaker.gameObject;
        bank.KillZoneUI = killZone.gameObject;
        return (bank, weaponName, equipped, ammo, loadout);
    }

    /// <summary>
    /// Builds the four weapon slots and the highlight behind them. The bar starts at 160, just
    /// above the weapon panel, which ends at 32 + 120 = 152.
    /// </summary>
    static zq_WeaponLoadoutUI BuildLoadout(HudKit kit, Transform parent)
    {
        var bar = HudKit.Node("Loadout", parent);
        kit.At(bar, BottomRight, 380, 56, -32, 160);
        var group = bar.AddComponent<CanvasGroup>();
        var back = kit.Box("Highlight", bar.transform, HudKit.Accent);
        // Anchor, pivot and size match those of a slot, so the highlight covers a slot exactly
        // once it has that slot's position.
        back.rectTransform.anchorMin = back.rectTransform.anchorMax = back.rectTransform.pivot = Left;
        back.rectTransform.sizeDelta = kit.S(88, 52);
        var loadout = bar.AddComponent<zq_WeaponLoadoutUI>();
        loadout.Alpha = group;
        loadout.BackRect = back.rectTransform;
        for (int i = 0; i < 4; i++)
        {
            var slot = kit.Box("Slot " + i, bar.transform, new Color(0f, 0f, 0f, 0.45f));
            var rt = slot.rectTransform;
            rt.anchorMin = rt.anchorMax = rt.pivot = Left;
            rt.sizeDelta = kit.S(88, 52);
            // Slots are 88 wide and 97 apart, so they start at 0, 97, 194 and 291 and the last
            // ends at 379, within the bar's 380. A fifth slot needs a wider bar or a smaller step.
            rt.anchoredPosition = kit.S(i * 97, 0);
            var icon = kit.Icon("Icon", slot.transform, "empty");
            kit.Fill(icon.gameObject, 8);
            // The position in this list is the slot number, so slots must be added from left to
            // right.
            loadout.SlotsGroups.Add(rt);
        }
        // Keeps the highlight behind the slots; in front, it would cover the weapon icons.
        back.rectTransform.SetAsFirstSibling();
        return loadout;
    }

    /// <summary>
    /// The holder is a point at the screen centre. Under it the root rectangle carries the ticks
    /// and changes size, and the hit marker is kept apart from it.
    /// </summary>
    static zq_Crosshair BuildCrosshair(HudKit kit, Transform parent)
    {
        var holder = HudKit.Node("Crosshair", parent);
        kit.At(holder, Centre, 0, 0);
        var root = HudKit.Node("Root", holder.transform);
        var rootRect = kit.At(root, Centre, 50, 50);
        var crosshair = holder.AddComponent<zq_Crosshair>();
        crosshair.RootContent = rootRect;
        var generic = HudKit.Node("Generic", root.transform);
        kit.Fill(generic);
        var info = generic.AddComponent<zq_UCrosshairInfo>();
        // These amounts go straight to the component and bypass the kit's placing, so they are
        // scaled here. The normal size of 50 equals the root's starting size, so the crosshair
        // does not jump when it is first set; firing opens it to 80 and aiming closes it to 35.
        info.NormalScaleAmount = kit.S(50);
        info.OnFireScaleAmount = kit.S(80);
        info.OnAimScaleAmount = kit.S(35);
        // Four ticks on the edges of the rectangle, so the crosshair opens as it grows.
        AddTick(kit, generic.transform, new Vector2(0.5f, 1f), 3, 14);
        AddTick(kit, generic.transform, new Vector2(0.5f, 0f), 3, 14);
        AddTick(kit, generic.transform, new Vector2(0f, 0.5f), 14, 3);
        AddTick(kit, generic.transform, new Vector2(1f, 0.5f), 14, 3);
        var dot = kit.Box("Dot", generic.transform, Color.white);
        kit.At(dot.gameObject, Centre, 3, 3);
        crosshair.genericCrosshair = info;

        // A child of the holder and not of the root, so the marker does not grow and shrink with
        // the crosshair.
        var hit = HudKit.Node("Hit Marker", holder.transform);
        crosshair.HitMarkerRoot = kit.At(hit, Centre, 18, 18);
        foreach (var corner in new[] { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f) })
        {
            var mark = kit.Box("Mark", hit.transform, Color.white);
            kit.At(mark.gameObject, corner, 6, 6);
        }
        crosshair.IncreaseAmount = kit.S(34);
        return crosshair;
    }

    /// <summary>
    /// The dark box is created first so that the white tick draws on top of it. It is 2 units
    /// larger each way: a tick of 3 by 14 gets an edge of 5 by 16.
    /// </summary>
    static void AddTick(HudKit kit, Transform parent, Vector2 anchor, float w, float h)
    {
        // A dark edge under each tick keeps it readable over bright walls.
        PlaceTick(kit, kit.Box("Tick Edge", parent, new Color(0f, 0f, 0f, 0.6f)), anchor, w + 2, h + 2);
        PlaceTick(kit, kit.Box("Tick", parent, Color.white), anchor, w, h);
    }

    static void PlaceTick(HudKit kit, Image tick, Vector2 anchor, float w, float h)
    {
        var rt = tick.rectTransform;
        rt.anchorMin = rt.anchorMax = anchor;
        // Starts with the pivot opposite the anchor, which would put a tick outside the rectangle;
        // this value lasts only for corner anchors. The four ticks are at the middle of a side, so
        // one of the next two lines applies. For the top tick, anchor (0.5, 1) first gives pivot
        // (0.5, 0) and then (0.5, 1), so it hangs inward from the edge.
        rt.pivot = new Vector2(1f - anchor.X, 1f - anchor.Y);
        if (anchor.X == 0.5f) rt.pivot = new Vector2(0.5f, anchor.Y);
        if (anchor.Y == 0.5f) rt.pivot = new Vector2(anchor.X, 0.5f);
        rt.sizeDelta = kit.S(w, h);
        // With no offset the tick stays on its edge of the rectangle, and so it moves outward as
        // the rectangle grows.
        rt.anchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// The arrow sits 150 units above a pivot of zero size at the screen centre. Turning the pivot
    /// therefore swings the arrow round the crosshair at that distance, without moving the arrow
    /// itself. The group starts at alpha 0, so nothing shows before the first hit.
    /// </summary>
    static zq_DamageIndicator BuildDamageIndicator(HudKit kit, Transform parent)
    {
        var holder = HudKit.Node("Damage Indicator", parent);
        kit.At(holder, Centre, 0, 0);
        var pivot = HudKit.Node("Pivot", holder.transform);
        var pivotRect = kit.At(pivot, Centre, 0, 0);
        var group = pivot.AddComponent<CanvasGroup>();
        var arrow = kit.Icon("Arrow", pivot.transform, "marker", new Color(1f, 0.15f, 0.1f, 0.9f));
        kit.At(arrow.gameObject, Centre, 64, 30, 0, 150);
        var indicator = holder.AddComponent<zq_DamageIndicator>();
        indicator.indicatorPivot = pivotRect;
        indicator.indicatorAlpha = group;
        group.alpha = 0f;
        return indicator;
    }

    /// <summary>
    /// Builds both score displays, for two teams and for free-for-all, and leaves both contents
    /// hidden. Their components sit on the outer objects, which stay active.
    /// </summary>
    static (zq_TeamDeathMatchUI, zq_FreeForAllUI) BuildTopScores(HudKit kit, Transform parent, zq_PlayerUIBank bank)
    {
        var tdmObject = HudKit.Node("Team Scores", parent);
        kit.Fill(tdmObject);
        var tdm = tdmObject.AddComponent<zq_TeamDeathMatchUI>();
        var content = HudKit.Node("Content", tdmObject.transform);
        kit.Fill(content);
        tdm.Content = content;
        (tdm.Team1UI, tdm.Team1ScoreText) = ScoreBox(kit, content.transform, "Team1", -125);
        (tdm.Team2UI, tdm.Team2ScoreText) = ScoreBox(kit, content.transform, "Team2", 125);
        content.SetActive(false);

        var ffaObject = HudKit.Node("Free For All Score", parent);
        kit.Fill(ffaObject);
        var ffa = ffaObject.AddComponent<zq_FreeForAllUI>();
        var ffaContent = kit.Box("Content", ffaObject.transform, HudKit.Accent);
        // The clock is 150 wide, so its right edge is at 75. This box is 200 wide and centred at
        // 185, so it starts at 85, in the space the second team's box would use; the two displays
        // are not meant to show together.
        kit.At(ffaContent.gameObject, Top, 200, 64, 185, -20);
        ffa.Content = ffaContent.gameObject;
        ffa.ScoreText = kit.Label("Best", ffaContent.transform, "", 16, TextAnchor.MiddleCenter);
        ffa.ScoreText.rectTransform.Stretch();
        ffaContent.gameObject.SetActive(false);
        // Moves the player HUD in front of what has been built so far, so the clock and the damage
        // flash draw over the scores and the crosshair. Panels built after this call still come
        // out above it.
        bank.transform.SetAsLastSibling();
        return (tdm, ffa);
    }

    /// <summary>
    /// Returns the box as well as the text, because the box's colour is what marks the team. At 96
    /// wide and 125 from the centre it begins at 77, 2 units beyond the clock's edge.
    /// </summary>
    static (Graphic, Text) ScoreBox(HudKit kit, Transform parent, string name, float x)
    {
        var box = kit.Box(name, parent, Color.white);
        kit.At(box.gameObject, Top, 96, 64, x, -20);
        var text = kit.Label("Score", box.transform, "0", 38, TextAnchor.MiddleCenter);
        text.rectTransform.Stretch();
        return (box, text);
    }

    /// <summary>
    /// Builds the room line under the clock along with the waiting, spawn protection and team
    /// selection notices. Their texts are stored on the root, which fills them in.
    /// </summary>
    static void BuildHeader(HudKit kit, Transform parent, zq_UIReferences root)
    {
        var header = kit.Box("Room Header", parent, HudKit.Panel).gameObject;
        kit.At(header, Top, 600, 26, 0, -92);
        // The three texts share the 600 units without overlap: 10 to 190, 190 to 410 and 410 to
        // 590. The outer two are aligned towards the centre, so short values stay next to the game
        // mode.
        root.RoomNameText = kit.Label("Room", header.transform, "", 17, TextAnchor.MiddleRight, Color.white);
        kit.At(root.RoomNameText.gameObject, Left, 180, 26, 10, 0);
        root.GameModeText = kit.Label("Mode", header.transform, "", 17, TextAnchor.MiddleCenter, HudKit.Accent);
        kit.At(root.GameModeText.gameObject, Centre, 220, 26, 0, 0);
        root.MaxPlayerText = kit.Label("Players", header.transform, "", 17, TextAnchor.MiddleLeft, Color.white);
        kit.At(root.MaxPlayerText.gameObject, new Vector2(1f, 0.5f), 180, 26, -10, 0);
        root.MaxKillsText = kit.Label("Goal", header.transform, "", 14, TextAnchor.MiddleCenter, HudKit.Muted);
        // A child of the header but placed below it: the offset of -30 is more than the header's
        // height of 26. It still hides and moves with the header.
        kit.At(root.MaxKillsText.gameObject, Centre, 260, 20, 0, -30);

        var waiting = kit.Box("Waiting", parent, HudKit.Panel);
        kit.At(waiting.gameObject, Top, 560, 44, 0, -150);
        root.WaitingPlayersText = kit.Label("Text", waiting.transform, "", 20, TextAnchor.MiddleCenter);
        root.WaitingPlayersText.rectTransform.Stretch();
        // The hidden object is the box, while the root holds only the text inside it. Showing the
        // notice therefore means activating the text's parent; activating the text alone has no
        // visible effect.
        waiting.gameObject.SetActive(false);

        root.SpawnProtectionText = kit.Label("Spawn Protection", parent, "", 20, TextAnchor.MiddleCenter, HudKit.Accent);
        kit.At(root.SpawnProtectionText.gameObject, Centre, 600, 30, 0, 120);
        // Here the text has no box, so the object that is hidden is the label the root refers to.
        root.SpawnProtectionText.gameObject.SetActive(false);

        var autoTeam = kit.Box("Auto Team", parent, HudKit.PanelSolid);
        kit.At(autoTeam.gameObject, Centre, 460, 70, 0, 0);
        kit.Label("Text", autoTeam.transform, "SELECTING TEAM...", 22, TextAnchor.MiddleCenter).rectTransform.Stretch();
        // The caption is fixed, so the root needs only the object, to switch the notice on and
        // off.
        autoTeam.gameObject.SetActive(false);
        root.AutoTeamUI = autoTeam.gameObject;
    }
}
