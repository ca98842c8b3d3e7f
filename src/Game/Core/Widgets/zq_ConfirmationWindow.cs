using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>
/// The modal question and message window. One question at a time: a new question or message replaces the
/// stored callbacks, and answering clears them, so an OK on a later message never re-runs an earlier
/// question's action.
/// </summary>
public sealed class zq_ConfirmationWindow : Behaviour
{
    public Text? descriptionText;
    public Text? descriptionTextTMP;
    public Text? confirmationTextTMP;
    public GameObject? content;
    public UEvent onConfirm = new();
    public UEvent onCancel = new();
    public Action? callback;
    public Action? cancelCallback;

    // Bumped by every question, so an answer's callback that asks a new one keeps that one on screen.
    int question;

    public void AskConfirmation(string description, Action? onAccept, Action? onCancel)
    {
        callback = onAccept;
        cancelCallback = onCancel;
        Show(description);
    }

    /// <summary>A message with only an OK: no callbacks of an earlier question stay behind.</summary>
    public void ShowMessage(string description)
    {
        callback = null;
        cancelCallback = null;
        Show(description);
    }

    void Show(string description)
    {
        question++;
        if (!string.IsNullOrEmpty(description))
        {
            descriptionText?.SetPlainText(description);
            descriptionTextTMP?.SetPlainText(description);
        }
        content?.SetActive(true);
    }

    public void SetConfirmationText(string text) => confirmationTextTMP?.SetPlainText(text);

    public void Confirm()
    {
        int asked = question;
        var accept = callback;
        callback = null;
        cancelCallback = null;
        Run(accept, "accept");
        onConfirm.Invoke();
        if (question == asked) content?.SetActive(false);
    }

    public void Cancel()
    {
        int asked = question;
        callback = null;
        var cancel = cancelCallback;
        cancelCallback = null;
        Run(cancel, "cancel");
        onCancel.Invoke();
        if (question == asked) content?.SetActive(false);
    }

    void Run(Action? action, string what)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception e) { Log.Exception(e, $"confirmation window {what} callback"); }
    }
}
