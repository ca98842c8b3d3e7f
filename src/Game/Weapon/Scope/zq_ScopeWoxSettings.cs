using Engine;

namespace TARQ.Addon.ScopeWox;

/// <summary>
/// The scope add-on's settings ("ScopeWoxSettings"): loaded once and kept. Only the vignette is read while
/// playing; the other fields serve the scope set-up. Textures are named and made by <see cref="ScopeTextures"/>.
/// </summary>
public sealed class zq_ScopeWoxSettings
{
    public const string AssetName = "ScopeWoxSettings";

    public int ScopeCameraLayers = LayerMask.Everything;
    /// <summary>Size in pixels of the lens picture.</summary>
    public int RenderTextureTemplate = 256;
    public List<string> templateScopeMaterials = new();
    public string vignetteTexture = ScopeTextures.VignetteName;

    /// <summary>The shipped settings, read once and kept; none when the asset is missing.</summary>
    public static zq_ScopeWoxSettings? Instance => DataAssets.LoadIfExists<zq_ScopeWoxSettings>(AssetName);

    [System.Text.Json.Serialization.JsonIgnore] public Texture2D? VignetteTexture => string.IsNullOrEmpty(vignetteTexture) ? null : ScopeTextures.Get(vignetteTexture);
}
