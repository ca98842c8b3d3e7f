/*
 * Guards account deletion behind a typed word. OnEnable derives the word from the product name and
 * displays it; ConfirmDeletion compares the input with it, asks the database to delete the
 * signed-in account, and on success signs out, raises onAccountDelete and opens the login scene.
 */
using Engine;
using Engine.UI;

/// <summary>Account deletion: the player types the game's name to confirm, then the account is deleted and signed out.</summary>
public sealed class zq_AccountDelectionWindow : Behaviour
{
    public Text? verificationText;
    public InputField? verificationInput;
    public Button? deleteButton;
    public UIEvent onAccountDelete = new();
    public UIEvent OnLogOut = new();
    public string verificationKey = "Verification";

    protected override void OnEnable()
    {
        if (verificationText == null) return;
        // Upper case without spaces, so "My Game" becomes "MYGAME"; the comparison ignores case
        // and "mygame" passes as well.
        verificationKey = Application.productName.ToUpperInvariant().Replace(" ", "");
        verificationText.text = verificationKey;
    }

    public void ConfirmDeletion()
    {
        if (!zq_DataBase.IsUserLogged || zq_DataBase.Instance is not { } holder) return;
        if (verificationInput != null && verificationInput.text.ToLowerInvariant() != verificationKey.ToLowerInvariant())
        {
            verificationInput.text = "";
            Log.Info("Wrong confirmation text");
            zq_PavixUIBase.Log("Wrong confirmation text");
            return;
        }
        if (verificationInput != null) verificationInput.text = "";
        // Disabled while the request runs, so a second click cannot send it twice.
        if (deleteButton != null) deleteButton.interactable = false;
        zq_DataBase.DeleteAccount(holder.LocalUser.ID, holder.LocalUser.LoginName, deleted =>
        {
            if (deleted)
            {
                zq_LoginWox.Instance?.SignOut();
                onAccountDelete.Invoke();
                zq_PavixUtility.OpenLoginScene();
            }
            // The login scene may have replaced this window by now, so the button is touched only
            // while it is alive.
            if (deleteButton != null && deleteButton.IsAlive) deleteButton.interactable = true;
        });
    }
}
