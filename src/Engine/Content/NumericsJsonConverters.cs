using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>Vectors and rotations in data files: {"x":..,"y":..,"z":..} or a plain array [x, y, z].</summary>
public static class NumericsJsonConverters
{
    static float[] ReadComponents(ref Utf8JsonReader reader, string[] names)
    {
        var values = new float[names.Length];
        if (reader.TokenType == JsonTokenType.StartArray)
        {
            int i = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (i < values.Length) values[i] = reader.GetSingle();
                i++;
            }
            return values;
        }
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("expected an object or an array of numbers");
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var prop = reader.GetString();
            reader.Read();
            int idx = Array.FindIndex(names, n => string.Equals(n, prop, StringComparison.OrdinalIgnoreCase));
            if (idx >= 0) values[idx] = reader.GetSingle();
            else reader.Skip();
        }
        return values;
    }

    static readonly string[] xy = ["x", "y"], xyz = ["x", "y", "z"], xyzw = ["x", "y", "z", "w"];

    public sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o) { var v = ReadComponents(ref r, xy); return new Vector2(v[0], v[1]); }
        public override void Write(Utf8JsonWriter w, Vector2 v, JsonSerializerOptions o) { w.WriteStartArray(); w.WriteNumberValue(v.X); w.WriteNumberValue(v.Y); w.WriteEndArray(); }
    }

    public sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o) { var v = ReadComponents(ref r, xyz); return new Vector3(v[0], v[1], v[2]); }
        public override void Write(Utf8JsonWriter w, Vector3 v, JsonSerializerOptions o) { w.WriteStartArray(); w.WriteNumberValue(v.X); w.WriteNumberValue(v.Y); w.WriteNumberValue(v.Z); w.WriteEndArray(); }
    }

    /// <summary>Rotations as Euler degrees [x, y, z] or a quaternion {x, y, z, w}.</summary>
    public sealed class QuaternionConverter : JsonConverter<Quaternion>
    {
        public override Quaternion Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            if (r.TokenType == JsonTokenType.StartArray)
            {
                var e = ReadComponents(ref r, xyz);
                return Quaternion.Euler(e[0], e[1], e[2]);
            }
            var v = ReadComponents(ref r, xyzw);
            var q = new Quaternion(v[0], v[1], v[2], v[3]);
            return q.LengthSquared() < 1e-8f ? Quaternion.Identity : Quaternion.Normalize(q);
        }

        public override void Write(Utf8JsonWriter w, Quaternion q, JsonSerializerOptions o)
        {
            var e = q.eulerAngles;
            w.WriteStartArray(); w.WriteNumberValue(e.X); w.WriteNumberValue(e.Y); w.WriteNumberValue(e.Z); w.WriteEndArray();
        }
    }
}
