namespace TARQ.Runtime;

/// <summary>The in-match room menu.</summary>
public interface IRoomMenuLink
{
    void LeaveRoom();
}
