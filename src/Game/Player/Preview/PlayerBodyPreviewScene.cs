using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// A look at the player bodies: a team 1 mannequin walking and a team 2 mannequin falling as a ragdoll after a
/// blast, on a floor under a sun. Used to check the bodies by eye and by the desktop screenshot test.
/// </summary>
public static class PlayerBodyPreviewScene
{
    public const string Name = "PlayerBodyPreview";

    public static void Register(SceneRegistry registry)
    {
        if (registry.FindByName(Name) is null) registry.AddContent("player/body-preview", Name, Build);
    }

    public static void Build(Scene scene)
    {
        RenderSettings.Reset();
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Quaternion.Euler(50f, -40f, 0f);

        var floor = Primitive.Create(PrimitiveType.Box, "Floor", new Material(new Color(0.42f, 0.44f, 0.4f)));
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.transform.localScale = new Vector3(30f, 1f, 30f);
        floor.AddComponent<BoxCollider>();

        var walker = Mannequin.Build(null, zq_PlayerTemplates.LookFor(Team.Team1), "Walker");
        walker.transform.SetPositionAndRotation(new Vector3(-1.1f, 0f, 4f), Quaternion.Euler(0f, 90f, 0f));
        var animator = walker.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = PlayerAnimatorController.Shared;
        walker.gameObject.AddComponent<PreviewWalk>();

        var fallen = Mannequin.Build(null, zq_PlayerTemplates.LookFor(Team.Team2), "Fallen");
        fallen.transform.SetPositionAndRotation(new Vector3(1.3f, 0f, 4.2f), Quaternion.Euler(0f, -30f, 0f));
        fallen.gameObject.AddComponent<Ragdoll>().mannequin = fallen;
        fallen.gameObject.AddComponent<PreviewBlast>();

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.SetPositionAndRotation(new Vector3(0f, 1.6f, 0.2f), Quaternion.Euler(12f, 0f, 0f));
        cam.AddComponent<Camera>().fieldOfView = 60f;
    }

    /// <summary>Walks in place at walking speed.</summary>
    sealed class PreviewWalk : Behaviour
    {
        protected override void Update()
        {
            var a = GetComponent<Animator>()!;
            a.SetFloat("Speed", 4.5f);
            a.SetFloat("Vertical", 4.5f);
        }
    }

    /// <summary>Falls to a blast from behind on its first frame.</summary>
    sealed class PreviewBlast : Behaviour
    {
        protected override void Start()
        {
            var r = GetComponent<Ragdoll>()!;
            r.Activate();
            r.AddExplosionForce(zq_PlayerRagdoll.ExplosionForce, transform.position + new Vector3(0.5f, 0.4f, 1.2f), zq_PlayerRagdoll.ExplosionRadius);
        }
    }
}
