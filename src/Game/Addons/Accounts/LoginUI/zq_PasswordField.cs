using Engine;
using Engine.UI;

/// <summary>The eye beside a password input: shows the typed password, or hides it again.</summary>
public sealed class zq_PasswordField : Behaviour
{
    public InputField? inputField;
    public Text? iconImg;
    public string HideIcon = "SHOW";
    public string VisibleIcon = "HIDE";

    public void Switch()
    {
        if (inputField == null) return;
        bool hidden = inputField.contentType == InputField.ContentType.Password;
        inputField.contentType = hidden ? InputField.ContentType.Standard : InputField.ContentType.Password;
        if (iconImg != null) iconImg.text = hidden ? VisibleIcon : HideIcon;
        // The label follows the content type only when the text is set again.
        inputField.SetTextWithoutNotify(inputField.text + " ");
        inputField.SetTextWithoutNotify(inputField.text[..^1]);
    }
}
