using System.Collections;
using Engine;

namespace TARQ.Runtime;

/// <summary>A thrown marker: after its delay it calls the drop at the point it reached and goes.</summary>
public sealed class zq_DropCaller : zq_DropCallerBase
{
    public GameObject? DestroyEffect;
    public int KitID;

    public override void SetUp(DropData data)
    {
        KitID = data.KitID;
        StartCoroutine(Call(data.Delay));
    }

    IEnumerator Call(float delay)
    {
        yield return new WaitForSeconds(delay);
        zq_EventHandler.DispatchDropEvent(transform.position, KitID);
        if (DestroyEffect) Instantiate(DestroyEffect!, transform.position, System.Numerics.Quaternion.Identity);
        Destroy(gameObject);
    }
}
