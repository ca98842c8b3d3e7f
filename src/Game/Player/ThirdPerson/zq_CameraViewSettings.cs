using System.Globalization;
using System.Text.Json.Serialization;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// The game's camera-view rules (asset "CameraViewSettings"): which views are offered, the key that switches,
/// whether the camera keeps out of walls and whether the player's choice is remembered for the next match.
/// </summary>
public sealed class zq_CameraViewSettings
{
    public const string AssetName = "CameraViewSettings";

    public TARQGamePlayerView gamePlayerView = TARQGamePlayerView.FirstPersonDefault;
    public KeyCode SwitchViewKey = KeyCode.P;
    public bool detectCameraCollision = true;
    public bool persistViewModeChanges = true;
    [JsonConverter(typeof(LayerMaskJsonConverter))] public LayerMask collisionMask = LayerMask.GetMask("Default", "Environment", "Door", "Vehicle");
    public AnimationCurve transitionCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve aimTransitionCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public zq_TPViewData[] customViews = [];
    public MPlayerViewMode m_currentViewMode = MPlayerViewMode.None;

    static zq_CameraViewSettings? instance;

    public static zq_CameraViewSettings Instance => instance ??= DataAssets.Load<zq_CameraViewSettings>(AssetName);

    /// <summary>Drops the cached asset (tests that change the shipped rules).</summary>
    public static void Reset() => instance = null;

    /// <summary>The store key of the remembered view: one per product and per offered-views rule.</summary>
    public string PersistViewModeKey =>
        string.Format(CultureInfo.InvariantCulture, "{0}.{1}.viewmode", Application.productName, (int)gamePlayerView);

    /// <summary>True when the player may switch between both views.</summary>
    public bool AllowsBothViews => gamePlayerView is TARQGamePlayerView.FirstPersonDefault or TARQGamePlayerView.ThirdPersonDefault;

    public MPlayerViewMode CurrentViewMode
    {
        get
        {
            if (persistViewModeChanges)
            {
                int stored = SettingsStore.GetInt(PersistViewModeKey, (int)MPlayerViewMode.None);
                m_currentViewMode = Enum.IsDefined((MPlayerViewMode)stored) ? (MPlayerViewMode)stored : MPlayerViewMode.None;
            }
            if (m_currentViewMode != MPlayerViewMode.None) return m_currentViewMode;
            return gamePlayerView is TARQGamePlayerView.ThirdPersonOnly or TARQGamePlayerView.ThirdPersonDefault
                ? MPlayerViewMode.ThirdPerson : MPlayerViewMode.FirstPerson;
        }
        set
        {
            m_currentViewMode = value;
            if (persistViewModeChanges) SettingsStore.SetInt(PersistViewModeKey, (int)value);
        }
    }

    public static bool IsThirdPerson() => Instance.CurrentViewMode == MPlayerViewMode.ThirdPerson;
}
