using System.Collections.Concurrent;
using System.Reflection;
using MessagePack;

namespace Zorblat.Rooms.Protocol;

/// <summary>
/// Checks that every body of a client frame, and every record inside it, has exactly its fields. The serializer reads
/// records leniently (a missing trailing field takes its default, an extra one is skipped), but a peer that leaves out a
/// field or adds one speaks another version of the protocol, and the server must not guess what it meant.
/// </summary>
internal static class FrameShape
{
    private static readonly ConcurrentDictionary<Type, Shape> Shapes = new();
    private static readonly Dictionary<int, Type> ByCode = typeof(Frame).GetCustomAttributes<UnionAttribute>().ToDictionary(u => u.Key, u => u.SubType);

    /// <summary>A description of the first body or record with the wrong number of fields, or null when all are right.
    /// Anything else that is malformed is left to the decoder, which reports it.</summary>
    public static string? FindMismatch(ReadOnlyMemory<byte> message)
    {
        try
        {
            var reader = new MessagePackReader(message);
            while (!reader.End)
            {
                if (reader.TryReadNil() || reader.NextMessagePackType != MessagePackType.Array || reader.ReadArrayHeader() != 2) return null;
                if (reader.NextMessagePackType != MessagePackType.Integer) return null;
                var code = reader.ReadInt32();
                if (!ByCode.TryGetValue(code, out var type)) return null;
                if (Check(ref reader, type) is { } mismatch) return mismatch;
            }
            return null;
        }
        catch (Exception ex) when (ex is MessagePackSerializationException or EndOfStreamException or OverflowException)
        {
            return null;   // the decoder reports the same bytes as malformed
        }
    }

    private static string? Check(ref MessagePackReader reader, Type type)
    {
        if (reader.TryReadNil() || reader.NextMessagePackType != MessagePackType.Array) { reader.Skip(); return null; }
        var shape = Shapes.GetOrAdd(type, Scan);
        var count = reader.ReadArrayHeader();
        if (count != shape.Fields.Length) return $"{type.Name} has {count} fields, not {shape.Fields.Length}";
        foreach (var field in shape.Fields)
        {
            if (field.Record is { } record && Check(ref reader, record) is { } inner) return inner;
            if (field.RecordArray is { } element && CheckArray(ref reader, element) is { } item) return item;
            if (field.Record is null && field.RecordArray is null) reader.Skip();
        }
        return null;
    }

    private static string? CheckArray(ref MessagePackReader reader, Type element)
    {
        if (reader.TryReadNil() || reader.NextMessagePackType != MessagePackType.Array) { reader.Skip(); return null; }
        var count = reader.ReadArrayHeader();
        for (var i = 0; i < count; i++)
            if (Check(ref reader, element) is { } mismatch) return mismatch;
        return null;
    }

    private static Shape Scan(Type type)
    {
        var keyed = type.GetProperties().Select(p => (Property: p, Key: p.GetCustomAttribute<KeyAttribute>()?.IntKey)).Where(p => p.Key is not null).ToArray();
        var fields = new Field[keyed.Length == 0 ? 0 : keyed.Max(p => p.Key!.Value) + 1];
        foreach (var (property, key) in keyed)
        {
            var t = property.PropertyType;
            fields[key!.Value] = new Field(IsRecord(t) ? t : null, t.GetElementType() is { } e && IsRecord(e) ? e : null);
        }
        return new Shape(fields);
    }

    private static bool IsRecord(Type type) => type.GetCustomAttribute<MessagePackObjectAttribute>() is not null;

    private sealed record Shape(Field[] Fields);

    private readonly record struct Field(Type? Record, Type? RecordArray);
}
