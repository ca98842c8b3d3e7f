/*
 * Pairs a scene's fixed identity with a load flag and root list that change from inside the
 * engine.
 */
namespace Engine;

public enum SceneKind { Normal, Persistent, Templates }

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    public string name { get; }
    public int buildIndex { get; }
    public SceneKind Kind { get; }
    public bool isLoaded { get; internal set; }

    internal Scene(string name, int buildIndex, SceneKind kind)
    {
        this.name = name;
        this.buildIndex = buildIndex;
        Kind = kind;
    }

    public int rootCount => roots.Count;
    /// <summary>
    /// Builds a new array without destroyed roots, so it can be shorter than rootCount says.
    /// </summary>
    public GameObject[] GetRootGameObjects() => roots.Where(r => !r.destroyed).ToArray();

    public override string ToString() => name;
}
