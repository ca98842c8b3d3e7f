namespace TARQ.Runtime;

public enum ShakeMethod { PerlinNoise = 0, RandomSet = 1 }

/// <summary>
/// A camera-shake preset. A running shake is the preset itself: the shaker writes its progress into it, so
/// one preset runs once at a time however many keys name it.
/// </summary>
[Serializable]
public sealed class ShakerPresent
{
    public ShakeMethod shakeMethod = ShakeMethod.PerlinNoise;
    public float Duration = 0.4f;
    public float amplitude = 1f;
    public float frequency = 0.98f;
    public int octaves = 2;
    public float persistance = 0.2f;
    public float lacunarity = 20f;
    public float burstFrequency = 0.5f;
    public int burstContrast = 2;
    public float fadeInTime = 0.2f;
    public bool Loop;
    public float currentTime = 1f;
    public float influence = 1f;
    public bool starting;
}
