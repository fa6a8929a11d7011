using Protocol.Proofs;
using Server.Proofs;

namespace Server.Tests;

public class SigningKeyTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "keys-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Generated_keys_are_kept_in_the_data_folder_for_the_owner_only_and_reused()
    {
        string first;
        using (var keys = SigningKeys.Load(_dir, null, null)) first = keys.StorePublicKey;
        using (var again = SigningKeys.Load(_dir, null, null))
        {
            Assert.Equal(first, again.StorePublicKey);
            var receipt = new StoreReceipt { UserID = "u", Purchases = [new StorePurchase { ProductID = "p", TransactionID = "t", PurchaseDate = DateTimeOffset.UnixEpoch.ToString("o") }] }
                .Sign(again.Store);
            using var pub = SignedText.ImportPublicKey(first)!;
            Assert.NotNull(StoreReceipt.Open(receipt, pub));
            // The two back ends sign with different keys: a receipt is not a reward token.
            Assert.NotEqual(SignedText.ExportPublicKey(again.Ads), first);
        }
        var file = Path.Combine(_dir, "keys", SigningKeys.StoreKeyFile);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
    }

    [Fact]
    public void A_key_setting_is_used_as_given_and_a_bad_or_missing_one_stops_the_server_without_showing_it()
    {
        var given = Path.Combine(_dir, "mine.pem");
        Directory.CreateDirectory(_dir);
        using (var k = SignedText.NewKey()) File.WriteAllText(given, k.ExportECPrivateKeyPem());
        using (var keys = SigningKeys.Load(_dir, given, null))
        using (var k = System.Security.Cryptography.ECDsa.Create())
        {
            k.ImportFromPem(File.ReadAllText(given));
            Assert.Equal(SignedText.ExportPublicKey(k), keys.StorePublicKey);
        }
        Assert.False(File.Exists(Path.Combine(_dir, "keys", SigningKeys.StoreKeyFile)));

        File.WriteAllText(given, "-----BEGIN EC PRIVATE KEY-----\nc2VjcmV0LXN0dWZm\n-----END EC PRIVATE KEY-----\n");
        var bad = Assert.Throws<InvalidOperationException>(() => SigningKeys.Load(_dir, given, null));
        Assert.DoesNotContain("c2VjcmV0", bad.Message);
        Assert.Throws<InvalidOperationException>(() => SigningKeys.Load(_dir, Path.Combine(_dir, "absent.pem"), null));
    }
}
