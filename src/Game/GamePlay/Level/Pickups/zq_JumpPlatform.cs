using Engine;
using TARQ.Internal;

namespace TARQ.Runtime;

/// <summary>A jump pad: launches the local player upwards; the landing after it does no fall damage.</summary>
public sealed class zq_JumpPlatform : zq_Behaviour, ITriggerHandler
{
    /// <summary>Upward speed of the launch, metres per second.</summary>
    public float JumpForce = 12f;
    public AudioClip? JumpSound;

    public void OnTriggerEnter(Collider other)
    {
        if (!other.isLocalPlayerCollider()) return;
        var controller = other.GetComponentInParent<zq_PlayerReferences>()?.firstPersonController ?? other.GetComponentInParent<zq_FirstPersonControllerBase>();
        if (controller is null) return;
        controller.PlatformJump(JumpForce);
        if (JumpSound is null) return;
        var go = new GameObject("Jump Sound");
        go.transform.position = transform.position;
        go.AddComponent<AudioSource>().PlayOneShot(JumpSound, 1f);
        Destroy(go, MathF.Max(JumpSound.length, 0.1f));
    }
}
