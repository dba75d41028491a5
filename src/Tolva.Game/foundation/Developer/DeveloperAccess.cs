using Tolva.Backend;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The developer mode's access code, kept only as the SHA-256 digest (64 lowercase hexadecimal characters) in the
/// data asset "DeveloperMode". A missing or malformed digest lets no code through.
/// </summary>
public sealed class DeveloperAccess
{
    public const string kAssetName = "DeveloperMode";

    /// <summary>The asset's one field.</summary>
    public string accessCodeDigest = "";

    static byte[] s_digest;
    static bool s_loaded;

    static DeveloperAccess() => ResetRegistry.Register(typeof(DeveloperAccess), () => { s_digest = null; s_loaded = false; });

    /// <summary>Replaces the configured digest (tests; null forgets it and reads the asset again).</summary>
    public static void Configure(string digestHex)
    {
        s_loaded = digestHex != null;
        s_digest = digestHex != null ? Parse(digestHex) : null;
    }

    static byte[] Digest()
    {
        if (s_loaded) return s_digest;
        s_loaded = true;
        DeveloperAccess asset = null;
        try { asset = Resources.LoadAsset<DeveloperAccess>(kAssetName); }
        catch (Exception e) { Debug.LogError("Developer mode settings unreadable: " + e.Message); }
        s_digest = Parse(asset?.accessCodeDigest);
        return s_digest;
    }

    static byte[] Parse(string hex)
    {
        if (hex == null || hex.Length != 64)
        {
            Debug.LogError("Developer mode: no valid access-code digest is configured; codes are refused");
            return null;
        }
        try { return Convert.FromHexString(hex); }
        catch (FormatException)
        {
            Debug.LogError("Developer mode: the access-code digest is not hexadecimal; codes are refused");
            return null;
        }
    }

    /// <summary>Whether the typed code's digest equals the configured one, compared in constant time.</summary>
    public static bool Matches(string code)
    {
        var expected = Digest();
        if (expected == null || code == null) return false;
        return SecureBytes.FixedTimeEquals(Sha256.HashUtf8(code), expected);
    }
}
