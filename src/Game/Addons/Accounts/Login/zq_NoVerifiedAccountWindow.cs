/*
 * Limits how often a confirmation mail can be requested by keeping the time of the last accepted
 * request in the settings store. SetupResent turns that time into one of two views, resend or
 * wait, each time the window is enabled and after a successful resend. ResendEmail posts the
 * request, and only an accepted answer starts a new waiting period.
 */
using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>The not-verified window: re-sends the confirmation mail, at most once per <see cref="allowResendEach"/> seconds.</summary>
public sealed class zq_NoVerifiedAccountWindow : zq_LoginWoxBase
{
    public int allowResendEach = 60;
    public Button? reSendButton;
    public GameObject? resentUI;
    public GameObject? waitResentUI;
    public InputField? emailInput;

    public string Key => "com.login.resenttime";

    protected override void OnEnable() => SetupResent();

    public void SetupResent()
    {
        bool can = CanReSent();
        resentUI?.SetActive(can);
        waitResentUI?.SetActive(!can);
    }

    public bool CanReSent()
    {
        // A missing or unreadable time counts as no earlier request, so resending is allowed.
        var stored = SettingsStore.GetString(Key);
        // Written in the invariant culture: a device whose culture changes still reads it.
        if (stored.Length == 0 || !DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var last)) return true;
        // Strictly greater: with 60, a request 60.0 seconds after the last is still refused and
        // one after 60.1 is allowed. Both times are UTC, so a change of time zone does not alter
        // the wait.
        return (DateTime.UtcNow - last).TotalSeconds > allowResendEach;
    }

    public void OnResent() => SettingsStore.SetString(Key, DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));

    public void ResendEmail()
    {
        // The first click with a hidden address field only clears and shows it; the next click
        // sends what was typed.
        if (emailInput != null && !emailInput.gameObject.activeSelf)
        {
            emailInput.text = "";
            emailInput.gameObject.SetActive(true);
            return;
        }
        string email = emailInput?.text ?? "";
        if (email.Length == 0) return;
        // Disabled while the request runs, so a second click cannot send another; the callback
        // enables it again first, before any branch can return.
        if (reSendButton != null) reSendButton.interactable = false;
        var form = CreateForm(FormHashParm.ID, true);
        zq_DataBaseUtils.AddSecureField(form, "id", "0");
        zq_DataBaseUtils.AddSecureField(form, "email", email);
        zq_DataBaseUtils.AddSecureField(form, "type", DBCommands.ACCOUNT_RESENT_VERIFICATION);
        WebRequest.POST(GetURL(zq_LoginWoxDataBase.URLType.Account), form, result =>
        {
            if (reSendButton != null) reSendButton.interactable = true;
            if (result.isError)
            {
                result.PrintError();
                return;
            }
            switch (result.HTTPCode)
            {
                case 202:
                case 204:
                    // The same answer either way: nobody learns from it which addresses have accounts.
                    zq_LoginWox.Instance?.SetLogText("Verification email sent!");
                    // The time has to be stored before SetupResent, which reads it back to switch
                    // to the waiting view.
                    OnResent();
                    SetupResent();
                    if (result.HTTPCode == 204) Log.Info("No account with this email has been found, no confirmation email has been sent.");
                    else if (PavixSettings is { FullLogs: true }) Log.Info($"Resent result: ({result.HTTPCode}) " + result.Text);
                    break;
                case 206:
                    // No time is stored here or in the default case, so the player can try again
                    // without waiting.
                    Log.Warning("Email couldn't be sent, check your server email settings: " + result.Text);
                    break;
                default:
                    Log.Warning($"Unknown response: ({result.HTTPCode}) " + result.Text);
                    break;
            }
        });
    }
}
