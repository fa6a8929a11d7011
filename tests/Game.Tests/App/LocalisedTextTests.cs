/*
 * Checks the text helpers for Korean and for translated labels. The first class gives words to the
 * particle rule and compares the joined result. The second loads a store with a small string table
 * in Korean, then lets the translators replace the references held by a label or a drop-down when
 * Start is called.
 */
using System.Numerics;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.Tests.Data;
using Game.Tests.Support;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.Tests.App;

public class ParticleRuleTests
{
    /// <summary>
    /// In Unicode a Hangul syllable has no final consonant when (code - 0xAC00) % 28 is 0: 곰 gives
    /// 240 % 28 = 16 and takes 이, 비 gives 4676 % 28 = 0 and takes 가. Other endings, an empty word
    /// and an unknown type return the word unchanged.
    /// </summary>
    [Theory]
    [InlineData("곰", GyeokjosaType.I_Ga, "곰이")]
    [InlineData("나비", GyeokjosaType.I_Ga, "나비가")]
    [InlineData("물약", GyeokjosaType.Eul_Leul, "물약을")]
    [InlineData("포도", GyeokjosaType.Eul_Leul, "포도를")]
    [InlineData("가", GyeokjosaType.I_Ga, "가가")]         // first syllable, no final consonant
    [InlineData("힣", GyeokjosaType.Eul_Leul, "힣을")]     // last syllable, with one
    [InlineData("Potion", GyeokjosaType.Eul_Leul, "Potion")]
    [InlineData("HP5", GyeokjosaType.I_Ga, "HP5")]
    [InlineData("곰 ", GyeokjosaType.I_Ga, "곰 ")]         // ends in a space, not a syllable
    [InlineData("ㄱ", GyeokjosaType.I_Ga, "ㄱ")]           // a bare letter is not a syllable
    [InlineData("곰", (GyeokjosaType)7, "곰")]
    [InlineData("", GyeokjosaType.I_Ga, "")]
    public void Particle_follows_the_last_syllable(string word, GyeokjosaType type, string expected) =>
        Assert.Equal(expected, StringUtil.AddGyeokjosaInKorean(word, type));
}

public sealed class TranslateTests
{
    private readonly DataManager _store;

    public TranslateTests()
    {
        var source = TestTables.Source();
        source.AddTable("Data/String_Script", TestTables.Document("""
            <Row String_ID="1203" String_key="STR_OTHER" Kr="상점" En="Shop" />
            <Row String_ID="7" String_key="STR_INFO" Kr="정보" En="Info" />
            <Row String_ID="8" String_key="STR_SOUND" Kr="소리" En="Sound" />
            """));
        // Loaded with "Kr", so expected texts come from the Kr column.
        _store = DataManager.CreateLoaded(source, new Engine.Platform.MemoryPreferences(), "Kr");
    }

    /// <summary>
    /// A whole number is matched against String_ID and other text against String_key; a miss leaves
    /// the reference on show.
    /// </summary>
    [Theory]
    [InlineData("1203", "상점")]
    [InlineData("STR_INFO", "정보")]
    [InlineData(" 7", " 7")]          // not a whole number, so looked up as a key, which is missing
    [InlineData("STR_MISSING", "STR_MISSING")]
    public void Translate_text_replaces_a_number_or_a_key(string reference, string expected)
    {
        var label = new Label("L", reference);
        new TranslateText(label, _store).Start();
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void Translate_dropdown_replaces_every_option_and_shows_the_first()
    {
        var d = DropDown.Create("D", Vector2.Zero, new Vector2(200, 50), Color.Gray, new[] { "8", "STR_INFO" });
        // Starts on the second option, so the first one in the caption proves that Start moved the
        // selection back.
        d.Value = 1;
        new TranslateDropdown(d, _store).Start();
        Assert.Equal(new[] { "소리", "정보" }, d.Options);
        Assert.Equal("소리", d.CaptionLabel!.Text);
    }
}
