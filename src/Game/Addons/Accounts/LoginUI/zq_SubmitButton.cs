using Engine;
using Engine.UI;

/// <summary>Presses its button when its key goes down (Return on the sign-in and registration forms).</summary>
public sealed class zq_SubmitButton : Behaviour
{
    public KeyCode submitKey = KeyCode.Return;

    protected override void Update()
    {
        if (!Input.GetKeyDown(submitKey) || GetComponent<Button>() is not { } button || !button.IsInteractable()) return;
        EventSystem.current?.SetSelectedGameObject(gameObject);
        button.Press();
    }
}
