using System.Reflection;
using Jitter2.Collision;

namespace Engine;

/// <summary>
/// Sizes the simulation's table of candidate pairs to what a match holds. Jitter walks every slot of that table
/// each step, whether filled or not, and never lets it go below 16,384 slots on its own; a match keeps a few
/// hundred pairs, so that walk was most of the broad phase's time. The table still grows (and shrinks back to
/// Jitter's own floor) by itself when more pairs come.
/// </summary>
internal static class CandidatePairTable
{
    /// <summary>Slots kept from the start: room for 512 pairs before the table grows.</summary>
    public const int Slots = 1024;

    static readonly FieldInfo? pairsField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);
    static readonly MethodInfo? resize = pairsField?.FieldType.GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);

    /// <summary>Shrinks the table of an empty tree; leaves it as it is if this Jitter keeps it otherwise.</summary>
    public static void Shrink(DynamicTree tree)
    {
        if (resize is null || pairsField!.GetValue(tree) is not { } pairs) return;
        if (tree.HashSetInfo.Count != 0) return;
        resize.Invoke(pairs, [Slots]);
    }
}
