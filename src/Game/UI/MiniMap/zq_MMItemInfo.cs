using System.Numerics;
using Engine;

namespace TARQ.Runtime.UI;

/// <summary>What a simple map item made in code looks like and where it stands (or what it follows).</summary>
public sealed class zq_MMItemInfo
{
    public Vector3 Position;
    /// <summary>Followed instead of <see cref="Position"/> when set.</summary>
    public Transform? Target;
    public float Size = 20f;
    public Color Color = new(1f, 1f, 1f, 0.9f);
    public bool Interactable = true;
    /// <summary>The HUD picture's name.</summary>
    public string Sprite = "marker";
    public ItemEffect Effect = ItemEffect.None;
}
