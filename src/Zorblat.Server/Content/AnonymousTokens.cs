using System.Buffers.Binary;
using System.Buffers.Text;
using System.Security.Cryptography;
using Microsoft.Extensions.Options;

namespace Zorblat.Server.Content;

/// <summary>
/// Issues anonymous player ids with bearer tokens and checks tokens. A token carries its id, a random nonce and the
/// time it was issued, sealed with a key made at start, so nothing is stored per player; a token older than the
/// configured lifetime, or from before a restart, is refused and the player simply signs in again.
/// </summary>
public sealed class AnonymousTokens(IOptions<ContentHostOptions> options, TimeProvider time)
{
    private const int ID_BYTES = 16;
    private const int NONCE_BYTES = 16;
    private const int ISSUED_BYTES = 8;
    private const int PAYLOAD_BYTES = ID_BYTES + NONCE_BYTES + ISSUED_BYTES;
    private const int MAC_BYTES = 32;

    private readonly byte[] key = RandomNumberGenerator.GetBytes(32);

    /// <summary>A fresh random id (32 hex digits) and its token.</summary>
    public AnonymousIdentity Issue()
    {
        var token = new byte[PAYLOAD_BYTES + MAC_BYTES];
        RandomNumberGenerator.Fill(token.AsSpan(0, ID_BYTES + NONCE_BYTES));
        BinaryPrimitives.WriteInt64BigEndian(token.AsSpan(ID_BYTES + NONCE_BYTES), time.GetUtcNow().ToUnixTimeSeconds());
        HMACSHA256.HashData(key, token.AsSpan(0, PAYLOAD_BYTES), token.AsSpan(PAYLOAD_BYTES));
        return new AnonymousIdentity(IdOf(token), Base64Url.EncodeToString(token));
    }

    /// <summary>The id a token was issued for, or null when the token is not one of ours or has expired.</summary>
    public string? Verify(string? token)
    {
        const int tokenBytes = PAYLOAD_BYTES + MAC_BYTES;
        // Decoding throws on text that is not base64url, so it is checked first.
        if (string.IsNullOrEmpty(token) || !Base64Url.IsValid(token, out var length) || length != tokenBytes) return null;
        Span<byte> bytes = stackalloc byte[tokenBytes];
        Base64Url.DecodeFromChars(token, bytes);
        var payload = bytes[..PAYLOAD_BYTES];
        Span<byte> expected = stackalloc byte[MAC_BYTES];
        HMACSHA256.HashData(key, payload, expected);
        if (!CryptographicOperations.FixedTimeEquals(expected, bytes.Slice(PAYLOAD_BYTES, MAC_BYTES))) return null;
        var age = time.GetUtcNow().ToUnixTimeSeconds() - BinaryPrimitives.ReadInt64BigEndian(payload[(ID_BYTES + NONCE_BYTES)..]);
        return age >= 0 && age <= options.Value.TokenLifetimeMinutes * 60L ? IdOf(payload) : null;
    }

    private static string IdOf(ReadOnlySpan<byte> payload) => Convert.ToHexStringLower(payload[..ID_BYTES]);
}
