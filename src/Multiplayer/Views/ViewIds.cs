namespace Multiplayer.Views;

/// <summary>
/// How view ids are split so that no two clients can pick the same one:
/// scene views 1..499 from their place in the scene, room objects 500..999 (allocated by the master),
/// player objects actor × 1000 + 1..999.
/// </summary>
public static class ViewIds
{
    public const int PerActor = 1000;
    public const int FirstScene = 1;
    public const int LastScene = 499;
    public const int FirstRoom = 500;
    public const int LastRoom = PerActor - 1;

    /// <summary>The id of the scene's n-th networked view (n from 0), equal on every client that built the same scene.</summary>
    public static int ForSceneIndex(int index)
    {
        if (index < 0 || index > LastScene - FirstScene)
            throw new ArgumentOutOfRangeException(nameof(index), $"a scene holds at most {LastScene} network views");
        return FirstScene + index;
    }

    public static bool IsScene(int viewId) => viewId >= FirstScene && viewId <= LastScene;

    public static bool IsRoom(int viewId) => viewId >= FirstRoom && viewId <= LastRoom;

    public static bool BelongsToActor(int viewId, int actorNumber) =>
        actorNumber > 0 && viewId / PerActor == actorNumber && viewId % PerActor != 0;
}
