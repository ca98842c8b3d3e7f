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

    /// <summary>
    /// A view id as the messages sent most often (streams, calls) carry it, given who sends them: a view of the
    /// sender's own as its slot (<c>slot × 2 + 1</c>, one byte as a variable-length number for the first 63),
    /// any other as <c>id × 2</c>. A player's own views are what it streams and calls on most.
    /// </summary>
    public static uint ToWire(int viewId, int senderActor) =>
        BelongsToActor(viewId, senderActor) ? (uint)(viewId % PerActor) * 2 + 1 : (uint)viewId * 2;

    /// <summary>The view id of <see cref="ToWire"/>'s number; 0 (no view) for a slot out of range.</summary>
    public static int FromWire(uint wire, int senderActor)
    {
        uint rest = wire >> 1;
        if ((wire & 1) == 0) return rest <= int.MaxValue ? (int)rest : 0;
        return rest is > 0 and < PerActor && senderActor > 0 ? senderActor * PerActor + (int)rest : 0;
    }
}
