/*
 * Reads and writes floats, doubles, vectors and rotations for the JSON serializer, refusing bad
 * numbers at the point where they are read. The scalar converters go straight to ReadFinite; the
 * vector and quaternion ones go through ReadComponents, which calls ReadFinite for each number and
 * checks that none is missing. A refusal is a JsonException, whose path DataAssets uses to drop
 * just that member and read the rest again. No state is kept between reads.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// Numbers, vectors and rotations in data files and maps, checked as they are read: a number must be finite and a
/// vector must give every one of its numbers, else the reader throws a <see cref="JsonException"/> (which the
/// serializer tags with the entry's path). Vectors are {"x":..,"y":..,"z":..} or a plain array [x, y, z].
/// </summary>
public static class NumericsJsonConverters
{
    /// <summary>
    /// One finite number (a number, or its text where the options read numbers from strings); options that allow
    /// the named literals ("NaN", "Infinity") take those too.
    /// </summary>
    static double ReadFinite(ref Utf8JsonReader reader, JsonSerializerOptions options, bool single)
    {
        double value;
        string shown;
        if (reader.TokenType == JsonTokenType.Number)
        {
            // A number that fails here falls through to the throw below, with its raw text from
            // the file for the message.
            if (reader.TryGetDouble(out value) && IsFinite(value, single)) return value;
            shown = Encoding.UTF8.GetString(reader.ValueSpan);
        }
        else if (reader.TokenType == JsonTokenType.String && (options.NumberHandling & JsonNumberHandling.AllowReadingFromString) != 0)
        {
            shown = reader.GetString() ?? "";
            // The invariant culture keeps "1.5" the same number on every machine.
            if (double.TryParse(shown, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
                && (IsFinite(value, single) || (options.NumberHandling & JsonNumberHandling.AllowNamedFloatingPointLiterals) != 0)) return value;
            shown = $"\"{shown}\"";
        }
        else throw new JsonException($"expected a number, found {reader.TokenType}");
        throw new JsonException($"{shown} is not a finite number");
    }

    /// <summary>
    /// With single set, the test is made after narrowing: 1e39 is finite as a double but infinite
    /// as a float, so it is refused for a float and accepted for a double.
    /// </summary>
    static bool IsFinite(double value, bool single) => single ? float.IsFinite((float)value) : double.IsFinite(value);

    /// <summary>
    /// Returns the values in the order of names, whichever form the file uses, and leaves the
    /// reader on the closing bracket or brace, where the serializer expects a converter to stop.
    /// </summary>
    static float[] ReadComponents(ref Utf8JsonReader reader, JsonSerializerOptions options, string[] names)
    {
        var values = new float[names.Length];
        if (reader.TokenType == JsonTokenType.StartArray)
        {
            int i = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                float v = (float)ReadFinite(ref reader, options, single: true);
                // Numbers past the last component are still checked and counted, but not stored:
                // [1, 2, 3, 4] read as x, y, z gives 1, 2, 3.
                if (i < values.Length) values[i] = v;
                i++;
            }
            if (i < values.Length) throw new JsonException($"needs {values.Length} numbers, has {i}");
            return values;
        }
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("expected an object or an array of numbers");
        int found = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var prop = reader.GetString();
            // Steps from the member's name to its value, which both ReadFinite and Skip need as
            // the current token.
            reader.Read();
            // Names match in any case here, though DataAssets' options make other members
            // case-sensitive.
            int idx = Array.FindIndex(names, n => string.Equals(n, prop, StringComparison.OrdinalIgnoreCase));
            if (idx >= 0)
            {
                values[idx] = (float)ReadFinite(ref reader, options, single: true);
                // One bit per component, so a repeated name overwrites its value without counting
                // twice.
                found |= 1 << idx;
            }
            else reader.Skip();
        }
        // For x, y, z the full mask is 7; an object with only x and z gives 1 + 4 = 5 and is
        // refused.
        if (found != (1 << names.Length) - 1) throw new JsonException($"needs {string.Join(", ", names)}");
        return values;
    }

    static readonly string[] xy = ["x", "y"], xyz = ["x", "y", "z"], xyzw = ["x", "y", "z", "w"];

    public sealed class SingleConverter : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o) => (float)ReadFinite(ref r, o, single: true);
        // A value that is not finite is written as its name, which reading then refuses.
        public override void Write(Utf8JsonWriter w, float v, JsonSerializerOptions o)
        {
            if (float.IsFinite(v)) w.WriteNumberValue(v);
            else w.WriteStringValue(v.ToString(CultureInfo.InvariantCulture));
        }
    }

    public sealed class DoubleConverter : JsonConverter<double>
    {
        public override double Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o) => ReadFinite(ref r, o, single: false);
        public override void Write(Utf8JsonWriter w, double v, JsonSerializerOptions o)
        {
            if (double.IsFinite(v)) w.WriteNumberValue(v);
            else w.WriteStringValue(v.ToString(CultureInfo.InvariantCulture));
        }
    }

    public sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o) { var v = ReadComponents(ref r, o, xy); return new Vector2(v[0], v[1]); }
        public override void Write(Utf8JsonWriter w, Vector2 v, JsonSerializerOptions o) { w.WriteStartArray(); w.WriteNumberValue(v.X); w.WriteNumberValue(v.Y); w.WriteEndArray(); }
    }

    public sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o) { var v = ReadComponents(ref r, o, xyz); return new Vector3(v[0], v[1], v[2]); }
        public override void Write(Utf8JsonWriter w, Vector3 v, JsonSerializerOptions o) { w.WriteStartArray(); w.WriteNumberValue(v.X); w.WriteNumberValue(v.Y); w.WriteNumberValue(v.Z); w.WriteEndArray(); }
    }

    /// <summary>Rotations as Euler degrees [x, y, z] or a quaternion {x, y, z, w}.</summary>
    public sealed class QuaternionConverter : JsonConverter<Quaternion>
    {
        public override Quaternion Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            // The form decides the meaning: an array is read as degrees, an object as raw
            // quaternion components, of which all four must be present.
            if (r.TokenType == JsonTokenType.StartArray)
            {
                var e = ReadComponents(ref r, o, xyz);
                return Quaternion.Euler(e[0], e[1], e[2]);
            }
            var v = ReadComponents(ref r, o, xyzw);
            var q = new Quaternion(v[0], v[1], v[2], v[3]);
            // A quaternion of nearly zero length (below 0.0001) has no direction, and normalizing
            // zero would give NaN, so it becomes no rotation; others are scaled to unit length.
            return q.LengthSquared() < 1e-8f ? Quaternion.Identity : Quaternion.Normalize(q);
        }

        public override void Write(Utf8JsonWriter w, Quaternion q, JsonSerializerOptions o)
        {
            // Written as three degrees, the array form that Read turns back into a rotation; the
            // quaternion's own four numbers are not kept.
            var e = q.eulerAngles;
            w.WriteStartArray(); w.WriteNumberValue(e.X); w.WriteNumberValue(e.Y); w.WriteNumberValue(e.Z); w.WriteEndArray();
        }
    }
}
