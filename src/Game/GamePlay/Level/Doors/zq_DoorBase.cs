namespace TARQ.Runtime;

/// <summary>
/// A map door the local player opens and closes by looking at it and pressing the interact action. Its state
/// changes only when the door manager's event comes back, so every client moves its doors in one order.
/// </summary>
public abstract class zq_DoorBase : zq_VelorHelper, IRayDetectable
{
    public enum State { Close = 0, OpenToOutside = 1, OpenToInside = 2 }

    public State DoorState = State.Close;
    /// <summary>The door's place in the manager's list, its id on the network; -1 until first used.</summary>
    public int DoorID = -1;

    public zq_DoorManager? DoorManager => Scoped<zq_DoorManager>() ?? zq_DoorManager.Instance;

    public abstract void SetDoorState(State state);
    public abstract void SetDoorStateInstantly(State state);
    /// <summary>Called each frame while the local player looks at the door.</summary>
    public abstract void OnUpdateDoor();
    public abstract void OnRayDetectedByPlayer();
    public abstract void OnUnDetectedByPlayer();
}
