namespace Game.Player;

/// <summary>An owned equipment piece; <see cref="isEquipped"/> is true while it sits in a familiar's slot.</summary>
public class InvenEquipmentData
{
    public uint index = 1;
    /// <summary>The kind (Equipment_Data.Equip_ID).</summary>
    public uint ItemID;
    /// <summary>Reinforcement level.</summary>
    public uint level;
    /// <summary>Reinforcement experience within the level.</summary>
    public uint exp;
    public bool isEquipped;
}
