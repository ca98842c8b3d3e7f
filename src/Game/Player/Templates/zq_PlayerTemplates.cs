using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// The player templates the game data names (one per team), built in code: the root with its network view,
/// hub, settings, network sync, health and capsule; a camera rig for the owner; and the mannequin body with
/// its animator, IK, ragdoll and hit boxes, its arms in the team's colour.
/// </summary>
public static class zq_PlayerTemplates
{
    public const float CapsuleHeight = 2f;
    public const float CapsuleRadius = 0.4f;
    public const float EyeHeight = 1.62f;

    /// <summary>Registers the game data's player templates with the network spawner (replacing any stand-ins).</summary>
    /// <param name="armed">False leaves out the gun manager and weapons (tests that pose bare players).</param>
    public static bool Register(bool armed = true)
    {
        if (zq_GameData.Instance is not { } data) return false;
        // The stream carries the gun id in one byte; a larger catalogue cannot be played.
        if (!GunIdWire.CatalogueFits(data)) return false;
        if (!string.IsNullOrEmpty(data.Player1)) zq_NetworkTemplates.Register(data.Player1, t => Build(t, Team.Team1, armed), replace: true, reuseCopies: true);
        if (!string.IsNullOrEmpty(data.Player2)) zq_NetworkTemplates.Register(data.Player2, t => Build(t, Team.Team2, armed), replace: true, reuseCopies: true);
        return true;
    }

    /// <summary>The team's colours; an operator keeps its own and takes only the team's arms.</summary>
    public static MannequinLook LookFor(Team team, OperatorLook? operatorLook = null)
    {
        var c = team.GetTeamColor();
        var arms = new Color(c.X, c.Y, c.Z);
        if (operatorLook is not null) return operatorLook.For(arms);
        return MannequinLook.Default with { Arms = arms, Torso = Color.Lerp(new Color(0.35f, 0.35f, 0.38f), arms, 0.35f) };
    }

    /// <summary>Fills <paramref name="root"/> with a player for the team (its look only: the team itself comes with the spawn).</summary>
    public static void Build(GameObject root, Team team, bool armed = true, OperatorLook? operatorLook = null)
    {
        var view = root.AddComponent<zq_VelorView>();
        var references = root.AddComponent<zq_PlayerReferences>();
        var settings = root.AddComponent<zq_PlayerSettings>();
        var network = root.AddComponent<zq_PlayerNetwork>();
        var health = root.AddComponent<zq_PlayerHealthManager>();
        root.AddComponent<zq_PlayerVoice>();
        var hitBoxes = root.AddComponent<zq_HitBoxManager>();
        var capsule = root.AddComponent<CharacterController>();
        capsule.height = CapsuleHeight;
        capsule.radius = CapsuleRadius;
        capsule.center = new Vector3(0f, CapsuleHeight / 2f, 0f);
        capsule.stepOffset = 0.4f;

        var cameraRoot = new GameObject("CameraRoot");
        cameraRoot.transform.SetParent(root.transform, false);
        cameraRoot.transform.localPosition = new Vector3(0f, EyeHeight, 0f);
        // The camera sits under three pivots: procedural motion (sway, landing dip), recoil and shakes.
        var motionPivot = new GameObject("CameraMotion");
        motionPivot.transform.SetParent(cameraRoot.transform, false);
        // Part of the body, so a body that respawns keeps it rather than making one at every start-up.
        var recoilPivot = new GameObject("Recoil");
        recoilPivot.transform.SetParent(motionPivot.transform, false);
        var shakePivot = new GameObject("CameraShake");
        shakePivot.transform.SetParent(recoilPivot.transform, false);
        var cameraObject = new GameObject("PlayerCamera");
        cameraObject.transform.SetParent(shakePivot.transform, false);
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<AudioListener>();
        var headTarget = new GameObject("HeadTarget");
        headTarget.transform.SetParent(cameraRoot.transform, false);
        headTarget.transform.localPosition = new Vector3(0f, 0f, 2f);

        var body = Mannequin.Build(root.transform, LookFor(team, operatorLook));
        settings.operatorLook = operatorLook;
        settings.armsMaterial = zq_FirstPersonArms.CreateMaterial();
        operatorLook?.Dress(body);
        var animator = body.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = PlayerAnimatorController.Shared;
        var animations = body.gameObject.AddComponent<zq_PlayerAnimations>();
        animations.Animator = animator;
        var ik = body.gameObject.AddComponent<zq_PlayerIK>();
        ik.Target = headTarget.transform;
        ik.animations = animations;
        ik.playerNetwork = network;
        animations.playerIK = ik;
        var footstep = zq_Footstep.AddTo(body.gameObject, root.transform);
        animations.footstep = footstep;
        var ragdoll = body.gameObject.AddComponent<Ragdoll>();
        ragdoll.mannequin = body;
        var playerRagdoll = body.gameObject.AddComponent<zq_PlayerRagdoll>();
        playerRagdoll.ragdoll = ragdoll;
        playerRagdoll.animator = animator;
        playerRagdoll.animations = animations;
        playerRagdoll.RightHand = body.GetBoneTransform(HumanBodyBones.RightHand);
        playerRagdoll.Hips = body.GetBoneTransform(HumanBodyBones.Hips);

        // Movement, look and camera effects run on the owner's copy only.
        var controller = root.AddComponent<zq_FirstPersonController>();
        controller.footstep = footstep;
        var cameraMotion = motionPivot.AddComponent<zq_CameraMotion>();
        var cameraShaker = shakePivot.AddComponent<zq_CameraShaker>();
        var cameraRay = cameraObject.AddComponent<zq_CameraRay>();
        // The head camera tells the game manager it renders (name plates, icons and indicators project through it).
        var cameraIdentity = cameraObject.AddComponent<zq_CameraIdentity>();
        cameraIdentity.m_Camera = camera;
        var cameraSwitcher = root.AddComponent<zq_PlayerCameraSwitcher>();
        // The recoil turns its pivot above the shake pivot, so a kick tilts the view and the weapons together.
        var recoil = shakePivot.AddComponent<zq_Recoil>();
        recoil.pivot = recoilPivot.transform;
        // The weapons hang under the camera through the sway (mouse lag, strafe tilt, landing dip) and the bob.
        var swayNode = new GameObject("WeaponSway");
        swayNode.transform.SetParent(cameraObject.transform, false);
        var weaponSway = swayNode.AddComponent<zq_WeaponSway>();
        var bobNode = new GameObject("WeaponBob");
        bobNode.transform.SetParent(swayNode.transform, false);
        var weaponBob = bobNode.AddComponent<zq_WeaponBob>();
        settings.LocalOnlyScripts.AddRange([controller, cameraMotion, cameraShaker, cameraRay, cameraIdentity, cameraSwitcher, recoil, weaponSway, weaponBob]);

        hitBoxes.healthManager = health;
        hitBoxes.SetupHitboxes(animator);

        references.playerNetwork = network;
        references.playerHealthManager = health;
        references.playerSettings = settings;
        references.playerAnimations = animations;
        references.playerRagdoll = playerRagdoll;
        references.hitBoxManager = hitBoxes;
        references.characterController = capsule;
        references.velorView = view;
        references.playerCamera = camera;
        references.firstPersonController = controller;
        references.cameraMotion = cameraMotion;
        references.cameraShaker = cameraShaker;
        references.cameraRay = cameraRay;
        references.cameraSwitcher = cameraSwitcher;
        references.recoil = recoil;
        references.weaponSway = weaponSway;
        references.weaponBob = weaponBob;

        settings.references = references;
        settings.LocalObjects.Add(cameraObject.transform);
        settings.RemoteOnlyRenderers.AddRange(body.gameObject.GetComponentsInChildren<Renderer>(true));
        settings.carrierPoint = body.GetBoneTransform(HumanBodyBones.Chest);
        settings.AimPositionReference = body.GetBoneTransform(HumanBodyBones.Chest);
        network.references = references;
        network.HeadTarget = headTarget.transform;
        network.netGunsRoot = body.GetBoneTransform(HumanBodyBones.RightHand);
        // Drawn over the head of a team-mate's copy only: the network turns it on for friends and off for enemies.
        var namePlate = root.AddComponent<TARQ.Runtime.UI.zq_NamePlateDrawer>();
        namePlate.positionReference = body.GetBoneTransform(HumanBodyBones.Head);
        namePlate.enabled = false;
        network.DrawName = namePlate;
        health.references = references;
        if (armed) zq_PlayerArmory.Arm(root, references, network);
    }
}
