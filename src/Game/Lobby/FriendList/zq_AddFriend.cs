using Engine;
using Engine.UI;

namespace TARQ.Runtime.FriendList;

/// <summary>
/// The add box: the typed nick is checked on the account server, then added. The button comes back whatever
/// happens, a failed look-up included, with a line that says why.
/// </summary>
public sealed class zq_AddFriend : Behaviour
{
    public const string LookUpFailedText = "Could not check that nick now. Try again.";
    public const string TooManyLookUpsText = "Too many look-ups. Wait a moment and try again.";
    public const string SignInText = "Sign in to add friends.";

    public InputField? input;
    public Button? addButton;
    public Text? logText;
    /// <summary>The box itself, hidden once a friend was added.</summary>
    public GameObject? box;

    public static string NotExistText(string name) => "Player '" + name + "' not exist.";

    public void Show(bool active)
    {
        box?.SetActive(active);
        if (active) Log(string.Empty);
    }

    public void Toggle() => Show(box is not { activeSelf: true });

    public void AddFriend()
    {
        string name = input?.text?.Trim() ?? "";
        if (name.Length == 0) return;
        if (zq_FriendList.HoldsSeparator(name))
        {
            Finish(zq_FriendList.SeparatorText);
            return;
        }
        if (zq_FriendList.IsPlaceholder(name))
        {
            Finish(NotExistText(name));
            return;
        }
        if (!zq_DataBase.IsUserLogged)
        {
            // The look-up needs a signed-in session.
            Finish(SignInText);
            return;
        }
        if (addButton is { } button) button.interactable = false;
        // The friend list owns the request: collapsing the panel hides this box, which would stop the look-up
        // and leave the button off.
        Behaviour owner = zq_FriendListBase.Instance is { } list ? list : this;
        zq_DataBase.CheckIfUserExist(owner, "nick", name, exists =>
        {
            if (exists)
            {
                Log(string.Empty);
                zq_FriendListBase.Instance?.AddFriend(name);
                box?.SetActive(false);
                Finish(null);
            }
            else Finish(NotExistText(name));
        }, status => Finish(status == 429 ? TooManyLookUpsText : LookUpFailedText));
    }

    void Finish(string? message)
    {
        if (message is not null) Log(message);
        if (input is { } field) field.text = "";
        if (addButton is { } button) button.interactable = true;
    }

    void Log(string text) => logText?.SetPlainText(text);
}
