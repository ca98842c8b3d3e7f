using System.Text.Json.Serialization;
using Engine;

namespace TARQ.Runtime;

/// <summary>The layer masks the kit's hit tests and player objects use.</summary>
public sealed class TagsAndLayersSettings
{
    [JsonConverter(typeof(LayerMaskJsonConverter))] public LayerMask LocalPlayerHitableLayers;
    [JsonConverter(typeof(LayerMaskJsonConverter))] public LayerMask RemotePlayerRootLayer;
    [JsonConverter(typeof(LayerMaskJsonConverter))] public LayerMask LocalPlayerRootLayer;
    [JsonConverter(typeof(LayerMaskJsonConverter))] public LayerMask EnvironmentOnly;

    public int GetLocalPlayerLayerIndex() => GetLayerMaskIndex(LocalPlayerRootLayer);

    /// <summary>The layer number of a one-layer mask (its highest set bit); -1 for an empty mask.</summary>
    public static int GetLayerMaskIndex(LayerMask mask) =>
        mask.value == 0 ? -1 : 31 - System.Numerics.BitOperations.LeadingZeroCount((uint)mask.value);
}
