/*
 * Converts loosely typed values to MessagePack and back: the runtime type picks the wire form when
 * writing, and the next type code picks the CLR type when reading. Arrays and maps recurse through
 * the same two methods, so nested values follow the same rules. A string array travels as an
 * extension whose payload is a small MessagePack array of its own, which lets the reader tell it
 * from a general object array. The formatter keeps no state between calls, so one shared instance
 * is enough.
 */
using MessagePack;
using MessagePack.Formatters;

namespace Zorblat.Rooms.Protocol;

/// <summary>Encodes the dynamic values carried by events, calls and properties: null, bool, int, long, float, double, string, byte[], string[] (extension type 1), object?[] and string-keyed maps.</summary>
/// <remarks>Integers decode as int when they fit, else long; an unsupported type throws <see cref="MessagePackSerializationException"/>.</remarks>
public sealed class ValueFormatter : IMessagePackFormatter<object?>
{
    /// <summary>Extension type code that marks an array of strings.</summary>
    public const sbyte StringArrayExtension = 1;

    /// <summary>The shared instance.</summary>
    public static readonly ValueFormatter Instance = new();

    /// <inheritdoc />
    public void Serialize(ref MessagePackWriter writer, object? value, MessagePackSerializerOptions options)
    {
        // Narrow integers are widened before writing, so their exact type is lost: a short 7 comes
        // back as int 7. A ulong has no case and ends in the default branch.
        switch (value)
        {
            case null: writer.WriteNil(); break;
            case bool b: writer.Write(b); break;
            case int i: writer.Write(i); break;
            case long l: writer.Write(l); break;
            case byte u8: writer.Write((int)u8); break;
            case sbyte s8: writer.Write((int)s8); break;
            case short s16: writer.Write((int)s16); break;
            case ushort u16: writer.Write((int)u16); break;
            case uint u32: writer.Write((long)u32); break;
            case float f: writer.Write(f); break;
            case double d: writer.Write(d); break;
            case string s: writer.Write(s); break;
            case byte[] bytes: writer.Write(bytes); break;
            // Has to come before the object array case: array covariance makes a string[] match
            // object?[] as well, and it would then lose its extension marker.
            case string[] strings: WriteStringArray(ref writer, strings); break;
            case object?[] items:
                writer.WriteArrayHeader(items.Length);
                foreach (var item in items) Serialize(ref writer, item, options);
                break;
            case IReadOnlyDictionary<string, object?> map:
                writer.WriteMapHeader(map.Count);
                foreach (var (key, item) in map)
                {
                    writer.Write(key);
                    Serialize(ref writer, item, options);
                }
                break;
            default:
                throw new MessagePackSerializationException($"values of type {value.GetType().Name} cannot be sent");
        }
    }

    /// <inheritdoc />
    public object? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        switch (reader.NextMessagePackType)
        {
            case MessagePackType.Nil: reader.ReadNil(); return null;
            case MessagePackType.Boolean: return reader.ReadBoolean();
            case MessagePackType.Integer:
                // The unsigned 64-bit format is read as ulong first, so that a value above
                // long.MaxValue gets this formatter's own error. Other values in that format are
                // returned as long, without narrowing.
                if (reader.NextCode == MessagePackCode.UInt64)
                {
                    var big = reader.ReadUInt64();
                    return big <= long.MaxValue ? (object)(long)big : throw new MessagePackSerializationException("integer out of range");
                }
                var l = reader.ReadInt64();
                // The cast to object stops the conditional from widening both branches to long: 5
                // is boxed as int, 3000000000 as long.
                return l is >= int.MinValue and <= int.MaxValue ? (object)(int)l : l;
            case MessagePackType.Float:
                // Without the cast to object the float would be widened to double and its type
                // lost.
                return reader.NextCode == MessagePackCode.Float32 ? (object)reader.ReadSingle() : reader.ReadDouble();
            case MessagePackType.String: return reader.ReadString();
            case MessagePackType.Binary: return System.Buffers.BuffersExtensions.ToArray(reader.ReadBytes() ?? default);
            case MessagePackType.Array:
            {
                // Counts one nesting level and throws past the configured depth, so deeply nested
                // input cannot exhaust the stack through the recursion below. The finally block
                // takes the level back, also when an element fails to decode.
                options.Security.DepthStep(ref reader);
                try
                {
                    var count = reader.ReadArrayHeader();
                    var items = new object?[count];
                    for (var i = 0; i < count; i++) items[i] = Deserialize(ref reader, options);
                    return items;
                }
                finally { reader.Depth--; }
            }
            case MessagePackType.Map:
            {
                options.Security.DepthStep(ref reader);
                try
                {
                    var count = reader.ReadMapHeader();
                    var map = new Dictionary<string, object?>(count);
                    for (var i = 0; i < count; i++)
                    {
                        var key = reader.ReadString() ?? throw new MessagePackSerializationException("map key must be a string");
                        // A repeated key overwrites the earlier value, so the last one wins.
                        map[key] = Deserialize(ref reader, options);
                    }
                    return map;
                }
                finally { reader.Depth--; }
            }
            case MessagePackType.Extension:
            {
                var header = reader.ReadExtensionFormatHeader();
                if (header.TypeCode != StringArrayExtension) throw new MessagePackSerializationException($"unknown extension type {header.TypeCode}");
                // Takes exactly the payload from the outer reader, which then stands at the next
                // value whatever the inner reader finds.
                var payload = reader.ReadRaw(header.Length);
                var inner = new MessagePackReader(payload);
                var count = inner.ReadArrayHeader();
                var strings = new string[count];
                for (var i = 0; i < count; i++) strings[i] = inner.ReadString() ?? throw new MessagePackSerializationException("null in string array");
                // The array has to fill the declared extension length exactly.
                if (!inner.End) throw new MessagePackSerializationException("trailing bytes in string array");
                return strings;
            }
            default:
                throw new MessagePackSerializationException("unsupported value");
        }
    }

    private static void WriteStringArray(ref MessagePackWriter writer, string[] strings)
    {
        // The payload is encoded into its own buffer first, because the extension header states
        // the payload length ahead of the bytes.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        var inner = new MessagePackWriter(buffer);
        inner.WriteArrayHeader(strings.Length);
        foreach (var s in strings) inner.Write(s ?? throw new MessagePackSerializationException("null in string array"));
        // The writer hands its bytes to the buffer only on a flush; without it WrittenMemory would
        // lack them.
        inner.Flush();
        writer.WriteExtensionFormat(new ExtensionResult(StringArrayExtension, buffer.WrittenMemory.ToArray()));
    }
}
