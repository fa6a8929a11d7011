using System.Security.Cryptography;
using Engine.Platform;

namespace Game.Platform;

/// <summary>
/// The desktop's platform identity: an account identifier created once per data folder and kept
/// there. It is 128 random bits, so nobody can guess another player's identifier.
/// </summary>
public sealed class LocalIdentity
{
    public const string FileName = "identity";

    public string UserId { get; }

    private LocalIdentity(string userId) => UserId = userId;

    /// <summary>"pc-" and 32 lower-case hex digits.</summary>
    public static bool IsValid(string id) =>
        id.Length == 35 && id.StartsWith("pc-", StringComparison.Ordinal) && id[3..].All(char.IsAsciiHexDigitLower);

    /// <summary>Reads the folder's identity, creating it on first use.</summary>
    public static LocalIdentity LoadOrCreate(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        var path = Path.Combine(dataFolder, FileName);
        if (File.Exists(path))
        {
            var text = File.ReadAllText(path).Trim();
            if (IsValid(text)) return new LocalIdentity(text);
            // Keep the unreadable file for the player rather than overwrite a possibly recoverable account.
            var aside = path + ".bad-" + DateTime.UtcNow.Ticks;
            File.Move(path, aside);
            GameLog.Error("Identity file was unreadable and was moved to " + Path.GetFileName(aside));
        }
        var id = "pc-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        var temp = path + ".tmp";
        File.WriteAllText(temp, id);
        File.Move(temp, path, overwrite: true);
        return new LocalIdentity(id);
    }
}
