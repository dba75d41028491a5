namespace Tolva.Backend;

/// <summary>
/// Bearer tokens are "id.secret": the id finds the stored row, the secret (32 random bytes) is kept only as its
/// SHA-256 and compared in constant time, so a leaked database holds no usable token.
/// </summary>
public static class Tokens
{
    private const int IdBytes = 12;
    private const int SecretBytes = 32;

    public readonly record struct Issued(string Token, string Id, byte[] SecretHash);

    public static Issued Issue()
    {
        string id = Base64Url(SecureBytes.Random(IdBytes));
        string secret = Base64Url(SecureBytes.Random(SecretBytes));
        return new Issued(id + "." + secret, id, Hash(secret));
    }

    /// <summary>Splits a presented token; false for anything not of the issued shape.</summary>
    public static bool TryParse(string token, out string id, out string secret)
    {
        id = secret = null;
        if (string.IsNullOrEmpty(token) || token.Length > 128)
            return false;
        int dot = token.IndexOf('.');
        if (dot <= 0 || dot == token.Length - 1 || token.IndexOf('.', dot + 1) >= 0)
            return false;
        id = token[..dot];
        secret = token[(dot + 1)..];
        return IsBase64Url(id) && IsBase64Url(secret);
    }

    public static bool Matches(string secret, byte[] storedHash) =>
        storedHash != null && SecureBytes.FixedTimeEquals(Hash(secret), storedHash);

    public static byte[] Hash(string text) => Sha256.HashUtf8(text);

    /// <summary>A keyed hash for identifiers that act as credentials (device ids), with a purpose label.</summary>
    public static byte[] HashIdentity(string purpose, string value) => Sha256.HashUtf8(purpose + "\n" + value);

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static bool IsBase64Url(string s)
    {
        foreach (char c in s)
        {
            if (!((c >= 'a' && c <= 'z') || (c >= 'A' && c <= 'Z') || (c >= '0' && c <= '9') || c == '-' || c == '_'))
                return false;
        }
        return true;
    }
}
