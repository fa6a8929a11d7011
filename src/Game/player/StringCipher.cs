using System.Security.Cryptography;
using System.Text;

namespace Game.Player;

/// <summary>
/// The cipher applied to local and downloaded data files: AES-256 in ECB mode with PKCS#7 padding,
/// cipher text written as standard Base64. Plain text (XML) that is not Base64 passes through
/// <see cref="DecryptString"/> unchanged, so both plain and enciphered files are accepted.
/// </summary>
public sealed class StringCipher
{
    private readonly byte[] _key;

    public StringCipher(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        // The key is never echoed back in a message: it is a secret.
        if (key.Length != 32 || !key.All(char.IsAsciiDigit))
            throw new ArgumentException("The cipher key must be a text of 32 decimal digits.", nameof(key));
        _key = Encoding.UTF8.GetBytes(key);
    }

    public StringCipher(SaveFileSettings settings) : this(settings.CipherKey) { }

    public string EncryptString(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var aes = CreateAes();
        return Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(text), PaddingMode.PKCS7));
    }

    /// <summary>
    /// Returns the text unchanged when it is not Base64 (any XML document, since it holds "&lt;").
    /// Base64 that is not cipher text of this key fails with <see cref="CipherTextException"/>.
    /// </summary>
    public string DecryptString(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Nothing to decipher: an empty text stays empty rather than failing on a zero-length block.
        if (text.Length == 0) return text;
        var buffer = new byte[text.Length * 3 / 4 + 3];
        if (!Convert.TryFromBase64String(text, buffer, out int length)) return text;
        if (length == 0) return string.Empty;
        if (length % 16 != 0)
            throw new CipherTextException($"The text is Base64 but not enciphered data: {length} bytes is not a whole number of 16-byte blocks.");
        try
        {
            using var aes = CreateAes();
            var plain = aes.DecryptEcb(buffer.AsSpan(0, length), PaddingMode.PKCS7);
            return Encoding.UTF8.GetString(plain);
        }
        catch (CryptographicException e)
        {
            throw new CipherTextException("The text could not be deciphered: it was enciphered with another key or is damaged (bad padding).", e);
        }
    }

    private Aes CreateAes()
    {
        var aes = Aes.Create();
        aes.Key = _key;
        return aes;
    }
}

/// <summary>A Base64 text that is not cipher text of the configured key.</summary>
public sealed class CipherTextException : Exception
{
    public CipherTextException(string message) : base(message) { }
    public CipherTextException(string message, Exception inner) : base(message, inner) { }
}
