namespace Engine.UI;

/// <summary>A selectable that runs its click listeners on a left click, on submit, or on <see cref="Press"/>.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UIEvent onClick = new();

    /// <summary>Clicks the button from code: nothing happens while it is inactive or not interactable.</summary>
    public void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Press();
}
