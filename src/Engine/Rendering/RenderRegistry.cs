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
        if (!list.Contains(item)) list.Add(item);
    }
}
