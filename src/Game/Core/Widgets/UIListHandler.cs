using Engine;

namespace TARQ.Internal;

/// <summary>
/// Hands out rows for a list panel: in pool mode a fixed ring of pre-made rows (the caller refills the one it
/// gets), otherwise a new copy of the row template each time. The template itself stays hidden.
/// </summary>
[Serializable]
public sealed class UIListHandler
{
    public bool PoolList = true;
    public int PoolCount = 10;
    public GameObject? Prefab;
    public Transform? Panel;
    public List<GameObject>? rows;
    public int Current;

    public int Count => rows?.Count ?? 0;
    public bool IsInitialize => rows is { Count: > 0 };

    public void Initialize()
    {
        if (IsInitialize) return;
        if (Prefab == null || Panel == null)
        {
            Log.Warning("UIListHandler needs a row template and a panel");
            return;
        }
        // Copies of a hidden template are made hidden, so rows sleep until first handed out.
        Prefab.SetActive(false);
        if (!PoolList) return;
        if (PoolCount <= 0)
        {
            Log.Warning($"UIListHandler pool size is {PoolCount}; no rows are made");
            return;
        }
        rows ??= new List<GameObject>();
        for (int i = 0; i < PoolCount; i++) rows.Add(EngineObject.Instantiate(Prefab, Panel, false));
    }

    public GameObject? Instantiate()
    {
        if (Prefab == null || Panel == null)
        {
            Log.Warning("UIListHandler needs a row template and a panel");
            return null;
        }
        GameObject row;
        if (PoolList)
        {
            if (!IsInitialize) Initialize();
            if (!IsInitialize) return null;
            if (Current < 0 || Current >= rows!.Count) Current = 0;
            row = rows![Current];
        }
        else
        {
            Prefab.SetActive(false);
            row = EngineObject.Instantiate(Prefab, Panel, false);
            (rows ??= new List<GameObject>()).Add(row);
        }
        row.SetActive(true);
        Prefab.SetActive(false);
        Current = PoolCount > 0 ? (Current + 1) % PoolCount : Current + 1;
        return row;
    }

    public T? InstatiateAndGet<T>() where T : class => Instantiate()?.GetComponent<T>();

    /// <summary>Destroys every row; the next rows are handed out from the first one again.</summary>
    public void Clear()
    {
        if (rows != null)
        {
            foreach (var row in rows)
                if (row) EngineObject.Destroy(row);
            rows.Clear();
        }
        Current = 0;
    }
}
