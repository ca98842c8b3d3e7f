using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// The hand and sleeve that hold every first-person weapon. The sleeves of one player share a material whose
/// texture is the team's, so the arms in view tell the owner which side they spawned on.
/// </summary>
public static class zq_FirstPersonArms
{
    static readonly Color GloveColor = new(0.16f, 0.16f, 0.17f);
    // Where the hand closes on a weapon without a grip part (knife handles sit at the origin).
    static readonly Vector3 DefaultGrip = new(0f, -0.05f, -0.03f);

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

    /// <summary>Adds the right hand on the weapon's grip and its sleeve reaching back out of view.</summary>
    public static void Build(zq_WeaponModel model, Transform pose, int layer, Material sleeve)
    {
        var grip = model.Parts.Find(p => p.Name is "Grip" or "Handle")?.Position ?? DefaultGrip;
        var hand = Primitive.Create(PrimitiveType.Box, "FP Hand", new Material(GloveColor));
        Place(hand, pose, layer, grip, new Vector3(0.05f, 0.07f, 0.08f), Vector3.Zero);
        var arm = Primitive.Create(PrimitiveType.Box, "FP Sleeve", sleeve);
        Place(arm, pose, layer, grip + new Vector3(0.01f, -0.06f, -0.16f), new Vector3(0.065f, 0.065f, 0.26f), new Vector3(-18f, 0f, 0f));
    }

    static void Place(GameObject part, Transform parent, int layer, Vector3 position, Vector3 scale, Vector3 euler)
    {
        part.layer = layer;
        var t = part.transform;
        t.SetParent(parent, false);
        t.localPosition = position;
        t.localRotation = Quaternion.Euler(euler);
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
