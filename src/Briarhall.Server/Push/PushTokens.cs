using System.Security.Cryptography;
using System.Text;
using Briarhall.Server.Storage;

namespace Briarhall.Server.Push;

/// <summary>
/// The form of a registration token: a key, 32 hex digits that grow with time (so the store writes a
/// new token beside the last ones), a dot, and a random secret, of which only the hash is stored.
/// </summary>
internal static class PushTokens
{
    public static (string Token, PushTokenKey Id) New()
    {
        var key = Guid.CreateVersion7().ToString("N");
        var secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        return (key + "." + secret, new PushTokenKey(key, Hash(secret)));
    }

    /// <summary>The token's key and secret hash; null for text not of the token's form.</summary>
    public static PushTokenKey? Parse(string? token)
    {
        var dot = token?.IndexOf('.', StringComparison.Ordinal) ?? -1;
        return token is { Length: <= 200 } && dot > 0 && IsKey(token[..dot]) && token.Length > dot + 1
            ? new PushTokenKey(token[..dot], Hash(token[(dot + 1)..]))
            : null;
    }

    public static bool IsKey(string key) => key.Length == 32 && key.All(char.IsAsciiHexDigitLower);

    private static string Hash(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));
}
