using System.Text;
using Game.Player;

namespace Fuzz.Targets;

/// <summary>
/// The string cipher's decoder. The first byte chooses how the rest reaches it: as text (plain XML or
/// Base64 typed by hand), or as raw bytes written in Base64, so that damaged cipher text of every
/// length reaches the block decryption. Text it enciphers itself must come back unchanged.
/// </summary>
public sealed class CipherTarget : FuzzTarget
{
    private readonly StringCipher _cipher = new(new SaveFileSettings());

    public override string Name => "cipher";

    public override void Run(ReadOnlySpan<byte> data)
    {
        if (data.Length == 0) return;
        var body = data[1..];
        string text = (data[0] % 3) switch
        {
            0 => Encoding.UTF8.GetString(body),
            1 => Convert.ToBase64String(body),
            _ => _cipher.EncryptString(Encoding.UTF8.GetString(body)),
        };
        try
        {
            var plain = _cipher.DecryptString(text);
            if (plain is null) throw new FuzzFault("DecryptString returned null");
            Accepted++;
        }
        catch (CipherTextException e)
        {
            RequireMessage(e);
            if (data[0] % 3 == 2) throw new FuzzFault("text this cipher enciphered could not be deciphered", e);
        }
        // Round trip: whatever the text, enciphering and deciphering gives it back.
        var original = Encoding.UTF8.GetString(body);
        if (_cipher.DecryptString(_cipher.EncryptString(original)) != original)
            throw new FuzzFault("DecryptString(EncryptString(s)) differs from s");
    }

    public override IEnumerable<Seed> Seeds()
    {
        var pivot = File.ReadAllBytes(Path.Combine(Content.DataFolder, "CutScenePivot.xml"));
        var enciphered = Encoding.ASCII.GetBytes(_cipher.EncryptString(Encoding.UTF8.GetString(pivot)));
        yield return new Seed("pivot-plain", [0, .. pivot]);
        yield return new Seed("pivot-enciphered", [0, .. enciphered]);
        yield return new Seed("pivot-raw", [1, .. Convert.FromBase64String(Encoding.ASCII.GetString(enciphered))]);
        yield return new Seed("pivot-roundtrip", [2, .. pivot]);
        yield return new Seed("empty", [0]);
        yield return new Seed("one-block", [0, .. Encoding.ASCII.GetBytes(_cipher.EncryptString(""))]);
    }

    public override IReadOnlyList<byte[]> Dictionary { get; } = Tokens(
        "=", "==", "===", "+", "/", "-", "_", " ", "\n", "\r\n", "\t", "AAAA", "////", "<", "\u00ff", "\u00e0\u00a0");
}
