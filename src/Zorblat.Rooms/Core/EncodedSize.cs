using System.Buffers;
using System.Text;
using MessagePack;
using Zorblat.Rooms.Protocol;

namespace Zorblat.Rooms.Core;

/// <summary>Encoded sizes, for the byte budgets of a room. Only cached messages and property writes are measured, never every message.</summary>
internal static class EncodedSize
{
    [ThreadStatic] private static ArrayBufferWriter<byte>? t_buffer;

    public static int Of(object? value)
    {
        var buffer = t_buffer ??= new ArrayBufferWriter<byte>(1024);
        buffer.ResetWrittenCount();
        MessagePackSerializer.Serialize(buffer, value, FrameCodec.Options);
        return buffer.WrittenCount;
    }

    public static int Of(Frame frame)
    {
        var buffer = t_buffer ??= new ArrayBufferWriter<byte>(1024);
        buffer.ResetWrittenCount();
        FrameCodec.Encode(buffer, frame);
        return buffer.WrittenCount;
    }

    /// <summary>Keys and values of a property table.</summary>
    public static long OfTable(IEnumerable<KeyValuePair<string, object?>> table)
    {
        long total = 0;
        foreach (var (k, v) in table) total += Encoding.UTF8.GetByteCount(k) + Of(v);
        return total;
    }
}
