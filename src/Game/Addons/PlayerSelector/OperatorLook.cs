using System.Numerics;
using System.Text.Json.Serialization;
using Engine;

namespace TARQ.Runtime;

public enum OperatorHeadgear { None = 0, Helmet = 1, Cap = 2, Beret = 3, Hood = 4 }

public enum OperatorGear { None = 0, Vest = 1, Pack = 2, Shoulders = 3 }

/// <summary>
/// How one operator's mannequin looks: its own colours (the arms keep the team's, so sides stay readable) and the
/// shapes it wears on the head and the body. The worn pieces are drawn only; the hit boxes stay the body's.
/// </summary>
public sealed class OperatorLook
{
    [JsonConverter(typeof(ColorJsonConverter))] public Vector4 Torso = new(0.35f, 0.37f, 0.32f, 1f);
    [JsonConverter(typeof(ColorJsonConverter))] public Vector4 Skin = new(0.85f, 0.7f, 0.58f, 1f);
    [JsonConverter(typeof(ColorJsonConverter))] public Vector4 Legs = new(0.25f, 0.26f, 0.24f, 1f);
    [JsonConverter(typeof(ColorJsonConverter))] public Vector4 Gear = new(0.2f, 0.22f, 0.2f, 1f);
    public OperatorHeadgear Headgear = OperatorHeadgear.Helmet;
    public OperatorGear Body = OperatorGear.Vest;

    public const string PieceName = "Operator Gear";

    static Color C(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>The mannequin colours for a team: the operator's own, the arms in the team's.</summary>
    public MannequinLook For(Color teamArms) => new(C(Torso), C(Skin), teamArms, C(Legs));

    /// <summary>Puts the headgear and body gear on the body's bones (drawn with the body, never colliding).</summary>
    public void Dress(Mannequin body)
    {
        var gear = new Material(C(Gear)) { name = PieceName };
        var head = body.GetBoneTransform(HumanBodyBones.Head);
        var chest = body.GetBoneTransform(HumanBodyBones.Chest);
        switch (Headgear)
        {
            case OperatorHeadgear.Helmet:
                Piece(head, gear, PrimitiveType.Sphere, new Vector3(0f, 0.25f, 0f), new Vector3(0.28f, 0.15f, 0.29f));
                break;
            case OperatorHeadgear.Cap:
                Piece(head, gear, PrimitiveType.Box, new Vector3(0f, 0.25f, 0f), new Vector3(0.24f, 0.06f, 0.25f));
                Piece(head, gear, PrimitiveType.Box, new Vector3(0f, 0.23f, 0.16f), new Vector3(0.2f, 0.02f, 0.12f));
                break;
            case OperatorHeadgear.Beret:
                Piece(head, gear, PrimitiveType.Cylinder, new Vector3(0.03f, 0.26f, 0f), new Vector3(0.27f, 0.025f, 0.27f));
                break;
            case OperatorHeadgear.Hood:
                Piece(head, gear, PrimitiveType.Box, new Vector3(0f, 0.13f, -0.03f), new Vector3(0.27f, 0.3f, 0.24f));
                break;
        }
        switch (Body)
        {
            case OperatorGear.Vest:
                Piece(chest, gear, PrimitiveType.Box, new Vector3(0f, 0.14f, 0f), new Vector3(0.46f, 0.26f, 0.29f));
                break;
            case OperatorGear.Pack:
                Piece(chest, gear, PrimitiveType.Box, new Vector3(0f, 0.12f, -0.2f), new Vector3(0.32f, 0.3f, 0.16f));
                break;
            case OperatorGear.Shoulders:
                Piece(chest, gear, PrimitiveType.Box, new Vector3(-0.24f, 0.26f, 0f), new Vector3(0.14f, 0.06f, 0.16f));
                Piece(chest, gear, PrimitiveType.Box, new Vector3(0.24f, 0.26f, 0f), new Vector3(0.14f, 0.06f, 0.16f));
                break;
        }
    }

    static void Piece(Transform? bone, Material material, PrimitiveType shape, Vector3 offset, Vector3 scale)
    {
        if (bone is null) return;
        var go = new GameObject(PieceName) { layer = bone.gameObject.layer };
        go.transform.SetParent(bone, false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.primitive = shape;
        renderer.meshScale = scale;
        renderer.meshOffset = offset;
        renderer.sharedMaterial = material;
    }
}
