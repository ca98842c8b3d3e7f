namespace Engine;

/// <summary>
/// The enabled cameras, renderers and lights, kept by their OnEnable/OnDisable so a frame never searches the
/// scene. A world's unload disables everything in it, which empties these lists.
/// </summary>
public static class RenderRegistry
{
    internal static readonly List<Camera> cameras = new();
    internal static readonly List<MeshRenderer> meshes = new();
    internal static readonly List<LineRenderer> lines = new();
    internal static readonly List<ParticleEmitter> particles = new();
    internal static readonly List<Light> lights = new();

    public static IReadOnlyList<Camera> Cameras => cameras;
    public static IReadOnlyList<MeshRenderer> Meshes => meshes;
    public static IReadOnlyList<LineRenderer> Lines => lines;
    public static IReadOnlyList<ParticleEmitter> Particles => particles;
    public static IReadOnlyList<Light> Lights => lights;

    internal static void Add<T>(List<T> list, T item) where T : class
    {
        if (IndexOf(list, item) < 0) list.Add(item);
    }

    /// <summary>Takes the item out, keeping the others' order (the draw order).</summary>
    internal static void Remove<T>(List<T> list, T item) where T : class
    {
        int i = IndexOf(list, item);
        if (i >= 0) list.RemoveAt(i);
    }

    // By reference: the list's own search calls Equals on every entry, and a match holds hundreds of renderers that
    // switch on and off with every death and respawn. From the end, where what came last (a body's parts) sits.
    static int IndexOf<T>(List<T> list, T item) where T : class
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (int i = span.Length - 1; i >= 0; i--)
            if (ReferenceEquals(span[i], item)) return i;
        return -1;
    }
}
