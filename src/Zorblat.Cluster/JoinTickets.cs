/*
 * Turns a room and user id into a signed text token and checks it later without looking up who
 * issued it. Issue signs the payload bytes and joins payload and signature with a dot; Redeem
 * splits them, verifies the signature, reads the fields and records the ticket's id last. The used
 * ids are held in this instance's memory and swept as they expire. The cluster settings call
 * KeyProblem, so an unusable key stops the start.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Zorblat.Cluster;

/// <summary>
/// Join tickets: a node that redirects a player signs one, the node that holds the room checks it. A ticket names the room,
/// the player's user id, an expiry and a random id, and is signed with HMAC-SHA256 under the cluster's shared key; the
/// holding node takes each ticket once.
/// </summary>
internal sealed class JoinTickets(byte[] key, TimeSpan lifetime, TimeProvider time)
{
    private const int MinKeyBytes = 32;
    private const int MacBytes = 32;
    /// <summary>
    /// Maps a redeemed ticket's id to its expiry in Unix milliseconds; past that time the expiry
    /// check refuses the ticket without this entry.
    /// </summary>
    private readonly ConcurrentDictionary<string, long> _used = new(StringComparer.Ordinal);
    private long _nextSweepMs;

    /// <summary>Why a configured key cannot sign tickets, or null.</summary>
    public static string? KeyProblem(string key)
    {
        if (key.Length == 0) return "Cluster:TicketKey is not set: give every node the same random key of at least 32 bytes, base64 (for example from `openssl rand -base64 32`)";
        try
        {
            // The limit is on decoded bytes: 32 bytes take 44 base64 characters.
            return Convert.FromBase64String(key).Length < MinKeyBytes ? $"Cluster:TicketKey must be at least {MinKeyBytes} bytes" : null;
        }
        catch (FormatException)
        {
            return "Cluster:TicketKey must be base64";
        }
    }

    public string Issue(string room, string userId)
    {
        var expires = time.GetUtcNow().Add(lifetime).ToUnixTimeMilliseconds();
        // The random id keeps two tickets apart even when room, user and expiry are equal.
        var payload = Payload(room, userId, expires, Convert.ToHexString(RandomNumberGenerator.GetBytes(16)));
        return Base64Url(payload) + "." + Base64Url(HMACSHA256.HashData(key, payload));
    }

    /// <summary>Null when the ticket is good (it is then used up), else the reason it is refused.</summary>
    public string? Redeem(string ticket, string room, string userId)
    {
        var dot = ticket.IndexOf('.');
        // The encoding contains no dot, so the first one is the separator; a result of -1 or 0
        // means no dot or an empty payload.
        if (dot <= 0 || !TryBase64Url(ticket[..dot], out var payload) || !TryBase64Url(ticket[(dot + 1)..], out var mac) || mac.Length != MacBytes)
            return "malformed";
        // Checked before the payload is parsed, so the fields are read only from bytes signed with
        // this key.
        if (!CryptographicOperations.FixedTimeEquals(HMACSHA256.HashData(key, payload), mac)) return "bad signature";
        if (!TryRead(payload, out var ticketRoom, out var ticketUser, out var expires, out var id)) return "malformed";
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        if (now > expires) return "expired";
        if (ticketRoom != room) return "for another room";
        if (ticketUser != userId) return "for another player";
        Sweep(now);
        // Comes last so that a ticket refused for another reason is not used up. TryAdd is atomic:
        // of two simultaneous redeems, one succeeds.
        return _used.TryAdd(id, expires) ? null : "used already";
    }

    private void Sweep(long now)
    {
        if (now < Volatile.Read(ref _nextSweepMs)) return;
        // Spaces the full scans about 10 seconds apart, however many tickets are redeemed.
        Volatile.Write(ref _nextSweepMs, now + 10_000);
        foreach (var (id, expires) in _used)
            if (expires < now) _used.TryRemove(id, out _);
    }

    private static byte[] Payload(string room, string userId, long expires, string id)
    {
        using var buffer = new MemoryStream();
        // Strings are written with a length prefix, so "ab" and "c" differ from "a" and "bc".
        // TryRead must read the same order, and the writer is closed before the bytes are taken.
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write((byte)1);
            w.Write(room);
            w.Write(userId);
            w.Write(expires);
            w.Write(id);
        }
        return buffer.ToArray();
    }

    private static bool TryRead(byte[] payload, out string room, out string userId, out long expires, out string id)
    {
        room = userId = id = "";
        expires = 0;
        try
        {
            using var r = new BinaryReader(new MemoryStream(payload), Encoding.UTF8);
            if (r.ReadByte() != 1) return false;
            room = r.ReadString();
            userId = r.ReadString();
            expires = r.ReadInt64();
            id = r.ReadString();
            // Refuses a payload with bytes left over after the last field.
            return r.BaseStream.Position == payload.Length;
        }
        catch (Exception ex) when (ex is EndOfStreamException or IOException or FormatException)
        {
            return false;
        }
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static bool TryBase64Url(string text, out byte[] bytes)
    {
        var s = text.Replace('-', '+').Replace('_', '/');
        // Restores the trimmed padding: 43 characters get one '=', and the outer remainder makes a
        // multiple of 4 get none rather than four.
        s = s.PadRight(s.Length + (4 - s.Length % 4) % 4, '=');
        bytes = new byte[s.Length];
        if (!Convert.TryFromBase64String(s, bytes, out var n)) return false;
        bytes = bytes[..n];
        return true;
    }
}
