using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// A supply drop arriving: a beam and a ring grow at the marked point (two seconds), the package falls from
/// 500 m over the delivery time with a countdown above the point, and after a short wait the kit is made there.
/// </summary>
public sealed class zq_DropDelivery : zq_DropBase
{
    public const float DropHeight = 500f, BeamSpeed = 0.5f, LandingWait = 1.5f;

    public Transform? PackageHolder;
    public Transform? CircleTransform;
    public GameObject? DeliveryEffect;
    public zq_WorldText? TimeText;
    public AnimationCurve DropCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve LineExpandCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AudioClip? DropSound;
    public float DeliveryTime = 4f;
    public GameObject? InstacePrefab;
    public LineRenderer? lineRender;

    /// <summary>The kit made at landing (for tests and the scene).</summary>
    public GameObject? Delivered { get; private set; }

    public override void Dispatch(DropData data)
    {
        DeliveryTime = data.DeliveryDuration;
        InstacePrefab = data.DropPrefab;
        lineRender = GetComponentInChildren<LineRenderer>(true);
        StartCoroutine(Deliver(data.DropPosition));
    }

    IEnumerator Deliver(Vector3 point)
    {
        transform.position = point - new Vector3(0f, 0.1f, 0f);
        if (PackageHolder) PackageHolder!.position = transform.position + new Vector3(0f, DropHeight, 0f);
        if (CircleTransform) CircleTransform!.localScale = Vector3.Zero;
        SetBeam(0f);
        if (TimeText) TimeText!.gameObject.SetActive(false);

        for (float d = 0f; d < 1f;)
        {
            d += Time.deltaTime * BeamSpeed;
            float f = LineExpandCurve.Evaluate(d);
            if (CircleTransform) CircleTransform!.localScale = new Vector3(3f, 3f, 3f) * f;
            SetBeam(DropHeight * f);
            yield return null;
        }

        if (CircleTransform && CircleTransform!.GetComponent<zq_Spinner>() is { } spin) spin.enabled = true;
        var start = PackageHolder ? PackageHolder!.position : transform.position;
        if (TimeText) TimeText!.gameObject.SetActive(true);
        for (float d = 0f; d < 1f;)
        {
            d += DeliveryTime > 0f ? Time.deltaTime / DeliveryTime : 1f;
            if (PackageHolder) PackageHolder!.position = Vector3.Lerp(start, transform.position, Mathf.Clamp01(DropCurve.Evaluate(d)));
            if (TimeText) TimeText!.text = zq_StringUtility.GetTimeFormat(0f, MathF.Max(DeliveryTime - DeliveryTime * d, 0f));
            yield return null;
        }

        yield return new WaitForSeconds(LandingWait);
        var position = transform.position;
        if (DeliveryEffect) ArmLandingBlast(Instantiate(DeliveryEffect!, position, Quaternion.Identity), position);
        if (InstacePrefab)
        {
            Delivered = Instantiate(InstacePrefab!, position, Quaternion.Identity, transform.parent);
            // Every client makes this kit from the same call, so the point names it alike everywhere.
            if (Delivered.GetComponent<zq_NetworkItem>() is { } item)
            {
                item.isSceneItem = true;
                item.ItemName = string.Create(CultureInfo.InvariantCulture, $"{InstacePrefab!.name} {position.X:F2} {position.Y:F2} {position.Z:F2}");
            }
        }
        else Log.Warning("No kit instance");
        if (DropSound is { } clip)
        {
            var go = new GameObject("Drop Sound");
            go.transform.position = position;
            var source = go.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.PlayOneShot(clip, 1f);
            Destroy(go, MathF.Max(clip.length, 0.1f));
        }
        Destroy(gameObject);
    }

    /// <summary>
    /// A landing effect that carries an explosion hurts whoever the package lands on (when the game data lets
    /// kits do so), dealt by the client that called the drop, in its caller's name; other clients only show it.
    /// </summary>
    void ArmLandingBlast(GameObject effect, Vector3 position)
    {
        if (effect.GetComponent<zq_ExplosionBase>() is not { } blast) return;
        var caller = CalledHere ? zq_VelorNetwork.For(this)?.FindInScope<zq_GameManager>()?.LocalActor : null;
        int grenade = zq_GameData.Instance?.GetWeaponID("Grenade") ?? 0;
        blast.InitExplosion(new BulletData { TARQActor = caller, isNetwork = !CalledHere, Position = position, WeaponID = Math.Max(grenade, 0) }, caller);
    }

    void SetBeam(float height)
    {
        if (!lineRender) return;
        lineRender!.positionCount = 2;
        lineRender.useWorldSpace = false;
        lineRender.SetPosition(0, Vector3.Zero);
        lineRender.SetPosition(1, new Vector3(0f, height, 0f));
    }
}
