/*
 * Dresses one shared header for whichever window is opening. SetupFor reads that window's
 * HeaderToShow flags, display name and onBack listeners, then either hides the whole content or
 * sets the visibility of each part again.
 */
using Engine;
using Engine.UI;

/// <summary>The header above the login windows: the window's title, the game's title and a back button.</summary>
public sealed class zq_HeaderUI : Behaviour
{
    public GameObject? content;
    public Text? title;
    public GameObject? gameTitle;
    public Button? backButton;

    public void SetupFor(MenuWindow window)
    {
        if (zq_DataBaseUtils.IsEnumFlagPresent(window.HeaderToShow, HeaderParts.Empty))
        {
            content?.SetActive(false);
            return;
        }
        content?.SetActive(true);
        if (title != null)
        {
            if (!string.IsNullOrEmpty(window.DisplayName)) title.text = window.DisplayName.ToUpperInvariant();
            title.gameObject.SetActive(zq_DataBaseUtils.IsEnumFlagPresent(window.HeaderToShow, HeaderParts.Title));
        }
        gameTitle?.SetActive(zq_DataBaseUtils.IsEnumFlagPresent(window.HeaderToShow, HeaderParts.GameTitle));
        if (backButton == null) return;
        backButton.gameObject.SetActive(window.onBack.listenerCount > 0);
        // The button outlives each window's turn, so the handler from the previous window goes
        // first; otherwise one click would invoke both windows' onBack.
        backButton.onClick.RemoveAllListeners();
        backButton.onClick.AddListener(window.onBack.Invoke);
    }
}
