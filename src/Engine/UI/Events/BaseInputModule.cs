namespace Engine.UI;

/// <summary>Turns some kind of input into interface events once a frame. Sits next to the event system.</summary>
public abstract class BaseInputModule : Behaviour
{
    public EventSystem? eventSystem => GetComponent<EventSystem>();

    /// <summary>Reads this frame's input and sends the events.</summary>
    public abstract void Process();
}
