using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>The scene's object pool, as callers see it: hand out a named pooled copy at a place.</summary>
public abstract class zq_ObjectPoolingBase : Behaviour
{
    static zq_ObjectPoolingBase? instance;

    /// <summary>The scene's pool, found on first use (and again once the cached one is gone).</summary>
    public static zq_ObjectPoolingBase? Instance
    {
        get
        {
            if (!instance) instance = FindObjectOfType<zq_ObjectPoolingBase>();
            return instance;
        }
    }

    /// <summary>The next copy of the named pool, moved and activated; null for an unknown name.</summary>
    public abstract GameObject? Instantiate(string name, Vector3 position, Quaternion rotation);
}
