using Engine;

namespace TARQ.Runtime;

/// <summary>The first-person arms' team skins: each listed material takes its team's texture.</summary>
public sealed class zq_FPArmsMaterial
{
    public sealed class ArmsMaterial
    {
        public Material? Material;
        public Texture? Team1Texture;
        public Texture? Team2Texture;
    }

    public ArmsMaterial[] ArmsMaterials = [];
    public string materialColorPropertyName = "_Color";

    public void SelectTeamMaterial(Team team)
    {
        foreach (var entry in ArmsMaterials)
            if (entry.Material is { } material) material.mainTexture = team == Team.Team1 ? entry.Team1Texture : entry.Team2Texture;
    }
}

/// <summary>A material and the colour it had before the spawn tint.</summary>
public readonly record struct MaterialColor(Material material, Color color);
