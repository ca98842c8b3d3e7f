/*
 * Shows and hides the overlay through SetActive, which either acts at once or, for an animated
 * hide, leaves the content up until FinishHide runs hideLength seconds later.
 */
using Engine;
using Engine.UI;

/// <summary>The loading overlay of the login scene with its one line of progress text.</summary>
public sealed class zq_PavixLoadingWindow : Behaviour
{
    static zq_PavixLoadingWindow? instance;

    public bool animatedHide;
    public GameObject? content;
    public Text? middleText;
    public float hideLength = 0.25f;

    public static zq_PavixLoadingWindow? Instance => IsLive(instance) ? instance : instance = FindObjectOfType<zq_PavixLoadingWindow>(true);

    /// <summary>
    /// Stays true while a delayed hide is still waiting, because the content is active until
    /// FinishHide.
    /// </summary>
    public bool isShowing => content != null && content.activeSelf;

    public void SetText(string text)
    {
        if (middleText != null) middleText.text = text ?? "";
    }

    public void SetText(string text, bool active)
    {
        SetText(text);
        SetActive(active);
    }

    public void SetActive(bool active)
    {
        // A hide left over from an earlier call would otherwise close an overlay that has just
        // been shown again.
        CancelInvoke(nameof(FinishHide));
        if (active || !animatedHide || !isShowing)
        {
            content?.SetActive(active);
            return;
        }
        Invoke(nameof(FinishHide), hideLength);
    }

    void FinishHide() => content?.SetActive(false);
}
