using System.Diagnostics.CodeAnalysis;

namespace Multiplayer.Wire;

/// <summary>Whole-value helpers: encode, decode without throwing, and deep equality for compare-and-set.</summary>
public static class WireCodec
{
    // One writer per thread for Encode; taken out while in use, so a nested encode makes its own.
    [ThreadStatic] private static WireWriter? s_spare;

    /// <summary>Encodes one value; throws <see cref="WireFormatException"/> when it cannot travel.</summary>
    public static byte[] Encode(object? value)
    {
        var writer = s_spare ?? new WireWriter();
        s_spare = null;
        try
        {
            writer.Reset();
            writer.WriteValue(value);
            return writer.ToArray();
        }
        finally
        {
            s_spare = writer;
        }
    }

    /// <summary>Encodes one value into <paramref name="writer"/> (from its start) without throwing.</summary>
    public static bool TryEncode(object? value, WireWriter writer, out string error) =>
        TryEncode(writer, value, static (w, v) => w.WriteValue(v), out error);

    /// <summary>Runs <paramref name="write"/> into <paramref name="writer"/> (from its start); a value the wire cannot carry leaves it empty, with the reason.</summary>
    public static bool TryEncode<T>(WireWriter writer, T state, Action<WireWriter, T> write, out string error)
    {
        writer.Reset();
        try
        {
            write(writer, state);
            error = "";
            return true;
        }
        catch (WireFormatException e)
        {
            writer.Reset();
            error = e.Message;
            return false;
        }
    }

    public static bool TryEncode(object? value, [NotNullWhen(true)] out byte[]? bytes, out string error)
    {
        try
        {
            bytes = Encode(value);
            error = "";
            return true;
        }
        catch (WireFormatException e)
        {
            bytes = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>Decodes exactly one value filling the whole buffer; anything else is refused.</summary>
    public static bool TryDecode(byte[] data, Func<int, object?>? resolveActor, out object? value, out string error) =>
        TryDecode(data, 0, data.Length, resolveActor, out value, out error);

    /// <summary>Decodes exactly one value filling <paramref name="count"/> bytes of <paramref name="data"/> from
    /// <paramref name="offset"/> (a value inside a message, read in place).</summary>
    public static bool TryDecode(byte[] data, int offset, int count, Func<int, object?>? resolveActor, out object? value, out string error)
    {
        try
        {
            var reader = new WireReader(data, offset, count, resolveActor);
            value = reader.ReadValue();
            if (!reader.AtEnd) throw new WireFormatException("trailing bytes after the value");
            error = "";
            return true;
        }
        catch (WireFormatException e)
        {
            value = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Like <see cref="TryDecode(byte[], int, int, Func{int, object?}?, out object?, out string)"/>, but a keyed
    /// table is read into <paramref name="table"/> (emptied first) and handed back as the value.
    /// </summary>
    public static bool TryDecodeInto(byte[] data, int offset, int count, Func<int, object?>? resolveActor,
        Dictionary<string, object?> table, out object? value, out string error)
    {
        table.Clear();
        try
        {
            var reader = new WireReader(data, offset, count, resolveActor);
            if (reader.NextIsStringTable)
            {
                reader.ReadStringTableInto(table);
                value = table;
            }
            else value = reader.ReadValue();
            if (!reader.AtEnd) throw new WireFormatException("trailing bytes after the value");
            error = "";
            return true;
        }
        catch (WireFormatException e)
        {
            table.Clear();
            value = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>Equal values of the same wire type; arrays and tables compare element by element.</summary>
    public static bool DeepEquals(object? a, object? b)
    {
        if (a is null || b is null) return a is null && b is null;
        if (a.GetType() != b.GetType() && !(a is IActorReference && b is IActorReference)) return false;
        switch (a)
        {
            case IActorReference ra: return ra.ActorNumber == ((IActorReference)b).ActorNumber;
            case int[] ia: return ia.AsSpan().SequenceEqual((int[])b);
            case byte[] ba: return ba.AsSpan().SequenceEqual((byte[])b);
            case string?[] sa: return sa.AsSpan().SequenceEqual((string?[])b);
            case object?[] oa:
            {
                var ob = (object?[])b;
                if (oa.Length != ob.Length) return false;
                for (int i = 0; i < oa.Length; i++)
                    if (!DeepEquals(oa[i], ob[i])) return false;
                return true;
            }
            case IDictionary<string, object?> sa: return TablesEqual(sa, (IDictionary<string, object?>)b);
            case IDictionary<byte, object?> ba2: return TablesEqual(ba2, (IDictionary<byte, object?>)b);
            default: return a.Equals(b);
        }
    }

    private static bool TablesEqual<TKey>(IDictionary<TKey, object?> a, IDictionary<TKey, object?> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var pair in a)
            if (!b.TryGetValue(pair.Key, out var other) || !DeepEquals(pair.Value, other)) return false;
        return true;
    }
}
