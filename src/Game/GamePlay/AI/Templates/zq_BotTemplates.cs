using System.Numerics;
using Engine;

namespace TARQ.Runtime.AI;

/// <summary>
/// The bot templates the game data names ("BotTeam1", "BotTeam2"), built in code on the mannequin: the root with
/// its network view, navigation agent, agent, weapon, health, network sync and hub; the body with its animator,
/// ragdoll and a hit box on every solid bone (layer "Bot", tag "AI"); the aim point; a few guns to draw from.
/// </summary>
public static class zq_BotTemplates
{
    public const string BotLayer = "Bot";
    public const float ShoulderHeight = 1.4f;

    /// <summary>Guns a bot may be given (catalogue names); the ones the catalogue lacks are left out.</summary>
    public static readonly string[] Guns = ["AK47", "M4A1", "MP5", "Shotgun", "Pistol"];

    static AudioClip? gunshot;

    /// <summary>Registers the game data's bot templates with the network spawner.</summary>
    public static bool Register()
    {
        if (zq_GameData.Instance is not { } data) return false;
        if (!string.IsNullOrEmpty(data.BotTeam1)) zq_NetworkTemplates.Register(data.BotTeam1, t => Build(t, Team.Team1), replace: true, reuseCopies: true);
        if (!string.IsNullOrEmpty(data.BotTeam2)) zq_NetworkTemplates.Register(data.BotTeam2, t => Build(t, Team.Team2), replace: true, reuseCopies: true);
        return true;
    }

    public static void Build(GameObject root, Team team)
    {
        int layer = LayerMask.NameToLayer(BotLayer);
        root.tag = zq_TARQ.AITag;
        root.layer = layer;
        var view = root.AddComponent<zq_VelorView>();
        var nav = root.AddComponent<NavAgent>();
        nav.speed = 4f;
        nav.acceleration = 16f;
        // The agent moves the bot without colliding: it keeps its own distance from players and other bots.
        nav.bodyLayers = LayerMask.GetMask("Player", "LocalPlayer", "RemotePlayer", BotLayer);
        // Measured to the other body's surface: a mannequin's side is about 0.1 m from its middle, so this keeps
        // the middles 0.9 m apart even side on.
        nav.bodyDistance = 0.8f;
        nav.enabled = false; // the master's Init turns it on
        var references = root.AddComponent<zq_AIShooterReferences>();
        var agent = root.AddComponent<zq_AIShooterAgent>();
        var attack = root.AddComponent<zq_AIShooterAttack>();
        var health = root.AddComponent<zq_AIShooterHealth>();
        var network = root.AddComponent<zq_AIShooterNetwork>();
        var hitBoxes = root.AddComponent<zq_HitBoxManager>();
        var source = root.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.spatialBlend = 1f;
        _ = view;

        var body = Mannequin.Build(root.transform, LookFor(team), "Body", layer);
        body.armsRaisedStates = [0, 1, 3, 4];
        var animator = body.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = BotAnimatorController.Shared;
        agent.footstep = zq_Footstep.AddTo(body.gameObject, root.transform);
        var ragdoll = body.gameObject.AddComponent<Ragdoll>();
        ragdoll.mannequin = body;
        var animation = body.gameObject.AddComponent<zq_AIAnimation>();
        animation.references = references;
        animation.ragdoll = ragdoll;
        animation.m_animator = animator;
        animation.headBone = body.GetBoneTransform(HumanBodyBones.Head);

        hitBoxes.healthManager = health;
        foreach (var spec in MannequinLayout.Bones)
        {
            if (body.GetBoneCollider(spec.Bone) is not { } collider) continue;
            var go = collider.gameObject;
            go.tag = zq_TARQ.AITag;
            go.layer = layer;
            var hitBox = go.AddComponent<zq_HitBox>();
            hitBox.hitBoxInfo = new HitBoxInfo
            {
                Bone = spec.Bone,
                collider = collider,
                DamageMultiplier = zq_HitBoxManager.MultiplierOf(spec.Bone),
            };
            hitBox.hitBoxManager = hitBoxes;
            hitBoxes.hitBoxes.Add(hitBox);
        }

        var aim = new GameObject("AimTarget");
        aim.transform.SetParent(body.GetBoneTransform(HumanBodyBones.Chest) ?? root.transform, false);
        aim.transform.localPosition = new Vector3(0f, 0.12f, 0f);

        // The plate is drawn over the head; it measures its distance from the bot's own position.
        var namePlate = root.AddComponent<TARQ.Runtime.UI.zq_NamePlateDrawer>();
        namePlate.positionReference = body.GetBoneTransform(HumanBodyBones.Head);
        namePlate.enabled = false;

        gunshot ??= AudioSynth.Gunshot("Bot Gunshot");
        // The guns all sit in one place and never turn on their own, so they share one muzzle.
        var muzzle = new GameObject("FirePoint");
        muzzle.transform.SetParent(root.transform, false);
        muzzle.transform.localPosition = GunPosition + new Vector3(0f, 0f, 0.35f);
        foreach (var gun in Guns) AddGun(root, attack, gun, muzzle.transform);

        var grenadePoint = new GameObject("GrenadeFirePoint");
        grenadePoint.transform.SetParent(root.transform, false);
        grenadePoint.transform.localPosition = new Vector3(0.3f, 1.6f, 0.4f);

        references.aiShooter = agent;
        references.shooterHealth = health;
        references.shooterNetwork = network;
        references.shooterWeapon = attack;
        references.aiAnimation = animation;
        references.hitBoxManager = hitBoxes;
        references.namePlateDrawer = namePlate;
        references.Agent = nav;
        references.aimPoint = aim.transform;
        references.animator = animator;

        agent.aimTarget = aim.transform;
        agent.Agent = nav;
        agent.AIHealth = health;
        agent.AIWeapon = attack;
        agent.Anim = animator;
        agent.headBoneReference = body.GetBoneTransform(HumanBodyBones.Head);
        attack.AI = agent;
        attack.FireSource = source;
        attack.GrenadeFirePoint = grenadePoint.transform;
        health.m_AIShooter = agent;
        health.references = references;
        network._References = references;
        network.Agent = nav;
        network.AimTarget = aim.transform;
    }

    /// <summary>A gun object in front of the right shoulder, so shots leave clear of the bot's own body.</summary>
    static readonly Vector3 GunPosition = new(0.22f, ShoulderHeight, 0.45f);

    static void AddGun(GameObject root, zq_AIShooterAttack attack, string gunName, Transform muzzle)
    {
        int id = zq_GameData.Instance?.GetWeaponID(gunName) ?? -1;
        if (id < 0) return;
        var gun = new GameObject("Weapon " + gunName);
        gun.transform.SetParent(root.transform, false);
        gun.transform.localPosition = GunPosition;
        var weapon = gun.AddComponent<zq_AIWeapon>();
        weapon.GunID = id;
        weapon.fireSound = gunshot;
        var info = zq_GameData.Instance!.AllWeapons[id];
        if (info.Type == GunType.Shotgun)
        {
            weapon.Bullets = 8;
            weapon.bulletsPerShot = 6;
        }
        else if (info.Type == GunType.Pistol) weapon.Bullets = 12;
        // The gun's own object draws its model, so each of the bot's guns is two objects, not three.
        var model = gun.AddComponent<MeshRenderer>();
        model.primitive = PrimitiveType.Box;
        model.meshScale = new Vector3(0.06f, 0.1f, 0.6f);
        weapon.FirePoint = muzzle;
        gun.SetActive(false);
        attack.aiWeapons.Add(weapon);
    }

    public static MannequinLook LookFor(Team team)
    {
        var side = team == Team.Team2 ? Team.Team2 : Team.Team1;
        int i = side == Team.Team2 ? 1 : 0;
        // Every respawn wears its team's look: each is made once, and again only when the team's colour changes.
        var colour = side.GetTeamColor();
        if (looks[i] is { } kept && lookColours[i] == colour) return kept;
        lookColours[i] = colour;
        return looks[i] = zq_PlayerTemplates.LookFor(side) with { Torso = new Color(0.3f, 0.3f, 0.3f) };
    }

    static readonly MannequinLook?[] looks = new MannequinLook?[2];
    static readonly System.Numerics.Vector4[] lookColours = new System.Numerics.Vector4[2];
}
