namespace GameData;

/// <summary>
/// Stat formulas shared by the client and the server. All arithmetic is signed 32-bit; signed
/// growth values take part with their sign.
/// </summary>
public static class StatFormulas
{
    /// <summary>One stat step: base + lv × lvS + class × classS + vari × variS.</summary>
    public static int CalcStat(int @base, int lv, int lvS, int @class, int classS, int vari, int variS) =>
        unchecked(@base + lv * lvS + @class * classS + vari * variS);

    /// <summary>
    /// A familiar species at a level. <paramref name="extra"/> is added to the base stats inside the
    /// stat step (equipment, team bonus); hit points, bonuses included, are multiplied by 10.
    /// </summary>
    public static Basic_Status FamiliarStatus(Familiar_Data familiar, Force_Data force, Element_Data element, int lv, Basic_Status? extra = null)
    {
        ArgumentNullException.ThrowIfNull(familiar);
        return Status(familiar.Base_Status, force, element, lv, familiar.Class_ID, 0, extra);
    }

    /// <summary>
    /// A monster at a level and variation step: base stats from the familiar row of the same
    /// identifier, class, force and element the monster's own.
    /// </summary>
    public static Basic_Status MonsterStatus(Monster_Data monster, Familiar_Data baseFamiliar, Force_Data force, Element_Data element, int lv, int vari)
    {
        ArgumentNullException.ThrowIfNull(monster);
        ArgumentNullException.ThrowIfNull(baseFamiliar);
        return Status(baseFamiliar.Base_Status, force, element, lv, monster.Class_ID, vari, null);
    }

    /// <summary>An owned piece's option value: base + reinforcement level × growth.</summary>
    public static int EquipmentOptionValue(Equipment_Data kind, uint level)
    {
        ArgumentNullException.ThrowIfNull(kind);
        return unchecked((int)(kind.BaseOptionValue + level * kind.RankUpValue));
    }

    private static Basic_Status Status(Basic_Status b, Force_Data r, Element_Data e, int lv, int c, int vari, Basic_Status? extra)
    {
        ArgumentNullException.ThrowIfNull(b);
        ArgumentNullException.ThrowIfNull(r);
        ArgumentNullException.ThrowIfNull(e);
        int hp = 0, atk = 0, def = 0;
        if (extra is not null) (hp, atk, def) = (extra.Max_Hp, extra.Atk, extra.Def);
        return new Basic_Status
        {
            Max_Hp = unchecked(10 * CalcStat(b.Max_Hp + hp + e.Hp, lv, r.Hp_Lv, c, r.Hp_Class, vari, r.Hp_Vari)),
            Atk = CalcStat(b.Atk + atk + e.Atk, lv, r.Atk_Lv, c, r.Atk_Class, vari, r.Atk_Vari),
            Def = CalcStat(b.Def + def + e.Def, lv, r.Def_Lv, c, r.Def_Class, vari, r.Def_Vari),
        };
    }
}
