/*
 * Makes one row per weapon that unlocks by level; rows already there are kept unless Build is
 * forced.
 */
using Engine;
using TARQ.Internal;

namespace TARQ.Runtime.UI;

/// <summary>Everything that unlocks by level, lowest level first, made once.</summary>
public sealed class zq_LevelUnlockList : Behaviour
{
    public UIListHandler listHandler = new() { PoolList = false };
    public int fetchCount = 10;

    protected override void OnEnable() => Build(false);

    public void Build(bool force)
    {
        if (force) listHandler.Clear();
        if (listHandler.Count > 0) return;
        var levels = zq_LevelManager.Instance;
        // The + 1 turns the table index into the shown level number, which the rows compare with
        // UnlockLevel.
        int current = levels.GetLevelID(zq_TARQ.LocalPlayer.Stats.GetAllTimeScore()) + 1;
        foreach (var unlock in levels.GetFullUnlockList(true))
            listHandler.InstatiateAndGet<zq_LevelUnlockRender>()?.Set(unlock, current);
    }
}
