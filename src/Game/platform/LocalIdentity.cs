using Engine.Platform;
using Game.Player;

namespace Game.Platform;

/// <summary>
/// The desktop's platform identity, kept per data folder: the device secret the server issued and
/// the account identifier it proves ("identity.key", enciphered with the data folder's cipher, one
/// file so the two never disagree), and the identifier alone in plain text ("identity"). The server
/// keeps only the secret's hash. A folder from before secrets existed has "identity" alone until
/// its first sign-in.
/// </summary>
public sealed class LocalIdentity
{
    public const string FileName = "identity";
    public const string KeyFileName = "identity.key";

    private readonly string _folder;
    private readonly StringCipher _cipher;

    public string Folder => _folder;

    /// <summary>Empty until the first sign-in of a new data folder.</summary>
    public string UserId { get; private set; }

    /// <summary>The device secret; empty until the server has issued one.</summary>
    public string Proof { get; private set; }

    private LocalIdentity(string folder, StringCipher cipher, string userId, string proof)
    {
        _folder = folder;
        _cipher = cipher;
        UserId = userId;
        Proof = proof;
    }

    /// <summary>"pc-" and 32 lower-case hex digits.</summary>
    public static bool IsValid(string id) =>
        id.Length == 35 && id.StartsWith("pc-", StringComparison.Ordinal) && id[3..].All(char.IsAsciiHexDigitLower);

    public static bool IsValidProof(string proof) => proof.Length == 64 && proof.All(char.IsAsciiHexDigitLower);

    /// <summary>Reads the folder's identity; missing parts stay empty until <see cref="Adopt"/>.</summary>
    public static LocalIdentity Load(string dataFolder, StringCipher? cipher = null)
    {
        cipher ??= new StringCipher(SaveFileSettings.DefaultCipherKey);
        Directory.CreateDirectory(dataFolder);
        var pair = Read(Path.Combine(dataFolder, KeyFileName), text =>
        {
            try
            {
                var parts = cipher.DecryptString(text).Split('\n');
                return parts.Length == 2 && IsValid(parts[0]) && IsValidProof(parts[1]) ? text : null;
            }
            catch (CipherTextException) { return null; }
        });
        if (pair is not null && cipher.DecryptString(pair).Split('\n') is [var id, var proof])
            return new LocalIdentity(dataFolder, cipher, id, proof);
        var legacy = Read(Path.Combine(dataFolder, FileName), text => IsValid(text) ? text : null) ?? "";
        return new LocalIdentity(dataFolder, cipher, legacy, "");
    }

    /// <summary>
    /// Keeps a credential the server issued. A folder that already has an identifier keeps it (its
    /// account binds the secret at the next sign-in); a new folder takes the issued identifier.
    /// </summary>
    public void Adopt(string issuedUserId, string proof)
    {
        if (UserId.Length == 0) Save(issuedUserId, proof);
        else Save(UserId, proof);
    }

    /// <summary>Takes another account's credential (a second device bound to it).</summary>
    public void Replace(string userId, string proof) => Save(userId, proof);

    private void Save(string userId, string proof)
    {
        if (!IsValid(userId) || !IsValidProof(proof)) throw new ArgumentException("not a credential the server issues");
        // The pair decides; the plain identifier follows it, so a crash in between changes nothing.
        WriteAtomically(Path.Combine(_folder, KeyFileName), _cipher.EncryptString(userId + "\n" + proof));
        WriteAtomically(Path.Combine(_folder, FileName), userId);
        UserId = userId;
        Proof = proof;
    }

    private static string? Read(string path, Func<string, string?> parse)
    {
        if (!File.Exists(path)) return null;
        var value = parse(File.ReadAllText(path).Trim());
        if (value is not null) return value;
        // Keep the unreadable file for the player rather than overwrite a possibly recoverable account.
        var aside = path + ".bad-" + DateTime.UtcNow.Ticks;
        File.Move(path, aside);
        GameLog.Error("Identity file was unreadable and was moved to " + Path.GetFileName(aside));
        return null;
    }

    private static void WriteAtomically(string path, string text)
    {
        var temp = path + ".tmp";
        File.WriteAllText(temp, text);
        File.Move(temp, path, overwrite: true);
    }
}
