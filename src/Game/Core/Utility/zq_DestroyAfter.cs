using Engine;

namespace TARQ.Runtime;

/// <summary>Removes its object some seconds after it started.</summary>
public sealed class zq_DestroyAfter : Behaviour
{
    public float destroyAfter = 15f;

    protected override void Start()
    {
        if (destroyAfter > 0f) Destroy(gameObject, destroyAfter);
    }

    public void Desactive() => gameObject.SetActive(false);
}
