using System.Collections;
using Engine;

namespace TARQ.Runtime;

/// <summary>Tells the game manager, half a second after it comes on, that this camera may be the one that renders.</summary>
public sealed class zq_CameraIdentity : Behaviour
{
    public Camera? m_Camera;
    Coroutine? offer;

    protected override void OnEnable() => offer = StartCoroutine(Offer());

    protected override void OnDisable()
    {
        if (offer != null) StopCoroutine(offer);
        offer = null;
    }

    IEnumerator Offer()
    {
        yield return new WaitForSeconds(0.5f);
        m_Camera ??= GetComponent<Camera>();
        // A copy switched off in the meantime (a remote player's head) offers nothing.
        if (m_Camera != null && m_Camera.isActiveAndEnabled && zq_GameManager.Instance is { } manager) manager.CameraRendered = m_Camera;
        offer = null;
    }

    public static Camera? CurrentCamera => zq_GameManager.Instance?.CameraRendered;
}
