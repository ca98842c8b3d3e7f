using System.Numerics;
using Engine;
using TARQ.Internal;

namespace TARQ.Runtime.UI;

/// <summary>
/// A mark the player put on the map: a tinted disc with a pin on the ground that the map shows, with a sound as it
/// appears; it goes once the player walks into it.
/// </summary>
public sealed class zq_MapPointer : zq_Behaviour, ITriggerHandler
{
    public const float Radius = 2.5f;

    public string PlayerTag = "Player";
    public AudioClip? SpawnSound;
    public MeshRenderer? m_Renderer;

    static AudioClip? sound;

    /// <summary>A pointer at the point on the given layer, in the player's colour.</summary>
    public static zq_MapPointer Create(Vector3 point, int layer, Color color)
    {
        var go = new GameObject("Map Pointer") { layer = layer };
        // Woken once set up, so that it sounds as it appears.
        go.SetActive(false);
        go.transform.position = point;
        var ring = Primitive.Create(PrimitiveType.Cylinder, "Disc");
        ring.layer = layer;
        ring.transform.SetParent(go.transform, false);
        ring.transform.localScale = new Vector3(Radius * 2f, 0.05f, Radius * 2f);
        // A solid pin in the middle, so that the mark reads on a light floor too.
        var pin = Primitive.Create(PrimitiveType.Cylinder, "Pin", new Material(color.WithAlpha(1f)) { lit = false });
        pin.layer = layer;
        pin.transform.SetParent(go.transform, false);
        pin.transform.localPosition = new Vector3(0f, 0.05f, 0f);
        pin.transform.localScale = new Vector3(0.8f, 0.05f, 0.8f);
        var trigger = go.AddComponent<SphereCollider>();
        trigger.radius = Radius;
        trigger.isTrigger = true;
        var pointer = go.AddComponent<zq_MapPointer>();
        pointer.m_Renderer = ring.GetComponent<MeshRenderer>();
        pointer.SpawnSound = sound ??= AudioSynth.Tone("Map Pointer", 1320f, 0.12f);
        pointer.SetColor(color);
        go.SetActive(true);
        return pointer;
    }

    public void SetColor(Color color)
    {
        if (!m_Renderer) return;
        var material = m_Renderer!.material;
        material.color = color.WithAlpha(0.25f);
        material.lit = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (SpawnSound is null) return;
        var source = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        source.PlayOneShot(SpawnSound);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(PlayerTag) || other.transform.root.CompareTag(PlayerTag)) Destroy(gameObject);
    }
}
