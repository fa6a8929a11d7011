/*
 * Checks the static XMLLoader converters that turn the words of a table into enum values. Each
 * theory passes a word and the member it must give. The match is exact, so a known word in the
 * wrong case counts as unknown. Unknown and empty words raise no error but give a fallback that
 * depends on the enum: Non for Status, StageType and MoneyType, and an ordinary member for the
 * other four.
 */
namespace GameData.Tests;

public class ConverterTests
{
    /// <summary>
    /// HP and a word with a leading space both give Non, so the text is neither case-folded nor
    /// trimmed before the match. Null is accepted too.
    /// </summary>
    [Theory]
    [InlineData("Atk", Status.Atk)]
    [InlineData("Def", Status.Def)]
    [InlineData("Hp", Status.Hp)]
    [InlineData("Spd", Status.Spd)]
    [InlineData("Turn", Status.Turn)]
    [InlineData("Dmg_Minus", Status.Dmg_Minus)]
    [InlineData("Dmg_Plus", Status.Dmg_Plus)]
    [InlineData("Aggro", Status.Aggro)]
    [InlineData("Hit_Rate", Status.Hit_Rate)]
    [InlineData("HP", Status.Non)]
    [InlineData("Non", Status.Non)]
    [InlineData(" Atk", Status.Non)]
    [InlineData("", Status.Non)]
    [InlineData(null, Status.Non)]
    public void StatusWords(string? text, Status expected) => Assert.Equal(expected, XMLLoader.StringToStatus(text));

    [Theory]
    [InlineData("Normal", StageType.Normal)]
    [InlineData("Named", StageType.Named)]
    [InlineData("Boss", StageType.Boss)]
    [InlineData("boss", StageType.Non)]
    [InlineData("", StageType.Non)]
    public void StageTypeWords(string? text, StageType expected) => Assert.Equal(expected, XMLLoader.StringToStageType(text));

    /// <summary>
    /// Mid is both a real word and the fallback, so the result alone does not tell a caller whether
    /// the table said Mid or something unknown.
    /// </summary>
    [Theory]
    [InlineData("First", StageSetType.First)]
    [InlineData("Mid", StageSetType.Mid)]
    [InlineData("Boss", StageSetType.Boss)]
    [InlineData("boss", StageSetType.Mid)]
    [InlineData("", StageSetType.Mid)]
    [InlineData(null, StageSetType.Mid)]
    public void StageSetTypeWordsFallBackToMiddle(string? text, StageSetType expected) => Assert.Equal(expected, XMLLoader.StringToStageSetType(text));

    /// <summary>
    /// ADS is known in capitals only, so Ads gives Non.
    /// </summary>
    [Theory]
    [InlineData("Gold", MoneyType.Gold)]
    [InlineData("ADS", MoneyType.ADS)]
    [InlineData("Cash", MoneyType.Cash)]
    [InlineData("IAP", MoneyType.IAP)]
    [InlineData("Ads", MoneyType.Non)]
    [InlineData("", MoneyType.Non)]
    public void MoneyTypeWords(string? text, MoneyType expected) => Assert.Equal(expected, XMLLoader.StringToMoneyType(text));

    /// <summary>
    /// An unknown word gives the same result as the word Dmg itself.
    /// </summary>
    [Theory]
    [InlineData("Dmg", SkillType.Dmg)]
    [InlineData("Buf", SkillType.Buf)]
    [InlineData("D_Buf", SkillType.D_Buf)]
    [InlineData("Heal", SkillType.Heal)]
    [InlineData("heal", SkillType.Dmg)]
    [InlineData("", SkillType.Dmg)]
    public void SkillTypeWords(string? text, SkillType expected) => Assert.Equal(expected, XMLLoader.StringToSkillType(text));

    [Theory]
    [InlineData("Single", TargetType.Single)]
    [InlineData("Every", TargetType.Every)]
    [InlineData("every", TargetType.Single)]
    [InlineData("", TargetType.Single)]
    public void TargetTypeWords(string? text, TargetType expected) => Assert.Equal(expected, XMLLoader.StringToTargetType(text));

    /// <summary>
    /// Self as the fallback means that a misspelt side does not select the enemy: enemy and ENEMY
    /// both give Self.
    /// </summary>
    [Theory]
    [InlineData("Enemy", IFFType.Enemy)]
    [InlineData("Party", IFFType.Party)]
    [InlineData("Self", IFFType.Self)]
    [InlineData("enemy", IFFType.Self)]
    [InlineData("ENEMY", IFFType.Self)]
    [InlineData("", IFFType.Self)]
    [InlineData(null, IFFType.Self)]
    public void IffWordsFallBackToOwnSide(string? text, IFFType expected) => Assert.Equal(expected, XMLLoader.StringToIFFType(text));
}
