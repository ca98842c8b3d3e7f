/*
 * Assembles a playable gun object from a weapon's catalogue entry and its model data. Build stacks
 * nodes in the order gun, Sprint, Model and Pose, so the hip position, the sprint movement and the
 * animated pose each have a transform of their own and combine through parenting. Parts, muzzle
 * and shell port hang under Pose and follow its motion. Sights gathered while building the parts
 * are handed on to the lens scope, so the parts have to come first. The clip set is attached last,
 * once the gun is filled in.
 */
using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// Builds the first-person weapons from data: a gun object per weapon with its sprint pose, animated model of
/// boxes and cylinders, muzzle point, flash, smoke and shell effects and generated sounds, all on the
/// "FirstPerson" layer that only the weapon camera draws. Guns are built inactive; the gun manager draws one.
/// </summary>
public static class zq_WeaponModelBuilder
{
    public const string WeaponLayerName = "FirstPerson";

    public static int WeaponLayer => LayerMask.NameToLayer(WeaponLayerName);

    /// <summary>The weapon of catalogue id <paramref name="gunId"/> under <paramref name="parent"/>, inactive.</summary>
    /// <param name="sleeve">The player's arms material; with one, the weapon is held by a first-person hand and sleeve.</param>
    public static zq_Gun Build(int gunId, Transform parent, zq_WeaponVisualLibrary? visuals = null, zq_WeaponClipLibrary? clips = null, Material? sleeve = null)
    {
        // Throws before any object exists, so a call made too early leaves nothing half-built
        // under the parent.
        var data = zq_GameData.Instance ?? throw new InvalidOperationException("GameData is still loading.");
        var info = data.GetWeapon(gunId);
        visuals ??= zq_WeaponVisualLibrary.Load();
        clips ??= zq_WeaponClipLibrary.Load();
        // ModelFor returns null only when the library holds no models. The fallback then has no
        // parts, but its default positions and magazine numbers still give a complete gun.
        var model = visuals.ModelFor(info) ?? new zq_WeaponModel { Name = "Fallback", Type = info.Type };
        int layer = WeaponLayer;

        var gunObject = new GameObject("FP " + info.Name) { layer = layer };
        // Switched off before the children and components are added, so the weapon does not show
        // while it is being assembled.
        gunObject.SetActive(false);
        var gt = gunObject.transform;
        gt.SetParent(parent, false);
        gt.localPosition = model.HipPosition;

        var sprint = Child("Sprint", gt, layer);
        var movements = sprint.gameObject.AddComponent<zq_WeaponMovements>();
        movements.moveTo = model.SprintPosition;
        movements.rotateTo = model.SprintRotation;

        var modelNode = Child("Model", sprint, layer);
        // zq_WeaponPose overwrites this node's local position and rotation whenever it applies a
        // pose, so a fixed offset set here would be lost. The component itself sits on the Model
        // node above.
        var poseNode = Child("Pose", modelNode, layer);
        var pose = modelNode.gameObject.AddComponent<zq_WeaponPose>();
        pose.pose = poseNode;
        pose.type = info.Type;
        var sights = new List<Transform>();
        foreach (var part in model.Parts)
        {
            var t = BuildPart(part, poseNode, layer);
            // Only the first magazine part drops during a reload; further ones move with the rest
            // of the model.
            if (part.Role == WeaponPartRole.Magazine && pose.magazine is null) pose.magazine = t;
            if (part.Role == WeaponPartRole.Sight) sights.Add(t);
        }
        if (sleeve != null) zq_FirstPersonArms.Build(model, poseNode, layer, sleeve);

        var muzzle = Child("Muzzle", poseNode, layer);
        muzzle.localPosition = model.Muzzle;
        var shellPort = Child("ShellPort", poseNode, layer);
        shellPort.localPosition = model.ShellPort;
        shellPort.localRotation = Quaternion.Euler(-30f, 80f, 0f);

        var gun = gunObject.AddComponent<zq_Gun>();
        gun.GunID = gunId;
        gun.muzzlePoint = muzzle;
        gun.AimPosition = model.AimPosition;
        gun.aimRotation = model.AimRotation;
        gun.aimZoom = model.AimZoom;
        gun.bulletsPerClip = model.BulletsPerClip;
        gun.numberOfClips = model.NumberOfClips;
        gun.maxNumberOfClips = model.MaxNumberOfClips;
        gun.CanAuto = model.CanAuto;
        gun.CanSemi = model.CanSemi;
        gun.CanSingle = model.CanSingle;
        gun.pelletsPerShot = model.PelletsPerShot;
        gun.roundsPerBurst = model.RoundsPerBurst;
        gun.bulletSpeed = model.BulletSpeed;
        gun.RecoilAmount = model.RecoilAmount;
        zq_WeaponSounds.Assign(gun, info.Type);

        // Knives and grenades get no emitters even when their model leaves MuzzleEffects at its
        // default of true, so weaponFX, muzzleFlash and shell are not assigned here for them.
        if (model.MuzzleEffects && info.Type is not (GunType.Knife or GunType.Grenade))
        {
            var fx = muzzle.gameObject.AddComponent<zq_WeaponFX>();
            var flash = Emitter("Flash", muzzle, layer, new Color(1f, 0.85f, 0.4f), new Color(1f, 0.5f, 0.1f, 0f), 0.06f, 0.09f, 0.16f, 2f, 25f);
            var smoke = Emitter("Smoke", muzzle, layer, new Color(0.7f, 0.7f, 0.7f, 0.5f), new Color(0.7f, 0.7f, 0.7f, 0f), 0.6f, 0.03f, 0.15f, 0.4f, 20f);
            fx.highFxParticles.Add(flash);
            fx.highFxParticles.Add(smoke);
            // The same flash emitter is in both lists; smoke is left out of the low one.
            fx.lowFxParticles.Add(flash);
            gun.weaponFX = fx;
            gun.muzzleFlash = flash;
            gun.shell = Emitter("Shells", shellPort, layer, new Color(0.85f, 0.65f, 0.2f), new Color(0.85f, 0.65f, 0.2f, 1f), 0.5f, 0.012f, 0.012f, 1.6f, 15f);
            gun.shell.gravity = new Vector3(0f, -9.81f, 0f);
        }

        // Matches the catalogue name exactly, including case. A weapon named in both lists gets
        // the overlay only.
        if (model.OverlayScope.Contains(info.Name)) TARQ.Addon.ScopeWox.zq_ScopeBuilder.AddOverlay(gun, modelNode);
        else if (model.LensScope.Contains(info.Name)) TARQ.Addon.ScopeWox.zq_ScopeBuilder.AddLens(gun, poseNode, sights, layer);

        var animation = modelNode.gameObject.AddComponent<zq_WeaponAnimation>();
        animation.m_AnimationType = model.Animation;
        animation.FireSpeed = model.FireSpeed;
        animation.DrawSpeed = model.DrawSpeed;
        animation.HideSpeed = model.HideSpeed;
        animation.InsertSpeed = model.InsertSpeed;
        animation.ParentGun = gun;
        // A missing clip set is not fatal: the gun is still returned, and the warning names the
        // model to correct.
        var set = clips.Find(model.Clips);
        if (set != null) animation.SetClips(set);
        else Log.Warning($"Weapon model {model.Name} names the clip set '{model.Clips}', which WeaponClips does not have; it will not animate.");
        return gun;
    }

    /// <summary>
    /// Parenting without keeping the world position leaves the new node at the parent's origin,
    /// ready for a local offset. The layer is set on each node.
    /// </summary>
    static Transform Child(string name, Transform parent, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetParent(parent, false);
        return go.transform;
    }

    /// <summary>
    /// An unlisted shape becomes a box, and a part without a name takes its shape's name. For a
    /// cylinder with Scale.Y 0.4, the local Y scale is 0.4 * 0.5 = 0.2, and 0.2 times the
    /// primitive's length of 2 gives 0.4 again.
    /// </summary>
    internal static Transform BuildPart(zq_WeaponPart part, Transform parent, int layer)
    {
        var type = part.Shape switch
        {
            WeaponPartShape.Cylinder => PrimitiveType.Cylinder,
            WeaponPartShape.Sphere => PrimitiveType.Sphere,
            _ => PrimitiveType.Box,
        };
        var c = part.Color;
        var go = Primitive.Create(type, part.Name.Length > 0 ? part.Name : part.Shape.ToString(), new Material(new Color(c.X, c.Y, c.Z, c.W)));
        go.layer = layer;
        var t = go.transform;
        t.SetParent(parent, false);
        t.localPosition = part.Position;
        t.localRotation = Quaternion.Euler(part.Rotation);
        // The cylinder primitive is 1 wide and 2 long: scale so the part's numbers are its real size.
        t.localScale = part.Shape == WeaponPartShape.Cylinder ? new Vector3(part.Scale.X, part.Scale.Y * 0.5f, part.Scale.Z) : part.Scale;
        return t;
    }

    /// <summary>
    /// Neither loops nor plays on awake, so particles appear only once something triggers the
    /// emitter. An end colour with alpha 0 fades the particle out over its lifetime, as flash and
    /// smoke do; shells end at alpha 1 and stay solid.
    /// </summary>
    static ParticleEmitter Emitter(string name, Transform parent, int layer, Color start, Color end, float lifetime,
        float startSize, float endSize, float speed, float spread)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetParent(parent, false);
        var p = go.AddComponent<ParticleEmitter>();
        p.loop = false;
        p.playOnAwake = false;
        p.startColor = start;
        p.endColor = end;
        p.lifetime = lifetime;
        p.startSize = startSize;
        p.endSize = endSize;
        p.startSpeed = speed;
        p.spread = spread;
        p.maxParticles = 64;
        return p;
    }
}
