namespace Engine;

/// <summary>
/// An object's components, in order, kept in an array on the object itself: every object has some, and a
/// separate list per object would be one more allocation for each part of every copy. Reads go through to the
/// object, so a component added while the list is being walked is seen.
/// </summary>
internal readonly struct ComponentList(GameObject owner)
{
    public int Count => owner.componentCount;

    public Component this[int index]
    {
        get => (uint)index < (uint)owner.componentCount ? owner.componentArray[index] : throw new ArgumentOutOfRangeException(nameof(index));
        set
        {
            if ((uint)index >= (uint)owner.componentCount) throw new ArgumentOutOfRangeException(nameof(index));
            owner.componentArray[index] = value;
            owner.componentsVersion++;
        }
    }

    public void Add(Component c)
    {
        var items = owner.componentArray;
        if (owner.componentCount == items.Length)
        {
            // Objects gain components at run time rarely (a ragdoll's bodies): grow by a little.
            Array.Resize(ref owner.componentArray, Math.Max(4, items.Length + 2));
        }
        owner.componentArray[owner.componentCount++] = c;
        owner.componentsVersion++;
    }

    public bool Remove(Component c)
    {
        int i = Array.IndexOf(owner.componentArray, c, 0, owner.componentCount);
        if (i < 0) return false;
        owner.componentCount--;
        Array.Copy(owner.componentArray, i + 1, owner.componentArray, i, owner.componentCount - i);
        owner.componentArray[owner.componentCount] = null!;
        owner.componentsVersion++;
        return true;
    }

    /// <summary>Room for this many in all, for a copy that knows how many it gets.</summary>
    public void Reserve(int count)
    {
        if (owner.componentArray.Length < count) Array.Resize(ref owner.componentArray, count);
    }

    public Enumerator GetEnumerator() => new(owner);

    public struct Enumerator(GameObject owner)
    {
        int index = -1;
        public readonly Component Current => owner.componentArray[index];
        public bool MoveNext() => ++index < owner.componentCount;
    }
}
