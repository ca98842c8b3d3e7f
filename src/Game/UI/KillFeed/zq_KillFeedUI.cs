/*
 * Refills the row at currentPooled for each line, moves it to the top of the panel and steps the
 * index on. The rows are built once, in Start or by a line that arrives earlier. While enabled,
 * the panel also follows the KillFeed flag of the HUD mask; lines arriving while that flag is off
 * are dropped, not kept for later.
 */
using Engine;

namespace TARQ.Runtime.UI;

/// <summary>
/// The top-right feed: a ring of rows reused round-robin, the newest on top, so at most
/// <see cref="numberOfPooledPrefabs"/> lines show and a new line takes the oldest row.
/// </summary>
public sealed class zq_KillFeedUI : zq_KillFeedUIBase
{
    public int numberOfPooledPrefabs = 6;
    public Transform? KillfeedPanel;
    public GameObject? KillfeedPrefab;
    public zq_KillFeedUIBindingBase[]? pool;
    public int currentPooled;

    [NonCloned] Action<RoomUILayers>? onMask;

    protected override void Start() => PreparePool();

    protected override void OnEnable()
    {
        // Kept in a field so that OnDisable removes the same delegate that was added here.
        onMask ??= mask => KillfeedPanel?.gameObject.SetActive(mask.HasFlag(RoomUILayers.KillFeed));
        zq_EventHandler.onUIMaskChanged += onMask;
    }

    protected override void OnDisable() => zq_EventHandler.onUIMaskChanged -= onMask;

    public override void SetKillFeed(KillFeed feed)
    {
        // With no HUD found, the line still shows.
        if (Hud() is { } hud && (hud.UIMask & RoomUILayers.KillFeed) == 0) return;
        if (!PreparePool()) return;
        var row = pool![currentPooled];
        row.Init(feed);
        row.transform.SetParent(KillfeedPanel, false);
        row.transform.SetAsFirstSibling();
        // The pool must hold numberOfPooledPrefabs rows: with 6, index 5 wraps to 0, the oldest
        // row.
        currentPooled = (currentPooled + 1) % numberOfPooledPrefabs;
    }

    zq_UIReferences? Hud() => GetComponentInParent<zq_UIReferences>(true) ?? zq_UIReferences.Instance;

    bool PreparePool()
    {
        if (pool is { Length: > 0 }) return true;
        if (!KillfeedPrefab || !KillfeedPanel || numberOfPooledPrefabs <= 0)
        {
            Log.Warning("Kill feed panel needs a row template, a panel and a pool size above 0.");
            return false;
        }
        // Switched off before cloning, so the copies start inactive too.
        KillfeedPrefab!.SetActive(false);
        pool = new zq_KillFeedUIBindingBase[numberOfPooledPrefabs];
        for (int i = 0; i < numberOfPooledPrefabs; i++)
        {
            var copy = Instantiate(KillfeedPrefab, KillfeedPanel, false);
            copy.SetActive(false);
            pool[i] = copy.GetComponent<zq_KillFeedUIBindingBase>() ?? throw new InvalidOperationException("The kill feed row template has no row binding.");
        }
        currentPooled = 0;
        return true;
    }
}
