using Engine;
using Engine.UI;

/// <summary>Asks for a text (a ban's reason) before an operation; confirm hands the text on and clears it.</summary>
public sealed class zq_ConfirmationWindowWithInput : Behaviour
{
    public Text? descriptionText;
    public InputField? inputField;
    public GameObject? content;
    public Action<string>? callback;

    public void AskConfirmation(string description, Action<string> onConfirm)
    {
        if (descriptionText != null) descriptionText.text = description;
        callback = onConfirm;
        content?.SetActive(true);
    }

    public void Confirm()
    {
        string text = inputField?.text ?? "";
        if (inputField != null) inputField.text = "";
        var run = callback;
        callback = null;
        run?.Invoke(text);
        content?.SetActive(false);
    }

    public void Cancel()
    {
        callback = null;
        content?.SetActive(false);
    }
}
