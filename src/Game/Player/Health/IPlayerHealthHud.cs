using Engine;

namespace TARQ.Runtime;

/// <summary>The HUD's health text and bar, damage overlay and spawn countdown, as the local player's health fills them.</summary>
public interface IPlayerHealthHud
{
    void ShowHealth(int health, float fill, Color color);
    void ShowDamageAlpha(float alpha);
    void ShowSpawnProtection(int secondsLeft);
}
