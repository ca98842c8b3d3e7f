using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// Named pools of copies made once, when the scene starts, and handed out in a ring: bullets, impacts and
/// blood are never created during play. A pool never grows; when every copy is in use the oldest is reused.
/// </summary>
public sealed class zq_ObjectPooling : zq_ObjectPoolingBase
{
    /// <summary>One pool declared in the scene.</summary>
    public sealed class PooledPrefab
    {
        public string Name = "";
        public GameObject? Prefab;
        public int Lenght;
    }

    public sealed class PoolEntry
    {
        public string Name = "";
        public GameObject Prefab = null!;
        public GameObject[] PoolList = [];
        /// <summary>The next copy to hand out.</summary>
        public int CurrentPool;
    }

    public List<PooledPrefab> pooledPrefabs = new();
    public Dictionary<string, PoolEntry> pools = new();

    // An inactive holder: copies are made under it so they do not wake before their first use.
    [NonCloned] GameObject? staging;

    protected override void Awake()
    {
        foreach (var declaration in pooledPrefabs)
            RegisterObject(declaration.Name, declaration.Prefab, declaration.Lenght);
    }

    public void RegisterObject(string name, GameObject? prefab, int count)
    {
        if (!prefab)
        {
            Log.Warning("Can't pooled the prefab for: " + name + " because the prefab has not been assigned.");
            return;
        }
        if (pools.ContainsKey(name))
        {
            Log.Warning($"Pool '{name}' is registered twice; the second declaration is skipped.");
            return;
        }
        if (count <= 0)
        {
            Log.Warning($"Pool '{name}' has length {count}; it is skipped.");
            return;
        }
        var entry = new PoolEntry { Name = name, Prefab = prefab!, PoolList = new GameObject[count] };
        for (int i = 0; i < count; i++) entry.PoolList[i] = CreateCopy(prefab!);
        pools[name] = entry;
    }

    public override GameObject? Instantiate(string name, Vector3 position, Quaternion rotation)
    {
        if (!pools.TryGetValue(name, out var entry))
        {
            Log.Error(string.Format("Object {0} has not been register for pooling.", name));
            return null;
        }
        if (entry.CurrentPool < 0 || entry.CurrentPool >= entry.PoolList.Length)
        {
            Log.Warning($"Pool '{name}' had the index {entry.CurrentPool} outside its {entry.PoolList.Length} copies; starting again from 0.");
            entry.CurrentPool = 0;
        }

        var copy = entry.PoolList[entry.CurrentPool];
        if (!copy)
        {
            copy = CreateCopy(entry.Prefab);
            entry.PoolList[entry.CurrentPool] = copy;
        }
        copy.transform.SetPositionAndRotation(position, rotation);
        copy.SetActive(true);
        entry.CurrentPool = (entry.CurrentPool + 1) % entry.PoolList.Length;
        return copy;
    }

    GameObject CreateCopy(GameObject prefab)
    {
        if (!staging)
        {
            staging = new GameObject("PoolStaging");
            staging.SetActive(false);
            staging.transform.SetParent(transform, false);
        }
        var copy = Instantiate(prefab, staging!.transform);
        copy.SetActive(false);
        copy.transform.SetParent(transform, false);
        return copy;
    }
}
