using Engine;

namespace TARQ.Runtime;

public enum AimSensitivityAdjust { Relative = 0, Fixed = 1 }

/// <summary>The shared look settings asset, named by the game data's mouseLookSettings.</summary>
[Serializable]
public sealed class MouseLookSettings
{
    public const string DefaultAssetName = "MouseLookSettings";

    public bool useSmoothing = true;
    /// <summary>Steps averaged; at least 2 while smoothing is on.</summary>
    public float framesOfSmoothing = 5f;
    public bool lerpMovement;
    public float smoothTime = 5f;
    public AimSensitivityAdjust aimSensitivityAdjust = AimSensitivityAdjust.Relative;
    /// <summary>Cursor image name (the desktop cursor).</summary>
    public string customCursor = "";

    /// <summary>
    /// The asset named by the game data (or the default name), with values that would empty the smoothing
    /// window raised to the smallest that works.
    /// </summary>
    public static MouseLookSettings Load()
    {
        var name = zq_GameData.Instance is { mouseLookSettings.Length: > 0 } data ? data.mouseLookSettings : DefaultAssetName;
        var settings = DataAssets.Load<MouseLookSettings>(name);
        settings.Validate(name);
        return settings;
    }

    /// <summary>Raises a smoothing window under 2 to 2 (fewer would average nothing), with a warning.</summary>
    public void Validate(string assetName)
    {
        if (!useSmoothing || framesOfSmoothing >= 2f) return;
        Log.Warning($"{assetName}: framesOfSmoothing {framesOfSmoothing} is below 2; using 2");
        framesOfSmoothing = 2f;
    }
}
