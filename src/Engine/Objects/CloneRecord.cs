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
