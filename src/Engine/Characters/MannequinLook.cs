/*
 * Picks the colour of each bone of a mannequin from four body-part colours.
 */
namespace Engine;

/// <summary>The colours of a mannequin: torso and legs, head and hands, and the arms (team colour).</summary>
public sealed record MannequinLook(Color Torso, Color Skin, Color Arms, Color Legs)
{
    /// <summary>
    /// Arguments run torso, skin, arms, legs; the record is immutable, so one instance can be
    /// shared.
    /// </summary>
    public static MannequinLook Default { get; } = new(new Color(0.45f, 0.45f, 0.48f), new Color(0.85f, 0.7f, 0.58f), new Color(0.5f, 0.5f, 0.55f), new Color(0.3f, 0.3f, 0.33f));

    /// <summary>
    /// Hands count as skin but feet as legs; a bone not listed, such as the hips, takes the torso
    /// colour.
    /// </summary>
    public Color For(HumanBodyBones bone) => bone switch
    {
        HumanBodyBones.Head or HumanBodyBones.LeftHand or HumanBodyBones.RightHand => Skin,
        HumanBodyBones.LeftUpperArm or HumanBodyBones.LeftLowerArm or HumanBodyBones.RightUpperArm or HumanBodyBones.RightLowerArm => Arms,
        HumanBodyBones.LeftUpperLeg or HumanBodyBones.LeftLowerLeg or HumanBodyBones.RightUpperLeg or HumanBodyBones.RightLowerLeg
            or HumanBodyBones.LeftFoot or HumanBodyBones.RightFoot => Legs,
        _ => Torso,
    };
}
