/*
 * Names the numeric codes that record fields hold, such as a shop article's Buy_Type, and the list
 * sort orders; each number is written out, so renumbering a name changes what an already stored
 * value means.
 */
namespace GameData;

// Table enumerations are byte-sized so records stay compact; the sort orders are screen settings and stay int.

public enum Status : byte
{
    Non = 0, Atk = 1, Def = 2, Hp = 3, Spd = 4, Turn = 5, Dmg_Minus = 6, Dmg_Plus = 7, Aggro = 8, Hit_Rate = 9,
}

public enum ItemClass : byte { Non = 0, Normal = 1, Expert = 2, Master = 3 }

public enum StageType : byte { Non = 0, Normal = 1, Named = 2, Boss = 3 }

public enum StageSetType : byte { First = 0, Mid = 1, Boss = 2 }

/// <summary>
/// Zero is a real case here, so an unfilled Potency_Data reads as Dmg on a Single Enemy, not as
/// missing.
/// </summary>
public enum SkillType : byte { Dmg = 0, Buf = 1, D_Buf = 2, Heal = 3 }

public enum TargetType : byte { Single = 0, Every = 1 }

public enum IFFType : byte { Enemy = 0, Self = 1, Party = 2 }

public enum MoneyType : byte { Non = 0, Gold = 1, ADS = 2, Cash = 3, IAP = 4 }

public enum ItemType : byte { Non = 0, Element = 1, ETC = 2, Usable = 3, UpgradeMaterial = 4, AdvanceMaterial = 5 }

public enum EquipmentType : byte { Non = 0, Neck = 1, Bracelet = 2, EarRing = 3 }

public enum ShopRewardType : byte
{
    Non = 0, Gold = 1, ElementRandom = 2, ElementStatic = 3, Equipment = 4, Cash = 5, OtherItem = 6, RandomEquipment = 7, Key = 8,
}

/// <summary>
/// No fixed offset converts from ElementIds: Water 101 and Fire 102 there are 6 and 5 here.
/// </summary>
public enum FamiliarSortType
{
    None = 0, Level = 1, ATK = 2, DEF = 3, HP = 4, FireElement = 5, WaterElement = 6, GroundElement = 7, WindElement = 8,
}

/// <summary>
/// Neck to EarRing sit one above their EquipmentType values, so casting Neck (1) directly would
/// give Element.
/// </summary>
public enum ItemSortType
{
    None = 0, Element = 1, Neck = 2, Bracelet = 3, EarRing = 4, Usable = 5, NormalMaterial = 6, UpgradeMaterial = 7, Equip = 8,
}
