/*
 * Builds the login scene's support window in one call and wires it to a zq_UserSupport component
 * that handles its buttons and text changes. Build creates the widgets, stores them in that
 * component's fields and finally subscribes it to the login's events. This class keeps no state,
 * so afterwards the component and the scene objects hold it all.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>The login scene's support slide-in: a tab on the right edge and the ticket window behind it.</summary>
public static class LoginSupportPanel
{
    const float Width = 460f, Height = 540f;

    public static void Build(Transform parent, zq_LoginWox login)
    {
        var window = UIObject.Create<Image>("SupportWindow", parent);
        window.color = LoginKit.Panel;
        var rt = window.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(1f, 0.5f);
        rt.pivot = new Vector2(1f, 0.5f);
        rt.sizeDelta = new Vector2(Width, Height);
        // Anchor and pivot both sit on the right edge, so an offset of 0 would show the whole
        // window, while 460 puts its left edge exactly on the parent's right edge, out of view.
        rt.anchoredPosition = new Vector2(Width, 0f);
        var support = window.gameObject.AddComponent<zq_UserSupport>();
        support.WindowSize = Width;
        support.WindowTransform = rt;
        support.LoginVod = login;

        var kit = new LoginKit(window.transform);
        var heading = kit.Line("Heading", "SUPPORT", 24, LoginKit.Accent, 32f);
        heading.fontStyle = FontStyle.Bold;
        support.TitleInput = kit.Input("Title", "Subject");
        support.ContentInput = kit.Input("Content", "What happened?");
        // Both listeners drop the new text and run the same check, so CheckTexts has to read the
        // fields itself.
        support.TitleInput.onValueChanged.AddListener(_ => support.CheckTexts());
        support.ContentInput.onValueChanged.AddListener(_ => support.CheckTexts());
        support.SummitButton = kit.Button("Send", "SEND", support.Send);

        var reply = UIObject.Create<Image>("ReplyWindow", window.transform);
        reply.color = new Color(0.15f, 0.16f, 0.2f, 1f);
        reply.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(LoginKit.Width, 220f), new Vector2(0f, 130f));
        var replyKit = new LoginKit(reply.transform);
        support.MessageText = replyKit.Line("Message", "", 16, Color.white, 60f);
        support.ReplyText = replyKit.Line("Reply", "", 16, LoginKit.Accent, 60f);
        support.CloseButton = replyKit.Button("Close", "CLOSE TICKET", support.CloseTicket, primary: false);
        support.ReplyWindow = reply.gameObject;

        var busy = LoginKit.Label("Loading", window.transform, "SENDING...", 14, TextAnchor.MiddleCenter);
        busy.color = LoginKit.Muted;
        busy.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(300f, 20f), new Vector2(0f, 14f));
        support.Loading = busy.gameObject;

        var block = UIObject.Create<Image>("LoginBlock", window.transform);
        block.color = new Color(0.08f, 0.09f, 0.11f, 0.96f);
        block.rectTransform.Stretch();
        // Keeps the top 56 units uncovered for the heading. The block comes after the form because
        // later siblings draw on top.
        block.rectTransform.offsetMax = new Vector2(0f, -56f);
        LoginKit.Label("Text", block.transform, "Sign in to write to us.", 18, TextAnchor.MiddleCenter).rectTransform.Stretch();
        support.LoginBlock = block.gameObject;

        var tab = UIObject.Create<Image>("SupportTab", window.transform);
        // The button's state colours multiply the image colour, so white lets them appear
        // unchanged.
        tab.color = Color.white;
        var tabRt = tab.rectTransform;
        // The tab's right edge meets the window's left edge, so 44 units of it stay on screen
        // while the window is hidden, and as a child it moves with the window.
        tabRt.anchorMin = tabRt.anchorMax = new Vector2(0f, 0.5f);
        tabRt.pivot = new Vector2(1f, 0.5f);
        tabRt.sizeDelta = new Vector2(44f, 150f);
        var button = tab.gameObject.AddComponent<Button>();
        button.colors = new ColorBlock
        {
            normalColor = new Color(0.22f, 0.24f, 0.29f, 1f), highlightedColor = new Color(0.3f, 0.32f, 0.38f, 1f),
            pressedColor = new Color(0.18f, 0.2f, 0.24f, 1f), selectedColor = new Color(0.45f, 0.3f, 0.1f, 1f),
            disabledColor = new Color(0.1f, 0.1f, 0.1f, 0.5f), colorMultiplier = 1f, fadeDuration = 0.08f,
        };
        button.onClick.AddListener(support.Show);
        LoginKit.Label("Label", tab.transform, "?", 26, TextAnchor.MiddleCenter).rectTransform.Stretch();

        // Subscribed last, once the fields a handler may need are filled.
        login.OnLogin.AddListener(support.OnLogin);
        login.OnLogOut.AddListener(support.OnLogOut);
    }
}
