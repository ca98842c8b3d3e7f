/*
 * Reads a Vector4 colour from either JSON form and writes it as a four-number array, so a hex
 * colour comes back out as numbers. Read hands strings to ParseHex and walks arrays itself. Both
 * paths give alpha 1 when the data has none, and text or arrays that are too short raise
 * JsonException.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace TARQ.Runtime;

/// <summary>Colours in data files: [r, g, b] or [r, g, b, a] in 0..1, or "#RRGGBB" / "#RRGGBBAA".</summary>
public sealed class ColorJsonConverter : JsonConverter<Vector4>
{
    public override Vector4 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String) return ParseHex(reader.GetString() ?? "");
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a colour is [r, g, b, a] or \"#RRGGBB\"");
        Span<float> c = [0f, 0f, 0f, 1f];
        int i = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Components are stored as given, without clamping to 0..1; entries past the fourth
            // are counted but not stored.
            if (i < 4) c[i] = reader.GetSingle();
            i++;
        }
        if (i < 3) throw new JsonException("a colour needs at least r, g and b");
        return new Vector4(c[0], c[1], c[2], c[3]);
    }

    public override void Write(Utf8JsonWriter writer, Vector4 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteNumberValue(value.W);
        writer.WriteEndArray();
    }

    static Vector4 ParseHex(string text)
    {
        var hex = text.StartsWith('#') ? text[1..] : text;
        if ((hex.Length != 6 && hex.Length != 8) ||
            !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            throw new JsonException($"'{text}' is not a colour");
        // Six digits carry no alpha, so they move up one byte and FF is appended: FF8000 becomes
        // FF8000FF, which unpacks to about (1, 0.5, 0, 1).
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        return new Vector4((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }
}
