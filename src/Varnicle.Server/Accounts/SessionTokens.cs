using System.Buffers.Text;
using System.Security.Cryptography;

namespace Varnicle.Server.Accounts;

/// <summary>Session tokens: 256 random bits, sent in the cookie as base64url; the database sees only their SHA-256.</summary>
public static class SessionTokens
{
    public const int TokenBytes = 32;

    public static string NewToken() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(TokenBytes));

    /// <summary>The stored form of a token, or null when the text is not a token this server could have made.</summary>
    public static string? Hash(string? token) => token is null ? null : Hash(token.AsSpan());

    /// <inheritdoc cref="Hash(string?)"/>
    public static string? Hash(ReadOnlySpan<char> token)
    {
        // TryDecodeFromChars throws on characters outside the alphabet, so check them first.
        if (token.Length != Base64Url.GetEncodedLength(TokenBytes) || !Base64Url.IsValid(token))
        {
            return null;
        }

        Span<byte> raw = stackalloc byte[TokenBytes];
        if (!Base64Url.TryDecodeFromChars(token, raw, out var written) || written != TokenBytes)
        {
            return null;
        }

        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(raw, hash);
        return Convert.ToHexStringLower(hash);
    }
}
