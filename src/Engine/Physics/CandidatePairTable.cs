using System.Reflection;
using Jitter2.Collision;

namespace Engine;

/// <summary>
/// Sizes the simulation's table of candidate pairs to what a match holds, and lets it drop the pairs of bodies that
/// fell asleep at once. Jitter walks every slot of that table each step, whether filled or not (about 1.5 ns a slot),
/// and never lets it go below 16,384 slots on its own; a match keeps 16 pairs on average and at most about 85 (480 s
/// of two seeds). The table still grows by itself when more pairs come, straight to Jitter's floor, and is brought
/// back to its small size once the pairs fit it again.
/// </summary>
internal static class CandidatePairTable
{
    /// <summary>Slots kept from the start: room for 128 pairs before the table grows.</summary>
    public const int Slots = 256;

    /// <summary>Pairs a grown table must be down to before it goes back to <see cref="Slots"/> (a quarter full).</summary>
    const int RefitBelow = Slots / 4;

    static readonly FieldInfo? pairsField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);
    static readonly MethodInfo? resize = pairsField?.FieldType.GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);
    static readonly MethodInfo? prune = typeof(DynamicTree).GetMethod("PruneInvalidPairs", BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);

    /// <summary>Shrinks the table of an empty tree; leaves it as it is if this Jitter keeps it otherwise.</summary>
    public static void Shrink(DynamicTree tree)
    {
        if (resize is null || pairsField!.GetValue(tree) is not { } pairs) return;
        if (tree.HashSetInfo.Count != 0) return;
        resize.Invoke(pairs, [Slots]);
    }

    /// <summary>
    /// A table a crowd grew goes back to the small size once its pairs fit it well again (between steps: the order it
    /// then walks its pairs in differs, as it differs from one process to the next, and no result hangs on it).
    /// </summary>
    public static void RefitIfGrown(DynamicTree tree)
    {
        var info = tree.HashSetInfo;
        if (info.TotalSize <= Slots || info.Count > RefitBelow) return;
        if (resize is null || pairsField!.GetValue(tree) is not { } pairs) return;
        resize.Invoke(pairs, [Slots]);
    }

    /// <summary>
    /// What drops the table's pairs whose two sides are both at rest or no longer near: each step Jitter looks at one
    /// part in <see cref="DynamicTree.PruningFraction"/> of the table for them, so a lying body's pairs with the floor
    /// stayed for a couple of seconds after it fell asleep, each asked about and turned away every step. Null if this
    /// Jitter prunes otherwise.
    /// </summary>
    public static Action? PrunerOf(DynamicTree tree) => prune?.CreateDelegate<Action>(tree);

    /// <summary>Looks over the whole table at once, as that many steps' pruning would.</summary>
    public static void PruneAll(Action? pruner)
    {
        if (pruner is null) return;
        for (int i = 0; i < DynamicTree.PruningFraction; i++) pruner();
    }
}
