using System.Numerics;

namespace Engine.UI;

/// <summary>Grows a reused buffer list to a power of two in one step: the capacity doubling would end at, without the copies on the way.</summary>
static class ListCapacity
{
    public static void Reserve<T>(List<T> list, int count)
    {
        if (count <= list.Capacity) return;
        list.Capacity = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(count, 4));
    }
}
