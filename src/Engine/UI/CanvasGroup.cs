namespace Engine.UI;

/// <summary>
/// Fades and gates a whole subtree: its alpha multiplies into every graphic below (and into nested groups),
/// and it can switch off interaction and pointer hits for the subtree.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    float alphaValue = 1f;

    /// <summary>0..1; values outside are clamped, NaN reads as 0.</summary>
    public float alpha
    {
        get => alphaValue;
        set => alphaValue = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>Starts a fresh alpha and gating here instead of multiplying the groups above.</summary>
    public bool ignoreParentGroups;

    /// <summary>The alpha that graphics on this object are drawn with, after every group above.</summary>
    public static float GetEffectiveAlpha(Transform t)
    {
        float a = 1f;
        for (var n = t; n != null; n = n.parent)
        {
            if (n.gameObject.GetComponent<CanvasGroup>() is { } g && g.enabled)
            {
                a *= g.alpha;
                if (g.ignoreParentGroups) break;
            }
        }
        return a;
    }

    /// <summary>False when a group above switches interaction off.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (var n = t; n != null; n = n.parent)
        {
            if (n.gameObject.GetComponent<CanvasGroup>() is { } g && g.enabled)
            {
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) break;
            }
        }
        return true;
    }
}
