using System.Buffers;
using MessagePack;
using MessagePack.Resolvers;

namespace Zorblat.Rooms.Protocol;

/// <summary>Encodes and decodes frames. A transport message holds one or more frames back to back.</summary>
public static class FrameCodec
{
    /// <summary>Serializer options: the frame types plus <see cref="ValueFormatter"/>, with the untrusted-data guards on.</summary>
    public static readonly MessagePackSerializerOptions Options = MessagePackSerializerOptions.Standard
        .WithResolver(CompositeResolver.Create([ValueFormatter.Instance], [StandardResolver.Instance]))
        .WithSecurity(MessagePackSecurity.UntrustedData.WithMaximumObjectGraphDepth(MaxDepth));

    /// <summary>Options for frames from the server: a player property a client sent at the depth bound sits two levels deeper in a join snapshot.</summary>
    public static readonly MessagePackSerializerOptions ServerFrameOptions =
        Options.WithSecurity(MessagePackSecurity.UntrustedData.WithMaximumObjectGraphDepth(MaxDepth + 2));

    private const int MaxDepth = 32;

    /// <summary>Encodes one frame into a new array.</summary>
    /// <exception cref="MessagePackSerializationException">A value of an unsupported type.</exception>
    public static byte[] Encode(Frame frame) => MessagePackSerializer.Serialize(frame, Options);

    /// <summary>Appends one encoded frame to <paramref name="writer"/>.</summary>
    public static void Encode(IBufferWriter<byte> writer, Frame frame) => MessagePackSerializer.Serialize(writer, frame, Options);

    /// <summary>Decodes every frame of a transport message into <paramref name="frames"/>; false with a reason when any byte is malformed or a field that may not be nil is nil (then nothing is added).
    /// <paramref name="fromServer"/>: the message came from the server (the client side), which allows two more levels of nesting.</summary>
    public static bool TryDecode(ReadOnlyMemory<byte> message, List<Frame> frames, out string error, bool fromServer = false)
    {
        var options = fromServer ? ServerFrameOptions : Options;
        var start = frames.Count;
        try
        {
            var reader = new MessagePackReader(message);
            if (reader.End) { error = "empty message"; return false; }
            if (!fromServer && FrameShape.FindMismatch(message) is { } mismatch) { error = mismatch; return false; }
            while (!reader.End)
            {
                var frame = MessagePackSerializer.Deserialize<Frame>(ref reader, options);
                var missing = frame is null ? "null frame" : RequiredFields.FindMissing(frame);
                if (frame is null || missing is not null)
                {
                    error = missing!;
                    frames.RemoveRange(start, frames.Count - start);
                    return false;
                }
                frames.Add(frame);
            }
            error = "";
            return true;
        }
        catch (Exception ex) when (ex is MessagePackSerializationException or EndOfStreamException or InvalidOperationException or OverflowException or ArgumentException)
        {
            frames.RemoveRange(start, frames.Count - start);
            error = ex.InnerException?.Message ?? ex.Message;
            return false;
        }
    }

    /// <summary>Type code of a frame as it appears on the wire.</summary>
    public static int TypeCode(Frame frame) => frame switch
    {
        Hello => 0, SetNickname => 1, JoinLobby => 2, LeaveLobby => 3, CreateRoom => 4, JoinRoom => 5, LeaveRoom => 6,
        SetRoomProperties => 7, SetPlayerProperties => 8, SetRoomFlags => 9, RaiseEvent => 10, CallRpc => 11,
        Instantiate => 12, RequestOwnership => 13, TransferOwnership => 14, LoadScene => 15, TicketJoin => 16,
        _ => -1,
    };
}
