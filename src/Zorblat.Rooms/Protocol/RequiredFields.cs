using System.Collections.Concurrent;
using System.Reflection;
using MessagePack;

namespace Zorblat.Rooms.Protocol;

/// <summary>
/// Finds nil where the protocol allows none. MessagePack decodes nil into any reference field, so a peer could
/// otherwise hand the server a frame whose required name, table or list is missing; the frame types' nullable
/// annotations say which fields may be nil.
/// </summary>
internal static class RequiredFields
{
    private static readonly ConcurrentDictionary<Type, Field[]> Required = new();

    /// <summary>A description of the first required field that is nil (nested records and their arrays included), or null when there is none.</summary>
    public static string? FindMissing(object record)
    {
        var type = record.GetType();
        foreach (var field in Required.GetOrAdd(type, Scan))
        {
            var value = field.Property.GetValue(record);
            if (value is null) return $"{type.Name}.{field.Property.Name} is nil";
            if (field.IsRecord && FindMissing(value) is { } inner) return inner;
            if (field.IsRecordArray)
                foreach (var item in (Array)value)
                    if ((item is null ? $"{type.Name}.{field.Property.Name} holds nil" : FindMissing(item)) is { } missing) return missing;
        }
        return null;
    }

    private static Field[] Scan(Type type)
    {
        var nullability = new NullabilityInfoContext();
        return type.GetProperties()
            .Where(p => p.GetCustomAttribute<KeyAttribute>() is not null && !p.PropertyType.IsValueType)
            .Where(p => nullability.Create(p).WriteState == NullabilityState.NotNull)
            .Select(p => new Field(p, IsRecord(p.PropertyType), p.PropertyType.GetElementType() is { } e && IsRecord(e)))
            .ToArray();
    }

    private static bool IsRecord(Type type) => type.GetCustomAttribute<MessagePackObjectAttribute>() is not null;

    private readonly record struct Field(PropertyInfo Property, bool IsRecord, bool IsRecordArray);
}
