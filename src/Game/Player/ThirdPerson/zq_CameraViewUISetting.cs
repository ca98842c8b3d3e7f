using System.Collections;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// The view option of the settings window: hidden where the game offers one view only; shows the current view
/// shortly after it opens, and a choice is taken up by the player's camera when the settings are applied.
/// </summary>
public sealed class zq_CameraViewUISetting : Behaviour
{
    public zq_SingleSettingsBinding? settingsBinding;

    /// <summary>The view last picked in the window; None until the player picks one.</summary>
    public static MPlayerViewMode SelectedViewMode = MPlayerViewMode.None;

    protected override void Awake()
    {
        settingsBinding ??= GetComponent<zq_SingleSettingsBinding>();
        if (settingsBinding) settingsBinding!.onChange.AddListener(OnOptionChosen);
    }

    protected override void OnEnable()
    {
        var offered = zq_CameraViewSettings.Instance.gamePlayerView;
        if (offered is TARQGamePlayerView.FirstPersonOnly or TARQGamePlayerView.ThirdPersonOnly)
        {
            // The option's row is the binding's parent.
            var row = transform.parent;
            (row is not null ? row.gameObject : gameObject).SetActive(false);
            return;
        }
        // Until the current view is shown, the option must not stand for a view the player did not pick.
        if (settingsBinding) settingsBinding!.currentOption = (int)zq_CameraViewSettings.Instance.CurrentViewMode;
        StartCoroutine(ShowCurrent());
    }

    IEnumerator ShowCurrent()
    {
        yield return new WaitForSeconds(0.5f);
        if (!settingsBinding) yield break;
        settingsBinding!.currentOption = (int)zq_CameraViewSettings.Instance.CurrentViewMode;
        settingsBinding.ApplyCurrentValue(true);
    }

    void OnOptionChosen(int option)
    {
        if (Enum.IsDefined((MPlayerViewMode)option) && (MPlayerViewMode)option != MPlayerViewMode.None)
            SelectedViewMode = (MPlayerViewMode)option;
    }
}
