namespace GameData;

// Table words for enumerations. Matching is exact and case-sensitive, and an unknown word
// never fails: it takes the fallback that the game has always relied on.
public sealed partial class XMLLoader
{
    public static Status StringToStatus(string? text) => text switch
    {
        "Atk" => Status.Atk,
        "Def" => Status.Def,
        "Hp" => Status.Hp,
        "Spd" => Status.Spd,
        "Turn" => Status.Turn,
        "Dmg_Minus" => Status.Dmg_Minus,
        "Dmg_Plus" => Status.Dmg_Plus,
        "Aggro" => Status.Aggro,
        "Hit_Rate" => Status.Hit_Rate,
        _ => Status.Non,
    };

    public static StageType StringToStageType(string? text) => text switch
    {
        "Normal" => StageType.Normal,
        "Named" => StageType.Named,
        "Boss" => StageType.Boss,
        _ => StageType.Non,
    };

    /// <summary>Any other spelling counts as a middle stage.</summary>
    public static StageSetType StringToStageSetType(string? text) => text switch
    {
        "First" => StageSetType.First,
        "Boss" => StageSetType.Boss,
        _ => StageSetType.Mid,
    };

    /// <summary>Also converts the payment word of the server's shop list.</summary>
    public static MoneyType StringToMoneyType(string? text) => text switch
    {
        "Gold" => MoneyType.Gold,
        "ADS" => MoneyType.ADS,
        "Cash" => MoneyType.Cash,
        "IAP" => MoneyType.IAP,
        _ => MoneyType.Non,
    };

    public static SkillType StringToSkillType(string? text) => text switch
    {
        "Buf" => SkillType.Buf,
        "D_Buf" => SkillType.D_Buf,
        "Heal" => SkillType.Heal,
        _ => SkillType.Dmg,
    };

    public static TargetType StringToTargetType(string? text) =>
        text == "Every" ? TargetType.Every : TargetType.Single;

    /// <summary>Any other spelling counts as the user's own side, not the enemy.</summary>
    public static IFFType StringToIFFType(string? text) => text switch
    {
        "Enemy" => IFFType.Enemy,
        "Party" => IFFType.Party,
        _ => IFFType.Self,
    };
}
