using System.Security.Cryptography;
using System.Text;

namespace Protocol.Proofs;

/// <summary>
/// A payload and its ECDSA P-256 signature (SHA-256, IEEE P1363), written "payload.signature", both
/// Base64url. The store's receipts and the advertisement back end's reward tokens travel this way.
/// </summary>
public static class SignedText
{
    /// <summary>Longest signed text accepted anywhere; anything longer is refused unread.</summary>
    public const int MaxLength = 8 * 1024;

    public static ECDsa NewKey() => ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public static string Sign(ECDsa key, string payload)
    {
        var bytes = Encoding.UTF8.GetBytes(payload);
        var signature = key.SignData(bytes, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        return ToBase64Url(bytes) + "." + ToBase64Url(signature);
    }

    /// <summary>The payload when the signature is the key's and the text is well formed; false otherwise.</summary>
    public static bool TryOpen(string? signed, ECDsa publicKey, out string payload)
    {
        payload = "";
        if (string.IsNullOrEmpty(signed) || signed.Length > MaxLength) return false;
        var dot = signed.IndexOf('.');
        if (dot <= 0 || dot != signed.LastIndexOf('.')) return false;
        if (!TryFromBase64Url(signed[..dot], out var bytes) || !TryFromBase64Url(signed[(dot + 1)..], out var signature)) return false;
        if (signature.Length != 64) return false;
        if (!publicKey.VerifyData(bytes, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation))
            return false;
        try { payload = new UTF8Encoding(false, true).GetString(bytes); }
        catch (DecoderFallbackException) { return false; }
        return true;
    }

    /// <summary>The public half as SubjectPublicKeyInfo in Base64, as the store hands it to the device.</summary>
    public static string ExportPublicKey(ECDsa key) => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());

    /// <summary>A verifying key from <see cref="ExportPublicKey"/>'s text; null when the text is not a P-256 key.</summary>
    public static ECDsa? ImportPublicKey(string? spkiBase64)
    {
        if (string.IsNullOrEmpty(spkiBase64) || spkiBase64.Length > 1024) return null;
        var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(spkiBase64), out _);
            if (key.KeySize != 256) { key.Dispose(); return null; }
            return key;
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            key.Dispose();
            return null;
        }
    }

    private static string ToBase64Url(byte[] b) => Convert.ToBase64String(b).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static bool TryFromBase64Url(string s, out byte[] bytes)
    {
        bytes = [];
        if (s.Length == 0) return false;
        var b64 = s.Replace('-', '+').Replace('_', '/');
        b64 += (b64.Length % 4) switch { 2 => "==", 3 => "=", 0 => "", _ => "!" };
        try { bytes = Convert.FromBase64String(b64); return true; }
        catch (FormatException) { return false; }
    }
}
