using System.Security.Cryptography;
using Protocol.Proofs;

namespace Server.Proofs;

/// <summary>
/// The store's and the advertisement back end's ECDSA P-256 signing keys. Each is a setting (a PEM file
/// given on the command line); without one, a key is generated once and kept in the data folder
/// ("keys/", readable by the owner only). Keys are never logged or sent; only the store's public half
/// leaves the server.
/// </summary>
public sealed class SigningKeys : IDisposable
{
    public const string StoreKeyFile = "store-signing.pem";
    public const string AdsKeyFile = "ads-signing.pem";

    public ECDsa Store { get; }
    public ECDsa Ads { get; }

    public SigningKeys(ECDsa store, ECDsa ads)
    {
        Store = store;
        Ads = ads;
    }

    /// <param name="storeKeyPath">the store key setting, or null for the data folder's own</param>
    /// <param name="adsKeyPath">the advertisement key setting, or null for the data folder's own</param>
    public static SigningKeys Load(string dataDir, string? storeKeyPath, string? adsKeyPath)
    {
        var dir = Path.Combine(dataDir, "keys");
        return new SigningKeys(
            LoadOrCreate(storeKeyPath ?? Path.Combine(dir, StoreKeyFile), create: storeKeyPath is null),
            LoadOrCreate(adsKeyPath ?? Path.Combine(dir, AdsKeyFile), create: adsKeyPath is null));
    }

    public string StorePublicKey => SignedText.ExportPublicKey(Store);

    private static ECDsa LoadOrCreate(string path, bool create)
    {
        var key = ECDsa.Create();
        if (File.Exists(path))
        {
            try { key.ImportFromPem(File.ReadAllText(path)); }
            catch (Exception e) when (e is ArgumentException or CryptographicException)
            {
                key.Dispose();
                // The path is named, the content never.
                throw new InvalidOperationException("The signing key file " + path + " is not an EC private key in PEM form.");
            }
            if (key.KeySize != 256) throw new InvalidOperationException("The signing key in " + path + " is not a P-256 key.");
            return key;
        }
        if (!create) throw new InvalidOperationException("The signing key file " + path + " does not exist.");
        key.Dispose();
        key = SignedText.NewKey();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var tmp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var f = new FileStream(tmp, options))
        using (var w = new StreamWriter(f))
            w.Write(key.ExportECPrivateKeyPem());
        File.Move(tmp, path, overwrite: false);
        return key;
    }

    public void Dispose()
    {
        Store.Dispose();
        Ads.Dispose();
    }
}
