using Engine;
using Engine.UI;

namespace TARQ.Addon.ClassCustomization;

/// <summary>Two bars per stat: which weapon does better shows in green (the new one) or red (the current one).</summary>
public sealed class zq_CompareSlider : Behaviour
{
    public static readonly Color Better = new(96f / 255f, 135f / 255f, 0f);
    public static readonly Color Worse = new(135f / 255f, 55f / 255f, 49f / 255f);

    public Image? bottomImg, topImg;

    /// <summary>Values are fractions of the catalogue's largest; where less is better both are turned over.</summary>
    public void Set(float current, float next, bool lessIsBetter)
    {
        if (lessIsBetter)
        {
            current = 1f - current;
            next = 1f - next;
        }
        if (bottomImg is null || topImg is null) return;
        topImg.color = Color.white;
        if (next > current)
        {
            bottomImg.color = Better;
            bottomImg.fillAmount = next;
            topImg.fillAmount = current;
        }
        else
        {
            topImg.fillAmount = next;
            bottomImg.color = Worse;
            bottomImg.fillAmount = current;
        }
    }
}
