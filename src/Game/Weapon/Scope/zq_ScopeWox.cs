using Engine;

namespace TARQ.Addon.ScopeWox;

/// <summary>
/// On a scope model: the plain model while the player does not aim, and while aiming the model whose lens shows
/// what the lens camera sees (a magnified picture inside the scope; the rest of the screen keeps the normal view).
/// </summary>
public sealed class zq_ScopeWox : Behaviour
{
    public MeshDisplayMode meshDisplayMode = MeshDisplayMode.SwapOnAim;
    public Camera? RenderCamera;
    public Camera? PlayerCamera;
    public Material? ScopeRTMaterial;
    public GameObject? NormalScopeMesh;
    public GameObject? RTScopeMesh;

    protected override void Start()
    {
        NormalScopeMesh?.SetActive(true);
        RTScopeMesh?.SetActive(false);
        RenderCamera?.gameObject.SetActive(false);
    }

    public void OnAim(bool aiming)
    {
        RenderCamera?.gameObject.SetActive(aiming);
        NormalScopeMesh?.SetActive(!aiming);
        RTScopeMesh?.SetActive(aiming);
    }

    /// <summary>Puts the lens camera where the player camera is (a set-up aid; nothing calls it while playing).</summary>
    public void ApplyProps()
    {
        if (!RenderCamera || !PlayerCamera) return;
        RenderCamera!.transform.SetPositionAndRotation(PlayerCamera!.transform.position, PlayerCamera.transform.rotation);
    }
}
