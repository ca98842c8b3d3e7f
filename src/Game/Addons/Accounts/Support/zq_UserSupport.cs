/*
 * Runs the player's side of support through one request path: Send, CloseTicket and the lookup
 * after login all go through Post, which holds the sending flag, the loading sign and the error
 * handling. OnLogin uncovers the window and asks for the player's ticket; ReadTicket shows it and
 * keeps its id in PendingReplyID, which CloseTicket sends back. Show toggles the window
 * separately, by a coroutine that moves only its horizontal position.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The player's support window, slid in from the side: one ticket at a time, its staff reply, and closing it.
/// Covered while nobody is signed in.
/// </summary>
public sealed class zq_UserSupport : zq_LoginWoxBase
{
    public float WindowSize = 420f;
    public float ShowSpeed = 2f;
    public List<Behaviour> disableOnOpen = new();
    public GameObject? LoginBlock, ReplyWindow, Loading;
    public InputField? TitleInput, ContentInput;
    public Button? SummitButton, CloseButton;
    public Text? MessageText, ReplyText, LogText;
    public RectTransform? WindowTransform;
    public zq_LoginWox? LoginVod;
    public bool sending;
    public int PendingReplyID;
    public bool ShowWindow;
    Coroutine? slide;

    public const string AwaitingReply = "AWAITING FOR REPLY...";

    protected override void Awake()
    {
        LoginVod = FindObjectOfType<zq_LoginWox>(includeInactive: true);
        LoginBlock?.SetActive(true);
        ReplyWindow?.SetActive(false);
        Loading?.SetActive(false);
        if (SummitButton != null) SummitButton.interactable = false;
        if (CloseButton != null) CloseButton.interactable = false;
        if (LoginVod != null)
        {
            LoginVod.OnLogin.AddListener(OnLogin);
            LoginVod.OnLogOut.AddListener(OnLogOut);
        }
    }

    public void OnLogin()
    {
        LoginBlock?.SetActive(false);
        Post(SupportForms.Create(2), ReadTicket);
    }

    public void OnLogOut() => LoginBlock?.SetActive(true);

    /// <summary>
    /// Titles need at least 3 characters and contents at least 8: "Bug" with "No sound" passes,
    /// "Hi" with "No sound" does not.
    /// </summary>
    public static bool TextsReady(string title, string content) => title.Length > 2 && content.Length > 7;

    public void CheckTexts()
    {
        if (SummitButton != null) SummitButton.interactable = TextsReady(TitleInput?.text ?? "", ContentInput?.text ?? "");
    }

    public void Send()
    {
        string title = TitleInput?.text ?? "", content = ContentInput?.text ?? "";
        // CheckTexts looks only at the texts and can enable the button while a request runs, so
        // the sending flag is what stops a second post.
        if (sending || !zq_DataBase.IsUserLogged || title.Length == 0 || content.Length == 0) return;
        var form = SupportForms.Create(1);
        form.AddField("title", zq_DataBaseUtils.SanitazeString(title));
        form.AddField("content", zq_DataBaseUtils.SanitazeString(content));
        Post(form, result =>
        {
            if (!result.RawTextReadable.Contains("success", StringComparison.Ordinal))
            {
                Log.Warning(result.RawText);
                return;
            }
            Note("Summited!");
            if (MessageText != null) MessageText.text = content;
            if (ReplyText != null) ReplyText.text = AwaitingReply;
            // Only ReadTicket learns a ticket's id, and a ticket just sent has no staff reply yet,
            // so it cannot be closed from here.
            if (CloseButton != null) CloseButton.interactable = false;
            ReplyWindow?.SetActive(true);
        });
    }

    void ReadTicket(PavixResult result)
    {
        var parts = result.RawTextReadable.Split('|');
        // An answer such as reply|Hello||17 shows Hello, the waiting text and a disabled close
        // button, and stores 17; one with fewer than four parts changes nothing.
        if (parts.Length < 4 || !parts[0].Contains("reply", StringComparison.Ordinal)) return;
        if (MessageText != null) MessageText.text = parts[1];
        bool answered = parts[2].Length > 0;
        if (ReplyText != null) ReplyText.text = answered ? parts[2] : AwaitingReply;
        if (CloseButton != null) CloseButton.interactable = answered;
        PendingReplyID = zq_DataBaseUtils.ToInt(parts[3]);
        ReplyWindow?.SetActive(true);
    }

    public void CloseTicket()
    {
        if (CloseButton != null) CloseButton.interactable = false;
        var form = SupportForms.Create(5);
        form.AddField("id", PendingReplyID);
        Post(form, result =>
        {
            if (!result.RawTextReadable.Contains("success", StringComparison.Ordinal))
            {
                Log.Warning(result.RawText);
                return;
            }
            Note("Close ticket!");
            ReplyWindow?.SetActive(false);
        });
    }

    void Note(string text)
    {
        if (LogText != null) LogText.text = text;
        Log.Info(text);
    }

    void Post(WebForm form, Action<PavixResult> onAnswer)
    {
        Loading?.SetActive(true);
        if (SummitButton != null) SummitButton.interactable = false;
        sending = true;
        WebRequest.POST(SupportForms.Url, form, result =>
        {
            sending = false;
            Loading?.SetActive(false);
            // Runs before the error check, so the send button that Post switched off comes back
            // after a failure as well, provided the texts are long enough.
            CheckTexts();
            if (result.isError)
            {
                // No ticket (204) is not an error worth a line.
                if (result.HTTPCode != 204) Log.Error(result.ErrorText);
                return;
            }
            onAnswer(result);
        });
    }

    public void Show()
    {
        ShowWindow = !ShowWindow;
        foreach (var component in disableOnOpen) component.enabled = !ShowWindow;
        // A slide still running would pull the window towards the old target against the new one.
        if (slide != null) StopCoroutine(slide);
        slide = StartCoroutine(Slide(ShowWindow ? 0f : WindowSize));
    }

    /// <summary>Eases the window towards the target, a share of 10 × speed × frame time of the way each frame, and stops exactly on it.</summary>
    System.Collections.IEnumerator Slide(float target)
    {
        while (WindowTransform != null)
        {
            var position = WindowTransform.anchoredPosition;
            // At ShowSpeed 2 and a frame of 0.016 s the share is 0.32, so 420 moves to 285.6 on
            // the way to 0; the cap at 1 keeps a long frame from overshooting.
            float x = position.X + (target - position.X) * MathF.Min(1f, 10f * ShowSpeed * Time.deltaTime);
            // Easing alone only gets closer and closer; the snap within half a unit makes the
            // equality test below end the loop.
            if (MathF.Abs(target - x) < 0.5f) x = target;
            WindowTransform.anchoredPosition = new Vector2(x, position.Y);
            if (x == target) yield break;
            yield return null;
        }
    }
}
