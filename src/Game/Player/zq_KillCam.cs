using System.Collections;
using System.Numerics;
using Engine;
using TARQ.Runtime.UI;

namespace TARQ.Runtime;

/// <summary>
/// After the local player dies: looks at the killer from behind it, or orbits it under the player's control
/// (never through walls), while the kill-cam panel says who it was. Off again when the local player spawns.
/// </summary>
public sealed class zq_KillCam : zq_KillCamBase
{
    // A kept reference: the killer's body may be reused for another bot while the camera still looks at it.
    ObjectRef<Transform> followed;
    public Transform? target { get => followed.Value; set => followed = value; }
    public float distance = 10f;
    public float xSpeed = 120f;
    public float yMaxLimit = 80f;
    public float yMinLimit = -20f;
    public float ySpeed = 120f;
    public LayerMask layers = Physics.DefaultRaycastLayers;
    public float x;
    public float y;
    public int CurrentTarget;
    public zq_GameManager? Manager;
    public bool canManipulate;
    public KillCameraType cameraType = KillCameraType.ObserveDeath;

    /// <summary>Space kept between the camera and a wall behind the target.</summary>
    public const float WallMargin = 0.21f;

    readonly Action onSpawn;
    bool zooming;

    public zq_KillCam() => onSpawn = OnLocalSpawn;

    protected override void OnEnable()
    {
        base.OnEnable();
        zq_EventHandler.onLocalPlayerSpawn += onSpawn;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        zq_EventHandler.onLocalPlayerSpawn -= onSpawn;
    }

    protected override void Start()
    {
        transform.SetParent(null, true);
        Manager = zq_GameManager.Instance;
        if (zq_GameData.Instance is { } data) cameraType = data.killCameraType;
        if (target != null)
        {
            transform.LookAt(target);
            StartCoroutine(ZoomOut());
        }
    }

    public override void SetActive(bool active)
    {
        gameObject.SetActive(active);
        if (!active) zq_KillCamUIBase.Instance?.Hide();
    }

    public override zq_KillCamBase SetTarget(KillCamInfo info)
    {
        if (info.Target != null && (cameraType == KillCameraType.ObserveDeath || string.IsNullOrEmpty(info.TargetName)))
        {
            target = info.Target.transform;
            ReadyToShow(info);
            return this;
        }
        if (string.IsNullOrEmpty(info.TargetName)) return this;

        Transform? found;
        if (info.TargetName == LocalName)
        {
            // A fall or a suicide: there is no killer to show, so the camera shows the body.
            if (info.FallbackTarget == null) return this;
            found = info.FallbackTarget;
        }
        else found = GameObject.Find(info.TargetName)?.transform ?? (Manager ?? zq_GameManager.Instance)?.FindActor(info.TargetName) ?? info.FallbackTarget;

        if (found == null)
        {
            Log.Warning("Couldn't found the kill cam target '" + info.TargetName + "'.");
            return this;
        }
        target = found;
        ReadyToShow(info);
        return this;
    }

    static string LocalName => zq_GameManager.Instance?.LocalActor.Name is { Length: > 0 } name ? name : KitLinks.Network?.LocalPlayer?.NickName ?? "";

    void ReadyToShow(KillCamInfo info)
    {
        canManipulate = true;
        zq_KillCamUIBase.Instance?.Show(info);
        if (cameraType == KillCameraType.ObserveDeath && target != null) PositionedAndLookAt(target);
    }

    /// <summary>Behind and above the reference, pulled in front of any wall behind it and under any ceiling.</summary>
    public void PositionedAndLookAt(Transform reference)
    {
        var p = reference.position;
        var f = reference.forward;
        var position = p + Vector3.UnitY * 1.5f - f * 2.5f;
        var ignore = reference.root;
        if (Physics.Raycast(p, -f, out var back, 2.5f, layers, QueryTriggerInteraction.Ignore, ignore))
            position = back.point + (p - back.point) * 0.05f;
        var raised = position + Vector3.UnitY * 2.5f;
        if (Physics.Raycast(raised, -Vector3.UnitY, out var down, 2.5f, layers, QueryTriggerInteraction.Ignore, ignore))
            position = raised + (down.point - raised) * 0.4f;
        transform.position = position;
        transform.LookAt(p + Vector3.UnitY * 1.75f);
    }

    public override void OnLateUpdate()
    {
        if (target == null || !canManipulate || cameraType != KillCameraType.OrbitTarget || zooming) return;
        var pivot = target.position + Vector3.UnitY;
        float d = distance;
        // Cast from the orbit's pivot toward the camera: a wall in between pulls the camera in front of it.
        var toCamera = transform.position - pivot;
        if (toCamera.LengthSquared() > 1e-8f &&
            Physics.SphereCast(pivot, 0.2f, toCamera, out var hit, distance, layers, QueryTriggerInteraction.Ignore, target.root))
            d = Vector3.Distance(pivot, hit.point) - WallMargin;

        x += zq_GameInput.MouseX * xSpeed * d * 0.02f;
        y -= zq_GameInput.MouseY * ySpeed * 0.02f;
        if (y < -360f) y += 360f;
        if (y > 360f) y -= 360f;
        y = Mathf.Clamp(y, yMinLimit, yMaxLimit);
        var rotation = Quaternion.Euler(y, x, 0f);
        transform.rotation = rotation;
        transform.position = pivot + Vector3.Transform(new Vector3(0f, 0f, -d), rotation);
    }

    IEnumerator ZoomOut()
    {
        zooming = true;
        var from = target!.position;
        var to = from - transform.forward * 3f;
        transform.position = from;
        float t = 0f;
        // The dead player's object goes a moment after the death: the zoom ends anyway, still facing where it lay.
        while (t < 1f)
        {
            t += Time.deltaTime * 1.25f;
            transform.position = Vector3.Lerp(from, to, Mathf.Clamp01(t));
            transform.LookAt(target != null ? target.position : from);
            yield return null;
        }
        var e = transform.eulerAngles;
        x = e.Y;
        y = e.X > 180f ? e.X - 360f : e.X;
        zooming = false;
    }

    void OnLocalSpawn()
    {
        target = null;
        canManipulate = false;
        zq_KillCamUIBase.Instance?.Hide();
        SetActive(false);
    }

    /// <summary>The next (or previous) other player in the scene; an empty list changes nothing.</summary>
    public void ChangeTarget(bool next)
    {
        var list = (Manager ?? zq_GameManager.Instance)?.OthersActorsInScene;
        if (list is null || list.Count == 0) return;
        CurrentTarget = next ? (CurrentTarget + 1) % list.Count : CurrentTarget - 1 < 0 ? list.Count - 1 : CurrentTarget - 1;
        target = list[CurrentTarget].Actor;
    }

    public void SpectPlayer(Transform player)
    {
        target = player;
        canManipulate = true;
    }
}
