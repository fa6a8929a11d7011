using Game.App;
using Game.Data;
using Protocol;
using Vector2 = System.Numerics.Vector2;

namespace Game.Familiars;

/// <summary>One owned familiar in the team screen's list: a click puts it in a slot, a long press shows it.</summary>
public sealed class SelectIcon : HoldButton
{
    public const float Side = 118;

    public SelectIcon(Own_Familiar_Data data, FamiliarSelectManager select, DataManager store)
        : base("Icon_" + data.index, GameState.FamiliarSetting)
    {
        Size = new Vector2(Side, Side);
        Tint = Microsoft.Xna.Framework.Color.Transparent;
        SetFamiliarData(data, select, store);
        Clicked += Choice;
        LongPressed += () => this.select.ShowInfo(familiar_data);
    }

    public Own_Familiar_Data familiar_data { get; private set; } = null!;
    private FamiliarSelectManager select = null!;

    public void SetFamiliarData(Own_Familiar_Data data, FamiliarSelectManager select, DataManager store)
    {
        familiar_data = data;
        this.select = select;
        FamiliarUi.Fill(this, store, data);
    }

    /// <summary>The click: into the lowest empty slot; hidden from the list when accepted.</summary>
    public void Choice()
    {
        if (select.SetFamiliar(familiar_data)) Visible = false;
    }

    public void ReturnSelect() => Visible = true;

    public Own_Familiar_Data GetFamiliar() => familiar_data;
    public uint GetFamiliarIndex() => familiar_data.index;
    public bool EqualFamiliarID(uint id) => familiar_data.Familiar_ID == id;
}
