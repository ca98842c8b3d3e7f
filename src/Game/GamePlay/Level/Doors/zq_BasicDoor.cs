using System.Numerics;
using Engine;
using TARQ.Runtime.UI;

namespace TARQ.Runtime;

/// <summary>
/// A door whose pivot swings between closed and open to either side. Asked to switch, it opens away from the
/// player (to the outside when the player faces the way the door faces) or closes; the swing eases over the
/// settings' duration and a new state restarts it from wherever the door is.
/// </summary>
public sealed class zq_BasicDoor : zq_DoorBase
{
    public const string OpenText = "Open door", CloseText = "Close door";

    public Transform? doorPivot;
    public zq_DoorStateSettings? doorSettings = new();
    AudioSource? audioSource;

    bool moving;
    float t;
    Quaternion from, to;
    [NonCloned] Action? onHintClick;
    State? shownFor;

    public bool IsMoving => moving;

    public override void SetDoorState(State state)
    {
        DoorState = state;
        PlaySound(state == State.Close ? doorSettings?.CloseSound : doorSettings?.OpenSound);
        if (doorPivot is null || doorSettings is null) return;
        from = doorPivot.localRotation;
        to = Quaternion.Euler(doorSettings.RotationOf(state));
        t = 0f;
        moving = true;
    }

    public override void SetDoorStateInstantly(State state)
    {
        DoorState = state;
        moving = false;
        if (doorPivot is null || doorSettings is null || !Enum.IsDefined(state)) return;
        doorPivot.localEulerAngles = doorSettings.RotationOf(state);
    }

    public override void OnUpdate()
    {
        if (!moving || doorPivot is null || doorSettings is null) return;
        t += Time.deltaTime / MathF.Max(doorSettings.TransitionDuration, 0.01f);
        doorPivot.localRotation = Quaternion.Slerp(from, to, doorSettings.TransitionEasing.Evaluate(MathF.Min(t, 1f)));
        if (t > 1f) moving = false;
    }

    void PlaySound(AudioClip? clip)
    {
        if (clip is null) return;
        audioSource ??= GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        audioSource.PlayOneShot(clip);
    }

    public override void OnRayDetectedByPlayer()
    {
        // The ray reports every few frames while the player looks; the hint changes only with the door (or
        // when something else, a death say, took it off the screen).
        if (shownFor == DoorState && zq_InputInteractionIndicator.IsShown) return;
        shownFor = DoorState;
        zq_DoorManager.AddUpdateDoor(this);
        string button = Application.isMobilePlatform ? "Touch" : zq_Input.GetButtonName("Interact");
        zq_InputInteractionIndicator.ShowIndication(button, DoorState == State.Close ? OpenText : CloseText, onHintClick ??= SwithState);
    }

    public override void OnUnDetectedByPlayer()
    {
        shownFor = null;
        zq_DoorManager.RemoveUpdateDoor(this);
        zq_InputInteractionIndicator.SetActive(false);
    }

    public override void OnUpdateDoor()
    {
        if (zq_GameInput.Interact(GameInputType.Down)) SwithState();
    }

    /// <summary>Asks everybody to close the door, or to open it away from the local player.</summary>
    public void SwithState()
    {
        var player = DoorManager?.LocalPlayerTransform;
        zq_DoorManager.SentDoorStateToAll(this, NextState(player ? player!.forward : null));
    }

    /// <summary>What a switch asks for: an open door closes; a shut one opens away from a player facing that way.</summary>
    public State NextState(Vector3? playerForward)
    {
        if (DoorState != State.Close || playerForward is not { } forward) return State.Close;
        return Vector3.Dot(forward, transform.forward) > 0.1f ? State.OpenToOutside : State.OpenToInside;
    }
}
