/*
 * Turns a JSON number or an array of layer names into a LayerMask, and writes the mask back as a
 * plain number, so names do not survive a round trip.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace TARQ.Runtime;

/// <summary>Layer masks in data files: a number, or a list of layer names from the shared table.</summary>
public sealed class LayerMaskJsonConverter : JsonConverter<LayerMask>
{
    public override LayerMask Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number) return new LayerMask(reader.GetInt32());
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a layer mask is a number or a list of layer names");
        int mask = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            var name = reader.GetString() ?? "";
            int layer = LayerMask.NameToLayer(name);
            if (layer < 0) throw new JsonException($"unknown layer '{name}'");
            // Each name sets its layer's bit: layers 0 and 3 give 1 | 8 = 9. A repeated name
            // changes nothing, and an empty list leaves 0.
            mask |= 1 << layer;
        }
        return new LayerMask(mask);
    }

    public override void Write(Utf8JsonWriter writer, LayerMask value, JsonSerializerOptions options) => writer.WriteNumberValue(value.value);
}
