using Engine.Platform;
using GameData;
using Protocol;

namespace Game.Data;

// Stats for a level from the tables, experience tables, and the player's level-up.
public sealed partial class DataManager
{
    private const string NotFoundLv = "No Item Found.\nLv = ";

    public int CalcStat(int @base, int lv, int lvS, int @class, int classS, int vari, int variS) =>
        StatFormulas.CalcStat(@base, lv, lvS, @class, classS, vari, variS);

    /// <summary>A familiar species at a level, no equipment; all 0 when its rows are missing.</summary>
    public Basic_Status GetCalcFamiliarStatus(uint familiarId, int lv) => SpeciesStatus(familiarId, lv, null);

    /// <summary>A monster at a level and variation step; all 0 when its rows are missing.</summary>
    public Basic_Status GetCalcMonsterStatus(uint monsterId, int lv, int vari)
    {
        var monster = GetMonsterByID(monsterId);
        if (monster is null) return new Basic_Status();
        var baseFamiliar = GetFamiliarByID(monster.Monster_ID);
        var force = GetForceByID(monster.Force_ID);
        var element = GetElementByID(monster.Element_ID);
        if (baseFamiliar is null || force is null || element is null) return new Basic_Status();
        return StatFormulas.MonsterStatus(monster, baseFamiliar, force, element, lv, vari);
    }

    /// <summary>An owned familiar at a level, no equipment.</summary>
    public Basic_Status GetOwnFamiliarCalcLevelStatusWithoutEquipment(uint index, int lv)
    {
        var own = GetOwnFamiliarByIndex(index);
        return own is null ? new Basic_Status() : SpeciesStatus(own.Familiar_ID, lv, null);
    }

    /// <summary>An owned familiar at a level with its equipment (the information screens).</summary>
    public Basic_Status GetOwnFamiliarCalcLevelStatusForInfo(uint index, int lv) => OwnStatus(index, lv, withTeamBonus: false);

    /// <summary>An owned familiar at a level with its equipment and the chosen team bonus (battle, stat sorts).</summary>
    public Basic_Status GetOwnFamiliarCalcLevelStatus(uint index, int lv) => OwnStatus(index, lv, withTeamBonus: true);

    private Basic_Status OwnStatus(uint index, int lv, bool withTeamBonus)
    {
        var own = GetOwnFamiliarByIndex(index);
        if (own is null) return new Basic_Status();
        // The slot decides the stat, whatever the piece's own option type says.
        var extra = new Basic_Status
        {
            Max_Hp = SlotValue(own.braceletindex),
            Def = SlotValue(own.neckindex),
            Atk = SlotValue(own.earringindex),
        };
        if (withTeamBonus && choice_buff is { } bonus)
        {
            for (int i = 0; i < 3; i++)
            {
                int value = i < bonus.Facter_Value.Length ? bonus.Facter_Value[i] : 0;
                switch (i < bonus.Facters_Type.Length ? bonus.Facters_Type[i] : Status.Non)
                {
                    case Status.Hp: extra.Max_Hp += value; break;
                    case Status.Def: extra.Def += value; break;
                    case Status.Atk: extra.Atk += value; break;
                    // Other stats are applied by the battle itself.
                }
            }
        }
        return SpeciesStatus(own.Familiar_ID, lv, extra);
    }

    private int SlotValue(uint pieceIndex)
    {
        if (pieceIndex == 0) return 0;
        var piece = GetInvenEquipmentByIndex(pieceIndex);
        if (piece is null) return 0;
        var kind = GetEquipmentDataByID(piece.ItemID);
        return kind is null ? 0 : StatFormulas.EquipmentOptionValue(kind, piece.level);
    }

    private Basic_Status SpeciesStatus(uint familiarId, int lv, Basic_Status? extra)
    {
        var familiar = GetFamiliarByID(familiarId);
        if (familiar is null) return new Basic_Status();
        var force = GetForceByID(familiar.Force_ID);
        var element = GetElementByID(familiar.Element_ID);
        if (force is null || element is null) return new Basic_Status();
        return StatFormulas.FamiliarStatus(familiar, force, element, lv, extra);
    }

    // ---- experience tables ----

    /// <summary>Experience a familiar needs to leave level <paramref name="lv"/>; 0 (logged) when the table lacks it.</summary>
    public uint GetMaxEXPByLevel(uint lv)
    {
        var row = exps.Find(e => e.Lv == lv);
        if (row is not null) return row.Max_Exp;
        GameLog.Error(NotFoundLv + lv);
        return 0;
    }

    /// <summary>Experience the player needs to leave level <paramref name="lv"/>; 0 when the table lacks it.</summary>
    public uint GetMaxUserExpByLevel(uint lv) => PlayerLevelFormulas.Row(userlevels, lv)?.MaxExp ?? 0;

    /// <summary>Upgrade table value at a rank, column 0 to 3; 0 (logged) when there is none.</summary>
    public uint GetUpgradeValue(uint lv, uint column)
    {
        var row = upgradedatas.Find(u => u.Rank == lv);
        if (row is not null && column < row.Value.Length) return row.Value[column];
        GameLog.Error(NotFoundLv + lv);
        return 0;
    }

    /// <summary>
    /// One upgrade column (class 1 to 4) in table order, up to the first 0: entry k is the
    /// experience needed at reinforcement level k. Null for another class or an empty column.
    /// </summary>
    public List<uint>? GetUpgradeExpList(uint @class)
    {
        if (@class < 1 || @class > 4) return null;
        int column = (int)@class - 1;
        var list = new List<uint>();
        foreach (var row in upgradedatas)
        {
            uint value = column < row.Value.Length ? row.Value[column] : 0;
            if (value == 0) break;
            list.Add(value);
        }
        return list.Count == 0 ? null : list;
    }

    // ---- player level ----

    /// <summary>Adds player experience after a battle, with level-ups, energy refill and the level cap.</summary>
    public void UpdateUserLvExp(uint exp)
    {
        var account = Account;
        var after = PlayerLevelFormulas.AddBattleExp(new(account.Level, account.Exp, account.Energy), exp, userlevels);
        (account.Level, account.Exp, account.Energy) = (after.Level, after.Exp, after.Energy);
    }

    /// <summary>Adds player experience the test command panel's way (no cap, no energy) and refreshes the top bar.</summary>
    public void AddUserExp(uint value)
    {
        var account = Account;
        var after = PlayerLevelFormulas.AddExpUncapped(new(account.Level, account.Exp, account.Energy), value, userlevels);
        (account.Level, account.Exp) = (after.Level, after.Exp);
        UpdateTopUIExp();
    }
}
