using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// The hands and sleeves that hold every first-person weapon. The sleeves of one player share a material whose
/// texture is the team's, so the arms in view tell the owner which side they spawned on.
/// </summary>
public static class zq_FirstPersonArms
{
    static readonly Color GloveColor = new(0.16f, 0.16f, 0.17f);
    // Where the hand closes on a weapon without a grip part (knife handles sit at the origin).
    static readonly Vector3 DefaultGrip = new(0f, -0.05f, -0.03f);
    // Where the other hand holds a long gun without a handguard part (under the barrel, ahead of the action).
    static readonly Vector3 DefaultForeGrip = new(0f, -0.02f, 0.2f);

    /// <summary>The template's arms: one sleeve material with a texture per team, chosen when the copy is set up.</summary>
    public static zq_FPArmsMaterial CreateMaterial()
    {
        var sleeve = new Material(Color.white) { name = "FP Sleeve" };
        return new zq_FPArmsMaterial
        {
            ArmsMaterials = [new zq_FPArmsMaterial.ArmsMaterial
            {
                Material = sleeve,
                Team1Texture = TeamTexture(Team.Team1),
                Team2Texture = TeamTexture(Team.Team2),
            }],
        };
    }

    /// <summary>
    /// Adds the right hand on the weapon's grip and, on long guns, the left hand under the handguard, each with its
    /// sleeve reaching back toward the player.
    /// </summary>
    public static void Build(zq_WeaponModel model, Transform pose, int layer, Material sleeve)
    {
        var grip = model.Parts.Find(p => p.Name is "Grip" or "Handle")?.Position ?? DefaultGrip;
        Hand("FP Right", pose, layer, grip, sleeve);
        if (model.Type is GunType.Knife or GunType.Grenade or GunType.Pistol) return;
        var fore = model.Parts.Find(p => p.Name == "Handguard")?.Position ?? DefaultForeGrip;
        // Wrapped round the handguard's left side, where the view from behind the gun can see it.
        Hand("FP Left", pose, layer, fore + new Vector3(-0.03f, -0.02f, 0f), sleeve);
    }

    static void Hand(string name, Transform pose, int layer, Vector3 at, Material sleeve)
    {
        Place(Primitive.Create(PrimitiveType.Box, name + " Hand", new Material(GloveColor)), pose, layer, at, new Vector3(0.05f, 0.06f, 0.08f));
        Place(Primitive.Create(PrimitiveType.Box, name + " Sleeve", sleeve), pose, layer, at + new Vector3(0f, -0.03f, -0.13f), new Vector3(0.07f, 0.07f, 0.18f));
    }

    static void Place(GameObject part, Transform parent, int layer, Vector3 position, Vector3 scale)
    {
        part.layer = layer;
        var t = part.transform;
        t.SetParent(parent, false);
        t.localPosition = position;
        t.localScale = scale;
    }

    // Every spawned copy builds its arms again; the textures are shared so respawns make no new ones.
    static readonly Dictionary<Color, Texture2D> teamTextures = new();

    static Texture2D TeamTexture(Team team)
    {
        var c = team.GetTeamColor();
        var color = new Color(c.X, c.Y, c.Z);
        if (!teamTextures.TryGetValue(color, out var texture)) teamTextures[color] = texture = Texture2D.Solid(color, team + " sleeve");
        return texture;
    }
}
