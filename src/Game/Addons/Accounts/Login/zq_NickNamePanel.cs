/*
 * Validates the typed nick and passes it to whichever callback SetCallback stored last, so
 * SetCallback has to run before Set can have any effect.
 */
using Engine;
using Engine.UI;

/// <summary>The nick-name window of a first external sign-in: checks the nick and hands it to the waiting callback.</summary>
public sealed class zq_NickNamePanel : Behaviour
{
    public Text? descriptionText;
    Action<string>? onSet;

    public void SetCallback(Action<string> callback, string description)
    {
        onSet = callback;
        // An empty description keeps the text already shown.
        if (!string.IsNullOrEmpty(description) && descriptionText != null) descriptionText.text = description;
    }

    public void Set(InputField field)
    {
        string nick = field.text ?? "";
        // The first failing test wins: "a!" is reported as too short, not for its character. The
        // word filter is skipped when the settings are missing.
        string? problem = nick.Length == 0 ? "Nickname is empty."
            : nick.Length < 3 ? "Nick name need to have at least 3 or more characters length."
            : !zq_DataBaseUtils.IsUsername(nick) ? "Nick Name contain not allowed characters."
            : zq_LoginWoxDataBase.Instance?.FilterName(nick) == true ? "Nick Name contain not allowed words"
            : null;
        if (problem != null)
        {
            zq_PavixUIBase.Log(problem);
            return;
        }
        onSet?.Invoke(nick);
    }
}
