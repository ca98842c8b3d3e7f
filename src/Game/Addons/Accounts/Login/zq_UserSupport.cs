/*
 * Handles a player's support ticket through three requests that share Post: OnLogin fetches the
 * current ticket, Send submits one and CloseTicket closes it. Post keeps the sending flag, the
 * loading object and the submit button in step, and calls the answer handler only when the request
 * succeeded. PendingReplyID carries the ticket's number from the OnLogin answer to CloseTicket.
 * Apart from this, Show flips the target side and Update slides the window there.
 */
using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>
/// The support slide-in of the login scene: a signed-in player sends one ticket, reads the staff's reply and
/// closes it. The window slides in from the side; while it shows, the components under it are switched off.
/// </summary>
public sealed class zq_UserSupport : zq_LoginWoxBase
{
    /// <summary>
    /// The horizontal position of the hidden window; 0 is the shown one.
    /// </summary>
    public float WindowSize = 460f;
    public float ShowSpeed = 200f;
    public List<Behaviour> disableOnOpen = new();
    public GameObject? LoginBlock;
    public GameObject? ReplyWindow;
    public InputField? TitleInput;
    public InputField? ContentInput;
    public Button? SummitButton;
    public Button? CloseButton;
    public Text? MessageText;
    public Text? ReplyText;
    public GameObject? Loading;
    public RectTransform? WindowTransform;
    public zq_LoginWox? LoginVod;
    public bool sending;
    public int PendingReplyID;
    public bool ShowWindow;

    const string AwaitingReply = "AWAITING FOR REPLY...";

    protected override void Awake()
    {
        LoginVod ??= zq_LoginWox.Instance;
        LoginBlock?.SetActive(true);
        ReplyWindow?.SetActive(false);
        Loading?.SetActive(false);
        // Both buttons start off: submit waits for CheckTexts, close for an answered ticket.
        SetInteractable(SummitButton, false);
        SetInteractable(CloseButton, false);
    }

    public void OnLogin()
    {
        LoginBlock?.SetActive(false);
        Post(2, null, reply =>
        {
            var parts = reply.RawText.Split('|');
            // The expected answer is reply|message|staff answer|id. Anything without the marker or
            // with fewer than four parts leaves the reply window as it is.
            if (!parts[0].Contains("reply", StringComparison.Ordinal) || parts.Length < 4) return;
            MessageText?.SetPlainText(parts[1]);
            // "reply|Help||7" has an empty third part, so the waiting text is shown, closing stays
            // off and the id is 7.
            bool answered = parts[2].Length > 0;
            if (answered) ReplyText?.SetPlainText(parts[2]);
            else ReplyText?.SetPlainText(AwaitingReply);
            SetInteractable(CloseButton, answered);
            // An id that is not a number becomes 0.
            PendingReplyID = int.TryParse(parts[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) ? id : 0;
            ReplyWindow?.SetActive(true);
        });
    }

    public void OnLogOut() => LoginBlock?.SetActive(true);

    /// <summary>The inputs' change: submit needs a title of 3 characters and a message of 8.</summary>
    public void CheckTexts() =>
        SetInteractable(SummitButton, (TitleInput?.text.Length ?? 0) > 2 && (ContentInput?.text.Length ?? 0) > 7);

    public void Send()
    {
        string title = TitleInput?.text ?? "", content = ContentInput?.text ?? "";
        // Only empty texts are refused here; the minimum lengths are enforced through the submit
        // button in CheckTexts.
        if (sending || DataBase is not { isLogged: true } || title.Length == 0 || content.Length == 0) return;
        Post(1, form =>
        {
            form.AddField("title", zq_DataBaseUtils.SanitazeString(title));
            form.AddField("content", zq_DataBaseUtils.SanitazeString(content));
        }, reply =>
        {
            if (!reply.RawText.Contains("success", StringComparison.Ordinal))
            {
                Log.Warning(reply.RawText);
                return;
            }
            zq_PavixUIBase.Log("Summited!");
            // Shows the text captured when Send was called, so typing during the request does not
            // change it.
            MessageText?.SetPlainText(content);
            ReplyText?.SetPlainText(AwaitingReply);
            // A new ticket has no answer yet; in this class closing is enabled only by an answered
            // ticket in OnLogin.
            SetInteractable(CloseButton, false);
            ReplyWindow?.SetActive(true);
        });
    }

    public void CloseTicket()
    {
        // Switched off before posting, so a second click cannot close the same ticket twice.
        SetInteractable(CloseButton, false);
        Post(5, form => form.AddField("id", PendingReplyID.ToString(CultureInfo.InvariantCulture)), reply =>
        {
            if (!reply.RawText.Contains("success", StringComparison.Ordinal))
            {
                Log.Warning(reply.RawText);
                return;
            }
            zq_PavixUIBase.Log("Close ticket!");
            ReplyWindow?.SetActive(false);
        });
    }

    public void Show()
    {
        ShowWindow = !ShowWindow;
        // Closing the window enables every listed component, whatever its state was before
        // opening.
        foreach (var component in disableOnOpen) component.enabled = !ShowWindow;
    }

    protected override void Update()
    {
        if (WindowTransform == null) return;
        var position = WindowTransform.anchoredPosition;
        float target = ShowWindow ? 0f : WindowSize;
        if (position.X == target) return;
        // ShowSpeed is scaled by 10, so 200 means 2000 units a second and a width of 460 takes
        // about 0.23 seconds.
        float step = 10f * ShowSpeed * Time.deltaTime;
        // A remaining distance within one step lands exactly on the target: at 20 with a step of
        // 32 the result is 0, not -12. That exact value makes the equality test above stop the
        // movement.
        position.X = Math.Abs(target - position.X) <= step ? target : position.X + MathF.Sign(target - position.X) * step;
        WindowTransform.anchoredPosition = position;
    }

    /// <summary>One request of the Support script, named by the player's nick; network errors are logged.</summary>
    void Post(int type, Action<WebForm>? fill, Action<PavixResult> onAnswer)
    {
        // Without the account holder nothing is sent and the answer handler is not called.
        if (DataBase is null) return;
        Loading?.SetActive(true);
        SetInteractable(SummitButton, false);
        sending = true;
        var form = SupportForms.Create(type);
        fill?.Invoke(form);
        WebRequest.POST(SupportForms.Url, form, result =>
        {
            // The state is reset before the result is examined, so a network error also ends the
            // loading display. CheckTexts decides whether submit comes back on, from the current
            // texts.
            sending = false;
            Loading?.SetActive(false);
            CheckTexts();
            if (result.isError) result.PrintError();
            else onAnswer(result);
        });
    }

    static void SetInteractable(Button? button, bool on)
    {
        if (button != null) button.interactable = on;
    }
}
