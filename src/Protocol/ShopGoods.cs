namespace Protocol;

#pragma warning disable IDE1006 // member names are the wire names

/// <summary>
/// One good of a shop offer on the wire: its kind ("Gold", "Jewels", "FreeJewels", "Keys", "Item",
/// "Equipment", "RandomCrystal", "RandomEquipment"), the item or equipment id and the amount. The shop
/// list says what each offer gives with these; a purchase's reply says what arrived.
/// </summary>
public sealed class Shop_Good
{
    public string kind = "";
    public uint id;
    public uint amount;
}
