/*
 * Checks a string cipher by its observable contract: text survives a round trip, the Base64 length
 * follows from 16-byte padded blocks, and equal input gives equal output. Decrypting has three
 * outcomes: text that is not Base64 comes back unchanged, Base64 that does not decrypt throws
 * CipherTextException, and the rest is plain text. One instance built from the default key serves
 * the tests, with a second key where a mismatch is needed. The last tests cover the settings' text
 * form and the XML writer's declared encoding.
 */
using Game.Player;

namespace Game.Tests.Player;

public class StringCipherTests
{
    private static readonly StringCipher Cipher = new(SaveFileSettings.DefaultCipherKey);

    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("exactly sixteen!")]
    [InlineData("<ArrayOfCutScenePivot><CutScenePivot><ID>5</ID></CutScenePivot></ArrayOfCutScenePivot>")]
    [InlineData("불의 정령 — 한국어 텍스트 ✓")]
    public void RoundTripReturnsTheOriginalText(string text)
    {
        string cipherText = Cipher.EncryptString(text);
        Assert.NotEqual(text, cipherText);
        Assert.Equal(text, Cipher.DecryptString(cipherText));
    }

    [Theory]
    [InlineData("", 24)]                  // one padding block
    [InlineData("fifteen chars!!", 24)]    // 15 bytes -> 16
    [InlineData("exactly sixteen!", 44)]   // 16 bytes -> a full extra block, 32
    public void CipherTextLengthIsTheNextWholeBlock(string text, int base64Length)
    {
        // Base64 writes 4 characters for every started group of 3 bytes: 16 bytes give 6 groups
        // and 24 characters, 32 bytes give 11 groups and 44.
        string cipherText = Cipher.EncryptString(text);
        Assert.Equal(base64Length, cipherText.Length);
        Assert.Equal(0, Convert.FromBase64String(cipherText).Length % 16);
    }

    [Fact]
    public void EncryptionIsDeterministicEcb()
    {
        // ECB: two equal 16-byte blocks encipher to two equal blocks.
        byte[] bytes = Convert.FromBase64String(Cipher.EncryptString(new string('x', 32)));
        // The 32 letters fill bytes 0 to 31 and the padding block follows them, so both ranges
        // hold enciphered text.
        Assert.Equal(bytes[..16], bytes[16..32]);
        Assert.Equal(Cipher.EncryptString("same"), Cipher.EncryptString("same"));
    }

    [Theory]
    [InlineData("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<ArrayOfCutScenePivot />")]
    [InlineData("<Root a=\"1\"/>")]
    [InlineData("not base64 at all!")]
    [InlineData("")]
    public void TextThatIsNotBase64PassesThroughUnchanged(string text) =>
        Assert.Equal(text, Cipher.DecryptString(text));

    [Fact]
    public void CipherTextOfAnotherKeyFailsWithAClearError()
    {
        // Thirty-two digits satisfy the constructor, so the exception below comes from decrypting
        // and not from the key check.
        var other = new StringCipher("11111111111111111111111111111111");
        string foreign = other.EncryptString("<ArrayOfCutScenePivot />");
        var e = Assert.Throws<CipherTextException>(() => Cipher.DecryptString(foreign));
        Assert.Contains("another key", e.Message);
    }

    [Theory]
    [InlineData("QUJD")]              // 3 bytes
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==")] // 16 zero bytes: padding is wrong
    public void Base64ThatIsNoCipherTextFails(string text) =>
        Assert.Throws<CipherTextException>(() => Cipher.DecryptString(text));

    [Theory]
    [InlineData("1234")]
    [InlineData("123456789012345678901234567890123")]
    [InlineData("abcdefghijklmnopqrstuvwxyz123456")]
    public void KeyMustBeThirtyTwoDigitsAndIsNeverEchoed(string key)
    {
        var e = Assert.Throws<ArgumentException>(() => new StringCipher(key));
        Assert.DoesNotContain(key, e.Message);
    }

    [Fact]
    public void SettingsNeverShowTheKey()
    {
        var settings = new SaveFileSettings { PersistentDataFolder = "folder" };
        Assert.DoesNotContain(SaveFileSettings.DefaultCipherKey, settings.ToString());
        Assert.Equal(32, SaveFileSettings.DefaultCipherKey.Length);
    }

    [Fact]
    public void Utf8WriterDeclaresUtf8()
    {
        // A plain StringWriter reports UTF-16, and XmlSerializer copies the writer's encoding into
        // the XML declaration.
        using var writer = new UTF8StringWirter();
        var serializer = new System.Xml.Serialization.XmlSerializer(typeof(List<int>));
        serializer.Serialize(writer, new List<int> { 1 });
        Assert.Contains("encoding=\"utf-8\"", writer.ToString());
    }
}
