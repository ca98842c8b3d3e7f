using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// The ground weapons' templates, built from data: the weapon's model on a small rigid body that the
/// interaction ray can hit, and a volume round it in which the local player is noticed.
/// A catalogue entry without a template name has no ground weapon.
/// </summary>
public static class zq_GunPickUpTemplates
{
    /// <summary>Radius of the volume in which the local player is noticed.</summary>
    public const float VolumeRadius = 1.6f;

    /// <summary>A new ground weapon for the catalogue entry <paramref name="gunId"/>, named after its template; null without one.</summary>
    public static zq_GunPickUp? Create(int gunId, Vector3 position, Transform? parent = null, zq_WeaponVisualLibrary? visuals = null)
    {
        if (zq_GameData.Instance is not { AllWeapons.Count: > 0 } data || gunId < 0 || gunId >= data.AllWeapons.Count) return null;
        var info = data.AllWeapons[gunId];
        if (string.IsNullOrEmpty(info.PickUpPrefab)) return null;

        var root = new GameObject(info.PickUpPrefab);
        root.SetActive(false);
        root.transform.SetParent(parent, false);
        root.transform.position = position;
        var model = (visuals ?? zq_WeaponVisualLibrary.Load()).ModelFor(info);
        var modelNode = new GameObject("Model");
        modelNode.transform.SetParent(root.transform, false);
        if (model is not null)
            foreach (var part in model.Parts) zq_WeaponModelBuilder.BuildPart(part, modelNode.transform, 0);

        var body = root.AddComponent<BoxCollider>();
        body.size = new Vector3(0.14f, 0.14f, 0.7f);
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 2f;
        rb.drag = 0.5f;

        var volume = new GameObject("Volume") { layer = LayerMask.NameToLayer("Trigger") };
        volume.transform.SetParent(root.transform, false);
        var sphere = volume.AddComponent<SphereCollider>();
        sphere.radius = VolumeRadius;
        sphere.isTrigger = true;

        var pickUp = root.AddComponent<zq_GunPickUp>();
        pickUp.GunID = gunId;
        if (model is not null) pickUp.Ammunition = new AmmoInformation { Bullets = model.BulletsPerClip, Clips = model.BulletsPerClip * model.NumberOfClips };
        return pickUp;
    }
}
