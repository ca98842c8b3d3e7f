namespace TARQ.Runtime;

/// <summary>The platform cursor.</summary>
public interface ICursorLink
{
    void SetVisible(bool visible);

    /// <summary>Installs the cursor image named by the look settings asset, hot spot at (0, 0), software mode.</summary>
    void ApplyCustomCursor(string lookSettingsAsset);
}
