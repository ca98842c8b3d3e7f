namespace Engine;

/// <summary>
/// What a reusable copy was made of: each object of the original (objects, components, and the lists, arrays
/// and records the cloner copied deeply) beside its copy, so that the copy can become a fresh copy again out of
/// the same objects.
/// </summary>
internal sealed class CloneRecord(GameObject original, object[] originals, object[] copies)
{
    public readonly GameObject Original = original;
    public readonly object[] Originals = originals;
    public readonly object[] Copies = copies;
    // The copy's objects, and the places of the lists, arrays and records the cloner copied: sorted out once, as
    // every respawn asks for them (a body's record holds a couple of hundred entries, mostly components).
    public readonly GameObject[] CopiedObjects = OfType<GameObject>(copies);
    public readonly int[] DeepCopies = PlacesOfValues(originals);
    CloneMap? map;

    /// <summary>
    /// The pairs as a clone map, made at the first reuse and kept: filling a table with a body's couple of hundred
    /// pairs at every respawn cost more than the rest of its bookkeeping. Whoever writes to it takes the writes back.
    /// </summary>
    public CloneMap Map
    {
        get
        {
            if (map is not null) return map;
            map = CloneMap.Make();
            for (int i = 0; i < Originals.Length; i++) map.Map[Originals[i]] = Copies[i];
            return map;
        }
    }

    static T[] OfType<T>(object[] items) => items.OfType<T>().ToArray();

    static int[] PlacesOfValues(object[] items)
    {
        var places = new List<int>();
        for (int i = 0; i < items.Length; i++)
            if (items[i] is not EngineObject) places.Add(i);
        return places.ToArray();
    }

    public static CloneRecord Of(GameObject original, CloneTable map)
    {
        var originals = new object[map.Count];
        var copies = new object[map.Count];
        int i = 0;
        foreach (var pair in map)
        {
            originals[i] = pair.Key;
            copies[i] = pair.Value;
            i++;
        }
        return new CloneRecord(original, originals, copies);
    }
}
