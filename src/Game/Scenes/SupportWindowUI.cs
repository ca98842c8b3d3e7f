/*
 * Builds the support window and wires its parts to a zq_UserSupport, which slides it, checks the
 * texts and sends the ticket. The window starts just outside the right edge with its tab still on
 * screen. Inside are the ticket form, the reply area below it, a cover for players who are not
 * signed in and a sending label. The window object is inactive during the build and is activated
 * as the last step.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>The player's support window: a tab on the right edge that slides the ticket form in and out.</summary>
public static class SupportWindowUI
{
    /// <summary>
    /// Shared by the window, its hidden offset and the form inside, and passed to the component as
    /// WindowSize, so the slide distance follows the real width.
    /// </summary>
    const float Width = 420f;

    public static zq_UserSupport Build(Transform parent)
    {
        var window = UIObject.Create<Image>("SupportWindow", parent);
        window.color = LoginKit.Panel;
        // Wakes once its parts are in place.
        window.gameObject.SetActive(false);
        var rect = window.rectTransform;
        rect.anchorMin = new Vector2(1f, 0f);
        rect.anchorMax = new Vector2(1f, 1f);
        rect.pivot = new Vector2(1f, 0.5f);
        rect.sizeDelta = new Vector2(Width, 0f);
        // Anchors and pivot are on the right edge, so an x of 420 puts the whole window off screen
        // and 0 would show it fully.
        rect.anchoredPosition = new Vector2(Width, 0f);
        var support = window.gameObject.AddComponent<zq_UserSupport>();
        support.WindowTransform = rect;
        support.WindowSize = Width;

        var tab = UIObject.Create("TabHolder", window.transform);
        // Centred 64 left of the window's edge and 120 wide, the tab spans -124 to -4, so it stays
        // visible while the window is off screen.
        tab.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(120f, 44f), new Vector2(-64f, 0f));
        var tabButton = new LoginKit(tab.transform).Button("SupportTab", "SUPPORT", support.Show, primary: false);
        // Replaces the row position the kit gave the button, centring it in the small tab holder.
        UIObject.EnsureRect(tabButton.gameObject).Place(new Vector2(0.5f, 0.5f), new Vector2(120f, 44f));

        var form = UIObject.Create("Form", window.transform);
        form.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(Width, 700f), new Vector2(0f, -350f));
        var kit = new LoginKit(form.transform);
        kit.Line("Title", "SUPPORT", 24, LoginKit.Accent, 40f);
        support.TitleInput = kit.Input("TicketTitle", "Subject");
        support.ContentInput = kit.Input("TicketContent", "What happened?");
        // Both inputs run the same check, since a change in either can alter whether the ticket
        // may be sent.
        support.TitleInput.onValueChanged.AddListener(_ => support.CheckTexts());
        support.ContentInput.onValueChanged.AddListener(_ => support.CheckTexts());
        support.SummitButton = kit.Button("Send", "SEND", support.Send);
        support.LogText = kit.Line("Log", "", 16, LoginKit.Accent);

        var reply = UIObject.Create("Reply", form.transform);
        // Place positions by the centre, so half the 300 height is added to put the top edge right
        // under the form's rows. With 300 used, the centre is at -450 and the area spans -300 to
        // -600.
        reply.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(Width, 300f), new Vector2(0f, -kit.Used - 150f));
        var replyKit = new LoginKit(reply.transform);
        replyKit.Line("MessageCaption", "YOUR TICKET", 14);
        support.MessageText = replyKit.Line("Message", "", 18, Color.white, 60f);
        replyKit.Line("ReplyCaption", "STAFF REPLY", 14);
        support.ReplyText = replyKit.Line("ReplyText", "", 18, Color.white, 60f);
        support.CloseButton = replyKit.Button("CloseTicket", "CLOSE TICKET", support.CloseTicket, primary: false);
        support.ReplyWindow = reply;

        // Added after the form so it draws over it. The tab lies outside the window's rectangle
        // and stays uncovered.
        var block = UIObject.Create<Image>("LoginBlock", window.transform);
        block.color = new Color(0.05f, 0.06f, 0.08f, 0.92f);
        block.rectTransform.Stretch();
        var blockText = LoginKit.Label("Text", block.transform, "Sign in to contact support.", 18, TextAnchor.MiddleCenter);
        blockText.rectTransform.Stretch();
        support.LoginBlock = block.gameObject;

        var loading = LoginKit.Label("Loading", window.transform, "SENDING...", 16, TextAnchor.MiddleCenter);
        loading.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(Width, 30f), new Vector2(0f, 30f));
        support.Loading = loading.gameObject;
        // Must stay after the last assignment, because the component wakes here and may use the
        // fields set above.
        window.gameObject.SetActive(true);
        return support;
    }
}
