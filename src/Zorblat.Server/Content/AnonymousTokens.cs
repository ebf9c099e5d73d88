using System.Buffers.Text;
using System.Security.Cryptography;

namespace Zorblat.Server.Content;

/// <summary>
/// Issues anonymous player ids with bearer tokens and checks tokens. A token carries its id and
/// a random nonce sealed with a key made at start, so nothing is stored per player; a restart
/// invalidates every token and players simply sign in again.
/// </summary>
public sealed class AnonymousTokens
{
    private const int ID_BYTES = 16;
    private const int NONCE_BYTES = 16;
    private const int MAC_BYTES = 32;

    private readonly byte[] key = RandomNumberGenerator.GetBytes(32);

    /// <summary>A fresh random id (32 hex digits) and its token.</summary>
    public AnonymousIdentity Issue()
    {
        var payload = RandomNumberGenerator.GetBytes(ID_BYTES + NONCE_BYTES);
        var token = new byte[payload.Length + MAC_BYTES];
        payload.CopyTo(token, 0);
        HMACSHA256.HashData(key, payload, token.AsSpan(payload.Length));
        return new AnonymousIdentity(IdOf(payload), Base64Url.EncodeToString(token));
    }

    /// <summary>The id a token was issued for, or null when the token is not one of ours.</summary>
    public string? Verify(string? token)
    {
        const int tokenBytes = ID_BYTES + NONCE_BYTES + MAC_BYTES;
        // Decoding throws on text that is not base64url, so it is checked first.
        if (string.IsNullOrEmpty(token) || !Base64Url.IsValid(token, out var length) || length != tokenBytes) return null;
        Span<byte> bytes = stackalloc byte[tokenBytes];
        Base64Url.DecodeFromChars(token, bytes);
        var payload = bytes[..(ID_BYTES + NONCE_BYTES)];
        Span<byte> expected = stackalloc byte[MAC_BYTES];
        HMACSHA256.HashData(key, payload, expected);
        return CryptographicOperations.FixedTimeEquals(expected, bytes.Slice(ID_BYTES + NONCE_BYTES, MAC_BYTES))
            ? IdOf(payload)
            : null;
    }

    private static string IdOf(ReadOnlySpan<byte> payload) => Convert.ToHexStringLower(payload[..ID_BYTES]);
}
