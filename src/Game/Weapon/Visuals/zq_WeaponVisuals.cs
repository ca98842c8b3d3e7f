using System.Numerics;
using System.Text.Json.Serialization;
using Engine;

namespace TARQ.Runtime;

public enum WeaponPartShape { Box = 0, Cylinder = 1, Sphere = 2 }

/// <summary>What a part does when the weapon animates: most parts ride along; a magazine drops out during a reload.</summary>
public enum WeaponPartRole { Body = 0, Magazine = 1, Sight = 2, Blade = 3 }

/// <summary>One primitive of a procedural weapon model, in the model's space (metres, Euler degrees).</summary>
public sealed class zq_WeaponPart
{
    public string Name = "";
    public WeaponPartShape Shape = WeaponPartShape.Box;
    public WeaponPartRole Role = WeaponPartRole.Body;
    public Vector3 Position = Vector3.Zero;
    public Vector3 Rotation = Vector3.Zero;
    /// <summary>Size of the part: a box's edges; a cylinder's diameter (x, z) and length (y).</summary>
    public Vector3 Scale = new(0.05f, 0.05f, 0.05f);
    [JsonConverter(typeof(ColorJsonConverter))] public Vector4 Color = new(0.2f, 0.2f, 0.22f, 1f);
}

/// <summary>
/// A first-person weapon model and its editor values: the parts, where the muzzle and shells are, the hip, aim
/// and sprint poses, which clip set animates it and how, and the gun's magazine and fire-mode set-up.
/// </summary>
public sealed class zq_WeaponModel
{
    public string Name = "";
    /// <summary>Weapons (by catalogue name) drawn with this model; a weapon not listed anywhere takes the model of its type.</summary>
    public List<string> Weapons = new();
    public GunType Type = GunType.Machinegun;
    public string Clips = "";
    public zq_WeaponAnimation.AnimationType Animation = zq_WeaponAnimation.AnimationType.Animator;
    public List<zq_WeaponPart> Parts = new();
    public Vector3 Muzzle = new(0f, 0.03f, 0.45f);
    public Vector3 ShellPort = new(0.03f, 0.04f, 0.1f);
    public Vector3 HipPosition = new(0.18f, -0.2f, 0.35f);
    public Vector3 AimPosition = new(0f, -0.12f, 0.25f);
    public Vector3 AimRotation = Vector3.Zero;
    public Vector3 SprintPosition = new(0.05f, -0.08f, -0.05f);
    public Vector3 SprintRotation = new(10f, -35f, 10f);
    public float AimZoom = 50f;
    public int BulletsPerClip = 30;
    public int NumberOfClips = 5;
    public int MaxNumberOfClips = 10;
    public bool CanAuto = true, CanSemi = true, CanSingle = true;
    public int PelletsPerShot = 10;
    public int RoundsPerBurst = 3;
    public float BulletSpeed = 200f;
    public float RecoilAmount = 2f;
    public float FireSpeed = 1f, DrawSpeed = 1f, HideSpeed = 1f, InsertSpeed = 1f;
    public bool MuzzleEffects = true;
    /// <summary>Weapons of this model that show the full-screen scope while aimed.</summary>
    public List<string> OverlayScope = new();
    /// <summary>Weapons of this model whose scope lens shows a magnified live picture while aimed.</summary>
    public List<string> LensScope = new();
}

/// <summary>The asset "WeaponVisuals": every first-person weapon model.</summary>
public sealed class zq_WeaponVisualLibrary
{
    public const string AssetName = "WeaponVisuals";

    public List<zq_WeaponModel> Models = new();

    public static zq_WeaponVisualLibrary Load() => DataAssets.Load<zq_WeaponVisualLibrary>(AssetName);

    /// <summary>The model that lists the weapon by name, else the first model of its type, else the first model.</summary>
    public zq_WeaponModel? ModelFor(zq_GunInfo weapon)
    {
        foreach (var m in Models)
            if (m.Weapons.Contains(weapon.Name)) return m;
        foreach (var m in Models)
            if (m.Type == weapon.Type) return m;
        return Models.Count > 0 ? Models[0] : null;
    }
}
