/*
 * Plays four scenes in a 1280×720 window and keeps pictures of them: the class customization
 * scene, the operator picker, the operators' bodies in a row, and the arena with its in-match
 * operator list. The first two go through Run, with a Steps behaviour added while the scene builds
 * that acts and shoots in turns. The other two script no steps and pass the host a --screenshot
 * path instead. The tests check the exit code and that the files exist; how the pictures look is
 * left to the eye.
 */
using Engine;
using Engine.Desktop;
using Engine.UI;
using TARQ.Addon.ClassCustomization;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Desktop.Tests;

/// <summary>
/// The class customization scene and the operator windows in a window, shot at each step to be looked at:
/// the run's shot folder (TestShots): class-*.png and operators-*.png. Nothing here saves: a window run keeps the
/// device's own settings, which the other window tests read too.
/// </summary>
public sealed class ClassAndOperatorScreenshotTests : IDisposable
{
    public static string Shot(string name) => TestShots.In(name + ".png");

    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes it afterwards, also when
    /// the test failed, so the statics filled by one scene are cleared before the next.
    /// </summary>
    public void Dispose() => ArenaInWindow.Clear();

    /// <summary>Runs the steps one after another: each acts, then its shot is taken once fades and rows have settled.</summary>
    sealed class Steps : Behaviour
    {
        /// <summary>A step without a shot only acts.</summary>
        public readonly List<(string? Shot, Action Act)> List = new();
        /// <summary>
        /// Shots requested so far, in order. The tests compare it with the full list, so a run with
        /// too few frames for its last step fails there.
        /// </summary>
        public readonly List<string> Taken = new();
        /// <summary>
        /// step is the index of the next entry to act, wait the number of updates since the last
        /// turn.
        /// </summary>
        int step, wait;
        /// <summary>
        /// The shot still owed for the step that acted last. While it is null the next turn is free
        /// to act.
        /// </summary>
        string? pending;

        protected override void Awake() => DontDestroyOnLoad(gameObject);

        protected override void Update()
        {
            // Every 40th update is a turn, and a turn either shoots or acts. A step with a shot
            // therefore takes two: the first acts at update 40 and is shot at 80, the second acts
            // at 120 and is shot at 160.
            if (++wait < 40) return;
            wait = 0;
            if (pending is not null)
            {
                ArenaInWindow.Screenshot(Shot(pending));
                Taken.Add(pending);
                pending = null;
                return;
            }
            // With the list used up the behaviour idles until --frames ends the run.
            if (step >= List.Count) return;
            var (shot, act) = List[step++];
            act();
            pending = shot;
        }
    }

    /// <summary>
    /// The frame count must cover all turns. Two steps with shots end at update 160, well inside
    /// 300; a step without a shot between them adds one turn, so the operator window ends at 200 of
    /// its 260.
    /// </summary>
    static void Run(string scene, SceneRegistry registry, int frames)
    {
        // Only the folder of this path is used; no picture named x is taken.
        Directory.CreateDirectory(Path.GetDirectoryName(Shot("x"))!);
        int exit = VirtualDisplay.Run(() => DesktopHost.Run(
            ["--scene", scene, "--frames", frames.ToString(), "--width", "1280", "--height", "720", "--fixed-dt", "0.0166667"], () => registry));
        Assert.Equal(0, exit);
    }

    [WindowFact]
    public void The_class_customization_scene_shows_the_loadout_and_the_weapon_selector()
    {
        Steps? steps = null;
        var registry = GameRegistry.Wrapping(GameScenes.ClassSceneName, (scene, build) =>
        {
            // The scene's own build runs first, then the steps are added. The variable outside the
            // lambda keeps them readable after the run has returned.
            build(scene);
            steps = new GameObject("Steps").AddComponent<Steps>();
            steps.List.Add(("class-loadout", () => { }));
            steps.List.Add(("class-selector", () =>
            {
                var ui = zq_ClassCustomizationUI.Instance!;
                // The slot click and the hover over the last row are direct handler calls, so the
                // result does not depend on where a mouse is.
                zq_ClassCustomize.Instance!.OnSlotClicked(ui.slotsUI[0]);
                var rows = ui.weaponSelector!.CurrentWeaponCategoryList;
                rows[^1].OnPointerEnter(new PointerEventData(null));
            }));
        });
        Run(GameScenes.ClassSceneName, registry, 300);
        Assert.Equal(["class-loadout", "class-selector"], steps!.Taken);
        foreach (var shot in steps.Taken) Assert.True(File.Exists(Shot(shot)), shot);
    }

    [WindowFact]
    public void The_lobby_operator_window_shows_both_teams_and_a_teams_grid()
    {
        const string name = "OperatorWindowShot";
        Steps? steps = null;
        var registry = new SceneRegistry();
        registry.Add(name, _ =>
        {
            PlaceholderScene.AddCamera();
            var kit = new HudKit(Screen.height, Screen.width);
            var canvas = UIObject.Create<Canvas>("Canvas", null);
            kit.Box("Backdrop", canvas.transform, new Color(0.06f, 0.07f, 0.1f, 1f)).rectTransform.Stretch();
            var picker = OperatorPickerWindow.Build(kit, canvas.transform, canvas.gameObject.AddComponent<zq_LobbyUI>());
            new GameObject("Event System").AddComponent<EventSystem>();
            steps = new GameObject("Steps").AddComponent<Steps>();
            steps.List.Add(("operators-teams", () => { }));
            steps.List.Add((null, () => picker.ShowUpOperators(Team.Team1))); // behind a short fade
            // Acts 40 updates after the grid was asked for, two thirds of a second at the fixed
            // step, so the fade has had time to pass.
            steps.List.Add(("operators-grid", () => picker.Tiles[0].OnPointerEnter(new PointerEventData(null))));
        });
        Run(name, registry, 260);
        Assert.Equal(["operators-teams", "operators-grid"], steps!.Taken);
        foreach (var shot in steps.Taken) Assert.True(File.Exists(Shot(shot)), shot);
    }

    [WindowFact]
    public void The_operators_stand_side_by_side_in_their_own_looks_with_their_teams_arms()
    {
        const string name = "OperatorBodiesShot";
        var registry = new SceneRegistry();
        registry.Add(name, _ =>
        {
            RenderSettings.Reset();
            var sun = new GameObject("Sun").AddComponent<Light>();
            sun.transform.rotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(0.6f, 0.8f, 0f);
            var floor = Primitive.Create(PrimitiveType.Box, "Floor", new Material(new Color(0.42f, 0.44f, 0.4f)));
            // The box is one unit high and centred at -0.5, which puts its top at height 0, where
            // the bodies stand.
            floor.transform.position = new System.Numerics.Vector3(0f, -0.5f, 0f);
            floor.transform.localScale = new System.Numerics.Vector3(30f, 1f, 30f);
            var operators = zq_PlayerSelectorData.Instance.AllPlayers;
            for (int i = 0; i < operators.Count; i++)
            {
                var info = operators[i];
                // Team2 operators get Team2's look; an operator of any other team value falls to
                // Team1's.
                var body = Mannequin.Build(null, zq_PlayerTemplates.LookFor(info.team == Team.Team2 ? Team.Team2 : Team.Team1, info.Look), info.Name);
                info.Look.Dress(body);
                // One unit apart from x = -2.5, so the third stands at -0.5. The half turn makes
                // them face the camera, which looks along +Z from the origin.
                body.transform.SetPositionAndRotation(new System.Numerics.Vector3(-2.5f + i, 0f, 5f), System.Numerics.Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, 0f));
            }
            var camera = new GameObject("Main Camera") { tag = "MainCamera" };
            camera.transform.SetPositionAndRotation(new System.Numerics.Vector3(0f, 1.3f, 0f), System.Numerics.Quaternion.CreateFromYawPitchRoll(0f, 0.08f, 0f));
            camera.AddComponent<Camera>().fieldOfView = 55f;
        });
        // The folder has to be there before the run, because the option parser refuses a
        // screenshot path whose folder is missing.
        Directory.CreateDirectory(Path.GetDirectoryName(Shot("x"))!);
        int exit = VirtualDisplay.Run(() => DesktopHost.Run(
            ["--scene", name, "--frames", "20", "--width", "1280", "--height", "720", "--screenshot", Shot("operators-bodies")], () => registry));
        Assert.Equal(0, exit);
        Assert.True(File.Exists(Shot("operators-bodies")));
    }

    [WindowFact]
    public void The_in_match_operator_list_opens_over_the_arena()
    {
        // The hook runs once the arena has built and switches the selector to its in-match mode.
        // That is all this test adds to the arena: no input is scripted.
        var registry = ArenaInWindow.Registry(() => zq_PlayerSelectorData.Instance.PlayerSelectorMode = PSType.InMatch);
        Directory.CreateDirectory(Path.GetDirectoryName(Shot("x"))!);
        int exit = VirtualDisplay.Run(() => DesktopHost.Run(
            ["--scene", "arena", "--frames", "360", "--width", "1280", "--height", "720", "--fixed-dt", "0.0166667", "--screenshot", Shot("operators-in-match")],
            () => registry));
        Assert.Equal(0, exit);
        Assert.True(File.Exists(Shot("operators-in-match")));
    }
}
