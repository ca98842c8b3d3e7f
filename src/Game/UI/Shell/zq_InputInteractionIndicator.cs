using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>The "[E] OPEN DOOR" hint of doors, ladders and vehicles; every operation does nothing without one in the scene.</summary>
public sealed class zq_InputInteractionIndicator : Behaviour
{
    public bool forceUpperCase = true;
    public GameObject? content;
    public Text? inputNameText;
    public Text? descriptionText;
    public Action? onClickCallback;
    string shownDescription = "";

    static zq_InputInteractionIndicator? instance;

    public static zq_InputInteractionIndicator? Instance => HudInstance.Find(ref instance);

    [NonCloned] Action? onDeath;

    protected override void OnEnable()
    {
        onDeath ??= () => content?.SetActive(false);
        zq_EventHandler.onLocalPlayerDeath += onDeath;
    }

    protected override void OnDisable() => zq_EventHandler.onLocalPlayerDeath -= onDeath;

    public static void ShowIndication(string inputName, string description, Action? clickCallback)
    {
        if (Instance is not { } hint) return;
        hint.shownDescription = description ?? "";
        hint.inputNameText?.SetPlainText(HudText.Upper(inputName));
        hint.descriptionText?.SetPlainText(hint.forceUpperCase ? HudText.Upper(description) : description);
        hint.onClickCallback = clickCallback;
        hint.content?.SetActive(true);
    }

    public static void SetActive(bool active) => Instance?.content?.SetActive(active);

    /// <summary>A hint is on screen.</summary>
    public static bool IsShown => Instance?.content is { activeSelf: true };

    /// <summary>Acts only while the shown hint has this description (letter case aside).</summary>
    public static void SetActiveIfSame(bool active, string description)
    {
        if (Instance is not { } hint) return;
        if (!string.Equals(hint.shownDescription.ToLowerInvariant(), (description ?? "").ToLowerInvariant(), StringComparison.Ordinal)) return;
        hint.content?.SetActive(active);
    }

    /// <summary>The touch button.</summary>
    public static void OnClick() => Instance?.onClickCallback?.Invoke();
}
